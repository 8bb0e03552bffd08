using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.Spinner;

namespace Toybox.Tests.Toys;

public class SpinnerTests
{
    private static (TestApp app, FidgetSpinnerController c) Open(bool cooling = true)
    {
        var app = TestApp.Start();
        app.Open(SpinnerToy.Mode);
        var c = FidgetSpinnerController.instance!;
        if (cooling) app.Session.WaitAds();
        return (app, c);
    }

    /// <summary>A flick between two viewport points (0..1, origin bottom-left), released in the next frame.</summary>
    private static void Flick(TestApp app, float x0, float y0, float x1, float y1)
    {
        var sc = app.Engine.Screen;
        Vector2 S(float x, float y) => new(x * sc.Width, (1 - y) * sc.Height);
        app.Host.Down(S(x0, y0)); app.Host.Frame();
        app.Host.Move(S(x1, y1)); app.Host.Frame();
        app.Host.Up(S(x1, y1)); app.Host.Frame();
    }

    /// <summary>A flick between two points given about the hub, in spinner radii (y up), released in the next frame.</summary>
    private static void FlickAboutHub(TestApp app, FidgetSpinnerController c, float x0, float y0, float x1, float y1)
    {
        var cam = app.Engine.Cameras.Main!;
        var at = c.spinner!.Transform.Position;
        Vector2 S(float x, float y)
        {
            var p = cam.WorldToScreenPoint(at + new Vector3(x, y, 0) * FidgetSpinnerController.Reach);
            return new Vector2(p.X, p.Y);
        }
        app.Host.Down(S(x0, y0)); app.Host.Frame();
        app.Host.Move(S(x1, y1)); app.Host.Frame();
        app.Host.Up(S(x1, y1)); app.Host.Frame();
    }

    [Theory]
    [InlineData(540, 960, -0.5f, 0.6f, 0.5f, 0.6f, 10)]    // over the top arm, to the right: clockwise
    [InlineData(540, 960, 0.5f, -0.6f, -0.5f, -0.6f, 10)]  // across the lower arms, to the left: clockwise
    [InlineData(540, 960, -0.5f, -0.6f, 0.5f, -0.6f, -10)] // across the lower arms, to the right: anticlockwise
    [InlineData(540, 960, 0.7f, 0.4f, 0.7f, -0.4f, 10)]    // down the right side: clockwise
    [InlineData(540, 960, -0.7f, 0.4f, -0.7f, -0.4f, -10)] // down the left side: anticlockwise
    [InlineData(540, 960, -0.3f, -1.6f, 0.3f, -1.9f, 0)]   // in empty space below the spinner
    [InlineData(540, 960, 0.2f, 0.2f, 0.2f, 0.2f, 0)]      // a tap
    [InlineData(960, 540, -0.5f, 0.6f, 0.5f, 0.6f, 10)]    // landscape: over the top arm
    [InlineData(960, 540, 0.5f, -0.6f, -0.5f, -0.6f, 10)]  // landscape: across the lower arms, to the left
    [InlineData(960, 540, 0.4f, -1.5f, -0.4f, -1.5f, 0)]   // landscape: in empty space below
    public void A_flick_on_the_spinner_adds_a_fixed_spin_in_its_sense_about_the_hub(int width, int height, float x0, float y0, float x1, float y1, float expected)
    {
        var (app, c) = Open();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(2);
        FlickAboutHub(app, c, x0, y0, x1, y1);
        Assert.Equal(expected, c.rotationSpeed, 0.5f); // a step or two of decay may have passed
        app.Host.Quit();
    }

    [Fact]
    public void A_press_in_the_top_fifth_adds_no_spin()
    {
        var (app, c) = Open();
        Flick(app, 0.3f, 0.85f, 0.7f, 0.85f);
        Assert.Equal(0f, c.rotationSpeed);
        app.Host.Quit();
    }

    [Fact]
    public void Above_a_speed_the_spinner_is_drawn_smeared_round_its_hub_and_at_rest_the_smear_is_gone()
    {
        var (app, c) = Open();
        Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        app.Host.Frame();
        Assert.All(c.blur, b => Assert.False(b.Visible)); // one flick: slow enough to follow by eye
        for (int i = 0; i < 5; i++) Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        app.Host.Frame();
        Assert.True(c.rotationSpeed > 2 * FidgetSpinnerController.BlurSpeed);
        Assert.All(c.blur, b => Assert.True(b.Visible));
        // the copies trail the turn, each further back and fainter, over no more than a third of a turn
        float drawn = MathUtil.ToEuler(c.spinner!.Transform.Rotation).Z;
        float last = 0;
        foreach (var b in c.blur)
        {
            float behind = ((MathUtil.ToEuler(b.Transform.Rotation).Z - drawn) % 360 + 360) % 360;
            Assert.True(behind > last && behind <= 120.5f, $"copy {b.SceneObject.Name} {behind} behind");
            last = behind;
        }
        Assert.True(c.blur.Zip(c.blur.Skip(1)).All(p => p.Second.Color.A < p.First.Color.A));
        c.rotationSpeed = 0;
        app.Host.Frame(2);
        Assert.All(c.blur, b => Assert.False(b.Visible));
        app.Host.Quit();
    }

