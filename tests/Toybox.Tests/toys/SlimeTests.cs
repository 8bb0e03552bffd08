/*
 * Presses, drags and lifts simulated fingers on the slime toy and checks the soft body, its skin
 * mesh, the poke sounds and the material picker. Most dent checks compare each particle with its
 * rest position through Moved, while Shape judges the skin for folds and sharp corners. Input is
 * followed by at least one frame before the outcome is read. The material tests follow the stored
 * lock flag, where true means that a rewarded ad is still needed.
 */
using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Tests.Ads;
using Toybox.Toys.Slime;

namespace Toybox.Tests.Toys;

public class SlimeTests
{
    private static (TestApp app, TouchController c, SoftBody body) Open()
    {
        var app = TestApp.Start();
        app.Open(SlimeToy.Mode);
        var c = app.Find<TouchController>("TouchController");
        return (app, c, c.solver!);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Distance of particle i from its own rest position, so 0 means that it has not been
    /// displaced.
    /// </summary>
    private static float Moved(SoftBody body, int i)
    {
        var d = body.Positions[i] - body.RestPositions[i];
        return new Vector3(d.X, d.Y, d.Z).Length();
    }

    [Fact]
    public void A_finger_pushes_the_particles_within_its_radius_and_not_beyond_and_they_creep_back_to_rest_after_release()
    {
        var (app, c, body) = Open();
        var at = new Vector3(0.3f, 0, 0.2f);
        app.Host.Down(Screen(at));
        app.Host.Frame(2);
        int inside = 0;
        for (int i = 0; i < body.Count; i++)
        {
            var r = body.RestPositions[i];
            // Distances are taken in the XZ plane from rest positions, so a particle keeps its
            // class (inside, ring or far) however far it has been pushed.
            float d = Vector2.Distance(new Vector2(r.X, r.Z), new Vector2(at.X, at.Z));
            // The outer tenth of the radius is left unjudged, and so is a particle almost exactly
            // under the finger, which has hardly any sideways direction to be pushed in.
            if (d < c.Radial * 0.9f && d > 0.01f) { inside++; Assert.True(Moved(body, i) > 0.02f, $"particle {i} at {d} was pushed"); }
            // the push reaches the particles under the finger; the ring just outside only gives way to the crowd
            if (d >= c.Radial + 2 * body.Spacing) Assert.Equal(0f, Moved(body, i));
            if (d >= c.Radial) Assert.True(Moved(body, i) < 0.1f * c.Radial, $"particle {i} at {d} moved {Moved(body, i)}");
        }
        // held on, the particles crowd at the edge of the dent and nudge the next ones out a little: a rim
        app.Host.Frame(30);
        for (int i = 0; i < body.Count; i++)
        {
            var r = body.RestPositions[i];
            float d = Vector2.Distance(new Vector2(r.X, r.Z), new Vector2(at.X, at.Z));
            if (d > c.Radial + 3 * body.Spacing) Assert.True(Moved(body, i) < 0.05f * c.Radial, $"particle {i} at {d} moved {Moved(body, i)}");
            // Holding on must not add up: after 30 more frames no particle may be further from
            // rest than one finger radius, with 1e-3 for rounding.
            Assert.True(Moved(body, i) <= c.Radial + 1e-3f);
        }
        // Without this count the loop above could pass with no particle under the finger at all,
        // for instance if the press missed the slime.
        Assert.True(inside > 3, $"{inside} particles under the finger");
        Assert.True(c.Touches.Count == 1);

        app.Host.Up(Screen(at));
        app.Host.RunSeconds(4); // a full dent creeps back at Radial x SpeedReform a second
        Assert.Empty(c.Touches);
        // The return need not be exact; about a hundredth of a unit may remain.
        for (int i = 0; i < body.Count; i++) Assert.True(Moved(body, i) <= 0.0101f, $"particle {i} is back, {Moved(body, i)} from rest");
    }

    [Fact]
    public void Two_fingers_dent_two_places_and_lifting_one_ends_its_poke_while_the_loop_plays_on()
    {
        var (app, c, body) = Open();
        var a = new Vector3(-0.7f, 0, 0); var b = new Vector3(0.7f, 0, 0);
        app.Engine.Audio.ClearHistory();
        app.Host.Down(Screen(a), 0);
        app.Host.Down(Screen(b), 1); // the right button's pinned finger
        app.Host.Frame(6);
        Assert.Equal(2, c.Touches.Count);
        Assert.Equal(2, app.Engine.Audio.History().Count(p => p.Clip == "Slime Poke"));
        Assert.True(c.PokeMove!.IsPlaying);
        // Counts particles that rested well inside the finger's radius around w and are now
        // clearly displaced, so each dent is judged on its own.
        int NearMoved(Vector3 w) => Enumerable.Range(0, body.Count).Count(i =>
            Vector2.Distance(new Vector2(body.RestPositions[i].X, body.RestPositions[i].Z), new Vector2(w.X, w.Z)) < c.Radial * 0.9f && Moved(body, i) > 0.02f);
        Assert.True(NearMoved(a) > 3 && NearMoved(b) > 3);

        app.Host.Up(Screen(b), 1);
        app.Host.Frame();
        Assert.Single(c.Touches);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Slime Release");
        // The loop belongs to the set of fingers rather than to one: it goes on while any touch is
        // left and stops only after the last lift, checked at the end.
        Assert.True(c.PokeMove.IsPlaying);
        // the remaining finger slides on: its dent follows it
        app.Host.Move(Screen(a + new Vector3(0, 0, 0.5f)), 0);
        app.Host.Frame();
        // Finger a began at Z 0 and moved by 0.5, so its touch must stand at 0.5 after a single
        // frame, without lagging behind.
        Assert.Equal(0.5f, c.Touches[0].Transform.Position.Z, 3);
        app.Host.Up(Screen(a), 0);
        app.Host.Frame();
        Assert.False(c.PokeMove.IsPlaying);
    }

    [Fact]
    public void A_touch_that_starts_on_a_button_does_not_dent_and_a_lost_finger_lets_go()
    {
        var (app, c, body) = Open();
        var ui = app.Find<SlimeUIManager>("SlimeUIManager");
        var button = ui.picker!.Buttons[0];
        // Where the press begins decides its role. This one starts on a picker button, so sliding
        // over the slime afterwards must neither create a touch object nor move a particle.
        app.Host.Down(app.Host.ScreenPointOf(button));
        app.Host.Frame();
        app.Host.Move(Screen(Vector3.Zero));
        app.Host.Frame(5);
        Assert.Empty(c.Touches);
        Assert.Empty(c.PoolObjects);
        Assert.All(Enumerable.Range(0, body.Count), i => Assert.Equal(0f, Moved(body, i)));
        app.Host.Up(Screen(Vector3.Zero));
        app.Host.Frame();

        app.Host.Down(Screen(Vector3.Zero));
        app.Host.Frame();
        Assert.Single(c.Touches);
        app.Engine.Input.ReleaseAll(); // the window lost the pointer
        app.Host.Frame();
        Assert.Empty(c.Touches);
    }

    [Fact]
    public void Ten_fingers_and_long_frames_do_not_tear_the_slime()
    {
        var (app, c, body) = Open();
        // The finger number serves as an angle in radians, which spreads the ten unevenly: fingers
        // 0 and 6 land only about 0.25 apart, so their dents overlap.
        for (int f = 0; f < 10; f++)
            app.Host.Down(Screen(new Vector3(MathF.Cos(f) * 0.9f, 0, MathF.Sin(f) * 0.9f)), f);
        app.Host.Frame();
        foreach (double dt in new[] { 0.5, 2.0, 10.0, 0.001 })
        {
            for (int f = 0; f < 10; f++) app.Host.Move(Screen(new Vector3(MathF.Cos(f + (float)dt) * 1.1f, 0, MathF.Sin(f * 2 + (float)dt))), f);
            // Calls the engine directly to choose the frame length, from 1 ms up to 10 s, while
            // every finger also jumps to a new place.
            app.Engine.Frame(dt);
        }
        Assert.Equal(10, c.Touches.Count);
        // MaxDisplacement is a share of the body's radius, so the product is the furthest a
        // particle may stray from rest in world units.
        float limit = body.MaxDisplacement * body.Radius + 1e-3f;
        for (int i = 0; i < body.Count; i++)
        {
            // One check covers both coordinates, since a NaN or infinity in either makes the sum
            // non-finite.
            Assert.True(float.IsFinite(body.Positions[i].X + body.Positions[i].Z));
            Assert.True(Moved(body, i) <= limit);
        }
        Assert.All(body.Skin.Positions, p => Assert.True(float.IsFinite(p.Y) && p.Y >= -1e-3f && p.Y < 2f));
    }

    [Fact]
    public void Material_0_is_free_and_the_others_need_a_rewarded_ad_until_unlocked()
    {
        var (app, _, _) = Open();
        var ui = app.Find<SlimeUIManager>("SlimeUIManager");
        var skin = ui.slimeSkin!;
        Assert.Equal(9, ui.picker!.Buttons.Count);
        Assert.All(ui.iconAds.Skip(1), b => Assert.True(b!.ActiveSelf));
        Assert.Equal("Glossy", skin.SharedMaterial.Name);

        app.Host.Tap(app.Find<Button>("Material 3"));
        app.DismissAdError();
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        // The ad was asked for but gave no reward, so the slime must keep its first material.
        Assert.Equal("Glossy", skin.SharedMaterial.Name);

        PlayerPrefs.SetBool(ui.keyMaterial + "3", false); // as a watched ad leaves it
        // Emptied so that the next check proves the second tap asked for no ad, rather than
        // finding the earlier request.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Material 3"));
        Assert.Empty(app.Ads);
        Assert.Equal("Neon", skin.SharedMaterial.Name);
        Assert.Equal(3, ui.picker.Picked);
        app.Host.Tap(app.Find<Button>("Material 0"));
        Assert.Equal("Glossy", skin.SharedMaterial.Name);

    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_unlocks_the_material_and_the_slime_takes_it()
    {
        var app = AdApp.Start(AdApp.Settings(failLoad: "appopen+banner+collapsible")); // no banner over the lower home cards
        app.Open(SlimeToy.Mode);
        var ui = app.Find<SlimeUIManager>("SlimeUIManager");
        app.Host.Tap(app.Find<Button>("Material 5"));
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        // The ad has to run until the reward is earned before it is closed; closing comes second
        // because the unlock depends on that reward.
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        app.CloseAd();
        app.Host.Frame(3); // the reward is checked a frame after the close
        Assert.False(ui.iconAds[5]!.ActiveSelf);
        Assert.Equal("Galaxy", ui.slimeSkin!.SharedMaterial.Name);
        // The fallback is true, so a key that was never written would read as locked and fail
        // here.
        Assert.False(PlayerPrefs.GetBool(ui.keyMaterial + "5", true));
        Assert.Equal(5, ui.picker!.Picked);
    }

    /// <summary>The largest turn between neighbouring edges of the skin's outer ring, in degrees, and how many of its triangles face down.</summary>
    private static (float corner, int folded) Shape(SoftBody body)
    {
        var m = body.Skin;
        var pos = m.Positions;
        int folded = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = pos[m.Indices[t]]; var b = pos[m.Indices[t + 1]]; var c = pos[m.Indices[t + 2]];
            // The Y of the cross product tells which way a triangle faces, positive being up. The
            // small margin keeps triangles of almost no area from counting as folded through
            // rounding.
            if (Vector3.Cross(b - a, c - a).Y < -1e-7f) folded++;
        }
        // Vertex 0 is the centre and the rings follow, each with segs vertices. With 3 rings of 8,
        // the outer one starts at 1 + 2 * 8 = 17 and ends at 24.
        int segs = body.SkinSegments, first = 1 + (body.SkinRings - 1) * segs;
        float corner = 0;
        for (int k = 0; k < segs; k++)
        {
            // The modulo closes the ring: with 8 segments, k = 0 takes 7 as its predecessor and k
            // = 7 takes 0 as its successor. Adding segs first keeps the index from going negative.
            var p0 = pos[first + (k + segs - 1) % segs]; var p1 = pos[first + k]; var p2 = pos[first + (k + 1) % segs];
            var e0 = Vector2.Normalize(new Vector2(p1.X - p0.X, p1.Z - p0.Z)); var e1 = Vector2.Normalize(new Vector2(p2.X - p1.X, p2.Z - p1.Z));
            corner = MathF.Max(corner, MathF.Acos(Math.Clamp(Vector2.Dot(e0, e1), -1, 1)) * 180 / MathF.PI);
        }
        return (corner, folded);
    }

    [Fact]
    public void Fingers_crowding_the_slime_leave_it_smooth_without_folds_and_a_dragged_rim_stays_round()
    {
        var (app, _, body) = Open();
        // Even an untouched ring turns at each vertex (45 degrees for a regular one of 8), so the
        // rest value is needed as the baseline for the dragged rim.
        var (restCorner, restFolded) = Shape(body);
        Assert.Equal(0, restFolded);
        // Three fingers press and drag in towards each other; then one drags out across the rim.
        var from = new[] { new Vector3(-1.2f, 0, -0.6f), new Vector3(1.2f, 0, -0.6f), new Vector3(0, 0, 1.3f) };
        for (int f = 0; f < 3; f++) app.Host.Down(Screen(from[f]), f);
        app.Host.Frame();
        for (int s = 1; s <= 30; s++)
        {
            // The factor runs from just under 1 down to 0.2, so the finger at X -1.2 ends at
            // -0.24. Folds are checked at every step, because one could appear and vanish before
            // the end.
            for (int f = 0; f < 3; f++) app.Host.Move(Screen(from[f] * (1 - 0.8f * s / 30)), f);
            app.Host.Frame();
            var (_, folded) = Shape(body);
            Assert.True(folded == 0, $"{folded} triangles folded over at step {s}");
        }
        for (int f = 1; f < 3; f++) app.Host.Up(Screen(from[f] * 0.2f), f);
        // Finger 0 sets out from where it stopped, at 0.2 of its start, so the drag has no jump in
        // it.
        for (int s = 1; s <= 30; s++) { app.Host.Move(Screen(Vector3.Lerp(from[0] * 0.2f, new Vector3(-3.2f, 0, -1.2f), s / 30f)), 0); app.Host.Frame(); }
        var (corner, afterFolded) = Shape(body);
        Assert.Equal(0, afterFolded);
        Assert.True(corner < restCorner + 12, $"the rim turns by up to {corner} degrees at a corner, {restCorner} at rest");
        app.Host.Up(Screen(new Vector3(-3.2f, 0, -1.2f)), 0);
        app.Host.Quit();
    }
}
