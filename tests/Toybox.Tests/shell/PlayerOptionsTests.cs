/*
 * Checks the settings panel from the player's touch to the saved file, and the focus that keys
 * move over home and over the panel. Settings tests write a settings.json first, start the app on
 * it, work the panel and then read both the live engine values and the file. Focus tests post one
 * key at a time through Press and compare the name of the focused object, so each expectation
 * depends on the keys before it. The last test checks that home stops presenting frames even with
 * the focus ring showing.
 */
using System.Numerics;
using System.Text.Json;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>The settings panel, and the keyboard and pad focus of home.</summary>
public class PlayerOptionsTests
{
    private static string SettingsFile(string dir) => Path.Combine(dir, AppSettings.FileName);

    /// <summary>
    /// Consent and the ad settings are set on the loaded object after the file is read, so they
    /// hold whatever the text says. Both the first start and the restart go through here.
    /// </summary>
    private static AppSettings Read(string dir)
    {
        var s = AppSettings.Load(SettingsFile(dir));
        s.Consent = true;
        s.Ads = new Desktop.HouseAdSettings { FillRate = 0, LoadDelay = 0.5 };
        return s;
    }

    /// <summary>The app started on a fresh data folder whose settings.json holds this text, read as the app reads it.</summary>
    private static (TestApp App, string Dir) StartWith(string settingsJson)
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The file must exist before the app starts, because Read loads it while the arguments of
        // TestApp.Start are being built.
        File.WriteAllText(SettingsFile(dir), settingsJson);
        return (TestApp.Start(dir, settings: Read(dir)), dir);
    }

    [Fact]
    public void Settings_apply_at_once_are_saved_in_settings_json_beside_its_other_keys_and_hold_after_a_restart()
    {
        // The panel has no row for these two keys. They are here to show, further down, that
        // saving keeps keys it doesn't change.
        var (app, dir) = StartWith("{ \"privacyPolicyUrl\": \"https://example.org/p\", \"partialRedraw\": false }");
        var e = app.Engine;
        app.Host.Tap(app.Find<Button>("Settings"));
        var panel = SettingsPanel.Current!;
        Assert.True(panel.IsOpen);

        // drag the sound slider to about 30%: the level follows the finger, and is saved when let go
        var track = panel.Sound!.Track!.ScreenRect;
        // The press starts just inside the track's right end, near full volume, so the level has
        // to come from the move that follows.
        var from = new Vector2(track.Right - 4, track.Center.Y);
        // Level follows the position along the track: X plus 0.3 of the width gives 0.3, compared
        // to two decimals.
        var to = new Vector2(track.X + track.Width * 0.3f, track.Center.Y);
        app.Host.Down(from); app.Host.Frame();
        app.Host.Move(to); app.Host.Frame();
        Assert.Equal(0.3f, e.Audio.SoundVolume, 2);
        // The level has already changed, but the file must not be written while the finger is
        // still down.
        Assert.DoesNotContain("soundVolume", File.ReadAllText(SettingsFile(dir)));
        app.Host.Up(to); app.Host.Frame();
        // a button's click now plays at that level
        e.Audio.ClearHistory();
        // This tap serves twice: its click shows the new sound level, and it turns full screen on
        // for the checks below.
        app.Host.Tap(app.Find<Button>("Full Screen"));
        Assert.Equal(0.3f, e.Audio.History().Last().Volume, 2);
        Assert.True(e.View.FullScreen);

        // Each row's name is paired with the value it should flip. Comparing before with after
        // keeps the loop free of the defaults, and the file checks below pin the final values.
        var toggles = new (string Row, Func<ViewSettings, bool> Read)[]
        {
            ("View Shake", v => v.Shake), ("Anti-aliasing", v => v.AntiAliasing), ("Reduce Motion", v => v.ReduceMotion),
        };
        foreach (var (row, read) in toggles)
        {
            bool before = read(e.View);
            app.Host.Tap(app.Find<Button>(row));
            Assert.NotEqual(before, read(e.View));
        }
        Assert.False(e.View.ShakesView);
        Assert.False(app.Find<HomeGrid>("Mode Content").Bubbles!.ActiveSelf); // reduce motion: no floating bubbles, at once

        var json = JsonDocument.Parse(File.ReadAllText(SettingsFile(dir))).RootElement;
        Assert.Equal(0.3, json.GetProperty("soundVolume").GetDouble(), 2);
        // The music slider was not touched, yet its level is written as well, at the default of 1.
        Assert.Equal(1, json.GetProperty("musicVolume").GetDouble());
        Assert.False(json.GetProperty("vibrationShake").GetBoolean());
        Assert.False(json.GetProperty("antiAliasing").GetBoolean());
        Assert.True(json.GetProperty("fullScreen").GetBoolean());
        Assert.True(json.GetProperty("reduceMotion").GetBoolean());
        Assert.Equal("https://example.org/p", json.GetProperty("privacyPolicyUrl").GetString());
        Assert.False(json.GetProperty("partialRedraw").GetBoolean());

        app.Host.Quit();
        var again = TestApp.Start(dir, settings: Read(dir));
        var v = again.Engine.View;
        Assert.Equal(0.3f, again.Engine.Audio.SoundVolume, 2);
        Assert.True(v.FullScreen && v.ReduceMotion && !v.Shake && !v.AntiAliasing);
        Assert.False(again.Find<HomeGrid>("Mode Content").Bubbles!.ActiveSelf);
        // If there is no sound effect source the value is -1, which fails the comparison instead
        // of skipping it.
        Assert.Equal(0.3f, Brell.Audio.soundEffect is { } sfx ? again.Engine.Audio.LevelOf(sfx.Music) : -1, 2);
        Assert.Equal(1f, again.Engine.Audio.LevelOf(Brell.Audio.backgroundMusic!.Music));
    }

    [Fact]
    public void A_settings_file_with_volumes_out_of_range_is_refused_key_by_key_and_the_defaults_play()
    {
        // Both values lie outside the range, one above and one below. Each falls back to 1 and
        // logs one line of its own.
        var (app, _) = StartWith("{ \"soundVolume\": 7, \"musicVolume\": -2 }");
        Assert.Equal(1f, app.Engine.Audio.SoundVolume);
        Assert.Equal(1f, app.Engine.Audio.MusicVolume);
        Assert.Single(TestApp.LogLines("soundVolume"));
        Assert.Single(TestApp.LogLines("musicVolume"));
    }

    [Fact]
    public void A_full_screen_the_window_turned_on_with_F11_is_what_the_panel_shows_and_turns_off()
    {
        var (app, dir) = StartWith("{}");
        // The view is changed without the panel, so the toggle must take its state from the view
        // when the panel opens.
        app.Engine.View.FullScreen = true; // as the window sets it on F11
        app.Host.Tap(app.Find<Button>("Settings"));
        Assert.True(SettingsPanel.Current!.FullScreen!.On);
        app.Host.Tap(app.Find<Button>("Full Screen"));
        Assert.False(app.Engine.View.FullScreen);
        Assert.False(JsonDocument.Parse(File.ReadAllText(SettingsFile(dir))).RootElement.GetProperty("fullScreen").GetBoolean());
    }

    /// <summary>
    /// Null means that no focus is showing, as before the first key or after a touch.
    /// </summary>
    private static string? Focused(TestApp app) => app.Find<HomeFocus>("Home Menu").Focused?.SceneObject.Name;

    /// <summary>
    /// A posted key takes effect in the next frame, so the frame has to run before the focus is
    /// read.
    /// </summary>
    private static void Press(TestApp app, NavKey key)
    {
        app.Engine.Input.PostNav(key);
        app.Host.Frame();
    }

    [Fact]
    public void The_focus_walks_chips_recent_tiles_and_cards_in_order_and_Enter_opens_the_card_it_is_on()
    {
        var app = TestApp.Start();
        Assert.Null(Focused(app));
        // The cards stand in two columns: Classic and Shapes above Rainbow and Billiards. So Down
        // from Shapes gives Billiards, Left gives Rainbow and Up gives Classic. Arrows stop at a
        // row's end, while Next and Previous run through chips and cards as one ring. The steps
        // share one app, so changing one shifts those after it.
        var steps = new (NavKey Key, string Expected)[]
        {
            (NavKey.Down, "Pop It Classic"), // the first press shows the ring on the first card
            (NavKey.Right, "Pop It Shapes"),
            (NavKey.Right, "Pop It Shapes"), // the row's end
            (NavKey.Down, "Billiards"),
            (NavKey.Left, "Pop It Rainbow"),
            (NavKey.Up, "Pop It Classic"),
            (NavKey.Up, "Chip Favourites"), // the chip nearest above
            (NavKey.Right, "Chip Pop and squish"),
            (NavKey.Previous, "Chip Favourites"),
            (NavKey.Previous, "Chip All"),
            (NavKey.Previous, ModeCatalog.Modes[^1].Name), // Shift+Tab from the first goes round to the last card
            (NavKey.Next, "Chip All"),
            (NavKey.Down, "Pop It Classic"),
            (NavKey.Next, "Pop It Shapes"),
            (NavKey.Next, "Pop It Rainbow"),
        };
        foreach (var (key, expected) in steps)
        {
            Press(app, key);
            Assert.Equal(expected, Focused(app));
        }
        for (int i = 0; i < 10; i++) Press(app, NavKey.Down); // far down the list: the grid scrolls it into view
        var card = app.Find<Button>(Focused(app)!);
        var view = app.Find<ScrollView>("Mode List").ScreenRect;
        // The card must lie wholly within the list's view, with one unit of tolerance at the
        // bottom.
        Assert.True(card.ScreenRect.Y >= view.Y && card.ScreenRect.Bottom <= view.Bottom + 1);
        Press(app, NavKey.Accept);
        app.Host.Frame(3);
        // Which card ten presses reach depends on the catalogue, so the expected scene is resolved
        // from the focused card's own name.
        Assert.Equal(ModeCatalog.Resolve(card.SceneObject.Name), app.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void On_a_chip_Enter_picks_it_a_touch_hides_the_ring_and_the_settings_panel_has_a_focus_of_its_own_that_Escape_closes()
    {
        var app = TestApp.Start();
        // The first key only shows the ring on the first card; Up then goes to the Favourites chip
        // and Right to the one beside it.
        Press(app, NavKey.Down);
        Press(app, NavKey.Up);
        Press(app, NavKey.Right);
        Assert.Equal("Chip Pop and squish", Focused(app));
        Press(app, NavKey.Accept);
        Assert.Equal(ModeCatalog.Modes.Count(m => m.Category == Toybox.Toys.ToyCategory.PopAndSquish), app.Find<HomeGrid>("Mode Content").Shown.Count);
        Press(app, NavKey.Down);
        Assert.Equal("Pop It Shapes", Focused(app)); // the card nearest below the chip
        app.Host.Tap(new Vector2(20, 20));
        Assert.Null(Focused(app));

        app.Host.Tap(app.Find<Button>("Settings"));
        // With the panel open the same key lands on the panel's first row, not on a card of home.
        Press(app, NavKey.Down);
        Assert.Equal("Sound Volume", Focused(app));
        Press(app, NavKey.Left);
        Press(app, NavKey.Left);
        // Two presses take the level from 1 to 0.8, so each is a step of 0.1.
        Assert.Equal(0.8f, app.Engine.Audio.SoundVolume, 3);
        foreach (var row in new[] { "Music Volume", "View Shake", "Anti-aliasing", "Full Screen", "Reduce Motion", "Done" })
        {
            Press(app, NavKey.Down);
            Assert.Equal(row, Focused(app));
        }
        // The loop ended on Done, so one step up is Reduce Motion, which Accept switches on.
        Press(app, NavKey.Up);
        Press(app, NavKey.Accept);
        Assert.True(app.Engine.View.ReduceMotion);
        // Back must be used up by the panel: it closes, home stays the active scene and no quit is
        // requested.
        app.Engine.Input.PostBack();
        app.Host.Frame();
        Assert.False(SettingsPanel.Current!.IsOpen);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);
        Assert.False(app.Engine.Host is NullHostBridge { QuitRequested: true });
    }

    [Fact]
    public void The_home_at_rest_with_a_favourite_the_recent_row_and_the_focus_ring_presents_nothing()
    {
        var app = TestApp.Start();
        // The visit fills the recent row, the right-click keeps a favourite and the key shows the
        // ring, so all three are on screen during the wait.
        app.Open(Toybox.Toys.Slime.SlimeToy.Mode);
        app.GoHome();
        app.Host.Tap(app.Find<Button>("Billiards"), finger: 1);
        Press(app, NavKey.Down);
        Assert.NotNull(Focused(app));
        // The bubbles first drift for RestAfter, then slow down for SlowDown. The extra second
        // lets the last change be presented before counting starts.
        app.Host.RunSeconds(FloatingBubbles.RestAfter + FloatingBubbles.SlowDown + 1);
        long before = app.Host.PresentedFrames;
        app.Host.RunSeconds(1);
        Assert.Equal(before, app.Host.PresentedFrames);
    }
}
