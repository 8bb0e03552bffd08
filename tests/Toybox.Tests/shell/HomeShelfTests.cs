/*
 * Drives the home screen through a started TestApp and checks which mode cards the grid shows
 * after a chip is tapped, a favourite is toggled or a mode is played. Each test starts its own
 * app, finds objects by their scene names, sends input through app.Host and runs frames before it
 * reads HomeGrid.Shown. Lists of names are compared in order, so the order of the cards is tested
 * as well as their presence. The restart tests start the app again and check that favourites and
 * recent modes were stored.
 */
using System.Text.Json;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>The home's chips, favourites and recent row.</summary>
public class HomeShelfTests
{
    private static HomeGrid Grid(TestApp app) => app.Find<HomeGrid>("Mode Content");
    private static List<string> Shown(TestApp app) => Grid(app).Shown.Select(c => c.Mode!.Name).ToList();
    private static Button CardButton(TestApp app, string name) => app.Find<Button>(name);

    /// <summary>Taps a chip, first sliding the row of chips until it is wholly in view, as a player would.</summary>
    private static void TapChip(TestApp app, string text)
    {
        // Chips are found by scene name, "Chip " plus the chip's text, so the argument must match
        // that text exactly.
        var chip = app.Find<Button>("Chip " + text);
        var view = app.Find<ScrollView>("Chips");
        // A frame follows each scroll so that the next comparison sees the moved chip. Only the
        // right edge is compared, which brings in chips lying to the right. The cap of 40 steps of
        // 60 ends the loop after 2400 units even if the row can slide no further.
        for (int i = 0; i < 40 && chip.ScreenRect.Right > view.ScreenRect.Right; i++) { view.ScrollBy(60); app.Host.Frame(); }
        app.Host.Tap(chip);
        app.Host.Frame(2);
    }

    /// <summary>
    /// A null list stands for the whole catalogue; the others are split at the commas and must
    /// match in order.
    /// </summary>
    [Theory]
    [InlineData("All", null)]
    [InlineData("Pop and squish", "Pop It Classic,Pop It Shapes,Pop It Rainbow,Bubble Wrap,Slime,Squishy Ball,Flower,Balloons,Fish")]
    [InlineData("Physics", "Billiards,Ping Pong,Mini Golf,Newtons Cradle,Tilt Tray,Wood Cubes")]
    [InlineData("Draw and wipe", "Pottery Wheel,Drawing Board,Window Wiping")]
    [InlineData("Gadgets", "Zipper,Spring Toy,Fidget Pen,Fidget Spinner,Lie Detector")]
    [InlineData("Glow", "Light Bulbs")]
    public void A_chip_shows_its_shelf_in_catalogue_order_and_every_card_still_opens_its_own_mode(string chip, string? expected)
    {
        var app = TestApp.Start();
        TapChip(app, chip);
        var want = expected?.Split(',').ToList() ?? ModeCatalog.Modes.Select(m => m.Name).ToList();
        Assert.Equal(want, Shown(app));
        // the cards keep their slots: slot i is still catalogue entry i, and opens build index i + 1
        var buttons = HomeUI.instance!.ModeButtons;
        for (int i = 0; i < buttons.Count; i++) Assert.Equal(i + 1, buttons[i].sceneToLoad);
        // The last card shown is the one most displaced by the filter: under "Gadgets" it is "Lie
        // Detector". Single also fails the test if a name is missing from the catalogue or appears
        // twice.
        var last = ModeCatalog.Modes.Single(m => m.Name == want[^1]);
        app.Open(last);
    }

    [Fact]
    public void The_chips_are_all_then_favourites_then_every_shelf_that_holds_a_mode()
    {
        var app = TestApp.Start();
        var chips = app.Find<ChipRow>("Chips").Chips.Select(c => c.Filter.Text);
        // the shelves in their own order, each only while a mode of the catalogue stands on it
        var shelves = Enum.GetValues<Toybox.Toys.ToyCategory>().Where(c => ModeCatalog.Modes.Any(m => m.Category == c)).Select(ModeCatalog.CategoryName);
        Assert.Equal(new[] { "All", "Favourites" }.Concat(shelves), chips);
        Assert.Contains("Pop and squish", chips);
        Assert.DoesNotContain(chips, c => c.Length == 0);
    }

