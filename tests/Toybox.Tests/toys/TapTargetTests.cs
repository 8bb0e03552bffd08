/*
 * Plays the tap-target games, flower, balloons, fish and light bulbs, from opening to the Continue
 * gate and back into play. Each test opens one mode, reads its controller from the static
 * instance, taps targets at screen points worked out from their current positions, and then runs
 * time just short of or past a limit. Passing the gate through PressContinue starts a cooldown, so
 * the order of rounds matters: what happens at the end of a round depends on whether that cooldown
 * is still running.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.TapTargets;

namespace Toybox.Tests.Toys;

public class TapTargetTests
{
    /// <summary>Taps the middle of a target's collider (a petal's picture starts at its base).</summary>
    private static void TapTarget(TestApp app, Component target)
    {
        // Without a box collider the object's own position is tapped. With one, its centre is
        // converted from local to world space, so the tap follows a target that has moved or
        // turned.
        var box = target.SceneObject.GetComponent<BoxCollider>();
        var at = box == null ? target.Transform.Position : target.Transform.TransformPoint(box.Center);
        app.Host.Tap(Screen(at));
    }

    /// <summary>
    /// Goes through the gate in one step: the ad error that follows the tap must be dismissed too
    /// before play can be checked.
    /// </summary>
    private static void PressContinue(TestApp app, SceneObject continueBtn)
    {
        app.Host.Tap(continueBtn.GetComponent<Button>()!);
        app.DismissAdError();
    }

    [Fact]
    public void Flower_a_petal_falls_once_the_round_ends_2_s_after_the_last_and_regrows_through_Continue_or_at_once_in_the_cooldown()
    {
        var app = TestApp.Start();
        app.Open(TapTargetsToy.Flower);
        var c = FlowerController.instance!;
        Assert.Equal(TapTargetScenes.PetalCount, c.countPetal);

        var petal = c.listPetals[0];
        // The world position at rest, used both to measure the fall and to check that the petal
        // returns to exactly this place.
        var start = petal.Transform.Position;
        int vibrations = app.Host.Bridge.Vibrations.Count;
        TapTarget(app, petal);
        TapTarget(app, petal); // still under the finger while it starts to fall: no second count
        Assert.Equal(TapTargetScenes.PetalCount - 1, c.countPetal);
        Assert.Equal(vibrations + 1, app.Host.Bridge.Vibrations.Count);
        // it flutters down: it rocks to and fro and turns over (its picture narrows and widens again)
        var widths = new List<float>(); var turns = new List<float>();
        // Covers the fall in steps of 1/60 s, one sample per frame, recording the picture's width
        // and the petal's rocking angle.
        for (double t = 0; t < FlowerController.FallSeconds; t += 1 / 60.0)
        {
            app.Host.Frame();
            widths.Add(c.listPetals[0].picture!.LocalScale.X);
            turns.Add(MathUtil.ToEuler(petal.Transform.LocalRotation).Z);
        }
        // The wide value must come after the narrowest one, so the samples before it are skipped;
        // being wide at the start alone does not count as turning over.
        Assert.True(widths.Min() < 0.4f && widths.Skip(widths.IndexOf(widths.Min())).Max() > 0.9f, $"width from {widths.Min()} to {widths.Max()}");
        // Counts changes of direction by multiplying each pair of neighbouring angle steps: a
        // negative product is a reversal. Angles 0, 5, 8, 6 give steps 5, 3, -2 and products 15
        // and -6, so one reversal.
        int rockings = turns.Zip(turns.Skip(1), (a, b) => b - a).Zip(turns.Skip(1).Zip(turns.Skip(2), (a, b) => b - a), (d0, d1) => d0 * d1 < 0 ? 1 : 0).Sum();
        Assert.True(rockings >= 3, $"it rocked {rockings} times");
        Assert.Equal(start.Y - FlowerController.FallDistance, petal.Transform.Position.Y, 2);

        foreach (var p in c.listPetals.Skip(1)) TapTarget(app, p);
        Assert.Equal(0, c.countPetal);
        // 1.8 s falls short of the 2 s delay and the 0.3 s after it goes past, which pins the
        // delay between them.
        app.Host.RunSeconds(1.8);
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(0.3);
        Assert.True(c.Gate.IsShown); // outside the cooldown the round end stops for Continue
        // Nothing regrows behind Continue; the count stays at 0 until it is pressed.
        Assert.Equal(0, c.countPetal);

        PressContinue(app, c.continueBtn!);
        app.Host.RunSeconds(0.5);
        Assert.Equal(TapTargetScenes.PetalCount, c.countPetal);
        Assert.Equal(start, petal.Transform.Position);

        // inside the 20 s cooldown the next round regrows by itself
        foreach (var p in c.listPetals) TapTarget(app, p);
        // Past the 2 s delay again, but the cooldown begun by Continue is still running, so no
        // gate may appear.
        app.Host.RunSeconds(2.2);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(TapTargetScenes.PetalCount, c.countPetal);
        app.Host.Quit();
    }

    /// <summary>
    /// Uses the main camera as it is now, so a point must be worked out again after a resize or
    /// once a target has drifted.
    /// </summary>
    private static Vector2 Screen(Vector3 w)
    {
        var p = Camera.Main!.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Balloons_a_wide_window_takes_the_wide_bunch_where_a_tap_pops_the_balloon_under_it_and_a_tall_one_takes_the_tall_bunch_back()
    {
        var app = TestApp.Start();
        // The window is made wide before the mode opens, so the wide layout has to be chosen at
        // the start and not only on a later resize.
        app.Engine.Screen.Resize(960, 540);
        app.Host.Frame(2);
        app.Open(TapTargetsToy.Balloons);
        var c = StingBalloonController.instance!;
        // Checks every balloon of the layout, popped or not, by its local position; 0.15 leaves
        // room for it to drift a little about its spot.
        void InPlace(Vector2[] spots)
        {
            app.Host.RunSeconds(1); // past their float into place
            for (int i = 0; i < spots.Length; i++)
                Assert.True(Vector2.Distance(spots[i], new Vector2(c.listBalloon[i].Transform.LocalPosition.X, c.listBalloon[i].Transform.LocalPosition.Y)) < 0.15f, $"balloon {i} at {c.listBalloon[i].Transform.LocalPosition}");
        }
        InPlace(TapTargetScenes.WideBalloonSpots);
        // each tap lands on the balloon drawn there, and on no other
        for (int i = 0; i < 5; i++)
        {
            app.Host.Tap(Screen(c.listBalloon[i].Transform.Position));
            // Each tap must take exactly one from the count: after the first it is the total less
            // 1, after the fifth the total less 5. Overlapping balloons that popped together would
            // break this.
            Assert.Equal(TapTargetScenes.BalloonSpots.Length - 1 - i, c.countPetal);
            Assert.False(c.listBalloon[i].canclick);
        }

        app.Engine.Screen.Resize(540, 960);
        InPlace(TapTargetScenes.BalloonSpots);
        // Balloon 8 was not among the five popped earlier, so it can still show that taps land
        // correctly in the tall layout.
        app.Host.Tap(Screen(c.listBalloon[8].Transform.Position));
        Assert.False(c.listBalloon[8].canclick);
        app.Host.Quit();
    }

    [Fact]
    public void Balloons_a_slide_pops_each_balloon_it_enters_once_and_rounds_refill_without_a_stop_until_the_timed_gate_opens()
    {
        var app = TestApp.Start();
        app.Open(TapTargetsToy.Balloons);
        var c = StingBalloonController.instance!;
        int all = TapTargetScenes.BalloonSpots.Length;
        Assert.Equal(all, c.countPetal);

        // across the second row, and back over the same balloons
        var row = c.listBalloon.Skip(3).Take(4).ToList();
        // Starts and ends 0.9 units outside the row, so the finger enters all four balloons by
        // sliding. It is not lifted before the way back.
        app.Host.Drag(Screen(row[0].Transform.Position - new Vector3(0.9f, 0, 0)), Screen(row[3].Transform.Position + new Vector3(0.9f, 0, 0)), 16, release: false);
        app.Host.Drag(Screen(row[3].Transform.Position + new Vector3(0.9f, 0, 0)), Screen(row[0].Transform.Position - new Vector3(0.9f, 0, 0)), 16);
        Assert.All(row, b => Assert.False(b.canclick));
        // Eight crossings, yet only four pops: a balloon already popped must not count again.
        Assert.Equal(all - 4, c.countPetal);
        // each pop tears the balloon into shreds in its colour, with a flash
        Assert.True(c.shreds!.AliveCount >= 4 * 10, $"{c.shreds.AliveCount} shreds");
        Assert.Contains(c.shreds.Particles.ToArray(), p => p.StartColor == TapPictures.BalloonColors[row[0].look]);
        app.Host.Tap(c.listBalloon[0].SceneObject);
        Assert.True(c.flash!.AliveCount > 0, "the bang flashes");

        // a whole round within the first 30 s refills after 0.2 s, even outside a cooldown
        foreach (var b in c.listBalloon.Where(b => b.canclick).ToList()) app.Host.Tap(b.SceneObject);
        // Just past the 0.2 s refill delay.
        app.Host.RunSeconds(0.3);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(all, c.countPetal);
        Assert.All(c.listBalloon, b => Assert.True(b.canclick && b.spriteRenderer!.Visible));

        app.Host.RunSeconds(30);
        // The timed gate is now due, but it only shows at the end of a round; hence the full round
        // popped below.
        Assert.True(c.IsContinue);
        app.Host.RunSeconds(0.5); // the balloons float back into place
        foreach (var b in c.listBalloon) app.Host.Tap(b.SceneObject);
        app.Host.RunSeconds(0.3);
        Assert.True(c.Gate.IsShown);
        PressContinue(app, c.continueBtn!);
        // Read straight after Continue, with no time run: the refill must happen at once.
        Assert.Equal(all, c.countPetal);
        app.Host.Quit();
    }

    [Fact]
    public void Fish_spawn_every_1_to_2_s_a_tapped_fish_flees_once_toward_its_side_and_after_30_s_a_spawn_shows_Continue_instead()
    {
        var app = TestApp.Start();
        app.Open(TapTargetsToy.Fish);
        var c = TouchFishController.instance!;
        app.Host.RunSeconds(6.5);
        int alive = c.pool.Count(f => f.Swimming);
        // Gaps of 1 to 2 s give three to six spawns in 6.5 s; the range leaves room for one more
        // at the very start.
        Assert.InRange(alive, 4, 7);

        // a fish well inside the view, tapped: it turns back to the side it came from
        app.Host.RunUntil(() => c.pool.Any(f => f.Swimming && f.canclick && MathF.Abs(f.Transform.Position.X) < 1.5f));
        var fish = c.pool.First(f => f.Swimming && f.canclick && MathF.Abs(f.Transform.Position.X) < 1.5f);
        // swimming, its tail beats (the picture squeezes and stretches) and its path rises and falls
        var widthsSeen = new List<float>(); var heights = new List<float>();
        for (int i = 0; i < 90; i++) { app.Host.Frame(); widthsSeen.Add(fish.spriteRenderer!.Transform.LocalScale.X); heights.Add(fish.Transform.Position.Y); }
        // Compares the widest with the narrowest width, so the check does not depend on the
        // picture's own scale.
        Assert.True(widthsSeen.Max() / widthsSeen.Min() > 1.1f, $"tail beat {widthsSeen.Min()} to {widthsSeen.Max()}");
        Assert.True(heights.Max() - heights.Min() > 0.25f, $"path height {heights.Min()} to {heights.Max()}");
        bool flipped = fish.spriteRenderer!.FlipX;
        app.Host.Tap(app.Host.ScreenPointOf(fish.SceneObject));
        Assert.False(fish.canclick);
        Assert.NotEqual(flipped, fish.spriteRenderer.FlipX);
        app.Host.Tap(app.Host.ScreenPointOf(fish.SceneObject));
        // Had the second tap turned the fish again, it would face its first way and this would
        // fail.
        Assert.NotEqual(flipped, fish.spriteRenderer.FlipX); // reacts once
        float x0 = fish.Transform.Position.X;
        app.Host.RunSeconds(1);
        // The direction travelled must have the sign of its starting side: a fish that came from a
        // negative x has to be moving towards negative x.
        Assert.True(MathF.Sign(fish.Transform.Position.X - x0) == MathF.Sign(fish.posXStart), "it swims back the way it came");
        app.Host.RunSeconds(2.05);
        Assert.False(fish.Swimming && !fish.canclick, "hidden 3 s after it fled (or back from the pool as a new fish)");

        app.Host.RunSeconds(25);
        Assert.True(c.IsContinue);
        // Longer than the longest spawn gap, so at least one spawn falls due and must show
        // Continue instead.
        app.Host.RunSeconds(2.1);
        Assert.True(c.Gate.IsShown);
        // Gives every fish already swimming time to leave, so any still there would have to be a
        // new one.
        app.Host.RunSeconds(TouchFishController.Lifetime);
        Assert.DoesNotContain(c.pool, f => f.Swimming); // nothing spawned while Continue waits
        PressContinue(app, c.continueBtn!);
        app.Host.RunSeconds(2.1);
        Assert.Contains(c.pool, f => f.Swimming);
        app.Host.Quit();
    }

    [Fact]
    public void Bulbs_fly_only_inside_the_cooldown_and_a_tapped_bulb_goes_dark_once()
    {
        var app = TestApp.Start();
        app.Open(TapTargetsToy.Bulbs);
        var c = LightBulbController.instance!;
        // No time is run first: the gate must be up as soon as the mode opens.
        Assert.True(c.Gate.IsShown); // the first throw tick, outside any cooldown
        app.Host.RunSeconds(3);
        Assert.DoesNotContain(c.pool, b => b.InFlight);
        Assert.True(c.resting!.ActiveSelf, "behind Continue the bulbs rest, lit, in the sky");

        PressContinue(app, c.continueBtn!);
        // Waits at most 5 s for a bulb well inside the view, so that the later tap can reach it.
        app.Host.RunUntil(() => c.pool.Any(b => b.InFlight && MathF.Abs(b.Transform.Position.X) < 1.5f && MathF.Abs(b.Transform.Position.Y) < 3.5f), 5);
        var bulb = c.pool.First(b => b.InFlight && MathF.Abs(b.Transform.Position.X) < 1.5f && MathF.Abs(b.Transform.Position.Y) < 3.5f);
        Assert.False(c.resting.ActiveSelf, "the resting bulbs give way to the flying ones");
        // Two seconds of frames, checked one by one, so that even a brief flash of the resting
        // bulbs between throws is caught.
        for (int i = 0; i < 120; i++) { app.Host.Frame(); Assert.False(c.resting.ActiveSelf, "between throws in the cooldown the sky is the flying bulbs' own"); }
        Assert.Equal(0.5f, bulb.Transform.Position.Z, 3); // held to the screen's plane
        int vibrations = app.Host.Bridge.Vibrations.Count;
        // The bulb has moved on during those frames, so its screen point is worked out afresh; the
        // offset puts the tap 8 pixels higher on the screen.
        app.Host.Tap(app.Host.ScreenPointOf(bulb.SceneObject) + new Vector2(0, -8));
        Assert.False(bulb.IsLit);
        // Compares by reference: the sprite must now show the bulb's own dark picture.
        Assert.Same(bulb.darkPicture, bulb.sprite!.Texture);
        Assert.True(bulb.sparks!.AliveCount >= 10, "it throws sparks as it goes dark");
        Assert.Equal(vibrations + 1, app.Host.Bridge.Vibrations.Count);

        // Runs past the whole cooldown with time left over for a throw to fall due, which must
        // raise the gate.
        app.Host.RunSeconds(Mellox3DController.AdCooldownSeconds + 2.5);
        Assert.True(c.Gate.IsShown);
        // Bulbs thrown before the gate came up have finished by now, so any still in flight would
        // have been thrown behind it.
        app.Host.RunSeconds(LightBulbController.Lifetime);
        Assert.DoesNotContain(c.pool, b => b.InFlight);
        app.Host.Quit();
    }
}
