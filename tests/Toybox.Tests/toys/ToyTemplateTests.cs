using Toybox.Ads;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.ToyTemplate;

namespace Toybox.Tests.Toys;

/// <summary>The toy template is tested like any toy: through its descriptor, in the app, by its buttons.</summary>
public class ToyTemplateTests
{
    /// <summary>
    /// The template is not in the catalogue: it gets a build index of its own after the catalogue's,
    /// and a home card is pointed at it, so it opens the way every mode does.
    /// </summary>
    private static TestApp OpenTemplate()
    {
        var app = TestApp.Start();
        app.OpenExtra(SquishToy.Mode.Name, SquishScene.Build);
        Assert.NotNull(SquishController.instance);
        return app;
    }

    [Fact]
    public void A_round_of_squishes_pays_off_and_waits_at_Continue_and_its_smoke_gesture_squishes()
    {
        var app = OpenTemplate();
        var c = SquishController.instance!;
        var ball = app.Engine.Scenes.Find("Ball")!;

        var gesture = ReplayScript.Parse(SquishToy.Mode.Smoke);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.2);
        Assert.Equal(SquishController.SquishesPerRound - 3, c.SquishesLeft);
        Assert.True(ToyStage.IsPicked(app.Find<Button>("Color 2"))); // the gesture's colour, tapped by name
        app.Host.Tap(ball);
        Assert.True(c.sparkle!.IsAlive);

        while (c.SquishesLeft > 0) app.Host.Tap(ball);
        Assert.True(c.Gate.IsShown);
        Assert.True(c.confetti!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        app.Host.Tap(ball); // a squish while Continue waits counts nothing
        Assert.Equal(0, c.SquishesLeft);

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Equal(AdKind.Interstitial, app.Ads.Single().Kind);
        Assert.Equal(SquishController.SquishesPerRound, c.SquishesLeft);
    }

    [Fact]
    public void A_colour_button_repaints_the_ball_and_shows_it_is_picked()
    {
        var app = OpenTemplate();
        var ball = app.Engine.Scenes.Find("Ball")!.GetComponent<MeshRenderer>()!;
        app.Host.Tap(app.Find<Button>("Color 3"));
        Assert.Equal(SquishScene.Colours[3], ball.SharedMaterial.Color);
        Assert.Equal([3], Enumerable.Range(0, SquishScene.Colours.Length).Where(i => ToyStage.IsPicked(app.Find<Button>("Color " + i))));
    }

    [Fact]
    public void Its_card_picture_is_a_real_picture()
    {
        var picture = SquishToy.Mode.Preview();
        Assert.True(picture.Pixels.Count(p => (p >> 24) > 0x20) > picture.Pixels.Length / 10);
    }
}
