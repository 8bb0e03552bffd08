/*
 * Three timings run in sequence from Run and print to the console. The first builds its own map;
 * the other two boot a headless host through Kit in one throwaway directory, so the pump section
 * starts over the store that the save section wrote. Kit is called for its effect: the static
 * VData and VAction calls that follow work on what it installed. Lost updates or a failed store
 * write throw instead of printing a figure, and the directory is deleted either way.
 */
using System.Diagnostics;
using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Vorlik;

namespace Toybox.Bench;

/// <summary>Figures of the service kit core: the key-locked map under contention, the store write,
/// and the action pump's cost per action. Option --quick runs shorter rounds.</summary>
internal static class KitBench
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        // Numbers are then printed with the same separators on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Console.WriteLine($"kit benchmark ({Environment.ProcessorCount} cores{(quick ? ", quick" : "")})");
        ComputeThroughput(quick ? 0.3 : 1.0);
        // A fresh GUID folder keeps runs apart, so no run starts from a store left by another.
        var dir = Path.Combine(Path.GetTempPath(), "toybox-kit-bench", Guid.NewGuid().ToString("N"));
        try
        {
            SaveData(dir, quick ? 50 : 300);
            Pump(dir, quick ? 20_000 : 100_000);
        }
        finally
        {
            // A failed delete is swallowed so that it cannot replace an exception already on its
            // way out of the benchmarks.
            try { Directory.Delete(dir, recursive: true); } catch { /* best effort */ }
        }
        return 0;
    }

    // ---- VConcurrentDict.Compute ----

    private static void ComputeThroughput(double seconds)
    {
        Console.WriteLine();
        Console.WriteLine("VConcurrentDict.Compute (increment under the key lock)");
        Measure(1, hot: true, 0.3); // warm-up: let the code reach its optimised form
        Measure(8, hot: false, 0.3);
        // This rate is the divisor of every ratio below, so it must be measured before the others
        // are printed.
        double single = Measure(1, hot: true, seconds);
        Console.WriteLine($"  1 thread                 {single,14:N0} ops/s");
        double hot = Measure(8, hot: true, seconds);
        Console.WriteLine($"  8 threads, one hot key   {hot,14:N0} ops/s   ({hot / single:0.00}x one thread)");
        foreach (int threads in new[] { 2, 4, 8 })
        {
            double distinct = Measure(threads, hot: false, seconds);
            Console.WriteLine($"  {threads} threads, {threads} keys       {distinct,14:N0} ops/s   ({distinct / single:0.00}x one thread)");
        }
    }

    /// <summary>
    /// Returns increments per second over all threads together. With hot set, every thread takes
    /// key 0; otherwise thread t has key t to itself, so the threads share the map but not a key.
    /// </summary>
    private static double Measure(int threads, bool hot, double seconds)
    {
        var dict = new VConcurrentDict<int, long>();
        var counts = new long[threads];
        // The extra participant is the calling thread: no worker begins until all have been
        // started and the caller is ready to start the clock.
        using var start = new Barrier(threads + 1);
        bool stop = false;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            int key = hot ? 0 : t;
            // Counted in a local and stored once at the end, so the workers do not write to the
            // shared array while being timed.
            long n = 0;
            start.SignalAndWait();
            while (!Volatile.Read(ref stop))
            {
                // The first call on a key stores 1 and later ones add 1, so a key's value equals
                // the number of calls made on it. The stop flag is read once per 256 calls, which
                // keeps its cost out of the figure.
                for (int i = 0; i < 256; i++) dict.Compute(key, static (has, v) => has ? v + 1 : 1);
                n += 256;
            }
            counts[t] = n;
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref stop, true);
        workers.ForEach(w => w.Join());
        // Read after the joins, because the workers finish their current batch of 256 after the
        // flag is set and those calls are in the total too.
        double elapsed = clock.Elapsed.TotalSeconds;
        long total = counts.Sum();
        // Checks the lock as well as timing it: with 8 threads doing 256 calls each, the values
        // must add up to 2,048, whether under one key or eight. The joins make the counts safe to
        // read here.
        long stored = dict.Values.Sum();
        if (stored != total) throw new InvalidOperationException($"lost updates: {total} done, {stored} stored");
        return total / elapsed;
    }

    // ---- VData.SaveData ----

    private static HeadlessHost Kit(string dir, bool start)
    {
        // With start false the kit is installed and the two early phases run, but no scene is
        // loaded. With start true the scene is loaded between its two phases, and frames are then
        // driven by hand until initialisation completes or ten seconds pass.
        var host = new HeadlessHost(dir);
        host.Engine.Scenes.Register("Home", _ => { });
        VorlikMain.Install(host.Engine, new VorlikSettings());
        host.Engine.Startup.Run(StartupPhase.AfterAssembliesLoaded);
        host.Engine.Startup.Run(StartupPhase.BeforeSplashScreen);
        if (start)
        {
            host.Engine.Startup.Run(StartupPhase.BeforeSceneLoad);
            host.Engine.Scenes.Load(0);
            host.Engine.Startup.Run(StartupPhase.AfterSceneLoad);
            var limit = DateTime.UtcNow.AddSeconds(10);
            while (!VorlikMain.InitComplete && DateTime.UtcNow < limit) { host.Frame(); Thread.Sleep(1); }
        }
        return host;
    }

    private static void SaveData(string dir, int rounds)
    {
        Console.WriteLine();
        Console.WriteLine("VData.SaveData, a store of 1,000 keys (counters, dates, texts, a message list)");
        Kit(dir, start: false);
        var now = DateTime.Now;
        // The remainder picks the kind, giving 250 keys of each: 4 is a counter of 148, 5 a date,
        // 6 a quoted text, 7 the list a7, b7, c7.
        for (int i = 0; i < 1000; i++)
        {
            switch (i % 4)
            {
                case 0: VData.Save("counter_" + i, i * 37); break;
                case 1: VData.Save("date_" + i, now.AddMinutes(i)); break;
                case 2: VData.Save("text_" + i, "value \"" + i + "\" of the store"); break;
                default: VData.Save("list_" + i, new List<string> { "a" + i, "b" + i, "c" + i }); break;
            }
        }
        // Ten untimed writes, so that first-call costs stay out of the samples.
        for (int i = 0; i < 10; i++) VData.SaveData();
        var times = new List<double>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            if (!VData.SaveData()) throw new InvalidOperationException("the store could not be written");
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        // The figures below are picked by position and need ascending order. With 300 rounds the
        // median is index 150 and p99 index 297; with 50 they are 25 and 49, so p99 is then the
        // maximum.
        times.Sort();
        var file = new FileInfo(Path.Combine(dir, "data", "Sdk", "Data.txt"));
        Console.WriteLine($"  file {file.Length:N0} bytes, {rounds} writes (each written to a temporary file, flushed and moved in place)");
        Console.WriteLine($"  median {times[rounds / 2]:0.000} ms   mean {times.Average():0.000} ms   p99 {times[(int)(rounds * 0.99)]:0.000} ms   max {times[^1]:0.000} ms");
        Console.WriteLine($"  target under 5 ms (median): {(times[rounds / 2] < 5 ? "met" : "MISSED")}");
    }

    // ---- the action pump ----

    private static void Pump(string dir, int count)
    {
        Console.WriteLine();
        Console.WriteLine($"Action pump, {count:N0} actions per pass");
        Kit(dir, start: true);

        // Ready actions: the pass on the main thread hands each one to the thread pool.
        int done = 0;
        // The same action objects are scheduled again in the second round, so creating them is
        // never timed.
        var ready = Enumerable.Range(0, count).Select(_ => new UnitAction(() => Interlocked.Increment(ref done))).ToList();
        // Round 0 is a warm-up and prints nothing.
        for (int round = 0; round < 2; round++)
        {
            done = 0;
            foreach (var a in ready) a.Schedule();
            var clock = Stopwatch.StartNew();
            VAction.PumpOnce();
            double pass = clock.Elapsed.TotalMilliseconds;
            // Waits for every action to have run, which also makes it valid to reset the counter
            // and reschedule in the next round.
            SpinWait.SpinUntil(() => Volatile.Read(ref done) == count);
            double all = clock.Elapsed.TotalMilliseconds;
            if (round == 1)
            {
                // Milliseconds times 1e6 are nanoseconds: a 5 ms pass over 100,000 actions is 50
                // ns each. The second figure includes the pass itself.
                Console.WriteLine($"  ready actions:     pass {pass * 1e6 / count:0} ns per action on the main thread; all run in {all:0.0} ms ({all * 1e6 / count:0} ns per action)");
            }
        }

        // Actions that are not ready: looked at and put back once per pass.
        var held = Enumerable.Range(0, count).Select(_ => new DelayAction(() => { }, TimeSpan.FromHours(1))).ToList();
        foreach (var a in held) a.Schedule();
        // An untimed pass first, so the timed one meets actions that have already been looked at
        // once. The one-hour delay keeps them from becoming ready meanwhile.
        VAction.PumpOnce();
        var c2 = Stopwatch.StartNew();
        VAction.PumpOnce();
        double heldPass = c2.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  not-ready actions: pass {heldPass * 1e6 / count:0} ns per action (checked and put back)");
        foreach (var a in held) a.Cancel();
        var c3 = Stopwatch.StartNew();
        // A single pass is too short to time well, so 1,000 are timed together: 0.05 ms in all is
        // 50 ns per pass.
        for (int i = 0; i < 1000; i++) VAction.PumpOnce();
        Console.WriteLine($"  empty queue:       pass {c3.Elapsed.TotalMilliseconds * 1e6 / 1000:0} ns");
    }
}