    [Fact]
    public void The_spinner_turns_on_every_frame_between_the_fixed_steps_and_stays_still_at_rest()
    {
        var (app, c) = Open();
        Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        var sprite = c.spinner!.Transform;
        float Angle() => MathUtil.ToEuler(sprite.Rotation).Z;
        float last = Angle();
        for (int i = 0; i < 12; i++) // 60 frames a second against 50 steps: some frames run no step
        {
            app.Host.Frame();
            float now = Angle();
            float turned = ((last - now) % 360 + 360) % 360; // clockwise, as the spin is
            Assert.InRange(turned, 0.5f * c.rotationSpeed * 50 / 60, 1.5f * c.rotationSpeed * 50 / 60);
            // never further than the next step's angle
            float ahead = ((c.currentEulerAngles.Z - now) % 360 + 360) % 360;
            Assert.InRange(ahead, 0, c.rotationSpeed + 0.01f);
            last = now;
        }

        c.rotationSpeed = 0;
        app.Host.Frame();
        int version = sprite.Version;
        for (int i = 0; i < 5; i++) app.Host.Frame();
        Assert.Equal(version, sprite.Version); // at rest nothing is redrawn
        app.Host.Quit();
    }

    [Fact]
    public void One_flick_decays_to_rest_in_436_steps_and_the_label_follows()
    {
        var (app, c) = Open();
        app.Engine.Time.TimeScale = 0; // hold the fixed steps while the flick lands
        Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        Assert.Equal(10f, c.rotationSpeed);
        double start = app.Engine.Time.GameTime;
        app.Engine.Time.TimeScale = 1;
        app.Host.RunUntil(() => c.rotationSpeed != 10f);
        Assert.Equal("rpm: 9", c.rpmText!.Text);
        int steps = 1;
        while (c.rotationSpeed != 0 && steps < 1000) { app.Host.Frame(); steps = (int)Math.Round((app.Engine.Time.GameTime - start) / 0.02); }
        Assert.InRange(steps, 430, 445);
        Assert.Equal("rpm: 0", c.rpmText.Text);
        app.Host.Quit();
    }

    [Theory]
    [InlineData(0.3f, 0.7f, 0.7f, 0.7f)] // clockwise
    [InlineData(0.7f, 0.7f, 0.3f, 0.7f)] // anticlockwise
    public void A_spin_in_either_sense_slows_second_by_second_to_rest_and_the_label_follows(float x0, float y0, float x1, float y1)
    {
        var (app, _) = Open();
        var label = app.Find<Panel>("Speed").Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        var sprite = app.Engine.Scenes.Find("Spinner")!.Transform;
        Flick(app, x0, y0, x1, y1);
        var shown = new List<int>();
        for (int s = 0; s < 10; s++)
        {
            app.Host.RunSeconds(1);
            shown.Add(int.Parse(label.Text["rpm: ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(shown[0] is > 0 and < 10 && shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First) && shown[^1] == 0,
            "rpm each second: " + string.Join(' ', shown));
        var rest = sprite.Rotation;
        app.Host.RunSeconds(0.5);
        Assert.Equal(rest, sprite.Rotation);
        app.Host.Quit();
    }

    [Fact]
    public void Many_fast_flicks_give_a_bounded_spin_a_loud_high_hum_and_short_pulses_and_at_rest_it_is_silent_and_still()
    {
        var (app, c) = Open();
        Assert.Equal(0f, c.adisrc!.Volume);
        for (int i = 0; i < 60; i++) Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        Assert.InRange(c.rotationSpeed, 250f, FidgetSpinnerController.MaxSpeed);
        Assert.Equal(3f, c.adisrc.Pitch);
        Assert.Equal(1f, c.adisrc.Volume, 2);

        int before = app.Host.Bridge.Vibrations.Count;
        app.Host.RunSeconds(1.0);
        int pulses = app.Host.Bridge.Vibrations.Count - before;
        Assert.InRange(pulses, 3, 4); // every 0.3 s, not every frame
        Assert.All(app.Host.Bridge.Vibrations.Skip(before), ms => Assert.InRange(ms, 10, 30));

        app.Host.Tap(app.Find<Button>("Model 1")); // a new model stops the spin
        app.Host.Frame(2);
        before = app.Host.Bridge.Vibrations.Count;
        app.Host.RunSeconds(1.0);
        Assert.Equal(before, app.Host.Bridge.Vibrations.Count);
        Assert.Equal(0f, c.adisrc.Volume);
        app.Host.Quit();
    }

    [Fact]
    public void Outside_the_cooldown_a_release_shows_Continue_and_adds_no_spin_and_a_model_button_swaps_picture_and_backdrop()
    {
        var (app, c) = Open(cooling: false);
        Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        Assert.Equal(0f, c.rotationSpeed);
        Assert.True(c.Gate.IsShown);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.False(c.Gate.IsShown);
        Flick(app, 0.3f, 0.7f, 0.7f, 0.7f);
        Assert.Equal(10f, c.rotationSpeed, 0.5f);

        var bg = c.background!.Texture;
        app.Host.Tap(app.Find<Button>("Model 2"));
        Assert.Same(c.spinnerSprites[2], c.spinner!.Texture);
        Assert.Equal(0f, c.rotationSpeed);
        Assert.True(ToyStage.IsPicked(app.Find<Button>("Model 2")) && !ToyStage.IsPicked(app.Find<Button>("Model 0")));
        Assert.Contains(c.background.Texture, c.backgrounds);
        Assert.NotSame(bg, c.background.Texture);
        app.Host.Quit();
    }
}
