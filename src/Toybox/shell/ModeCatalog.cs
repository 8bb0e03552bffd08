/*
 * Holds the fixed list of modes and turns it into what is keyed by build index: scene
 * registration, the name list, lookups by name or number, and the shelves of the home menu. On
 * first use the static initializers fill Modes and Shelves, then the static constructor copies the
 * shelf categories onto the descriptors. RegisterScenes checks the names with Validate before it
 * registers a scene, because lookups ignore case and take the first match. List positions start at
 * 0 and mode indexes at 1, so IndexOf adds one and At subtracts one; the two must stay in step.
 */
using System.Text.RegularExpressions;
using Toybox.Platform;
using Toybox.Toys;
using Toybox.Toys.Billiards;
using Toybox.Toys.DragCollide;
using Toybox.Toys.Golf;
using Toybox.Toys.PingPong;
using Toybox.Toys.Drawing;
using Toybox.Toys.Spinner;
using Toybox.Toys.TapTargets;
using Toybox.Toys.WindowWiping;
using Toybox.Toys.PopIt;
using Toybox.Toys.Zipper;
using Toybox.Toys.BubbleWrap;
using Toybox.Toys.Pottery;
using Toybox.Toys.Slime;
using Toybox.Toys.Squishy;
using Toybox.Toys.Spring;
using Toybox.Toys.Pen;
using Toybox.Toys.Ceramics;
using Toybox.Toys.Breakables;
using Toybox.Toys.Darts;
using Toybox.Toys.Crusher;
using Toybox.Toys.Hammer;
using Toybox.Toys.TwistyCube;
using Toybox.Toys.PopItDuel;
using Toybox.Toys.PencilSort;
using Toybox.Toys.NumberCubes;
using Toybox.Toys.PaintMaze;
using Toybox.Toys.MatchPairs;
using Toybox.Toys.ClickPen;
using Toybox.Toys.LightSwitch;
using Toybox.Toys.Pendulum;
using Toybox.Toys.Xylophone;
using Toybox.Toys.MusicBar;
using Toybox.Toys.StressCube;
using Toybox.Toys.FidgetCube;
using Toybox.Toys.Fireworks;
using Toybox.Toys.Plasma;
using Toybox.Toys.ColorWheel;
using Toybox.Toys.PressPump;
using Toybox.Toys.GearMoney;
using Toybox.Toys.Soap;
using Toybox.Toys.Foam;
using Toybox.Toys.LieDetector;
using Toybox.Toys.HandTrade;

namespace Toybox.Shell;

/// <summary>
/// The catalogue of modes: the descriptors that the toy folders expose, in a fixed order. A mode's
/// build index is its position plus one (index 0 is the home scene) and its home card takes the same
/// slot, so the order is a contract: build indexes, unlock slots and analytics names follow from it.
/// New modes go at the end.
/// </summary>
public static partial class ModeCatalog
{
    /// <summary>
    /// Since home takes 0, Resolve accepts numbers from 1 and At returns null for 0.
    /// </summary>
    public const int HomeIndex = 0;
    /// <summary>
    /// Validate reserves this name, so a mode can't use it in any letter case.
    /// </summary>
    public const string HomeName = "Home";
    /// <summary>
    /// Used here only in Validate's error text; the limit itself comes from the 19 in NamePattern's
    /// expression, so change both together.
    /// </summary>
    public const int MaxNameLength = 20;

    /// <summary>
    /// Position decides the index: PopItToy.Classic is 1, BilliardsToy.Mode is 4 and the last entry
    /// is 52. An entry inserted before BilliardsToy.Mode would make it 5 and move each later mode
    /// up by one as well. A new mode also needs a line in Shelves unless its descriptor's default
    /// category is right.
    /// </summary>
    public static IReadOnlyList<ToyDescriptor> Modes { get; } = new[]
    {
        PopItToy.Classic,
        PopItToy.Shapes,
        PopItToy.Rainbow,
        BilliardsToy.Mode,
        PingPongToy.Mode,
        MiniGolfToy.Mode,
        DragCollideToys.NewtonsCradle,
        DragCollideToys.TiltTray,
        DragCollideToys.WoodCubes,
        ZipperToy.Mode,
        BubbleWrapToy.Mode,
        PotteryToy.Mode,
        SlimeToy.Mode,
        SquishyToy.Mode,
        SpringToy.Mode,
        PenToy.Mode,
        DrawingToy.Mode,
        WindowWipingToy.Mode,
        TapTargetsToy.Flower,
        TapTargetsToy.Balloons,
        TapTargetsToy.Fish,
        TapTargetsToy.Bulbs,
        SpinnerToy.Mode,
        CeramicsToy.Mode,
        BreakablesToy.Mode,
        DartsToy.Mode,
        CrusherToy.Mode,
        HammerToy.Mode,
        TwistyCubeToy.Mode,
        PopItDuelToy.Mode,
        PencilSortToy.Mode,
        NumberCubesToy.Mode,
        PaintMazeToy.Mode,
        MatchPairsToy.Mode,
        ClickPenToy.Mode,
        LightSwitchToy.Mode,
        PendulumToy.Mode,
        XylophoneToy.Mode,
        MusicBarToy.Mode,
        StressCubeToy.Mode,
        FidgetCubeToy.Mode,
        FireworksToy.Mode,
        PlasmaToy.Mode,
        ColorWheelToy.Mode,
        PumpToy.Mode,
        PressToy.Mode,
        MoneyToy.Mode,
        GearToy.Mode,
        SoapToy.Mode,
        FoamToy.Mode,
        LieDetectorToy.Mode,
        HandTradeToy.Mode,
    };

