/*
 * Times the step from a press of Continue to the interstitial's first frame, in two settings. Run
 * first calls Headless, which steps frames itself and also tracks the longest frame while servers
 * stay silent. It then starts a child run in the real window, where RunWindow works from a
 * frame-end callback and prints its results as one prefixed line of numbers. Run picks that line
 * out of the child's output and reads the numbers by position, so the writing and reading sides
 * must change together. Both settings take thread CPU time from libc and keep the first press
 * apart from the later ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Toybox.Ads;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.PopIt;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The ads: CPU from a press of Continue to the first frame of the interstitial (headless, and in the
/// real window with the frame drawn), and the longest frame while a remote-config fetch, ad loads and
/// an online check are all waiting on servers that never answer.
/// </summary>
public static class AdsBench
{
    /// <summary>
    /// Marks the one result line among whatever else the child prints; RunWindow writes it and Run
    /// searches for it.
    /// </summary>
    private const string StatsPrefix = "STATS ";

    public static int Run(string[] args)
    {
        int presses = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        Console.WriteLine($"Ads: Continue to the first interstitial frame, {presses} presses (the ad's widgets are built when the network starts; the first press runs code for the first time)");
        Headless(presses);
        var line = WindowBench.ChildLines(new[] { "ads-window", presses.ToString(CultureInfo.InvariantCulture) })
            .FirstOrDefault(l => l.StartsWith(StatsPrefix, StringComparison.Ordinal));
        if (line == null) Console.WriteLine("window: failed");
        else
        {
            // Eight numbers in the order RunWindow writes them: wall, thread CPU and process CPU
            // of the first press, the medians of the same three for later presses, the worst later
            // process CPU, and the median plain redraw.
            var v = line[StatsPrefix.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            Console.WriteLine($"window 540x960, press to the end of the first drawn ad frame: first {v[0]:F1} ms wall / {v[1]:F1} ms main-thread CPU / {v[2]:F1} ms process CPU;");
            Console.WriteLine($"    later presses median {v[3]:F1} ms wall / {v[4]:F1} ms main-thread CPU / {v[5]:F1} ms process CPU, worst {v[6]:F1} ms process CPU");
            Console.WriteLine($"    (process CPU counts the software renderer's threads: an ordinary full redraw of the mode takes {v[7]:F1} ms of it)");
        }
        Console.WriteLine("Target: under 50 ms of CPU from the press to the first frame of the interstitial; no frame waits on a load, a fetch or the online check.");
        return 0;
    }

    private static void Headless(int presses)
    {
        // Port 0 lets the system pick a free port, which is read back for the URL. Nothing calls
        // Accept: the system completes the connection from the backlog, so a client connects and
        // then waits for an answer.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // a remote-config server and an online-check page that accept and never answer
        string hanging = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir, resources: AppBoot.Resources);
        var settings = Settings(hanging);
        AppBoot.Start(host.Engine, settings);
        AdAssignment.NetworkReachable = () => true;
        double worst = 0;
        int frames = 0;
        bool counting = false;
        void Frame()
        {
            long t = Stopwatch.GetTimestamp();
            host.Frame();
            // the first frames (code compiled on first use, the home scene built) are not waits
            if (counting && ++frames > 0) worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        for (int i = 0; i < 30; i++) Frame();
        counting = true;
        // the consent check waits for the fetch, which ends at its 10 s time-out: frames go on meanwhile
        var limit = DateTime.UtcNow.AddSeconds(20);
        // Ends when the game is playing and the loading overlay is hidden, or after 20 s of real
        // time, so a start that hangs cannot block the bench. The sleep lets real time pass for
        // the fetch's time-out without spinning.
        while (!(AdAssignment.Instance.IsPlayingGame && Loading.Instance is { IsShown: false }) && DateTime.UtcNow < limit)
        {
            Frame();
            Thread.Sleep(5);
        }
        bool fetchWaited = FirebaseRemoteConfig.Instance.CompletedFetches == 1;
        // Kept before worst is reset, since the same variable then collects the longest frame in
        // the mode.
        double waitingFetch = worst;
        counting = false; // the mode's scene is built in the frame its load completes: not a wait either
        HomeUI.instance!.ModeButtons[0].LoadScene();
        for (int i = 0; i < 60; i++) Frame();
        counting = true;
        worst = 0;
        AdAssignment.Instance.CheckIsOnline(_ => { }); // waits on the silent server, in the background

        var wall = new List<double>();
        var cpu = new List<double>();
        var network = HouseAdNetwork.Instance;
        for (int k = 0; k < presses; k++)
        {
            // A new interstitial needs its 0.3 s load delay first. The bound of 240 frames stops
            // an endless wait; if it runs out, the check after the press throws.
            for (int i = 0; i < 240 && !network.IsInterstitialReady(); i++) Frame();
            var toy = PopToyController.instance!;
            toy.Gate.Show();
            var button = toy.Gate.continueBtn!.GetComponent<Button>()!;
            double c0 = ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            button.Click();
            // Calls the host directly, not the local Frame, so the press itself does not count
            // towards the longest waiting frame.
            host.Frame();
            wall.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            cpu.Add(ThreadCpuMs() - c0);
            if (!network.View.IsShowing) throw new InvalidOperationException($"the interstitial did not show (ads started {Toybox.Ads.Network.AdsManager.HasInit}, ready {network.IsInterstitialReady()}, scene {host.Engine.Scenes.ActiveIndex}, consent {host.Engine.Prefs.HasKey("gdpr")}, button {button.SceneObject.ActiveInHierarchy})");
            // The ad has to be closed before the next press, and it may be closed only once
            // CanClose is true.
            for (int i = 0; i < 240 && !network.View.CanClose; i++) Frame();
            network.View.Close();
            Frame();
        }
        Console.WriteLine($"headless: first {cpu[0]:F2} ms CPU ({wall[0]:F2} ms wall); later median {Median(cpu.Skip(1)):F3} ms CPU, worst {cpu.Skip(1).DefaultIfEmpty().Max():F3} ms");
        Console.WriteLine($"headless: longest frame {waitingFetch:F2} ms while the remote-config fetch waited {(fetchWaited ? "out its 10 s time-out" : "(unfinished)")} on a silent server (the frame that starts the ad services included);");
        Console.WriteLine($"    longest frame {worst:F2} ms in the mode with an online check waiting on a silent server and {network.InterstitialLoads} interstitial loads");
        silent.Stop();
    }

    /// <summary>
    /// The same address serves as remote config and online check, so one silent server holds up
    /// both; RunWindow passes null for no address. A fill rate of 1 keeps interstitials coming,
    /// while app-open ads are set to fail.
    /// </summary>
    private static AppSettings Settings(string? remote) => new()
    {
        Consent = true,
        ScriptedStart = true,
        RemoteConfig = remote,
        OnlineCheckUrl = remote,
        Ads = new HouseAdSettings { FillRate = 1, LoadDelay = 0.3, InterstitialSeconds = 0.5, RewardedSeconds = 1, FailLoad = HouseAdKinds.AppOpen },
    };

    /// <summary>In the real window: presses Continue at the end of a frame's logic, so that very frame draws the ad.</summary>
    public static int RunWindow(string[] args)
    {
        int presses = int.Parse(args[0], CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var wall = new List<double>();
        var cpu = new List<double>();
        var proc = new List<double>();
        var plain = new List<double>();
        // Below zero means no earlier reading, so the first redraw only sets the baseline and 31
        // passes give 30 samples.
        double lastProc = -1;
        int frame = 0, done = 0;
        long t0 = 0;
        double c0 = 0, p0 = 0;
        bool pressed = false;
        var process = Process.GetCurrentProcess();
        // No frame cap and no vsync, so waiting for the display does not enter the wall times. The
        // 120 s limit ends the run even if the presses never complete.
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = 120,
            TargetFps = 0, VSync = false, Audio = false, Resources = AppBoot.Resources,
        }, engine =>
        {
            AppBoot.Start(engine, Settings(null), 1);
            // Runs once per frame as a small state machine, and the order of the checks matters:
            // finish a pending measurement, then wait for the ad to close, then quit if enough
            // presses are done, then wait until the mode and an ad are ready, then collect plain
            // redraws, and only then press.
            engine.FrameEnded += () =>
            {
                frame++;
                var network = HouseAdNetwork.Instance;
                if (pressed)
                {
                    // the previous frame was drawn with the ad on it
                    wall.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    cpu.Add(ThreadCpuMs() - c0);
                    // Process keeps the values it has read, so each CPU reading needs a Refresh
                    // first to be current.
                    process.Refresh();
                    proc.Add(process.TotalProcessorTime.TotalMilliseconds - p0);
                    pressed = false;
                    return;
                }
                if (network.View.IsShowing)
                {
                    // A press counts as done when its ad closes, so the last ad is closed before
                    // the app quits.
                    if (network.View.CanClose) { network.View.Close(); done++; }
                    return;
                }
                if (done >= presses) { engine.App.Quit(); return; }
                var toy = PopToyController.instance;
                if (frame < 60 || toy == null || !network.IsInterstitialReady()) return;
                if (plain.Count < 30)
                {
                    // an ordinary full redraw of the mode, for comparison: the title pill flickers a little
                    process.Refresh();
                    double now = process.TotalProcessorTime.TotalMilliseconds;
                    if (lastProc >= 0) plain.Add(now - lastProc);
                    lastProc = now;
                    var title = engine.Scenes.Find("Title")?.GetComponent<Widget>();
                    // Switching between 1 and 0.98 changes the picture each time, as a frame where
                    // nothing changed would not be presented and would cost too little.
                    if (title != null) title.Alpha = title.Alpha > 0.99f ? 0.98f : 1f;
                    return;
                }
                toy.Gate.Show();
                var button = toy.Gate.continueBtn!.GetComponent<Button>()!;
                // The clocks are read from slowest to quickest, with the wall clock last before
                // the click and first afterwards, so the cost of reading process times stays out
                // of the wall figure.
                process.Refresh();
                p0 = process.TotalProcessorTime.TotalMilliseconds;
                c0 = ThreadCpuMs();
                t0 = Stopwatch.GetTimestamp();
                button.Click();
                pressed = true;
            };
        });
        // With no press measured there is no result line, and Run reports the window as failed.
        if (wall.Count == 0) return 1;
        // Invariant formatting keeps the decimal point that Run parses, whatever the system's
        // culture. With a single press the later figures come out as 0.
        Console.WriteLine(FormattableString.Invariant(
            $"{StatsPrefix}{wall[0]} {cpu[0]} {proc[0]} {Median(wall.Skip(1))} {Median(cpu.Skip(1))} {Median(proc.Skip(1))} {proc.Skip(1).DefaultIfEmpty().Max()} {Median(plain)}"));
        return code;
    }

    /// <summary>
    /// Takes the upper middle value for an even count, so 1, 2, 3, 4 gives 3; an empty list gives
    /// 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    /// <summary>
    /// Must match the C timespec field for field, as libc writes straight into it; two longs fit
    /// the 64-bit layout. 2 s and 500,000,000 ns become 2500 ms.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    /// <summary>
    /// Returns 0 on success; on any other result ThreadCpuMs reports 0 ms and does not throw.
    /// </summary>
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec value);

    /// <summary>CPU time of the calling thread in milliseconds.</summary>
    private static double ThreadCpuMs() => ClockGettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
}
