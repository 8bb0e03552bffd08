/*
 * Maps a benchmark name on the command line to a method and returns that method's result as the
 * process exit code. Main looks the first argument up in the table, strips it and hands over the
 * remaining arguments, which each benchmark parses for itself. The same table also serves as the
 * entry point for child processes: RestBench, for instance, starts a child with "rest-one" as its
 * first argument, and that child comes back through Main to RestBench.RunOne. An unknown or
 * missing name prints the usage text built from the table's help strings.
 */
namespace Toybox.Bench;

/// <summary>Benchmarks that print their figures. The first argument picks one, the rest go to it.</summary>
public static class Program
{
    /// <summary>
    /// Keys are matched without regard to case, so "PopIt" finds "popit". The values hold method
    /// references, so building the table runs no benchmark. The names ending in "-one" must stay
    /// equal to the strings their parents pass, such as "soak-one" in SoakBench.Run; renaming only
    /// one side would make the child print the usage and exit with 2. An empty help string keeps an
    /// entry callable but out of the usage list. Entries are set through the indexer, so a repeated
    /// key would silently replace the earlier entry rather than throw.
    /// </summary>
    private static readonly Dictionary<string, (Func<string[], int> run, string help)> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["popit"] = (PopItFrameBench.Run, "[frames]    headless frame cost of the pop-it modes"),
        ["physics"] = (PhysicsBench.Run, "[frames] [window [seconds]]  headless billiards and cradle frames, 200 resting bodies; in the window each physics mode in motion against the floor"),
        ["particles"] = (ParticleBench.Run, "[frames] headless cost of each particle preset with its pool kept full"),
        ["window"] = (WindowBench.Run, "[seconds]  [still-seconds]  moving frames, still-screen CPU and start-up against the floor (a plain empty window at 60 fps), anti-aliasing on and off"),
        ["deform"] = (DeformBench.Run, "[frames]   headless frame cost of the deformable toys in play"),
        ["deform-window"] = (DeformBench.RunWindow, "[seconds] window frame time of each deformable toy in motion against an empty window"),
        ["flat"] = (FlatBench.Run, "[frames]     headless frame cost of the flat toys in play (drawing, wiping, tap targets, spinner)"),
        ["flat-window"] = (FlatBench.RunWindow, "[seconds] window frame time of each flat toy in motion against the floor"),
        ["break"] = (BreakBench.Run, "[frames]    headless frame cost of the breaking toys in play (ceramics, breakables, darts, crusher, hammer)"),
        ["break-window"] = (BreakBench.RunWindow, "[seconds] window frame time of each breaking toy in motion against the floor"),
        ["puzzles"] = (PuzzleBench.Run, "[frames]  headless frame cost of the twisty cube, the pop-it duel, the number cubes and pencil sort in play"),
        ["puzzles-window"] = (PuzzleBench.RunWindow, "[seconds] window frame time of each of them in motion against the floor"),
        ["levels"] = (LevelBench.Run, "[frames]   headless maze roll, a match's pop and each level mode's build"),
        ["levels-window"] = (LevelBench.RunWindow, "[seconds] window frame time of each level mode in motion against the floor"),
        ["desk"] = (DeskBench.Run, "[frames]     headless frame cost of the desk fidgets in play (click pen, light switch, pendulum, xylophone, music bar, the two cubes)"),
        ["desk-window"] = (DeskBench.RunWindow, "[seconds] [mode] window frame time of each desk fidget in motion against the floor"),
        ["glow"] = (GlowBench.Run, "[frames]     headless frame cost of the particle and glow toys in play (fireworks, plasma, wheel, pump, press, money gun, gears)"),
        ["glow-window"] = (GlowBench.RunWindow, "[seconds] window frame time of each particle and glow toy in motion against the floor"),
        ["cut"] = (CutBench.Run, "[frames]      headless frame cost of soap cutting, foam cutting and the lie detector in play"),
        ["cut-window"] = (CutBench.RunWindow, "[seconds] window frame time of soap cutting, foam cutting and the lie detector in motion against the floor"),
        ["kit"] = (KitBench.Run, "[--quick]     the kit's concurrent map, store save and action pump"),
        ["warehouse"] = (WarehouseBench.Run, "[calls]   warehouse facade call cost, level message build, delivery rate to the collector"),
        ["ads"] = (AdsBench.Run, "[presses]    Continue to the first interstitial frame (headless and window); frames while servers hang"),
        ["allocs"] = (ModeAllocBench.Run, "[frames] [mode]  bytes allocated per frame by every mode in steady play, its smoke gesture repeated"),
        ["soak"] = (SoakBench.Run, "[minutes] [visit-seconds] [warm-up-minutes]  every mode in turn in the window for an hour; memory growth per hour"),
        ["modes"] = (WindowRuns.RunModes, "[seconds] [mode]  every mode in motion (its smoke gesture) at 540x960 and 1080x1920 against the floor: work, CPU and bytes per frame"),
        ["start"] = (WindowBench.RunStarts, "[runs]  process start to the first frame: the plain window, the app's first start and a returning player's"),
        ["rest"] = (RestBench.Run, "[seconds] [mode]  a still screen in the window: share of a core and the bytes each thread allocates a second"),
        ["package-start"] = (PackageStartBench.Run, "[starts]  start-up of the linux-x64 package with and without ready-to-run compilation"),
        // child runs of the window benchmarks
        ["popit-allocs"] = (AllocProbe.Run, "[mode] [frames]  which types a pop-it slide allocates (runtime allocation ticks by type)"),
        ["ads-window"] = (AdsBench.RunWindow, ""),
        ["window-one"] = (WindowBench.RunOne, ""),
        ["floor-one"] = (WindowRuns.RunFloor, ""),
        ["rest-one"] = (RestBench.RunOne, ""),
        ["mode-window-one"] = (WindowRuns.RunModeOne, ""),
        ["soak-one"] = (SoakBench.RunOne, ""),
        ["flat-window-one"] = (FlatBench.RunWindowOne, ""),
        ["desk-window-one"] = (DeskBench.RunWindowOne, ""),
        ["break-window-one"] = (BreakBench.RunWindowOne, ""),
        ["cut-window-one"] = (CutBench.RunWindowOne, ""),
        ["physics-window-one"] = (PhysicsBench.RunOne, ""),
        ["deform-window-one"] = (DeformBench.RunWindowOne, ""),
        ["puzzles-window-one"] = (PuzzleBench.RunWindowOne, ""),
        ["levels-window-one"] = (LevelBench.RunWindowOne, ""),
        ["break-allocs"] = (BreakBench.Allocs, "[mode] [frames]  which types a breaking toy allocates in play (runtime allocation ticks by type)"),
        ["levels-allocs"] = (LevelBench.Allocs, "[mode] [frames]  which types a level mode allocates in play (runtime allocation ticks by type)"),
        ["glow-window-one"] = (GlowBench.RunWindowOne, ""),
    };

    /// <summary>
    /// The result becomes the exit code, which a parent benchmark can read from its child:
    /// SoakBench.Run, for one, returns the code its child gave.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length is tested first so that args[0] is not read from an empty array. Past this
        // block the lookup has succeeded and bench holds a valid entry.
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("Usage: dotnet run -c Release --project bench/Toybox.Bench -- <benchmark> [args]");
            // Only the name and help text are taken from each entry; the delegate is discarded.
            // "popit-allocs" is listed because it has help text, while "floor-one" is skipped.
            foreach (var (name, (_, help)) in benches)
                if (help.Length > 0) Console.WriteLine($"  {name} {help}");
            // Asking for the list by giving no name counts as success; a name that is not in the
            // table gives 2, so a calling script can tell a mistyped name from a finished run.
            return args.Length == 0 ? 0 : 2;
        }
        // The benchmark's own name is dropped, so its parameters start at index 0: "popit 500"
        // calls PopItFrameBench.Run with just "500". With the name alone the slice is an empty
        // array, and that method falls back to 3000 frames.
        return bench.run(args[1..]);
    }
}
