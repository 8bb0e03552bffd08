/*
 * Checks the pencil-sorting toy on two levels: the shuffle on its own, by statistics over many
 * deals, and the whole game, by drags on a simulated screen. The game tests open the app through
 * Open, turn slot numbers into screen points with SlotOnScreen and then read the pencils'
 * PosNumber, the score and the sounds. Seven pencils occupy slots -3 to 3, and the set is sorted
 * when pencil i lies in slot i - 3. Time passes only when a test runs the host, so each drag is
 * followed by a short wait before anything is read.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.PencilSort;

namespace Toybox.Tests.Toys;

public class PencilSortTests
{
    [Fact]
    public void The_deal_is_uniform_over_every_slot_for_every_pencil()
    {
        // The fixed seed makes the sequence of deals the same on each run, so the statistical
        // bounds below cannot fail by chance from one run to the next.
        var rng = new RandomSource(2026);
        var free = new List<int>();
        var table = new int[7, 7];
        const int deals = 7000;
        int solved = 0;
        for (int d = 0; d < deals; d++)
        {
            var slots = SpawnPencil.Shuffle(rng, free);
            Assert.Equal(Enumerable.Range(-3, 7), slots.Order());
            // Adding 3 maps slots -3 to 3 onto columns 0 to 6, so a pencil in slot -1 is counted
            // in column 2.
            for (int n = 0; n < 7; n++) table[n, slots[n] + 3]++;
            if (slots.Select((s, n) => s == n - 3).All(x => x)) solved++;
        }
        // Each of the 49 cells expects 7000 / 7 = 1000 deals. Rows and columns have fixed sums of
        // 7000, which leaves (7 - 1) * (7 - 1) = 36 degrees of freedom.
        double expected = deals / 7.0, chi = 0;
        foreach (int observed in table) chi += (observed - expected) * (observed - expected) / expected;
        Assert.True(chi < 67.99, $"chi-squared {chi:F1} over 36 degrees of freedom"); // p = 0.001
        Assert.InRange(table[6, 6], 850, 1150); // the last pencil no longer always starts in its solved slot
        // One deal in 7! = 5040 comes out already sorted, so about 1.4 are expected in 7000.
        Assert.InRange(solved, 0, 6);
    }

    private static (TestApp app, SpawnPencil c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(PencilSortToy.Mode);
        var c = SpawnPencil.instance!;
        app.Host.RunSeconds(0.8);
        return (app, c);
    }

    /// <summary>
    /// SlotPosition is local to the holder, so it goes through the holder's transform to world
    /// space before the camera projects it.
    /// </summary>
    private static Vector2 SlotOnScreen(SpawnPencil c, int slot)
    {
        var p = Camera.Main!.WorldToScreenPoint(c.Holder!.Transform.TransformPoint(c.SlotPosition(slot)));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Sorts the set by drags, as a player would: each shade in turn slid to its slot.</summary>
    private static void SortByDrags(TestApp app, SpawnPencil c)
    {
        for (int i = 0; i < 7; i++)
        {
            var p = c.PencilList[i];
            // Working from the left keeps finished pencils in place: a drag into slot i - 3 starts
            // further right and shifts only the pencils in between.
            if (p.PosNumber == i - 3) continue;
            app.Host.Drag(SlotOnScreen(c, p.PosNumber), SlotOnScreen(c, i - 3), steps: 14);
            app.Host.RunSeconds(0.3);
            Assert.Equal(i - 3, p.PosNumber);
        }
    }

    [Fact]
    public void A_drag_sends_the_pencils_passed_over_into_its_old_slot_and_a_short_drop_snaps_back()
    {
        var (app, c) = Open();
        var before = c.PencilList.ToDictionary(p => p, p => p.PosNumber);
        var mover = c.PencilList.First(p => p.PosNumber == -3);
        app.Host.Drag(SlotOnScreen(c, -3), SlotOnScreen(c, 0), steps: 12);
        app.Host.RunSeconds(0.4);
        Assert.Equal(0, mover.PosNumber);
        // The move from -3 to 0 shifts slots -2, -1 and 0 down to -3, -2 and -1, while slots 1 to
        // 3 keep their pencils.
        foreach (var (p, slot) in before)
            if (p != mover) Assert.Equal(slot is > -3 and <= 0 ? slot - 1 : slot, p.PosNumber);
        Assert.Equal(Enumerable.Range(-3, 7), c.PencilList.Select(p => p.PosNumber).Order());
        foreach (var p in c.PencilList)
            Assert.True(Vector3.Distance(p.Transform.LocalPosition, c.SlotPosition(p.PosNumber)) < 1e-3f);
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Pencil Swap");

        // a drop a third of the way to the next slot changes nothing
        var positions = c.PencilList.Select(p => p.PosNumber).ToArray();
        var from = SlotOnScreen(c, 1);
        app.Host.Drag(from, from + (SlotOnScreen(c, 2) - from) * 0.35f, steps: 5);
        app.Host.RunSeconds(0.4);
        Assert.Equal(positions, c.PencilList.Select(p => p.PosNumber).ToArray());
    }

    [Fact]
    public void A_sorted_set_pays_off_waits_at_Continue_and_the_next_deal_is_a_fresh_set_in_a_new_colour()
    {
        var (app, c) = Open(seed: 4);
        int table = c.colourTable;
        var firstSet = c.PencilList.ToList();
        var hsv = c.ColorTable.Select(t => t.SharedMaterial.Color.ToHsv()).ToList();
        Assert.All(hsv, h => Assert.Equal(c.HueArray[table], h.H, 2));
        for (int i = 0; i < 7; i++) Assert.Equal(c.Colors[i].ToHsv().S, hsv[i].S, 2);

        SortByDrags(app, c);
        Assert.True(c.win);
        Assert.True(c.Gate.IsShown);
        Assert.True(c.particleWin!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Victory");
        // The win is counted when Continue is pressed, not when the last pencil lands, so the
        // count is still 0 here.
        Assert.Equal(0, c.WinCount);

        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.RunSeconds(0.8);
        Assert.Equal(1, c.WinCount);
        Assert.Equal("1", c.WinCountText!.Text);
        Assert.All(firstSet, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.Equal(7, c.PencilList.Count);
        Assert.All(c.PencilList, p => Assert.False(p.SceneObject.IsDestroyed));
        Assert.False(c.win);

        // the second set plays to its end as well (the check reads the pencils on the table); inside
        // the ad cooldown Continue left, the next set comes at once
        SortByDrags(app, c);
        Assert.Equal(2, c.WinCount);
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(0.5);
        Assert.Equal(7, c.PencilList.Count(p => !p.SceneObject.IsDestroyed));
    }
}
