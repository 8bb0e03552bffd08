/*
 * Drives the mini golf mode through a test host: the finger is simulated in window pixels, time is
 * stepped by hand, and results are read from the GoflControl component on the ball. Tests enter
 * through Open; those that putt with the finger must then get past the Continue gate, because a
 * shot can't start while it is up. Others skip the finger and set isShoot and the body's position
 * or speed themselves, to start in mid-roll. isShoot is the flag to wait on: true while a putt is
 * under way, false once the ball is back on the tee.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Golf;

namespace Toybox.Tests.Toys;

public class MiniGolfTests
{
    /// <summary>
    /// Lets 0.7 seconds pass so that the Continue gate has time to show; PastTheGate asserts at
    /// once that it is up.
    /// </summary>
    private static (TestApp app, GoflControl ball) Open()
    {
        var app = TestApp.Start();
        app.Open(MiniGolfToy.Mode);
        app.Host.RunSeconds(0.7);
        var ball = app.Engine.Scenes.Find("Golf Ball")!.GetComponent<GoflControl>()!;
        return (app, ball);
    }

    /// <summary>Presses Continue (the ad fails and its notice is closed); the cooldown then lets shots start.</summary>
    private static void PastTheGate(TestApp app, GoflControl ball)
    {
        Assert.True(ball.Gate.IsShown);
        // Emptied first, so that Single below proves this press asked for one ad and no more.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Mini Golf", 0), app.Ads.Single());
        Assert.False(ball.Gate.IsShown);
    }

    /// <summary>
    /// Projects a world point and drops its depth, which leaves the window pixels that Tap and Drag
    /// work in.
    /// </summary>
    private static Vector2 Screen(TestApp app, Vector3 w)
    {
        var p = app.Engine.Cameras.Main!.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Continue_blocks_a_new_putt_and_a_putt_rolls_away_from_the_pull_then_returns_to_the_tee()
    {
        var (app, ball) = Open();
        var at = app.ScreenPointOf(ball.SceneObject);
        app.Host.Drag(at, at + new Vector2(0, 80), steps: 5);
        Assert.False(ball.isShoot); // the gate was up

        PastTheGate(app, ball);
        // Held, not released, so that startPoint and endPoint can be read before the shot. A drag
        // down the window gives a pull along -Z, and the putt must then leave along +Z.
        app.Host.Drag(at, at + new Vector2(0, 80), steps: 5, release: false);
        var pull = ball.endPoint - ball.startPoint;
        Assert.True(pull.Z < -0.5f, $"pull {pull}");
        app.Host.Up(at + new Vector2(0, 80)); app.Host.Frame(4);
        Assert.True(ball.isShoot);
        Assert.True(ball.rb!.Velocity.Z > 1, $"velocity {ball.rb.Velocity}");
        Assert.True(ball.tr!.Emitting);
        app.Host.RunUntil(() => !ball.isShoot, 20);
        Assert.True(ball.Transform.Position.Length() < 0.05f, $"back on the tee: {ball.Transform.Position}");
        Assert.False(ball.tr.Emitting);
    }

    [Fact]
    public void A_long_pull_is_capped_and_a_ray_off_the_green_aims_at_the_tee()
    {
        var (app, ball) = Open();
        PastTheGate(app, ball);
        var at = app.ScreenPointOf(ball.SceneObject);
        app.Host.Drag(at, new Vector2(at.X + 200, 955), steps: 6, release: false);
        var pull = ball.endPoint - ball.startPoint;
        // The length is taken over X and Z alone, since the cap is on the pull across the green
        // and not on height.
        Assert.Equal(GoflControl.MaxPull, new Vector2(pull.X, pull.Z).Length(), 2);
        // A point this far above the window meets no green, and the answer falls back to the
        // origin, where the tee stands.
        Assert.Equal(Vector3.Zero, ball.rayCast(new Vector2(270, -5000)));
    }

    [Fact]
    public void Dropping_in_counts_bursts_and_places_a_new_hole_a_second_later()
    {
        var (app, ball) = Open();
        var first = ball.HolePresent!;
        var holePos = first.Transform.Position;
        Assert.InRange(holePos.X, -4.5f, 4.5f);
        Assert.InRange(holePos.Z, 10.7f, 16f);
        // Puts the ball in play by hand: with isShoot set and the body moved over the hole, the
        // drop is judged within three frames, with no gate to pass and no putt to aim.
        ball.isShoot = true;
        ball.rb!.Teleport(new Vector3(holePos.X, 0, holePos.Z), Quaternion.Identity);
        app.Host.Frame(3);
        Assert.Equal(1, ball.Count);
        Assert.Equal("1", ball.CountText!.Text);
        Assert.True(ball.Transform.Position.Length() < 0.05f, $"back on the tee: {ball.Transform.Position}");
        // This has to come before the wait below, because the old hole is destroyed during it.
        Assert.True(first.GetComponentInChildren<ParticleSystem>()!.AliveCount > 0, "the hole bursts");
        app.Host.RunSeconds(1.1);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ball.HolePresent);
        Assert.False(ball.HolePresent!.IsDestroyed);
    }

    [Fact]
    public void A_touch_elsewhere_while_the_ball_rolls_leaves_it_rolling_on()
    {
        var (app, ball) = Open();
        PastTheGate(app, ball);
        var at = app.ScreenPointOf(ball.SceneObject);
        app.Host.Drag(at, at + new Vector2(0, 80), steps: 5);
        app.Host.RunSeconds(0.3);
        var rolled = ball.Transform.Position;
        Assert.True(rolled.Z > 0.5f, $"the putt rolls: {rolled}");

        app.Host.Tap(Screen(app, new Vector3(-3, 0, 8))); // on the green, away from the ball
        app.Host.Frame(2);
        var after = ball.Transform.Position;
        // A ball put back on the tee would have Z near 0, well short of the 0.5 it has already
        // passed.
        Assert.True(after.Z >= rolled.Z, $"rolled to {rolled}, then {after}");
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(-0.9f)]
    public void The_green_slopes_a_rolling_ball_sideways_the_way_the_hole_arrow_shows(float slope)
    {
        var (app, ball) = Open();
        ball.HolePresent!.Transform.Position = new Vector3(50, -0.4f, 50); // out of the way
        ball.slope!.Force = new Vector3(slope, 0, 0);
        // The force and the arrow are set separately here, so both must be given the same slope
        // for the comparison to mean anything.
        ball.HolePresent.GetComponent<Hole>()!.ShowSlope(slope);
        var arrow = ball.HolePresent.Transform.Find("Slope")!;
        Assert.True(arrow.SceneObject.ActiveSelf);
        // Turns +Z by the arrow's rotation; the sign of the resulting X is the side the arrow
        // points to.
        Assert.Equal(MathF.Sign(slope), MathF.Sign(Vector3.Transform(Vector3.UnitZ, arrow.Rotation).X));
        ball.rb!.Teleport(new Vector3(-3, 0, -3.5f), Quaternion.Identity);
        ball.rb.Velocity = new Vector3(0, 0, 6);
        ball.isShoot = true;
        app.Host.RunSeconds(1.5);
        // Multiplying by the sign folds both cases into one check for 0.25 of drift from X = -3:
        // with 0.9 the ball must get past -2.75, with -0.9 it must go below -3.25.
        Assert.True(ball.Transform.Position.X * MathF.Sign(slope) > -3 * MathF.Sign(slope) + 0.25f, $"drifted to {ball.Transform.Position}");
    }

    [Fact]
    public void A_putt_into_a_wall_knocks_once_and_bounces_back()
    {
        var (app, ball) = Open();
        ball.HolePresent!.Transform.Position = new Vector3(50, -0.4f, 50);
        ball.slope!.Force = Vector3.Zero;
        // Both logs are emptied before the shot, so the single knock and the single 40 checked
        // below come from this roll.
        app.Host.Bridge.Vibrations.Clear();
        app.Engine.Audio.ClearHistory();
        ball.rb!.Teleport(new Vector3(-5, 0, 0), Quaternion.Identity);
        ball.rb.Velocity = new Vector3(-9, 0, 0);
        ball.isShoot = true;
        // At speed 9 the ball can cover up to 5.4 units in 0.6 seconds, enough to reach the wall
        // near X = -7 from -5 and be on its way back.
        app.Host.RunSeconds(0.6);
        Assert.True(ball.rb.Velocity.X > 0.5f, $"bounced back: {ball.rb.Velocity}");
        Assert.True(ball.Transform.Position.X > -6.95f);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Knock");
        Assert.Equal(new long[] { 40 }, app.Host.Bridge.Vibrations);
    }

    /// <summary>
    /// The strongest putt the window allows along one line from the tee: the finger goes from the
    /// ball straight away from the aim, to the longest pull that counts or the window's edge.
    /// </summary>
    private static void StrongestPutt(TestApp app, GoflControl ball, float degrees)
    {
        // The cooldown can run out during a long sweep of putts, so the gate is cleared here
        // whenever it is up again.
        if (ball.Gate.IsShown) { app.Host.Tap(app.Find<Button>("ContinueButton")); app.DismissAdError(); }
        var cam = app.Engine.Cameras.Main!;
        // Degrees count from +Z towards +X: 0 gives (0, 0, 1) and 90 gives (1, 0, 0).
        var aim = new Vector3(MathF.Sin(degrees * MathF.PI / 180), 0, MathF.Cos(degrees * MathF.PI / 180));
        var from = app.ScreenPointOf(ball.SceneObject);
        var far = Screen(app, ball.Transform.Position with { Y = GolfScene.GreenTop } - aim * GoflControl.MaxPull);
        // t is the share of the full drag that fits in the window. It starts at 1 and each check
        // uses the t left by the one before, so it only shrinks: from X 270 with d.X at -540, the
        // left edge cuts it to 0.5. An axis without movement can't trip its checks while the ball
        // is in view, so there is no division by zero.
        float t = 1, w = app.Engine.Screen.Width - 1, h = app.Engine.Screen.Height - 1;
        var d = far - from;
        if (from.X + d.X * t < 0) t = -from.X / d.X;
        if (from.X + d.X * t > w) t = (w - from.X) / d.X;
        if (from.Y + d.Y * t > h) t = (h - from.Y) / d.Y;
        if (from.Y + d.Y * t < 0) t = -from.Y / d.Y;
        app.Host.Drag(from, from + d * t, steps: 8);
        Assert.True(ball.isShoot);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_strongest_putt_along_a_clear_line_reaches_every_hole_and_never_leaves_the_walls(int width, int height)
    {
        var (app, ball) = Open();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(2);
        // A grid over the whole area where holes are placed: corners, edges and behind the bumper.
        var holes = from z in new[] { 10.7f, 13.3f, 16f } from x in new[] { -4.5f, -2.2f, 0f, 2.2f, 4.5f } select new Vector2(x, z);
        foreach (var h in holes)
        {
            int before = ball.Count;
            // Read afresh on each pass, because sinking the ball replaces the hole object.
            var hole = ball.HolePresent!;
            hole.Transform.Position = new Vector3(h.X, -0.4f, h.Y);
            ball.slope!.Force = Vector3.Zero;
            // The straight line first; when the bumper or a post stands in it, a sweep of banked lines.
            float direct = MathF.Atan2(h.X, h.Y) * 180 / MathF.PI;
            // h.Y holds world Z, and the angle is measured as in StrongestPutt: a hole at X 4.5, Z
            // 10.7 lies about 22.8 degrees from +Z. The sweep adds whole degrees from -60 to 60.
            var tries = new[] { direct }.Concat(Enumerable.Range(-60, 121).Select(a => (float)a));
            bool sunk = false;
            foreach (var a in tries)
            {
                StrongestPutt(app, ball, a);
                // Steps single frames, 900 at most, so that the wall check sees the ball all along
                // its path and not just where it ends up.
                for (int f = 0; f < 60 * 15 && ball.isShoot && ball.Count == before; f++)
                {
                    app.Host.Frame();
                    var p = ball.Transform.Position;
                    Assert.True(MathF.Abs(p.X) < 6.95f && p.Z > -5.05f && p.Z < 19.05f, $"through a wall at {p}");
                }
                if (ball.Count > before) { sunk = true; break; }
                // The next try has to start from the tee, so a miss is waited out until isShoot
                // drops.
                app.Host.RunUntil(() => !ball.isShoot, 15);
            }
            Assert.True(sunk, $"no putt reached the hole at {h} in a {width}x{height} window");
            app.Host.RunSeconds(1.2); // the next hole is placed
        }
    }
}
