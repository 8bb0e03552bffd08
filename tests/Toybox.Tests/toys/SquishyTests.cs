/*
 * Plays the squishy ball toy through simulated touches in a hosted test app and checks what the
 * finger does to the ball: bumps shrinking, the body mesh denting, sounds, bump visibility, the
 * timed gate, spinning and materials. Most tests begin with Open, which starts the app and hands
 * back the controller and ball, and use Screen to turn world points into touch points. Input
 * queued with Down, Move or Up is followed by at least one Frame before the result is read. The
 * material test starts an ad-capable app instead, because it has to watch a rewarded ad to the
 * end.
 */
using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Tests.Ads;
using Toybox.Toys.Squishy;

namespace Toybox.Tests.Toys;

public class SquishyTests
{
    /// <summary>
    /// The controller is read from its static instance, so the mode must be opened first. The ball
    /// component hangs on the controller's netBall object; if either were missing, the test would
    /// stop here or at its first use.
    /// </summary>
    private static (TestApp app, SquishyNetBallController c, SquishyNetBall ball) Open()
    {
        var app = TestApp.Start();
        app.Open(SquishyToy.Mode);
        var c = SquishyNetBallController.instance!;
        return (app, c, c.netBall!.GetComponent<SquishyNetBall>()!);
    }

    /// <summary>
    /// Projects through the current main camera and drops the depth. Call it only once the toy is
    /// open, and again after anything moves, since the point is not tracked.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The rule is checked by world distance from the touch point, not from the ball's centre, so
    /// moving the finger must change which bumps vanish.
    /// </summary>
    [Fact]
    public void A_press_squeezes_the_bumps_by_their_distance_the_squeeze_follows_the_finger_and_release_relaxes_the_ball()
    {
        var (app, c, ball) = Open();
        Assert.Equal(80, c.listScaleBall.Count);
        var centre = ball.Transform.Position;
        app.Host.Down(Screen(centre + new Vector3(0.45f, 0.3f, 0)));
        app.Host.Frame();
        // The hit is filled in while the press is handled, so it is read only after the frame
        // above.
        var hit = ball.hit.Point;
        foreach (var bump in c.listScaleBall)
        {
            float d = Vector3.Distance(bump.Position, hit);
            float s = bump.LocalScale.X;
            // Three bands: beyond 1.8 a bump is scaled to nothing, nearer than 1.0 it keeps full
            // size, and between them it lies from 0.6 to 1. A bump at 1.4 may thus be anywhere in
            // that range, but one at 1.9 must be exactly 0.
            if (d > 1.8f) Assert.Equal(0f, s);
            else if (d < 1.0f) Assert.Equal(1f, s);
            else Assert.InRange(s, 0.6f - 1e-4f, 1f + 1e-4f);
        }
        // Without this check and the next, the loop above could pass with no bump in the outer or
        // the middle band.
        Assert.Contains(c.listScaleBall, b => b.LocalScale.X == 0);
        Assert.Contains(c.listScaleBall, b => b.LocalScale.X is > 0.6f and < 1f);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Squelch");
        Assert.Contains(40L, app.Host.Bridge.Vibrations);

        // Made into a set now, before the move, so it holds the bumps hidden by the first touch;
        // the later comparison is by membership, not by order.
        var hidden = c.listScaleBall.Where(b => b.LocalScale.X == 0).ToHashSet();
        app.Host.Move(Screen(centre + new Vector3(-0.45f, -0.3f, 0)));
        app.Host.Frame();
        Assert.True(ball.PokeMove!.IsPlaying);
        Assert.NotEqual(hidden, c.listScaleBall.Where(b => b.LocalScale.X == 0).ToHashSet());

        app.Host.Up(Screen(centre));
        app.Host.Frame();
        Assert.False(ball.PokeMove.IsPlaying);
        Assert.All(c.listScaleBall, b => Assert.Equal(1f, b.LocalScale.X)); // relaxed, every bump about 0.95 from the centre
    }