    /// <summary>Each mode's shelf on the home menu; a mode missing here stays on its descriptor's default.</summary>
    private static readonly (ToyDescriptor Mode, ToyCategory Category)[] Shelves =
    {
        (PopItToy.Classic, ToyCategory.PopAndSquish),
        (PopItToy.Shapes, ToyCategory.PopAndSquish),
        (PopItToy.Rainbow, ToyCategory.PopAndSquish),
        (BilliardsToy.Mode, ToyCategory.Physics),
        (PingPongToy.Mode, ToyCategory.Physics),
        (MiniGolfToy.Mode, ToyCategory.Physics),
        (DragCollideToys.NewtonsCradle, ToyCategory.Physics),
        (DragCollideToys.TiltTray, ToyCategory.Physics),
        (DragCollideToys.WoodCubes, ToyCategory.Physics),
        (ZipperToy.Mode, ToyCategory.Gadgets),
        (BubbleWrapToy.Mode, ToyCategory.PopAndSquish),
        (PotteryToy.Mode, ToyCategory.DrawAndWipe),
        (SlimeToy.Mode, ToyCategory.PopAndSquish),
        (SquishyToy.Mode, ToyCategory.PopAndSquish),
        (SpringToy.Mode, ToyCategory.Gadgets),
        (PenToy.Mode, ToyCategory.Gadgets),
        (DrawingToy.Mode, ToyCategory.DrawAndWipe),
        (WindowWipingToy.Mode, ToyCategory.DrawAndWipe),
        (TapTargetsToy.Flower, ToyCategory.PopAndSquish),
        (TapTargetsToy.Balloons, ToyCategory.PopAndSquish),
        (TapTargetsToy.Fish, ToyCategory.PopAndSquish),
        (TapTargetsToy.Bulbs, ToyCategory.Glow),
        (SpinnerToy.Mode, ToyCategory.Gadgets),
        (CeramicsToy.Mode, ToyCategory.Smash),
        (BreakablesToy.Mode, ToyCategory.Smash),
        (DartsToy.Mode, ToyCategory.Smash),
        (CrusherToy.Mode, ToyCategory.Smash),
        (HammerToy.Mode, ToyCategory.Smash),
        (TwistyCubeToy.Mode, ToyCategory.Puzzles),
        (PopItDuelToy.Mode, ToyCategory.Puzzles),
        (PencilSortToy.Mode, ToyCategory.Puzzles),
        (NumberCubesToy.Mode, ToyCategory.Puzzles),
        (PaintMazeToy.Mode, ToyCategory.Levels),
        (MatchPairsToy.Mode, ToyCategory.Levels),
        (ClickPenToy.Mode, ToyCategory.Gadgets),
        (LightSwitchToy.Mode, ToyCategory.Gadgets),
        (PendulumToy.Mode, ToyCategory.Gadgets),
        (XylophoneToy.Mode, ToyCategory.Gadgets),
        (MusicBarToy.Mode, ToyCategory.Gadgets),
        (StressCubeToy.Mode, ToyCategory.Gadgets),
        (FidgetCubeToy.Mode, ToyCategory.Gadgets),
        (FireworksToy.Mode, ToyCategory.Glow),
        (PlasmaToy.Mode, ToyCategory.Glow),
        (ColorWheelToy.Mode, ToyCategory.Gadgets),
        (PumpToy.Mode, ToyCategory.PopAndSquish),
        (PressToy.Mode, ToyCategory.Gadgets),
        (MoneyToy.Mode, ToyCategory.Gadgets),
        (GearToy.Mode, ToyCategory.Gadgets),
        (SoapToy.Mode, ToyCategory.Smash),
        (FoamToy.Mode, ToyCategory.Smash),
        (LieDetectorToy.Mode, ToyCategory.Gadgets),
        (HandTradeToy.Mode, ToyCategory.Levels),
    };