    [Fact]
    public void Favourites_toggle_by_right_click_long_press_or_heart_keep_catalogue_order_and_survive_a_restart_in_their_own_file()
    {
        // A new folder for each run keeps favourites of other runs out, and the path is kept
        // because the stored file is read directly at the end.
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        var app = TestApp.Start(dir);
        // ToArray takes a copy, so the last assertion compares with the flags as they were before
        // any favourite was toggled.
        var unlockBefore = MainMenu.Data.instance.UnlockData.ToArray();

        app.ScrollIntoView(CardButton(app, "Slime"));
        app.Host.Tap(CardButton(app, "Slime"), finger: 1); // the right button
        var billiards = CardButton(app, "Billiards");
        app.ScrollIntoView(billiards);
        // The point is taken after the scroll, which may have moved the card, and is used for both
        // press and release so that the finger doesn't move.
        var at = app.Host.ScreenPointOf(billiards);
        app.Host.Down(at);
        // Holding 0.1 s beyond the threshold lets the long press fire while the finger is still
        // down.
        app.Host.RunSeconds(Button.LongPressSeconds + 0.1);
        app.Host.Up(at);
        app.Host.Frame();
        var zipper = CardButton(app, "Zipper").Transform.Find("Favourite Heart")!.SceneObject.GetComponent<Button>()!;
        app.ScrollIntoView(zipper);
        app.Host.Tap(zipper);
        app.Host.Frame(2);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex); // none of those opened a mode

        TapChip(app, "Favourites");
        // They were marked in the order Slime, Billiards, Zipper, so this order can only come from
        // the catalogue.
        Assert.Equal(new[] { "Billiards", "Zipper", "Slime" }, Shown(app));

        var again = app.Restart();
        TapChip(again, "Favourites");
        Assert.Equal(new[] { "Billiards", "Zipper", "Slime" }, Shown(again));
        // a right-click again takes one off, and the grid under the Favourites chip follows
        again.Host.Tap(CardButton(again, "Zipper"), finger: 1);
        again.Host.Frame(2);
        Assert.Equal(new[] { "Billiards", "Slime" }, Shown(again));

        // their own file, read independently; the unlock flags are untouched
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, HomeData.FileName))).RootElement;
        // The file is in catalogue order too: Slime was marked first but is stored second.
        Assert.Equal(new[] { "Billiards", "Slime" }, stored.GetProperty("favourites").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(unlockBefore, MainMenu.Data.instance.UnlockData);
    }

    [Fact]
    public void Favourites_with_none_kept_shows_how_to_keep_one()
    {
        var app = TestApp.Start();
        TapChip(app, "Favourites");
        Assert.Empty(Shown(app));
        Assert.True(app.Engine.Scenes.Find("No Favourites")!.ActiveSelf);
    }

    [Fact]
    public void The_recent_row_holds_the_modes_played_last_most_recent_first_and_a_tile_opens_its_mode()
    {
        var app = TestApp.Start();
        var row = app.Find<HomeGrid>("Mode Content").Recent!;
        Assert.False(row.SceneObject.ActiveSelf); // nothing played yet
        // Slime is played twice with Billiards between. The second visit moves it to the front
        // instead of adding an entry, so three visits leave two names.
        app.Open(Toybox.Toys.Slime.SlimeToy.Mode);
        app.GoHome();
        app.Open(Toybox.Toys.Billiards.BilliardsToy.Mode);
        app.GoHome();
        app.Open(Toybox.Toys.Slime.SlimeToy.Mode);
        app.GoHome();
        app.Host.Frame(2);
        Assert.Equal(new[] { "Slime", "Billiards" }, HomeData.Instance.Recent);
        var tiles = row.Shown.ToList();
        Assert.Equal(2, tiles.Count);
        Assert.Equal("Slime", tiles[0].Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.Text);

        app.Host.Tap(tiles[1]);
        app.Host.Frame(3);
        Assert.Equal(ModeCatalog.BuildIndexOf(Toybox.Toys.Billiards.BilliardsToy.Mode), app.Engine.Scenes.ActiveIndex);
        app.GoHome();
        var again = app.Restart();
        // Opening Billiards from its tile counts as playing it, so it now leads, and the order
        // holds after the restart.
        Assert.Equal(new[] { "Billiards", "Slime" }, HomeData.Instance.Recent);
        _ = again;
    }
}
