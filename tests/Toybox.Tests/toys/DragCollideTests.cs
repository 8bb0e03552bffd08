/*
 * Drags, tilts and throws the pieces of the Newton's cradle, the tilt tray and the wood cubes, and
 * measures where their rigid bodies go. A test opens a toy, lets it settle, records the resting
 * positions, acts through the host, the gyroscope or the body itself, and compares after some
 * frames. Most limits are ranges, because the motion comes from a physics simulation. Vibrations,
 * sounds and ads pile up in lists on the app, so tests clear them just before the action they want
 * to count.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.DragCollide;

namespace Toybox.Tests.Toys;

public class DragCollideTests
{
    /// <summary>
    /// Runs half a second after opening, so the positions that tests record as their baseline are
    /// taken from settled pieces.
    /// </summary>
    private static TestApp Open(Toybox.Toys.ToyDescriptor mode)
    {
        var app = TestApp.Start();
        app.Open(mode);
        app.Host.RunSeconds(0.5);
        return app;
    }

    /// <summary>
    /// Piece names count from 1 while the list counts from 0, so balls[0] is "Newton Ball 1". A
    /// missing object throws here; a missing component leaves a null in the list that fails later.
    /// </summary>
    private static List<T> All<T>(TestApp app, string prefix, int count) where T : class =>
        Enumerable.Range(1, count).Select(i => app.Engine.Scenes.Find($"{prefix} {i}")!.GetComponent<T>()!).ToList();

    [Fact]
    public void A_cradle_ball_pulled_out_and_let_go_sends_the_swing_through_the_row()
    {
        var app = Open(DragCollideToys.NewtonsCradle);
        var balls = All<NewtonBall>(app, "Newton Ball", DragCollideScenes.BallCount);
        var first = balls[0];
        var from = app.ScreenPointOf(first.SceneObject);
        var rest = balls.Select(b => b.Transform.Position).ToList();
        // Screen y grows downward, so this pulls the ball left and up. The finger stays down until
        // the Up below.
        app.Host.Drag(from, from + new Vector2(-120, -60), steps: 20, release: false);
        app.Host.Frame(40); // held out: gravity off, the drag keeps it there
        Assert.False(first.rigidbody!.UseGravity);
        Assert.True(first.Transform.Position.X < rest[0].X - 1f, $"pulled to {first.Transform.Position}");
        app.Host.Up(from + new Vector2(-120, -60)); app.Host.Frame();
        Assert.True(first.rigidbody.UseGravity);

        float lastMax = 0, firstAfter = 0;
        // Waits for the knock to reach the far end, so the frames measured below cover the last
        // ball's swing out and not the first ball's fall.
        app.Host.RunUntil(() => balls[4].Transform.Position.X > rest[4].X + 0.1f, 3);
        float middleMax = 0;
        for (int i = 0; i < 70; i++)
        {
            app.Host.Frame();
            // The middle ball is measured in both directions, the end balls just outward: the last
            // to the right of its rest, the first to the left.
            middleMax = MathF.Max(middleMax, MathF.Abs(balls[2].Transform.Position.X - rest[2].X));
            lastMax = MathF.Max(lastMax, balls[4].Transform.Position.X - rest[4].X);
            firstAfter = MathF.Max(firstAfter, rest[0].X - balls[0].Transform.Position.X);
        }
        Assert.True(lastMax > 0.8f, $"the last ball swung out {lastMax}");
        Assert.True(middleMax < 0.3f, $"the middle ball stays nearly still: {middleMax}");
        Assert.True(firstAfter < 0.6f, $"the first ball stops at the row: {firstAfter}");
        // The row hangs along x, so a z that differs from 0 in the first three decimals would mean
        // that a ball has left the plane of the swing.
        foreach (var b in balls) Assert.Equal(0f, b.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void A_cradle_ball_pulled_far_out_stays_inside_the_frame_and_the_frame_inside_the_window(int width, int height)
    {
        // Starts the app itself instead of calling Open, because the window must have its shape
        // before the toy is opened in it.
        var app = TestApp.Start();
        app.Engine.Screen.Resize(width, height);
        app.Open(DragCollideToys.NewtonsCradle);
        app.Host.RunSeconds(0.5);
        var cam = app.Engine.Cameras.Main!;
        Vector2 Screen(Vector3 w) { var p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        // The base's ends and the tops of the posts are in the window with a margin.
        foreach (var corner in new[] { new Vector3(-5.4f, -2f, 1.7f), new Vector3(5.4f, -2f, 1.7f), new Vector3(-5f, DragCollideScenes.PivotY + 0.2f, -1.3f), new Vector3(5f, DragCollideScenes.PivotY + 0.2f, 1.3f) })
        {
            var p = Screen(corner);
            Assert.True(p.X > 0.02f * width && p.X < 0.98f * width && p.Y > 0 && p.Y < height, $"frame corner {corner} at {p}");
        }

        var balls = All<NewtonBall>(app, "Newton Ball", DragCollideScenes.BallCount);
        const float inner = 4.9f - 0.11f; // the posts' inner faces
        float worst = 0;
        // Runs after each frame of the hold and the swing, since a ball that passes a post or the
        // window's edge for a moment would be missed by a check at the end.
        void Check()
        {
            foreach (var b in balls)
            {
                var x = b.Transform.Position.X;
                // Adding the radius gives the ball's outer edge, which can be compared directly
                // with the posts' inner faces at 4.79.
                worst = MathF.Max(worst, MathF.Abs(x) + DragCollideScenes.CradleBallRadius);
                var p = Screen(b.Transform.Position);
                Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"{b.SceneObject.Name} off the window at {p}");
            }
        }
        // Held up and to the left, far past where the strings allow, for a second; then let go to swing.
        var from = app.ScreenPointOf(balls[0].SceneObject);
        app.Host.Drag(from, new Vector2(1, 1), steps: 20, release: false);
        for (int i = 0; i < 60; i++) { app.Host.Frame(); Check(); }
        var held = balls[0].Transform.Position - balls[0].pivot;
        // The angle is measured from straight down and is positive to the left: an offset of (-1,
        // -1) from the pivot gives Atan2(1, 1), or 45 degrees. The lower bound matters too, as it
        // shows that the pull really reached the limit.
        Assert.InRange(MathF.Atan2(-held.X, -held.Y) * 180 / MathF.PI, DragCollideScenes.MaxSwingDegrees - 3, DragCollideScenes.MaxSwingDegrees + 1);
        app.Host.Up(new Vector2(1, 1));
        for (int i = 0; i < 300; i++) { app.Host.Frame(); Check(); }
        Assert.True(worst < inner, $"a ball reached {worst} from the middle, the posts are at {inner}");
    }

    [Fact]
    public void A_knock_through_the_cradle_vibrates_once_per_ball_to_ball_contact()
    {
        var app = Open(DragCollideToys.NewtonsCradle);
        var balls = All<NewtonBall>(app, "Newton Ball", DragCollideScenes.BallCount);
        var rest = balls.Select(b => b.Transform.Position).ToList();
        var from = app.ScreenPointOf(balls[0].SceneObject);
        app.Host.Drag(from, from + new Vector2(-90, -40), steps: 15, release: false);
        app.Host.Frame(20);
        // Cleared while the ball is still held, so contacts made during the pull do not count and
        // the lists start with the release.
        app.Host.Bridge.Vibrations.Clear();
        app.Engine.Audio.ClearHistory();
        app.Host.Up(from + new Vector2(-90, -40));
        // until the last ball has swung out: the knock has passed once through the four gaps
        app.Host.RunUntil(() => balls[4].Transform.Position.X > rest[4].X + 0.3f, 3);
        int n = app.Host.Bridge.Vibrations.Count;
        // Five balls have four gaps, so one pass of the knock gives at most four contacts. If both
        // balls of a pair reported their contact, the count could go above that.
        Assert.InRange(n, 1, DragCollideScenes.BallCount - 1);
        Assert.All(app.Host.Bridge.Vibrations, ms => Assert.Equal(40, ms));
        Assert.Equal(n, app.Engine.Audio.History().Count(p => p.Clip == "Metal Ting"));
    }

    /// <summary>Seconds of frames until a second passes without a presented frame (or the limit).</summary>
    private static double SecondsUntilStill(TestApp app, double limit)
    {
        long last = app.Host.PresentedFrames;
        double still = 0, t = 0;
        for (; t < limit && still < 1; t += app.Host.Step)
        {
            app.Host.Frame();
            // A single presented frame sets the still time back to zero, so the full second has to
            // be unbroken.
            still = app.Host.PresentedFrames == last ? still + app.Host.Step : 0;
            last = app.Host.PresentedFrames;
        }
        // Takes off the still second itself to give the moment the motion ended: a last presented
        // frame at 2 s is noticed at 3 s and returned as about 2. Infinity on reaching the limit
        // makes any "less than" check by the caller fail.
        return still >= 1 ? t - 1 : double.PositiveInfinity;
    }

    [Fact]
    public void A_cradle_left_alone_presents_nothing_and_after_a_swing_comes_to_rest_again()
    {
        var app = Open(DragCollideToys.NewtonsCradle);
        app.Engine.Physics.DrawBetweenSteps = true; // posed between steps, as in a window
        var balls = All<NewtonBall>(app, "Newton Ball", DragCollideScenes.BallCount);
        Assert.True(SecondsUntilStill(app, 5) < 3, "the cradle never rests after it opens");
        long before = app.Host.PresentedFrames;
        app.Host.RunSeconds(3);
        // The count must match exactly, as one redraw in three seconds would already mean that
        // something in the resting scene still asks for frames.
        Assert.Equal(before, app.Host.PresentedFrames);
        Assert.All(balls, b => Assert.True(b.rigidbody!.IsSleeping, $"{b.Name} awake"));

        var from = app.ScreenPointOf(balls[0].SceneObject);
        app.Host.Drag(from, from + new Vector2(-120, -60), steps: 20);
        app.Host.RunSeconds(1);
        // Guards the check below: a swing that was never drawn would look still at once and pass
        // as settled.
        Assert.True(app.Host.PresentedFrames > before + 30, "the swing is not drawn");
        double settle = SecondsUntilStill(app, 60); // about 33 s: the swing dies down as a real one does
        Assert.True(settle < 60, "the cradle swings on for a minute");
        // Being still is not enough: a cradle could also stop with its balls pushed aside, so each
        // must end where it hung.
        foreach (var b in balls) Assert.True(Vector3.Distance(b.Transform.Position, b.sleepPosition) < 0.02f, $"{b.Name} rests at {b.Transform.Position}, hung at {b.sleepPosition}");
    }

    [Fact]
    public void A_resting_cradle_ball_creeps_back_to_where_it_hung()
    {
        var app = Open(DragCollideToys.NewtonsCradle);
        var b = All<NewtonBall>(app, "Newton Ball", DragCollideScenes.BallCount)[2];
        var home = b.sleepPosition;
        // The push of 0.05 is larger than the 0.02 allowed at the end, so the test cannot pass
        // unless the ball moves back.
        b.rigidbody!.Teleport(home + new Vector3(0.05f, 0, 0), Quaternion.Identity);
        app.Host.RunSeconds(4);
        Assert.True(Vector3.Distance(b.Transform.Position, home) < 0.02f, $"at {b.Transform.Position}, home {home}");
    }

    [Fact]
    public void The_tray_follows_the_tilt_ten_times_a_second_and_stays_still_without_a_gyroscope()
    {
        var app = Open(DragCollideToys.TiltTray);
        var balls = All<MetalBall>(app, "Metal Ball", 12);
        var start = balls.Select(b => b.Transform.Position).ToList();
        app.Host.RunSeconds(2);
        Assert.All(balls.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) < 0.05f, "no gyroscope: nothing rolls"));

        var gyro = app.Engine.Input.Gyro;
        // Up to here the gyroscope was absent and the balls had to stay put; from here the same
        // tray must react.
        gyro.Present = true;
        gyro.Gravity = new Vector3(0.5f, -0.6f, -0.62f);
        app.Host.RunSeconds(0.25);
        var tray = GravityMetalBall.instance!;
        // Gravity's x and y are scaled by 8 and y changes sign as it becomes z: 0.5 gives 4 and
        // -0.6 gives 4.8. At ten updates a second, the 0.25 s above are enough for the new value
        // to arrive.
        Assert.Equal(new Vector3(4, 0, 4.8f), tray.gravity);
        Assert.All(tray.constantForces, f => Assert.Equal(tray.gravity, f.Force));
        app.Host.RunSeconds(2.5);
        Assert.True(balls.Average(b => b.Transform.Position.X) > start.Average(p => p.X) + 1, "rolled to the right");
        Assert.True(balls.Average(b => b.Transform.Position.Z) > start.Average(p => p.Z) + 1, "rolled down the screen");
        var cam = app.Engine.Cameras.Main!;
        // Ties the world axes to the screen, so that the growth in x and z measured above really
        // means right and down for the viewer.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > cam.WorldToScreenPoint(Vector3.Zero).X, "+x is to the right on screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > cam.WorldToScreenPoint(Vector3.Zero).Y, "+z is down the screen");
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, -0.2f, 0.3f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // resting flat on the desk: nothing rolls
    [InlineData(0.5f, 0f, 1f, 0f)]     // right side down: to the right
    [InlineData(-0.5f, 0f, -1f, 0f)]   // left side down: to the left
    [InlineData(0f, 0.5f, 0f, -1f)]    // top edge down: up the screen
    [InlineData(0f, -0.5f, 0f, 1f)]    // bottom edge down: down the screen
    public void A_device_lying_flat_rolls_the_balls_toward_the_edge_tipped_down(float gx, float gy, float dirX, float dirZ)
    {
        var app = Open(DragCollideToys.TiltTray);
        var balls = All<MetalBall>(app, "Metal Ball", 12);
        var gyro = app.Engine.Input.Gyro;
        gyro.Present = true;
        // Normalized because a tilt turns gravity without making it stronger: (0.5, 0, -1) becomes
        // about (0.45, 0, -0.89).
        gyro.Gravity = Vector3.Normalize(new Vector3(gx, gy, -1));
        var start = balls.Select(b => b.Transform.Position).ToList();
        app.Host.RunSeconds(2);
        float dx = balls.Average(b => b.Transform.Position.X) - start.Average(p => p.X);
        float dz = balls.Average(b => b.Transform.Position.Z) - start.Average(p => p.Z);
        if (dirX == 0 && dirZ == 0) { Assert.True(MathF.Abs(dx) < 0.05f && MathF.Abs(dz) < 0.05f, $"moved {dx}, {dz}"); return; }
        // The dot product with the expected direction is the distance rolled that way. For the
        // direction (0, -1), a dz of -2 counts as 2.
        Assert.True(dx * dirX + dz * dirZ > 1, $"moved {dx}, {dz}");
        // Swapping the components leaves the movement across the expected direction: for (1, 0)
        // this is just the size of dz.
        Assert.True(MathF.Abs(dx * dirZ) + MathF.Abs(dz * dirX) < 1, $"sideways {dx}, {dz}");

        // Levelled again, the tray stops pushing and the balls only coast to a stop.
        gyro.Gravity = new Vector3(0, 0, -1);
        app.Host.RunSeconds(0.2);
        Assert.Equal(Vector3.Zero, GravityMetalBall.instance!.gravity);
        // Leaves out mass and the factor of a half, since the sum is compared only with itself at
        // a later time.
        float Energy() => balls.Sum(b => b.rigidbody!.Speed * b.rigidbody.Speed);
        float levelled = Energy();
        app.Host.RunSeconds(3);
        Assert.True(Energy() < levelled * 0.5f, $"energy {levelled} then {Energy()}");
    }

    [Fact]
    public void A_thrown_tray_ball_vibrates_once_per_hit_as_long_as_its_speed_says()
    {
        var app = Open(DragCollideToys.TiltTray);
        var ball = All<MetalBall>(app, "Metal Ball", 12)[0];
        app.Host.Bridge.Vibrations.Clear();
        // Placed 1.5 in from the tray's left end and sent toward it at 5 a second, the ball needs
        // about 0.3 s at most, so the hit falls within the half second below.
        ball.rigidbody!.Teleport(new Vector3(-DragCollideScenes.TrayHalfX + 1.5f, 0, DragCollideScenes.TrayHalfZ - 1), Quaternion.Identity);
        ball.rigidbody.Velocity = new Vector3(-5, 0, 0);
        app.Host.RunSeconds(0.5);
        // Exactly one vibration may be this long. Shorter ones from light touches are allowed, but
        // the next check holds the total to three.
        Assert.Single(app.Host.Bridge.Vibrations, ms => ms >= 60 && ms <= 110);
        Assert.True(app.Host.Bridge.Vibrations.Count <= 3, $"{app.Host.Bridge.Vibrations.Count} vibrations");
    }

    [Fact]
    public void After_thirty_seconds_a_touch_on_a_piece_shows_Continue_and_moves_nothing()
    {
        var app = Open(DragCollideToys.WoodCubes);
        var cube = All<WoodCube>(app, "Wood Cube", 8)[1];
        app.Host.RunSeconds(31);
        var manager = WoodCubeManager.instance!;
        // Running out of time just sets IsContinue. The gate stays hidden until a piece is
        // touched.
        Assert.True(manager.IsContinue);
        Assert.False(manager.Gate.IsShown);
        var at = app.ScreenPointOf(cube.SceneObject);
        var before = cube.Transform.Position;
        app.Host.Drag(at, at + new Vector2(0, -200), steps: 10);
        Assert.True(manager.Gate.IsShown);
        Assert.True(Vector3.Distance(before, cube.Transform.Position) < 0.05f);
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Wood Cubes", 0), app.Ads.Single());
        // The old screen point still works because the refused drag left the cube in place. The
        // same drag now has to lift it, which shows that the gate was what stopped it before.
        app.Host.Drag(at, at + new Vector2(0, -200), steps: 10);
        Assert.True(cube.Transform.Position.Y > before.Y + 0.5f, "during the cooldown the cube can be lifted");
    }

    [Fact]
    public void A_flung_cube_loses_five_percent_a_step_while_faster_than_a_tenth()
    {
        var app = Open(DragCollideToys.WoodCubes);
        var cube = All<WoodCube>(app, "Wood Cube", 8)[0];
        // Without gravity and high above the floor, no fall or friction changes the speed, so what
        // is lost comes from the damping.
        cube.rigidbody!.UseGravity = false;
        cube.rigidbody.Teleport(new Vector3(0, 5, 0), Quaternion.Identity);
        cube.rigidbody.Velocity = new Vector3(2, 0, 0);
        app.Host.Engine.Time.FixedDeltaTime.ToString();
        float before = cube.rigidbody.Speed;
        app.Host.Engine.Frame(0.02); // one fixed step
        // A loss of five percent takes the speed from 2 to 1.9; the range accepts about 1.88 to
        // 1.91.
        Assert.InRange(cube.rigidbody.Speed / before, 0.94f, 0.955f);
    }

    [Theory]
    [InlineData("Tilt Tray", "Metal Ball 3")]
    [InlineData("Wood Cubes", "Wood Cube 3")]
    public void No_fling_takes_a_piece_out_of_its_toy_for_good(string mode, string piece)
    {
        var app = Open(Toybox.Shell.ModeCatalog.Modes.Single(m => m.Name == mode));
        var o = app.Engine.Scenes.Find(piece)!;
        var keep = o.GetComponent<Toybox.Toys.Common.KeepInside>()!;
        // A wild drag from the piece far past the walls, fast, many times over.
        for (int i = 0; i < 3; i++)
        {
            // Looked up again each round, because the last fling has moved the piece.
            var at = app.ScreenPointOf(o);
            // Two steps make the drag very fast. The targets alternate between far out at the
            // lower left and far out at the upper right.
            app.Host.Drag(at, new Vector2(i % 2 == 0 ? -400 : 940, i == 1 ? -300 : 1300), steps: 2);
        }
        app.Host.RunSeconds(2);
        var p = o.Transform.Position;
        Assert.InRange(p.X, keep.Min.X, keep.Max.X);
        Assert.InRange(p.Y, keep.Min.Y, keep.Max.Y);
        Assert.InRange(p.Z, keep.Min.Z, keep.Max.Z);

        // And one that left anyway (put outside by force) comes back.
        o.GetComponent<RigidBody>()!.Teleport(new Vector3(50, 50, 50), Quaternion.Identity);
        app.Host.RunSeconds(0.1);
        Assert.True(Vector3.Distance(keep.Home, o.Transform.Position) < 0.05f, $"back home: {o.Transform.Position}");
        // A count of exactly 1 also shows that the three flings caused no return: the piece stayed
        // inside without being brought back.
        Assert.Equal(1, keep.Returns);
    }
}