    /// <summary>
    /// Static initializers run before this body, so Shelves is complete here. The runtime runs it
    /// at the first use of a static member, but reading a constant such as HomeIndex doesn't
    /// trigger it; until it has run, descriptors keep their default category.
    /// </summary>
    static ModeCatalog()
    {
        // Writes to the descriptor object itself, so this relies on a toy's static member
        // returning the same instance that Modes holds. If a mode were listed twice, the later
        // line would win.
        foreach (var (mode, category) in Shelves) mode.Category = category;
    }

    /// <summary>A shelf's chip text.</summary>
    public static string CategoryName(ToyCategory c) => c switch
    {
        ToyCategory.PopAndSquish => "Pop and squish",
        ToyCategory.Physics => "Physics",
        ToyCategory.Smash => "Smash and break",
        ToyCategory.DrawAndWipe => "Draw and wipe",
        ToyCategory.Gadgets => "Gadgets",
        ToyCategory.Glow => "Glow",
        ToyCategory.Puzzles => "Puzzles",
        _ => "Levels",
    };

    /// <summary>Number of home-menu slots: one per mode.</summary>
    public static int SlotCount => Modes.Count;

    /// <summary>Mode names by build index, entry 0 for the home scene.</summary>
    public static List<string> ListNameMode()
    {
        // Putting home first makes the list position equal the build index: entry 1 is Modes[0].
        var list = new List<string>(Modes.Count + 1) { HomeName };
        foreach (var m in Modes) list.Add(m.Name);
        // A new list is built on each call, so a caller can change its copy without touching the
        // catalogue.
        return list;
    }

    /// <summary>
    /// Matches by name and not by reference: a different descriptor with the same name gets the
    /// same index, and a name outside the catalogue gives -1.
    /// </summary>
    public static int BuildIndexOf(ToyDescriptor mode) => IndexOf(mode.Name);

    /// <summary>The build index of a mode by name (case-insensitive) or by number; -1 when unknown.</summary>
    public static int Resolve(string nameOrIndex)
    {
        // A number is tried first, so a mode named only with digits could not be found by that
        // name here. With 52 modes, "52" gives 52, while "0" and "53" give -1 without going on to
        // the name search.
        if (int.TryParse(nameOrIndex, out int i)) return i >= 1 && i <= Modes.Count ? i : -1;
        // Text that doesn't parse as an int is looked up as a name. "Home" gives -1, because the
        // home scene isn't in Modes.
        return IndexOf(nameOrIndex);
    }

    /// <summary>
    /// Searches from the start and returns the first match, which is the only one once Validate has
    /// passed.
    /// </summary>
    private static int IndexOf(string name)
    {
        for (int k = 0; k < Modes.Count; k++)
            if (string.Equals(Modes[k].Name, name, StringComparison.OrdinalIgnoreCase)) return k + 1;
        return -1;
    }

    /// <summary>Registers the home scene and every mode scene with the engine, in build-index order.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        // Runs first so that a bad or repeated name throws before a scene has been registered.
        Validate();
        // Home goes before the modes, and the modes in list order, so that scene order agrees with
        // the indexes from Resolve, BuildIndexOf and At.
        scenes.Register(HomeName, HomeScene.Build);
        foreach (var m in Modes) scenes.Register(m.Name, m.Build);
    }

    /// <summary>Mode names become event names and a level text cut at 20 characters: letters, digits and spaces only.</summary>
    public static void Validate()
    {
        // Ignores case as IndexOf does: if "Golf" and "golf" were both allowed, a lookup could
        // only ever find the first.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { HomeName };
        foreach (var m in Modes)
        {
            // The pattern is checked before the duplicate test, so a name that breaks both rules
            // is reported for its spelling.
            if (!NamePattern().IsMatch(m.Name))
                throw new InvalidOperationException($"mode name '{m.Name}' must be 1 to {MaxNameLength} letters, digits or spaces");
            if (!seen.Add(m.Name)) throw new InvalidOperationException($"mode name '{m.Name}' is used twice");
        }
    }

    /// <summary>The descriptor of a build index; null for the home scene or an index outside the catalogue.</summary>
    public static ToyDescriptor? At(int buildIndex) =>
        buildIndex >= 1 && buildIndex <= Modes.Count ? Modes[buildIndex - 1] : null;

    /// <summary>
    /// One letter or digit, then up to 19 letters, digits or spaces: 20 in all. An empty name or a
    /// leading space fails, while a space further in, as in "Pop It 2", passes.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9 ]{0,19}$")]
    private static partial Regex NamePattern();
}
