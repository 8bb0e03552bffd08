/*
 * Drives each entry of ModeCatalog.Modes through a started app, and checks the catalogue's own
 * lookups against its order. Modes hands the theories names only, and Mode turns a name back into
 * its descriptor inside the test. A mode added to the catalogue is therefore covered without any
 * change here.
 */
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys;

namespace Toybox.Tests.Shell;

/// <summary>Every mode of the catalogue, through its descriptor: what the home menu, the tests and the smoke run rely on.</summary>
public class CatalogueTests
{
    public static TheoryData<string> Modes()
    {
        var data = new TheoryData<string>();
        foreach (var m in ModeCatalog.Modes) data.Add(m.Name);
        return data;
    }

    /// <summary>
    /// Single throws when no mode or more than one has the name, so names must be unique.
    /// </summary>
    private static ToyDescriptor Mode(string name) => ModeCatalog.Modes.Single(m => m.Name == name);

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_mode_opens_from_its_card_plays_its_smoke_gesture_and_goes_home(string name)
    {
        var mode = Mode(name);
        var app = TestApp.Start();
        Assert.Equal(name, app.Card(mode).SceneObject.Name);

        app.Open(mode);
        Assert.NotNull(Camera.Main);
        Assert.Equal(name, app.Session.CurrentModeGameName);

        // The script must hold a press, and play runs half a second past its last event; the
        // mode's scene must still be the active one afterwards.
        var gesture = ReplayScript.Parse(mode.Smoke);
        Assert.Contains(gesture, e => e.Action == PointerAction.Down);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.5);
        Assert.Equal(ModeCatalog.BuildIndexOf(mode), app.Engine.Scenes.ActiveIndex);

        app.GoHome();
        Assert.NotEmpty(TestApp.LogLines("Load Scene: " + name));
        Assert.Equal(ModeCatalog.HomeIndex, app.Engine.Scenes.ActiveIndex);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_home_card_shows_a_real_picture_of_its_toy(string name)
    {
        var picture = Mode(name).Preview();
        Assert.True(picture.Width >= 64 && picture.Height >= 64);
        // Only pixels whose top byte exceeds 0x20 count as drawn, so faint ones add neither area
        // nor colours. A 64x64 picture has 4096 pixels and needs at least 410 drawn.
        int drawn = picture.Pixels.Count(p => (p >> 24) > 0x20);
        var colours = picture.Pixels.Where(p => (p >> 24) > 0x20).Distinct().Count();
        Assert.True(drawn > picture.Pixels.Length / 10, "the picture covers a good part of its card");
        Assert.True(colours > 8, "the picture is shaded, not a flat placeholder");
    }

    [Fact]
    public void Build_indexes_follow_the_catalogue_order_and_names_resolve_either_way()
    {
        ModeCatalog.Validate();
        var names = ModeCatalog.ListNameMode();
        Assert.Equal(ModeCatalog.HomeName, names[0]);
        // Index 0 belongs to home, so the mode at list position 0 has build index 1, and names is
        // one entry longer than Modes at the front.
        for (int i = 0; i < ModeCatalog.Modes.Count; i++)
        {
            var m = ModeCatalog.Modes[i];
            Assert.Equal(i + 1, ModeCatalog.BuildIndexOf(m));
            Assert.Equal(m.Name, names[i + 1]);
            Assert.Equal(i + 1, ModeCatalog.Resolve(m.Name.ToUpperInvariant()));
            Assert.Equal(i + 1, ModeCatalog.Resolve((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Same(m, ModeCatalog.At(i + 1));
        }
        // Unknown names and the number just past the last mode resolve to -1, while At gives null
        // there and for home's 0.
        Assert.Equal(-1, ModeCatalog.Resolve("no such toy"));
        Assert.Equal(-1, ModeCatalog.Resolve((ModeCatalog.Modes.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Null(ModeCatalog.At(0));
        Assert.Null(ModeCatalog.At(ModeCatalog.Modes.Count + 1));
        Assert.Equal(ModeCatalog.Modes.Count, ModeCatalog.SlotCount); // the unlock file grows a slot a mode (it began at 33)
    }
}