    [Theory]
    [InlineData(0f, 0f)]        // straight on
    [InlineData(0.55f, 0.35f)]  // towards the upper right, near the outline
    public void A_press_dents_the_ball_under_the_finger_bulges_the_bumps_round_it_and_release_jiggles_it_back(float x, float y)
    {
        var (app, c, ball) = Open();
        var squash = ball.squash!;
        var bodyMesh = squash.body!.Mesh!;
        // A copy is needed because the squash rewrites the mesh's positions in place: pos, fetched
        // while the ball is dented, is read again at the end and must then match this copy.
        var rest = (Vector3[])bodyMesh.Positions.Clone();
        var bumpRest = c.listScaleBall.Select(b => b.LocalPosition).ToArray();
        var centre = ball.Transform.Position;
        app.Host.Down(Screen(centre + new Vector3(x, y, 0)));
        // Four frames only show that the squeeze starts promptly; the 90 after them let the spring
        // settle close to its full amount of 1.
        app.Host.Frame(4);
        Assert.True(squash.Amount > 0.3f, $"the squeeze shows at once: {squash.Amount}");
        app.Host.Frame(90);
        Assert.InRange(squash.Amount, 0.97f, 1.03f);
        // Unit direction from the centre to the touch, in world space. It is compared below with
        // directions in the mesh's own space, which works only while the ball stands unturned.
        var press = Vector3.Normalize(ball.hit.Point - centre);

        // The surface under the finger goes in by about a quarter of the radius; across the press the ball spreads.
        var pos = bodyMesh.Positions;
        // The largest dot product picks the vertex whose resting direction is closest to the
        // press. Directions are taken from the rest shape, so the same index can be compared
        // before and after.
        int under = Enumerable.Range(0, rest.Length).MaxBy(i => Vector3.Dot(Vector3.Normalize(rest[i]), press));
        Assert.True(pos[under].Length() < rest[under].Length() * 0.8f, $"dent {rest[under].Length()} to {pos[under].Length()}");
        // The smallest absolute dot product picks a vertex at about a right angle to the press,
        // where the ball should widen: a resting length of 1 must grow past 1.08.
        int side = Enumerable.Range(0, rest.Length).MinBy(i => MathF.Abs(Vector3.Dot(Vector3.Normalize(rest[i]), press)));
        Assert.True(pos[side].Length() > rest[side].Length() * 1.08f, $"spread {rest[side].Length()} to {pos[side].Length()}");
        // The bumps near the finger stand further out of the surface around them than at rest.
        for (int i = 0; i < bumpRest.Length; i++)
        {
            var dir = Vector3.Normalize(bumpRest[i]);
            float cosine = Vector3.Dot(dir, press);
            // A cosine of 0.8 is about 37 degrees, so only bumps within that cone round the press
            // are checked.
            if (cosine < 0.8f) continue;
            int k = Enumerable.Range(0, rest.Length).MaxBy(v => Vector3.Dot(Vector3.Normalize(rest[v]), dir));
            // Height of the bump above the surface vertex nearest its direction. Only this gap has
            // to grow, by more than 0.08; the bump itself may move inwards along with the dent.
            float standsOut = c.listScaleBall[i].LocalPosition.Length() - pos[k].Length();
            float atRest = bumpRest[i].Length() - rest[k].Length();
            Assert.True(standsOut > atRest + 0.08f, $"bump {i} stands out {standsOut}, at rest {atRest}");
        }

        // Let go: it springs back past its rest shape, jiggles and settles exactly at rest.
        app.Host.Up(Screen(centre + new Vector3(x, y, 0)));
        // Starts at the fully pressed value, so it can only fall. An amount below 0 means the ball
        // has gone past its rest shape to the opposite side.
        float lowest = 1;
        for (int i = 0; i < 30; i++) { app.Host.Frame(); lowest = MathF.Min(lowest, squash.Amount); }
        Assert.True(lowest < -0.1f, $"no overshoot: lowest {lowest}");
        app.Host.RunSeconds(2);
        // Exact equality: the spring must stop at 0, not merely creep towards it.
        Assert.Equal(0f, squash.Amount);
        for (int i = 0; i < rest.Length; i++) Assert.True(Vector3.Distance(rest[i], pos[i]) < 1e-4f, $"vertex {i} off rest");
        Assert.All(c.listScaleBall.Zip(bumpRest), p => Assert.True(Vector3.Distance(p.First.LocalPosition, p.Second) < 1e-4f));
    }

    /// <summary>
    /// A press belongs to whatever it began on, so the ball must ignore a finger that arrives from
    /// the material button, and must answer again after a release.
    /// </summary>
    [Fact]
    public void A_press_begun_on_a_button_and_slid_onto_the_ball_squeezes_nothing()
    {
        var (app, c, ball) = Open();
        app.Engine.Audio.ClearHistory();
        var from = app.Host.ScreenPointOf(app.Find<Button>("Material 0"));
        var centre = Screen(ball.Transform.Position);
        // The finger stays down at the end of the drag, and ten more frames pass, so a squeeze
        // that came late would still be caught.
        app.Host.Drag(from, centre, steps: 10, release: false);
        app.Host.Frame(10);
        Assert.All(c.listScaleBall, b => Assert.Equal(1f, b.LocalScale.X));
        Assert.Equal(0f, ball.squash!.Amount);
        Assert.DoesNotContain(app.Engine.Audio.History(), p => p.Clip == "Squelch");
        app.Host.Up(centre); app.Host.Frame();
        // the next press, on the ball itself, squeezes it
        app.Host.Down(centre); app.Host.Frame(3);
        Assert.True(ball.squash.Amount > 0.2f);
    }

