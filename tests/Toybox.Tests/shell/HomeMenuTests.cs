/*
 * Checks the home menu through the cards, switches and files a player's run leaves behind. Tests
 * of stored state start the app, change something, restart it and read the static instances again,
 * so that what they see is what the new run loaded. The card at position i goes with catalogue
 * mode i and unlock flag i, and its first child is the lock. The unlock file is also decrypted
 * with the tests' own code, apart from the reader the game uses.
 */
using System.Text.Json;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

public class HomeMenuTests
{
    [Fact]
    public void First_run_shows_a_lock_on_every_card_but_the_first_and_every_card_still_opens()
    {
        var app = TestApp.Start();
        // The instance is static, so it is read only after Start has built the home scene.
        var cards = HomeUI.instance!.ModeButtons;
        Assert.Equal(ModeCatalog.Modes.Count, cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            // Child 0 is the lock: hidden on card 0 and shown on the rest. Moving the card's
            // children about would break this check.
            Assert.Equal(i != 0, cards[i].Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.Equal(ModeCatalog.Modes[i].Name, cards[i].SceneObject.Name);
        }
        for (int i = 1; i <= cards.Count; i++)
        {
            // Open takes a build index here, and 0 is home, so the loop runs from 1 up to and
            // including the count. The locks are still shown and must not stop a card from
            // opening.
            app.Open(i);
            app.GoHome();
        }
    }

    [Fact]
    public void Every_card_scrolled_into_view_shows_its_toys_picture_painted_ahead_on_workers()
    {
        var app = TestApp.Start();
        var cards = HomeUI.instance!.ModeButtons;
        for (int i = cards.Count - 1; i >= 0; i--) // from the bottom: the cards the first screen did not show
        {
            app.ScrollIntoView(cards[i].SceneObject.GetComponent<Button>()!);
            app.Host.Frame();
            var images = new List<Image>();
            cards[i].SceneObject.GetComponentsInChildren(images);
            // Single also fails when a card holds two images named "Preview", so the picture must
            // be swapped in place and not added on top.
            var shown = images.Single(im => im.Name == "Preview").Texture;
            Assert.NotNull(shown);
            // the same pixels as the toy's painter gives on this thread: painting on a worker changed nothing
            Assert.Equal(ModeCatalog.Modes[i].Preview().Pixels, shown!.Pixels);
        }
    }

    [Fact]
    public void An_older_unlock_file_of_33_flags_is_read_without_loss_and_padded()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        var first = TestApp.Start(dir);
        // Gives true at 1, 4, 7 and so on up to 31. Flag 0 is false on purpose, so finding it true
        // after the restart shows that loading forces it.
        var flags = Enumerable.Range(0, 33).Select(i => i % 3 == 1).ToArray();
        MainMenu.Data.instance.UnlockData = flags;
        var app = first.Restart();
        var data = MainMenu.Data.instance.UnlockData;
        Assert.True(data.Length >= 33);
        Assert.True(data[0]); // slot 0 is always unlocked
        // Compares slots 1 to 32 only: slot 0 is forced to true, and a longer array may carry
        // padding after the old 33.
        Assert.Equal(flags.Skip(1), data.Skip(1).Take(32));
        var cards = HomeUI.instance!.ModeButtons;
        for (int i = 0; i < cards.Count; i++)
            Assert.Equal(!data[i], cards[i].Transform.GetChild(0).SceneObject.ActiveSelf);

        // written again at the quit, the file holds every flag of the old one (read independently)
        app.Host.Quit();
        var device = JsonDocument.Parse(AppBoot.Resources.TryReadText("Device")!).RootElement;
        string Key(string name) => device.GetProperty(name).GetString()!;
        var json = Toybox.Tests.BrellTests.Independent.Decrypt(
            Toybox.Tests.BrellTests.Independent.ReadStringRecord(Path.Combine(dir, "(MainMenu+Data).ea")),
            Key("passwordHash"), Key("saltKey"), Key("viKey"));
        var stored = JsonDocument.Parse(json).RootElement.GetProperty("UnlockData").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
        Assert.True(stored.Length >= 33);
        Assert.True(stored[0]);
        // The same 32 slots as above, now from the file itself, so a flag lost while writing shows
        // up even if memory was right.
        Assert.Equal(flags.Skip(1), stored.Skip(1).Take(32));
    }

    [Fact]
    public void The_sound_and_music_switches_persist_across_runs()
    {
        var app = TestApp.Start();
        // One tap on each switch turns it off; the checks before the restart make sure the taps
        // landed.
        app.Host.Tap(app.Find<Toybox.Platform.Button>("Sound"));
        app.Host.Tap(app.Find<Toybox.Platform.Button>("Music"));
        Assert.False(Audio.Data.instance.enableSound);
        Assert.True(Audio.backgroundMusic!.Mute);
        var again = app.Restart();
        Assert.False(Audio.Data.instance.enableSound);
        Assert.False(Audio.Data.instance.enableMusic);
        // The icon is checked besides the data, because the switch must also be drawn from the
        // stored state when the menu is built anew.
        Assert.Equal(Toybox.Platform.IconKind.SoundOff, again.Engine.Scenes.Find("Sound")!.Transform.Find("Icon")!.SceneObject.GetComponent<Toybox.Platform.Image>()!.Icon);
    }

    [Fact]
    public void Mode_names_fit_event_names_and_the_level_text()
    {
        ModeCatalog.Validate();
        // 1 to 20 letters, digits or spaces; "Pop It Classic" takes 14. Punctuation or an accent
        // in a new mode's name fails here.
        Assert.All(ModeCatalog.Modes, m => Assert.Matches("^[A-Za-z0-9 ]{1,20}$", m.Name));
        // the list the analytics service is given: "Home" first, then every mode in build order
        var listed = JsonSerializer.Deserialize<List<string>>(JsonSerializer.Serialize(ModeCatalog.ListNameMode()))!;
        Assert.Equal(ModeCatalog.Modes.Select(m => m.Name).Prepend(ModeCatalog.HomeName), listed);
    }
}
