/*
 * Plays the billiards toy through the simulated finger and by teleporting balls, then checks the
 * shot count, the pocket count, the aiming ring and the re-rack. Open loads the toy and returns
 * the table controller with its cue ball once a second has passed. Aiming works while the cue
 * ball's canTouch is true, so tests that shoot after moving the ball first run until it is set.
 * Balls, Drop and CornerPocket let a test pocket a chosen ball without having to hit it there.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Billiards;

namespace Toybox.Tests.Toys;

public class BilliardsTests
{
    private static (TestApp app, BidaController table, PlayerBallBida cue) Open()
    {
        var app = TestApp.Start();
        app.Open(BilliardsToy.Mode);
        var table = app.Engine.Scenes.Find("BidaController")!.GetComponent<BidaController>()!;
        // Gives the table time to become playable; the first test expects canTouch to be true as
        // soon as Open returns.
        app.Host.RunSeconds(1.0);
        return (app, table, table.player!);
    }

    /// <summary>
    /// Returns a snapshot of the balls under the rack. A pocketed ball stays in a list taken
    /// earlier, where IsDestroyed can be read, while a fresh call is needed to see the balls of a
    /// new rack.
    /// </summary>
    private static List<RedBall> Balls(BidaController t)
    {
        var list = new List<RedBall>();
        t.rack!.GetComponentsInChildren(list);
        return list;
    }

    private static void Drop(RedBall b, Vector3 at) => b.rb!.Teleport(at, Quaternion.Identity);

    /// <summary>
    /// The centre of the corner pocket at positive X and Z, half a pocket in from both edges. The
    /// height of 1.5 lets a ball placed there fall in.
    /// </summary>
    private static Vector3 CornerPocket => new(BilliardsScene.HalfWidth - BilliardsScene.CornerPocket / 2, 1.5f, BilliardsScene.HalfLength - BilliardsScene.CornerPocket / 2);

    [Fact]
    public void A_pull_strikes_the_cue_ball_away_from_the_finger_and_counts_the_shot()
    {
        var (app, table, cue) = Open();
        Assert.True(cue.canTouch);
        var from = app.ScreenPointOf(cue.SceneObject);
        var start = cue.Transform.Position;
        app.Host.Drag(from, from + new Vector2(0, 60), steps: 6, release: false);
        // The pull points toward the finger and the shot goes the opposite way: a drag of +60 in
        // screen y gives a pull along +Z, and the ball leaves along -Z.
        var pull = cue.endPoint - cue.startPoint;
        Assert.True(pull.Z > 1f, $"pull {pull}");
        Assert.True(cue.aim!.Line.Visible);
        Assert.True(app.Engine.Cameras.Main!.FieldOfView > PlayerBallBida.BaseFieldOfView, "the view widens with the pull");
        app.Host.Up(from + new Vector2(0, 60)); app.Host.Frame();
        Assert.Equal(1, table.count);
        // The shot is counted on release, but the velocity is read a few frames later, when the
        // strike has reached the body.
        app.Host.Frame(3);
        Assert.True(cue.rb!.Velocity.Z < -2f, $"velocity {cue.rb.Velocity}");
        Assert.False(cue.aim.Line.Visible);
        Assert.Equal(start.X, cue.Transform.Position.X, 1);
        Assert.False(cue.canTouch); // rolling: it cannot be aimed again yet
        app.Host.RunSeconds(1.5);
        Assert.Equal(PlayerBallBida.BaseFieldOfView, app.Engine.Cameras.Main!.FieldOfView, 1);

        // A press and release without moving still counts a shot, with no impulse.
        app.Host.RunUntil(() => cue.canTouch, 20);
        var p = cue.Transform.Position;
        app.Host.Tap(app.ScreenPointOf(cue.SceneObject));
        app.Host.Frame(5);
        Assert.Equal(2, table.count);
        Assert.True(cue.rb.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void The_ready_ring_breathes_across_the_table_and_keeps_its_thickness()
    {
        var (app, _, cue) = Open();
        var ring = cue.circle!.Transform;
        var widths = new List<float>();
        // Twelve samples 0.1 s apart cover 1.2 s. The scale may range over 0.16, from 0.92 to
        // 1.08, and the samples must span more than half of that, so a ring that stands still
        // fails.
        for (int i = 0; i < 12; i++)
        {
            app.Host.RunSeconds(0.1);
            var s = ring.LocalScale;
            Assert.Equal(s.X, s.Y, 5);
            // Z is the ring's thickness, so it has to stay at 1 while X and Y swell together.
            Assert.Equal(1f, s.Z, 5);
            Assert.InRange(s.X, 0.92f - 1e-4f, 1.08f + 1e-4f);
            widths.Add(s.X);
        }
        Assert.True(widths.Max() - widths.Min() > 0.08f, "it breathes");
    }

    [Fact]
    public void The_ready_ring_lies_flat_under_the_cue_ball_however_the_ball_has_rolled()
    {
        var (app, _, cue) = Open();
        // Taken before the shot, while the ball is unturned, as the reference for the ring's flat
        // pose.
        var flat = cue.circle!.Transform.Rotation;
        var from = app.ScreenPointOf(cue.SceneObject);
        app.Host.Drag(from, from + new Vector2(22, 14), steps: 6); // a soft shot off at an angle: the ball rolls and spins
        app.Host.Frame(10);
        Assert.True(cue.rb!.AngularVelocity.Length() > 1, "the ball rolls");
        app.Host.RunUntil(() => cue.canTouch && cue.rb.Velocity.Length() < 1e-3f, 30);
        app.Host.Frame(2);
        // A pocketed ball is put back at the centre, so this makes sure the checks below look at a
        // ball that rolled to its resting place.
        Assert.False(cue.isInHole);
        Assert.True(cue.circle.ActiveSelf);
        // The dot of two unit quaternions is the cosine of half the angle between them, and its
        // absolute value is used because q and -q are the same rotation. Below 0.999 means the
        // ball ended more than about 5 degrees from its starting pose; above 0.9999 means the ring
        // stayed within about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(cue.Transform.Rotation, Quaternion.Identity)) < 0.999f, $"the ball ended turned: {cue.Transform.Rotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(flat, cue.circle.Transform.Rotation)) > 0.9999f, "the ring turned with the ball");
        // The offset is added in world space, not turned with the ball, so the expected place is
        // under the ball whatever its rotation.
        var under = cue.Transform.Position + PlayerBallBida.RingOffset;
        Assert.True(Vector3.Distance(under, cue.circle.Transform.Position) < 1e-3f, $"ring at {cue.circle.Transform.Position}, ball at {cue.Transform.Position}");
    }

    [Theory]
    [InlineData(11.4f, 0f)]   // just outside a long side of the frame
    [InlineData(0f, 19.3f)]   // just outside the near end
    public void A_cue_ball_that_lands_just_outside_the_frame_comes_back_to_the_table(float x, float z)
    {
        var (app, table, cue) = Open();
        // jumped the frame and came down beside it, on the aiming surface that reaches out past the table
        cue.rb!.Teleport(new Vector3(x, BilliardsScene.CheckRayTop + 0.4f, z), Quaternion.Identity);
        // Half a second is enough for the ball to be flagged as lost; the return to the centre
        // comes later and is checked after 3 s more.
        app.Host.RunSeconds(0.5);
        Assert.True(cue.isInHole);
        app.Host.RunSeconds(3);
        Assert.Equal(0f, cue.Transform.Position.X, 1);
        Assert.Equal(0f, cue.Transform.Position.Z, 1);
        Assert.True(cue.Transform.Position.Y > 0, $"back on the cloth: {cue.Transform.Position}");
        app.Host.RunUntil(() => cue.canTouch, 5);
        var from = app.ScreenPointOf(cue.SceneObject);
        app.Host.Drag(from, from + new Vector2(0, 60), steps: 6);
        Assert.Equal(1, table.count); // the table plays on
    }

    [Fact]
    public void The_pull_is_capped_about_the_ball_wherever_it_lies()
    {
        var (app, _, cue) = Open();
        // Off centre on purpose: a cap measured from the middle of the table instead of from the
        // ball would give another length or direction here.
        cue.rb!.Teleport(new Vector3(6, 0.5f, -10), Quaternion.Identity);
        app.Host.RunUntil(() => cue.canTouch, 5);
        var from = app.ScreenPointOf(cue.SceneObject);
        var far = new Vector2(20, 940);
        app.Host.Drag(from, far, steps: 8, release: false);
        var pull = cue.endPoint - cue.startPoint;
        // The uncapped pull, flattened to the table plane so that it can be compared with the
        // capped one.
        var wanted = cue.currentPoint - cue.startPoint; wanted.Y = 0;
        Assert.True(wanted.Length() > PlayerBallBida.MaxPull, $"finger pulled {wanted.Length()}");
        Assert.Equal(PlayerBallBida.MaxPull, pull.Length(), 2);
        // Two unit vectors have a dot of 1 when they point the same way, so the cap may shorten
        // the pull but not turn it.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(pull), Vector3.Normalize(wanted)), 3); // the aim does not bend
    }

    [Fact]
    public void Object_balls_count_once_whether_pocketed_or_off_the_table_and_the_cue_ball_comes_back()
    {
        var (app, table, cue) = Open();
        var balls = Balls(table);
        Drop(balls[0], CornerPocket);
        Drop(balls[1], new Vector3(30, 2, 0)); // jumped the table: it reaches the floor far below
        app.Host.RunSeconds(3);
        Assert.Equal(2, table.redBallInHole);
        Assert.True(balls[0].IsDestroyed, $"pocketed ball at {balls[0].Transform.Position}");
        Assert.True(balls[1].IsDestroyed, $"fallen ball at {balls[1].Transform.Position}");

        // Mirrors the pocket in X, which sends the cue ball to a different corner from the one the
        // object ball went into.
        cue.rb!.Teleport(CornerPocket with { X = -CornerPocket.X }, Quaternion.Identity);
        app.Host.RunSeconds(0.5);
        Assert.True(cue.isInHole);
        Assert.False(cue.canTouch);
        app.Host.RunSeconds(3);
        Assert.Equal(0f, cue.Transform.Position.X, 1);
        Assert.Equal(0f, cue.Transform.Position.Z, 1);
        Assert.False(cue.isInHole);
        app.Host.RunUntil(() => cue.canTouch, 5);

        cue.rb.Teleport(new Vector3(-30, 2, 0), Quaternion.Identity); // off the table altogether
        // Longer than the wait after a pocket, because the ball first has to fall past the table
        // before it is brought back.
        app.Host.RunSeconds(5);
        Assert.Equal(0f, cue.Transform.Position.X, 1);
        Assert.True(cue.Transform.Position.Y > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fifteenth_ball_re_racks_after_Continue_or_at_once_during_the_ad_cooldown(bool cooling)
    {
        var (app, table, _) = Open();
        // Makes the shot count 1, so that the zero expected at the end proves a reset and not
        // merely a count that was untouched.
        table.CountShoot();
        // Inside the cooldown the rack comes back without Continue; outside it the gate has to be
        // tapped first.
        if (cooling) app.Session.WaitAds();
        var balls = Balls(table);
        var pockets = BilliardsScene.Pockets().ToList();
        for (int i = 0; i < balls.Count; i++)
        {
            // Ball i goes to pocket i modulo the number of pockets, so the list wraps round when
            // there are more balls than pockets.
            var (x, z, _, _) = pockets[i % pockets.Count];
            Drop(balls[i], new Vector3(x, 1.5f, z));
            app.Host.RunSeconds(0.4);
        }
        app.Host.RunSeconds(1);
        Assert.Equal(15, table.redBallInHole);
        Assert.Equal(!cooling, table.Gate.IsShown);
        if (!cooling)
        {
            app.Host.RunSeconds(4);
            Assert.Equal(15, table.redBallInHole); // nothing happens until Continue
            // Drops earlier requests so that Single sees just the one made by Continue.
            app.Ads.Clear();
            app.Host.Tap(app.Find<Button>("ContinueButton"));
            app.DismissAdError();
            Assert.Equal(new AdRequest(AdKind.Interstitial, "Billiards", 0), app.Ads.Single());
        }
        app.Host.RunSeconds(3.5);
        Assert.Equal(0, table.redBallInHole);
        Assert.Equal(0, table.count);
        // Fetches the balls again, because those in the first list were destroyed when they were
        // pocketed.
        Assert.Equal(15, Balls(table).Count(b => !b.IsDestroyed));
    }

    [Fact]
    public void A_ball_that_drops_into_a_pocket_twice_counts_once_so_only_the_fifteenth_ball_ends_the_rack()
    {
        var (app, table, _) = Open();
        var balls = Balls(table);
        var pockets = BilliardsScene.Pockets().ToList();
        void Place(RedBall b, Vector3 at)
        {
            Drop(b, at);
            // Stops the ball, so that speed left from its last fall doesn't carry it away from the
            // new spot.
            b.rb!.Velocity = Vector3.Zero;
            app.Host.RunSeconds(0.1);
        }
        for (int i = 0; i < balls.Count; i++)
        {
            var (x, z, _, _) = pockets[i % pockets.Count];
            // The centre lies one radius below the felt, so the top of the ball is level with the
            // cloth and the whole ball is inside the pocket.
            var inPocket = new Vector3(x, BilliardsScene.FeltTop - BilliardsScene.BallRadius, z);
            Place(balls[i], inPocket);
            // Every ball but the last goes in, out and in again. If re-entries counted, seven
            // balls would already make 14 and the eighth would bring up Continue too early.
            if (i < balls.Count - 1)
            {
                Place(balls[i], new Vector3(x * 0.7f, BilliardsScene.BallRadius, z * 0.7f)); // back out onto the felt
                Place(balls[i], inPocket);
            }
            app.Host.RunSeconds(0.3);
            Assert.True(app.Showing("ContinueButton") == (i == balls.Count - 1), $"Continue after {i + 1} balls");
        }
    }
}
