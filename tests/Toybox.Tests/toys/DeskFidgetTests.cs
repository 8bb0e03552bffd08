using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.ClickPen;

namespace Toybox.Tests.Toys;

/// <summary>The click pen, the light switch and the pendulum.</summary>
public class DeskFidgetTests
{
    private static int Plays(TestApp app, string clip) => app.Engine.Audio.History().Count(p => p.Clip == clip);

    [Fact]
    public void The_pen_clicks_out_and_in_with_two_sounds_and_ends_on_each_pose()
    {
        var app = TestApp.Start();
        app.Open(ClickPenToy.Mode);
        var c = PenController.instance!;
        var pen = app.Engine.Scenes.Find("Pen")!;

        app.Host.Tap(pen);
        app.Host.RunSeconds(0.3);
        Assert.True(c.isPenOn);
        Assert.Equal(c.buttonOn, c.buttonPen!.LocalPosition);
        Assert.Equal(c.headOn, c.headPen!.LocalPosition);
        Assert.Equal(1, Plays(app, "Pen Click Out"));

        app.Host.Tap(pen);
        app.Host.RunSeconds(0.3);
        Assert.False(c.isPenOn);
        Assert.Equal(c.buttonOff, c.buttonPen.LocalPosition);
        Assert.Equal(c.headOff, c.headPen.LocalPosition);
        Assert.Equal(1, Plays(app, "Pen Click In"));
    }

    [Fact]
    public void After_30_seconds_a_pen_tap_brings_Continue_and_after_it_the_pen_clicks_through_the_cooldown()
    {
        var app = TestApp.Start();
        app.Open(ClickPenToy.Mode);
        var c = PenController.instance!;
        var pen = app.Engine.Scenes.Find("Pen")!;
        app.Host.RunSeconds(29);
        app.Host.Tap(pen);
        Assert.True(c.isPenOn); // still free play
        app.Host.RunSeconds(2);
        app.Host.Tap(pen);
        Assert.True(c.isPenOn); // dropped
        Assert.True(c.Gate.IsShown);

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads);
        app.Host.Tap(pen);
        Assert.False(c.isPenOn);
    }
}
