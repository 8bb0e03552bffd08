/*
 * Taps the hammer board at chosen world points and checks the swing, the nails it sinks and the
 * round that ends when all are in. A tap starts a swing of three knocks, during which canKnock is
 * false and further taps are dropped, so the tests run 0.6 seconds before the next one. Nails are
 * scattered at random, and Open passes the seed on to make a layout repeatable. The controller's
 * newNails counts the nails still to be driven and returns to NailCount when a new round starts.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Hammer;

namespace Toybox.Tests.Toys;

public class HammerTests
{
    private static (TestApp app, WoodController c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(HammerToy.Mode);
        app.Host.RunSeconds(0.4);
        return (app, WoodController.instance!);
    }

    private static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).AsVector2();

    /// <summary>A tap on the board right over a nail's head.</summary>
    private static void TapNail(TestApp app, Nail n) =>
        app.Host.Tap(Screen(new Vector3(n.Transform.Position.X, HammerScene.BoardCentre.Y + HammerScene.BoardThickness / 2, n.Transform.Position.Z)));

    [Fact]
    public void A_swing_knocks_three_times_in_half_a_second_and_taps_meanwhile_are_ignored()
    {
        var (app, c) = Open();
        var empty = Screen(new Vector3(-2.4f, 0, 3.6f)); // a corner with no nail in reach
        // Proves the chosen corner is out of reach of all the nails in this layout, or the knocks
        // would land on a nail and sound and count differently.
        Assert.All(c.nails, n => Assert.True(Vector2.Distance(new Vector2(n.Transform.Position.X, n.Transform.Position.Z), new Vector2(-2.4f, 3.6f)) > WoodController.Reach));
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(empty);
        Assert.False(c.canKnock);
        app.Host.RunSeconds(0.15);
        Assert.Equal(1, c.Knocks);
        app.Host.Tap(empty); // ignored: the swing is on
        // Taken 0.15 seconds or more into the swing, so the 0.25 to 0.5 seconds left make up a
        // whole swing of about half a second.
        double start = app.Engine.Time.GameTime;
        app.Host.RunUntil(() => c.canKnock, 1);
        Assert.InRange(app.Engine.Time.GameTime - start, 0.25, 0.5); // about half a second from the first tap
        Assert.Equal(3, c.Knocks);
        // Bare wood plays "Knock", while a hit on a nail plays "Hammer Knock", so the clip tells
        // the two apart.
        Assert.Equal(3, app.Engine.Audio.History().Count(p => p.Clip == "Knock"));
        Assert.True(c.particleSystem!.IsAlive);
        Assert.All(c.nails, n => Assert.Equal(0, n.Knocked));
    }

    [Fact]
    public void Each_knock_on_a_nail_sinks_it_a_step_with_sparks_and_a_nail_driven_flush_counts_once()
    {
        var (app, c) = Open();
        var n = c.nails[0];
        app.Engine.Audio.ClearHistory();
        TapNail(app, n);
        app.Host.RunSeconds(0.6);
        Assert.Equal(3, n.Knocked);
        Assert.Equal(3, app.Engine.Audio.History().Count(p => p.Clip == "Hammer Knock"));
        Assert.True(c.sparks!.IsAlive);
        float top = HammerScene.BoardCentre.Y + HammerScene.BoardThickness / 2;
        // A nail goes flush after five knocks, a fifth of Stands each. Three knocks leave two
        // fifths above the board.
        Assert.Equal(top + Nail.Stands * 2 / 5, n.Transform.Position.Y, 2);
        Assert.Equal(HammerScene.NailCount, c.newNails);

        // Knocks four and five drive the nail flush and the sixth finds it already in, yet
        // newNails drops by one only.
        TapNail(app, n);
        app.Host.RunSeconds(0.6);
        Assert.True(n.Flush);
        Assert.Equal(top, n.Transform.Position.Y, 2);
        Assert.Equal(HammerScene.NailCount - 1, c.newNails);
        TapNail(app, n); // knocking a nail that is in changes nothing
        app.Host.RunSeconds(0.6);
        Assert.Equal(HammerScene.NailCount - 1, c.newNails);
    }

    [Fact]
    public void The_last_nail_in_pays_off_and_outside_a_cooldown_waits_at_Continue_which_scatters_them_again()
    {
        var (app, c) = Open();
        // Two swings give six knocks, enough for the five a nail needs.
        foreach (var n in c.nails)
            for (int swing = 0; swing < 2; swing++) { TapNail(app, n); app.Host.RunSeconds(0.6); }
        Assert.Equal(0, c.newNails);
        Assert.Equal(1, c.Rounds);
        Assert.True(c.confetti!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        Assert.True(c.Gate.IsShown);
        TapNail(app, c.nails[0]); // the board waits for Continue
        app.Host.RunSeconds(0.6);
        // A whole swing adds three knocks, so a remainder would mean one was broken off midway.
        Assert.Equal(0, c.Knocks % 3);

        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.RunSeconds(0.4);
        Assert.Equal(HammerScene.NailCount, c.newNails);
        Assert.All(c.nails, n => Assert.False(n.Flush));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Scattered_nails_stand_inside_the_boards_zone_and_apart_so_every_one_can_be_driven_and_counted(int seed)
    {
        var (app, c) = Open(seed);
        // The board has a trigger collider that marks the zone, and Single fails if there is none
        // or more than one.
        var zone = app.Engine.Scenes.Find("Wood")!.Components.OfType<BoxCollider>().Single(b => b.IsTrigger);
        for (int round = 0; round < 5; round++)
        {
            // Starts a fresh scatter directly, so one app gives five layouts for each seed.
            c.OnGameStart();
            app.Host.Frame();
            foreach (var n in c.nails)
            {
                // Measured from the zone's centre, so the limit is half its size on X and Z.
                // Height is left out because nails stand up out of the board.
                var local = n.Transform.Position - HammerScene.BoardCentre - zone.Center;
                Assert.True(MathF.Abs(local.X) < zone.Size.X / 2 && MathF.Abs(local.Z) < zone.Size.Z / 2, $"nail at {n.Transform.Position}");
            }
            // Compares each pair once. Spots at least two reaches apart keep one knock from taking
            // in two nails, and the 0.001 allows for float rounding.
            for (int i = 0; i < c.nails.Count; i++)
                for (int k = i + 1; k < c.nails.Count; k++)
                    Assert.True(Vector2.Distance(c.nails[i].Spot, c.nails[k].Spot) >= WoodController.Reach * 2 - 1e-3f);
        }
    }
}