    /// <summary>
    /// Covers both ways of drawing: with an opaque body far-side bumps are skipped and the rest use
    /// a cap mesh, while a clear body needs every bump drawn as a whole sphere.
    /// </summary>
    [Fact]
    public void Bumps_wholly_behind_an_opaque_body_are_not_drawn_and_a_clear_ball_draws_every_bump_whole()
    {
        var (app, c, ball) = Open();
        var eye = Vector3.Normalize(Camera.Main!.Transform.Position - ball.Transform.Position);
        var renderers = c.listScaleBall.Select(b => b.SceneObject.GetComponent<MeshRenderer>()!).ToList();
        Assert.Contains(renderers, r => !r.Visible);
        for (int i = 0; i < renderers.Count; i++)
        {
            // The cosine between the bump's direction and the eye: 1 points straight at the
            // camera, -1 straight away.
            float facing = Vector3.Dot(Vector3.Normalize(c.listScaleBall[i].Position - ball.Transform.Position), eye);
            if (facing > -0.5f) Assert.True(renderers[i].Visible); // any bump that can show a pixel is drawn
            // Any hidden bump must be further round than -0.6, so one at -0.55 has to be drawn;
            // beyond -0.6 either state is accepted.
            if (!renderers[i].Visible) Assert.True(facing < -0.6f);
        }
        var detail = Camera.Main.SceneObject.GetComponent<MeshDetailWatch>()!.Detail;
        // Compares by reference: all bumps must share the one mesh for the current detail level,
        // not hold equal copies.
        Assert.All(renderers, r => Assert.Same(SquishyScene.BumpCap(detail), r.Mesh));

        c.SetMaterial(c.listMaterial[^1]); // clear: the body lets the bumps behind it show
        app.Host.Frame();
        Assert.All(renderers, r => Assert.True(r.Visible));
        Assert.All(renderers, r => Assert.Same(SquishyScene.BumpSphere(detail), r.Mesh));
    }

    [Fact]
    public void Sliding_off_the_ball_relaxes_it_and_a_press_beside_it_neither_squeezes_nor_asks_the_gate()
    {
        var (app, c, ball) = Open();
        var centre = ball.Transform.Position;
        app.Host.Down(Screen(centre + new Vector3(0.5f, 0, 0)));
        app.Host.Frame();
        // About 2.7 units from the centre, well clear of the ball, with the finger still down.
        app.Host.Move(Screen(centre + new Vector3(2.2f, 1.5f, 0)));
        app.Host.Frame();
        Assert.All(c.listScaleBall, b => Assert.Equal(1f, b.LocalScale.X));
        app.Host.Up(Screen(centre + new Vector3(2.2f, 1.5f, 0)));
        app.Host.Frame();

        app.Host.RunSeconds(31); // the timed gate is open now
        // This tap comes after the gate's time has run out but lands about 2.3 units from the
        // centre, so it must not bring up Continue; the press on the ball just after must.
        app.Host.Tap(Screen(centre + new Vector3(1.6f, 1.6f, 0)));
        Assert.False(c.Gate.IsShown);
        app.Host.Down(Screen(centre));
        app.Host.Frame();
        Assert.True(c.Gate.IsShown);
        Assert.All(c.listScaleBall, b => Assert.Equal(1f, b.LocalScale.X)); // the squeeze was dropped
    }

    [Fact]
    public void The_spin_button_turns_the_ball_about_a_random_unit_axis_until_pressed_again()
    {
        var (app, _, ball) = Open();
        var spin = app.Find<Button>("Spin");
        app.Host.Tap(spin);
        Assert.True(ball.rotate);
        Assert.Equal(1f, ball.directionRotate.Length(), 4);
        var before = ball.Transform.Rotation;
        app.Host.Frame(30);
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        // A dot of 0.9999 is a turn of about 1.6 degrees, so the ball must have turned further
        // than that in 30 frames.
        Assert.True(MathF.Abs(Quaternion.Dot(before, ball.Transform.Rotation)) < 0.9999f);
        app.Host.Tap(spin);
        Assert.False(ball.rotate);
        var stopped = ball.Transform.Rotation;
        app.Host.Frame(10);
        Assert.Equal(stopped, ball.Transform.Rotation);
    }

    [Fact]
    public void Materials_recolour_the_body_and_every_bump_and_locked_ones_ask_for_a_rewarded_ad()
    {
        var app = AdApp.Start(AdApp.Settings(failLoad: "appopen+banner+collapsible")); // no banner over the lower home cards
        app.Open(SquishyToy.Mode);
        var c = SquishyNetBallController.instance!;
        // The body is found by position, as the second child of the ball object, so reordering the
        // children breaks this test.
        var body = c.netBall!.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!;
        app.Host.Tap(app.Find<Button>("Material 2"));
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        // Tapping a locked material only asks for the ad; the old material stays until the reward
        // is earned.
        Assert.Equal("Bubblegum", body.SharedMaterial.Name);

        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5); // watched to the end
        app.CloseAd();
        app.Host.Frame(3); // the reward is checked a frame after the close
        Assert.False(c.iconAds[2]!.ActiveSelf);
        // The default passed is true, so a key that was never written would fail here; the unlock
        // must have been stored as false.
        Assert.False(PlayerPrefs.GetBool(c.keyMaterial + "2", true));
        Assert.Equal("Lemon", body.SharedMaterial.Name);
        Assert.All(c.listScaleBall, b => Assert.Equal("Lemon", b.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Name));
        app.Host.Tap(app.Find<Button>("Material 0"));
        Assert.Equal("Bubblegum", body.SharedMaterial.Name);
        Assert.Equal(0, c.picker!.Picked);
    }
}
