/*
 * Pulls the zipper with simulated drags and checks the teeth, vibrations, sound, track limits and
 * Continue gate. Open starts the toy and collects the teeth of both rows, whose local X tells
 * whether each is open or shut. Drags are given in screen pixels, where Y grows downwards, while
 * the pull and teeth are compared in world units, where Y grows upwards, so a pull down ends at a
 * lower world Y. Frames run after a drag let the pull catch up with the finger before it is
 * measured.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Zipper;

namespace Toybox.Tests.Toys;

public class ZipperTests
{
    private static (TestApp app, FermetureController pull, List<Transform> teeth) Open()
    {
        var app = TestApp.Start();
        app.Open(ZipperToy.Mode);
        app.Host.RunSeconds(0.5);
        var pull = app.Engine.Scenes.Find("Zipper Pull")!.GetComponent<FermetureController>()!;
        var teeth = new List<Transform>();
        foreach (var row in new[] { "Left Teeth", "Right Teeth" })
        {
            var r = app.Engine.Scenes.Find(row)!.Transform;
            for (int i = 0; i < r.ChildCount; i++) teeth.Add(r.GetChild(i));
        }
        return (app, pull, teeth);
    }

    /// <summary>
    /// Counts teeth whose local X is at -OpenX to within a thousandth, so one still on its way does
    /// not count. The same sign serves both rows because X is local to each row.
    /// </summary>
    private static int OpenTeeth(List<Transform> teeth) => teeth.Count(t => MathF.Abs(t.LocalPosition.X + ZipperScene.OpenX) < 1e-3f);

    [Theory]
    [InlineData(10)]  // a slow pull
    [InlineData(2)]   // a flick: the pull crosses many teeth between two steps
    public void Pulling_down_opens_the_teeth_behind_the_pull_and_pulling_up_shuts_them(int steps)
    {
        var (app, pull, teeth) = Open();
        Assert.Equal(0, OpenTeeth(teeth));
        var top = app.ScreenPointOf(pull.SceneObject);
        var low = top + new Vector2(0, 420); // within the zipper as it is framed under the title
        // Cleared just before the drag, so that the list holds only buzzes from this pull and can
        // be matched against the number of open teeth.
        app.Host.Bridge.Vibrations.Clear();
        app.Host.Drag(top, low, steps: steps, release: false);
        app.Host.Frame(20);
        float y = pull.Transform.Position.Y;
        Assert.True(y < 0, $"pulled down to {y}");
        int open = OpenTeeth(teeth);
        // A tooth does not open exactly at the pull's height, so the count is held between two
        // bounds: teeth more than 1.1 above the pull must be open, and none nearer than 0.5 above
        // it may add to the total.
        Assert.InRange(open, teeth.Count(t => t.Position.Y > y + 1.1f), teeth.Count(t => t.Position.Y > y + 0.5f));
        Assert.True(teeth.Where(t => t.Position.Y < y - 0.95f).All(t => MathF.Abs(t.LocalPosition.X + ZipperScene.ClosedX) < 1e-3f));
        // Only tooth snaps vibrate, one buzz per tooth; the pull's speed never buzzes frame after frame.
        Assert.NotEmpty(app.Host.Bridge.Vibrations);
        // Every tooth started shut, so on a single pull down the number of buzzes equals the
        // number of teeth now open.
        Assert.Equal(open, app.Host.Bridge.Vibrations.Count);
        Assert.All(app.Host.Bridge.Vibrations, ms => Assert.InRange(ms, FermetureCheckGearript.SoftBuzz, FermetureCheckGearript.HardBuzz));

        app.Host.Up(low); app.Host.Frame();
        // The pull's place is looked up again because the second drag must start on the pull
        // itself, wherever it came to rest.
        var now = app.ScreenPointOf(pull.SceneObject);
        app.Host.Drag(now, top, steps: steps);
        app.Host.Frame(20);
        float back = pull.Transform.Position.Y;
        Assert.True(back > 3, $"pulled back up to {back}");
        Assert.All(teeth.Where(t => t.Position.Y < back - 1.0f), t => Assert.Equal(-ZipperScene.ClosedX, t.LocalPosition.X, 3));
    }

    [Fact]
    public void The_faster_the_pull_the_harder_each_tooth_buzzes()
    {
        // Runs the same 500-pixel pull in a fresh app and returns the mean buzz. Only the step
        // count differs: 40 steps move 12.5 pixels each, 3 steps about 167, which makes the second
        // pull faster.
        double Average(int steps)
        {
            var (app, pull, _) = Open();
            var top = app.ScreenPointOf(pull.SceneObject);
            app.Host.Bridge.Vibrations.Clear();
            app.Host.Drag(top, top + new Vector2(0, 500), steps: steps, release: false);
            app.Host.Frame(20);
            Assert.NotEmpty(app.Host.Bridge.Vibrations);
            double mean = app.Host.Bridge.Vibrations.Average();
            app.Host.Quit();
            return mean;
        }
        double slow = Average(40), fast = Average(3);
        Assert.True(fast > slow + 10, $"slow pull {slow} ms a tooth, fast pull {fast} ms");
        Assert.Equal(FermetureCheckGearript.SoftBuzz, FermetureCheckGearript.ToothBuzz(0));
        Assert.Equal(FermetureCheckGearript.HardBuzz, FermetureCheckGearript.ToothBuzz(500));
    }

    [Fact]
    public void A_finger_beyond_the_track_end_never_takes_the_pull_off_its_track()
    {
        var (app, pull, _) = Open();
        var at = app.ScreenPointOf(pull.SceneObject);
        // The finger goes 300 pixels sideways as well as past the end and is not released, so the
        // pull is still being dragged during the two seconds that follow.
        app.Host.Drag(at, new Vector2(at.X + 300, 958), steps: 3, release: false);
        app.Host.RunSeconds(2);
        var p = pull.Transform.Position;
        Assert.InRange(p.Y, -FermetureController.TrackEnd - 0.01f, FermetureController.TrackEnd + 0.01f);
        Assert.Equal(0f, p.X, 3);
        app.Host.Drag(new Vector2(at.X, 958), new Vector2(at.X, 2), steps: 2, release: false);
        app.Host.RunSeconds(2);
        Assert.InRange(pull.Transform.Position.Y, -FermetureController.TrackEnd - 0.01f, FermetureController.TrackEnd + 0.01f);
    }

    [Fact]
    public void The_zipping_sound_follows_the_speed_and_a_very_fast_pull_whooshes_once()
    {
        var (app, pull, _) = Open();
        pull.rigidbody!.Velocity = new Vector3(0, -10, 0);
        app.Host.Frame();
        // Volume is the speed divided by 30, so about 0.33 at a speed of 10. The speed is read
        // after the frame rather than taken as 10, since the frame may have changed it.
        Assert.Equal(pull.rigidbody.Speed / 30f, pull.normalAudioSource!.Volume, 3);
        // Moves the pull up before the second push, so that it has track ahead of it whatever the
        // first push did.
        pull.rigidbody.Teleport(new Vector3(0, 5, 0.25f), Quaternion.Identity);
        pull.rigidbody.Velocity = new Vector3(0, -40, 0);
        app.Host.Frame();
        Assert.True(pull.isFast);
        Assert.True(pull.normalAudioSource.Mute);
        // The fast state has to end by itself within 0.35 seconds and give the normal sound back.
        app.Host.RunSeconds(0.35);
        Assert.False(pull.isFast);
        Assert.False(pull.normalAudioSource.Mute);
    }

    [Fact]
    public void After_thirty_seconds_the_pull_shows_Continue_instead_of_moving()
    {
        var (app, pull, _) = Open();
        app.Host.RunSeconds(30.5);
        // Both the touch point and the height are read after the wait, so any settling during it
        // is not taken for movement caused by the drag.
        var at = app.ScreenPointOf(pull.SceneObject);
        var y = pull.Transform.Position.Y;
        app.Host.Drag(at, at + new Vector2(0, 300), steps: 6);
        Assert.True(pull.Gate.IsShown);
        Assert.Equal(y, pull.Transform.Position.Y, 2);
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Zipper", 0), app.Ads.Single());
        Assert.True(pull.IsContinue); // it opens again when the cooldown ends
    }
}
