/*
 * Pops bubbles by tap and by slide and follows a sheet through its round: burst, count down,
 * Continue or instant refill, and a change of design. Open returns the PopNilonController
 * singleton, whose listPopNilon and countPopNote are the state most tests watch. A bubble's
 * canclick turns false on the touch itself, while its KeyValue climbs for about a second, so tests
 * wait that long before reading the end of a burst. The last test needs no running app and
 * compares the designs' pictures and plastic colours directly.
 */
using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Toys.BubbleWrap;

namespace Toybox.Tests.Toys;

public class BubbleWrapTests
{
    private static (TestApp app, PopNilonController c) Open()
    {
        var app = TestApp.Start();
        app.Open(BubbleWrapToy.Mode);
        return (app, PopNilonController.instance!);
    }

    private static void BurstAll(TestApp app, PopNilonController c)
    {
        // Loops over a copy, so that a change to the list during the taps can't break the
        // enumeration.
        foreach (var b in c.listPopNilon.ToList()) app.Host.Tap(b.SceneObject);
        // Outlasts the one-second flattening of the last bubble tapped, so the end of the round is
        // reached on return.
        app.Host.RunSeconds(1.3);
    }

    [Fact]
    public void A_bubble_bursts_once_with_a_pop_and_flattens_over_a_second_and_a_slide_bursts_every_bubble_it_enters()
    {
        var (app, c) = Open();
        int n = c.popNilon!.Transform.ChildCount;
        Assert.Equal(n, c.countPopNote);
        Assert.Equal(n, c.listPopNilon.Count);

        var first = c.listPopNilon[0];
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(first.SceneObject);
        Assert.False(first.canclick);
        // The range fits a burst that has just begun: sin(0.5) x 100 is about 48 at t = 0, and 62
        // is reached at about t = 0.17 s. At t = 1 the value is sin(1.5) x 100, about 99.7.
        Assert.InRange(first.KeyValue, 45, 62); // sin(t + 0.5) x 100 a few frames in
        var pop = Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Bubble Pop");
        Assert.InRange(pop.Pitch, 0.5f, 1.5f);
        Assert.Contains(40L, app.Host.Bridge.Vibrations);
        app.Host.RunSeconds(1.0);
        Assert.InRange(first.KeyValue, 99, 100);
        Assert.Equal(n - 1, c.countPopNote);

        // A second tap on a flat bubble must change neither the count nor the number of pops in
        // the history.
        app.Host.Tap(first.SceneObject);
        app.Host.RunSeconds(1.1);
        Assert.Equal(n - 1, c.countPopNote);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Bubble Pop");

        // a fast swipe along the second row, three frames from end to end
        var row = c.listPopNilon.GroupBy(b => MathF.Round(b.Transform.LocalPosition.Y, 2)).OrderByDescending(g => g.Key).Skip(1).First()
            .OrderBy(b => b.Transform.LocalPosition.X).ToList();
        var from = app.ScreenPointOf(row[0].SceneObject);
        var to = app.ScreenPointOf(row[^1].SceneObject);
        // With three steps the finger can jump over bubbles between two frames, so the slide has
        // to burst what lies along its path and not just what is under a sampled point. It starts
        // and ends 20 pixels outside the row to take in both end bubbles.
        app.Host.Drag(from - new Vector2(20, 0), to + new Vector2(20, 0), steps: 3);
        Assert.All(row, b => Assert.False(b.canclick, b.Name));
        app.Host.RunSeconds(1.1);
        Assert.Equal(n - 1 - row.Count, c.countPopNote);
    }

    [Fact]
    public void A_slide_that_starts_on_a_button_bursts_nothing()
    {
        var (app, c) = Open();
        var from = app.Host.ScreenPointOf(c.picker!.Buttons[0]);
        // Bubbles at the same height as the last one in the list, compared with a tolerance
        // because the positions are floats.
        var row = c.listPopNilon.Where(b => MathF.Abs(b.Transform.LocalPosition.Y - c.listPopNilon[^1].Transform.LocalPosition.Y) < 0.01f).ToList();
        app.Host.Drag(from, app.ScreenPointOf(row[0].SceneObject), steps: 6, release: false);
        // Passes over the bubbles with the finger still held from the button, since where the
        // press began decides whether the slide counts.
        foreach (var b in row) { app.Host.Move(app.ScreenPointOf(b.SceneObject)); app.Host.Frame(); }
        app.Host.Up(app.ScreenPointOf(row[^1].SceneObject));
        app.Host.Frame();
        Assert.All(c.listPopNilon, b => Assert.True(b.canclick, b.Name));
    }

