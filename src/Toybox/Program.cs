/*
 * Runs the app from its command line and returns the process exit code. Arguments and the replay
 * script are checked first, so a mistake there ends the run before the data folder is touched.
 * Then the data folder is probed and locked, the log opened, the settings loaded and overridden,
 * and the display checked. WindowHost.Run gets the result, and its return value becomes the exit
 * code. The early exits give 2 for bad input or an unusable folder, 3 for no display and 5 for a
 * folder in use.
 */
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("to Main");
        var cl = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Toybox: {error}\n");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // A parse error has already returned 2 by now, so help asked for beside a bad option is
        // not reached.
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.Version) { Console.WriteLine(AppIdentity.VersionLine); return 0; }
        if (cl.ListModes)
        {
            for (int i = 0; i < ModeCatalog.Modes.Count; i++) Console.WriteLine($"{i + 1}\t{ModeCatalog.Modes[i].Name}");
            return 0;
        }

        // Stays -1 only when no mode was asked for, since a name that resolves below zero ends the
        // run.
        int open = -1;
        if (cl.Open != null)
        {
            open = ModeCatalog.Resolve(cl.Open);
            if (open < 0)
            {
                Console.Error.WriteLine($"Toybox: no mode '{cl.Open}'. The modes are:");
                for (int i = 0; i < ModeCatalog.Modes.Count; i++) Console.Error.WriteLine($"{i + 1}\t{ModeCatalog.Modes[i].Name}");
                return 2;
            }
        }

        IReadOnlyList<ReplayEvent>? replay = null;
        if (cl.Replay != null)
        {
            try { replay = ReplayScript.ReadFile(cl.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Toybox: replay file {cl.Replay}: {e.Message}");
                return 2;
            }
        }

        var paths = AppPaths.Resolve(cl.DataDir);
        // Must come before the lock: the probe creates the folder, and in a missing folder TryTake
        // would fail with an IOException and be reported as in use.
        if (DataDirectoryCheck.Problem(paths.DataDirectory) is { } problem)
        {
            Console.Error.WriteLine($"Toybox: the data folder {paths.DataDirectory} cannot be used: {problem}. " +
                                    "Give a folder the app may write to with --data-dir DIR.");
            return 2;
        }
        // before the log file (whose previous copy a second instance would move away) and before any window
        using var folderLock = DataFolderLock.TryTake(paths.DataDirectory);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Toybox: the data folder {paths.DataDirectory} is in use by another running Antistress Toybox. " +
                                    "Quit that one first, or give another folder with --data-dir DIR.");
            return DataFolderLock.InUseExitCode;
        }
        AppBoot.ProfileStart(paths.DataDirectory);
        AppBoot.Prepare();
        var icon = Task.Run(() => AppIcon.Paint(AppIcon.WindowSize)); // painted while the start goes on
        // Declared after the lock, so it is disposed first: queued lines are written while the
        // folder is still held. Added as a sink before the settings load, so refused settings
        // reach the file.
        using var logFile = new LogFile(paths.LogFile);
        Log.AddSink(logFile);
        var settings = AppSettings.Load(paths.SettingsFile);
        // Null means the option was not given, and the file's value or default stands.
        if (cl.AbGateway != null) settings.AbGateway = cl.AbGateway;
        if (cl.Warehouse != null) settings.Warehouse = cl.Warehouse;
        if (cl.RemoteConfig != null) settings.RemoteConfig = cl.RemoteConfig;
        if (cl.Ads != null) settings.Ads.TryApply(cl.Ads, out _);
        settings.Consent = cl.Consent;
        // Needs a consent answer, yes or no, plus one scripting option: consent with an exit time
        // gives true, consent alone gives false.
        settings.ScriptedStart = cl.Consent != null && (cl.Replay != null || cl.Open != null || cl.ExitAfter != null || cl.Screenshot != null);
        Log.Info($"{AppIdentity.VersionLine} starting; data in {paths.DataDirectory}");
        StartupTimeline.Mark("options, log, settings");

        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("Toybox: no display found. Antistress Toybox needs a desktop session or an X display " +
                                    "(set DISPLAY, or run it under xvfb-run).");
            return 3;
        }

        return WindowHost.Run(new WindowOptions
        {
            Title = AppIdentity.ProductName,
            IconPainting = icon,
            DataDirectory = paths.DataDirectory,
            Seed = cl.Seed ?? Environment.TickCount,
            Width = cl.Width,
            Height = cl.Height,
            ExitAfterSeconds = cl.ExitAfter,
            ScreenshotPath = cl.Screenshot,
            Replay = replay,
            Resources = AppBoot.Resources,
            VibrationShake = settings.VibrationShake,
            Msaa = true, // the player's anti-aliasing option turns it on and off as the app runs
            PartialRedraw = settings.PartialRedraw,
            VerifyPartialRedraw = cl.CheckRedraw,
        }, engine => AppBoot.Start(engine, settings, open));
    }
}