    [Fact]
    public void The_last_bubble_ends_the_round_with_Continue_which_asks_for_an_ad_and_refills_and_inside_the_cooldown_it_refills_at_once()
    {
        var (app, c) = Open();
        int n = c.countPopNote;
        BurstAll(app, c);
        Assert.Equal(0, c.countPopNote);
        Assert.True(c.Gate.IsShown);
        Assert.All(c.listPopNilon, b => Assert.False(b.canclick));

        // Forgets earlier requests so that Single can prove that Continue asked for exactly one
        // ad.
        app.Ads.Clear();
        app.Host.Tap(c.continueBtn!.GetComponent<Button>()!);
        app.DismissAdError();
        Assert.Equal(AdKind.Interstitial, app.Ads.Single().Kind);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(n, c.countPopNote);
        // Leaves time for the refill to finish, after which KeyValue is back at 0, the unpopped
        // shape.
        app.Host.RunSeconds(0.5);
        Assert.All(c.listPopNilon, b => { Assert.True(b.canclick); Assert.Equal(0, b.KeyValue); });

        // the interstitial started the cooldown: the next round refills without Continue
        BurstAll(app, c);
        app.Host.RunSeconds(0.5);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(n, c.countPopNote);
        Assert.All(c.listPopNilon, b => Assert.True(b.canclick));
    }

    [Fact]
    public void Designs_change_the_sheet_a_stored_lock_asks_for_a_rewarded_ad_and_a_change_removes_Continue_without_an_ad()
    {
        var (app, c) = Open();
        var buttons = c.picker!.Buttons;
        Assert.Equal(4, buttons.Count);
        // The first design is skipped; the lock icon is expected on the ones after it.
        Assert.All(c.iconAds.Skip(1), b => Assert.True(b!.ActiveSelf));
        var first = c.popNilon;

        app.Host.Tap(app.Find<Button>("Model 2"));
        // The rewarded ad was not watched, so the lock holds and the sheet on the table must be
        // the same object as before.
        app.DismissAdError();
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        Assert.Same(first, c.popNilon);

        PlayerPrefs.SetBool(c.keyModel + "2", false); // as a watched ad leaves it
        // Continue comes up just outside the ad cooldown, and the check after BurstAll needs it,
        // so time is let pass first.
        app.Host.RunSeconds(21);
        BurstAll(app, c);
        Assert.True(c.Gate.IsShown);
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Model 2"));
        // The design is unlocked now, so the tap swaps the sheet at once and takes the place of
        // Continue without a request.
        Assert.Empty(app.Ads);
        Assert.False(c.Gate.IsShown);
        Assert.True(first!.IsDestroyed);
        Assert.Equal("Sheet Hexagon", c.popNilon!.Name);
        Assert.Equal(2, c.picker.Picked);
        Assert.Equal(c.popNilon.Transform.ChildCount, c.countPopNote);
        Assert.All(c.listPopNilon, b => Assert.True(b.canclick));
        // the round of the new sheet starts whole: the old sheet's pending refill does not reach it
        app.Host.RunSeconds(0.5);
        Assert.False(c.Gate.IsShown);
    }

    [Fact]
    public void The_four_designs_are_told_apart_by_their_colour_on_the_table_and_in_the_picker()
    {
        // Averages the colour of pixels with an alpha of at least 0.5, so a clear margin doesn't
        // pull the designs together. A picture with no such pixel gives 0 / 0, which is NaN, and
        // the distance checks then fail.
        static Vector3 Mean(Texture t)
        {
            var sum = Vector3.Zero; int n = 0;
            foreach (var px in t.Pixels) { var c = Texture.Unpack(px); if (c.A < 0.5f) continue; sum += new Vector3(c.R, c.G, c.B); n++; }
            return sum / n;
        }
        var sheets = BubbleWrapScene.Sheets;
        var faces = sheets.Select(d => Mean(BubbleWrapScene.Picture(d, 64))).ToArray();
        var plastics = sheets.Select(d => BubbleWrapScene.Plastic(d).Color).ToArray();
        for (int i = 0; i < sheets.Length; i++)
            for (int j = i + 1; j < sheets.Length; j++)
            {
                Assert.True(Vector3.Distance(faces[i], faces[j]) > 0.12f, $"{sheets[i].Name} and {sheets[j].Name} look alike in the picker");
                var a = plastics[i]; var b = plastics[j];
                // Alpha is left out of this distance, so the strength of the tint is checked
                // separately below.
                Assert.True(Vector3.Distance(new(a.R, a.G, a.B), new(b.R, b.G, b.B)) > 0.2f, $"{sheets[i].Name} and {sheets[j].Name} plastics alike");
            }
        Assert.All(plastics, p => Assert.True(p.A >= 0.35f, "tinted enough to show over the cloth"));
    }
}
