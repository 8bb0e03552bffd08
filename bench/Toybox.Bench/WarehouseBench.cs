using System.Diagnostics;
using Toybox.Collector.Testing;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Vorlik;

namespace Toybox.Bench;

/// <summary>
/// The warehouse analytics: the cost of a facade call on the main thread, of building and wrapping a
/// level message, and the sender's delivery rate to the real collector on loopback.
/// </summary>
public static class WarehouseBench
{
    public static int Run(string[] args)
    {
        int calls = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 200_000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var collector = Task.Run(() => CollectorProcess.StartAsync()).GetAwaiter().GetResult();
        try
        {
            string url = collector.Address.GetLeftPart(UriPartial.Authority);
            var host = StartKit(dir, url);
            Console.WriteLine($"Warehouse analytics (collector at {url})");
            FacadeCalls(calls);
            BuildAndWrap(Math.Max(1000, calls / 10));
            Delivery(1000);
            GC.KeepAlive(host);
            Console.WriteLine("Targets: a facade call under 20 us, building and wrapping a level message under 50 us,");
            Console.WriteLine("         1,000 messages delivered within a few flushes.");
            return 0;
        }
        finally
        {
            Task.Run(async () => await collector.DisposeAsync()).GetAwaiter().GetResult();
            try { Directory.Delete(dir, recursive: true); } catch { /* best effort */ }
        }
    }

    private static HeadlessHost StartKit(string dir, string url)
    {
        var host = new HeadlessHost(dir);
        host.Engine.Scenes.Register("Home", _ => { });
        VorlikMain.Install(host.Engine, new VorlikSettings { WarehouseUrl = url });
        host.Engine.Startup.Run(StartupPhase.AfterAssembliesLoaded);
        host.Engine.Startup.Run(StartupPhase.BeforeSplashScreen);
        host.Engine.Startup.Run(StartupPhase.BeforeSceneLoad);
        host.Engine.Scenes.Load(0);
        host.Engine.Startup.Run(StartupPhase.AfterSceneLoad);
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!VorlikMain.InitComplete)
        {
            // the start-up waits for work on pump threads: give them real time between frames
            if (DateTime.UtcNow > limit) throw new TimeoutException("the kit did not start");
            host.Frame();
            Thread.Sleep(1);
        }
        return host;
    }

    /// <summary>The calls the app makes from the main thread: they only count and schedule.</summary>
    private static void FacadeCalls(int calls)
    {
        var log = DWHLog.Log;
        var kinds = new (string name, Action call)[]
        {
            ("SessionLog", () => log.SessionLog(TimeSpan.FromSeconds(42), "Pop It Classic")),
            ("LevelLog", () => log.LevelLog(3, TimeSpan.FromSeconds(42), 0, "Pop It Classic", LevelStatus.Pass)),
            ("AdsLog", () => log.AdsLog(2, AdType.Interstitial, "Pop It Classic")),
            ("ResourceLog", () => log.ResourceLog(FlowType.Source, "coin", "bag", "gold", 1)),
        };
        Console.WriteLine($"{"facade call (main thread)",-28} {"mean us",9} {"p99 us",9} {"max us",9} {"B/call",8}");
        foreach (var (name, call) in kinds)
        {
            for (int i = 0; i < 2000; i++) call();
            VAction.ActionQueue.Clear();
            const int batch = 100;
            var perCall = new List<double>(calls / batch);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var total = Stopwatch.StartNew();
            for (int b = 0; b < calls / batch; b++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < batch; i++) call();
                perCall.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / batch);
                if (VAction.ActionQueue.Count > 50_000) VAction.ActionQueue.Clear();
            }
            total.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            VAction.ActionQueue.Clear();
            perCall.Sort();
            Console.WriteLine($"{name,-28} {total.Elapsed.TotalMicroseconds / calls,9:F3} {perCall[(int)(perCall.Count * 0.99)],9:F3} {perCall[^1],9:F3} {(double)bytes / calls,8:F0}");
        }
    }

    /// <summary>What a builder does on a pump thread for the app's level log: the message with its
    /// common members, its store side effects, and the envelope.</summary>
    private static void BuildAndWrap(int count)
    {
        for (int i = 0; i < 1000; i++) new DwhLevelLog(i, TimeSpan.FromSeconds(42), 0, "Pop It Classic", LevelStatus.Pass, 0).Wrap();
        var times = new List<double>(count);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            new DwhLevelLog(i % 50, TimeSpan.FromSeconds(42), 0, "Pop It Classic", LevelStatus.Pass, 0).Wrap();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        total.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        times.Sort();
        Console.WriteLine($"{"level message built+wrapped",-28} {total.Elapsed.TotalMicroseconds / count,9:F3} {times[(int)(count * 0.99)],9:F3} {times[^1],9:F3} {(double)bytes / count,8:F0}");
    }

    /// <summary>
    /// 1,000 messages through the sender to the collector. The queue holds at most 101, so a producer
    /// keeps it topped up while the flushes post (the app logs while the sender sends); each flush runs
    /// until it finds the queue empty.
    /// </summary>
    private static void Delivery(int total)
    {
        var sender = MessageSender.Instance();
        while (sender.waitingQueue.TryDequeue(out _)) { }
        var messages = Enumerable.Range(0, total)
            .Select(i => new DwhLevelLog(i, TimeSpan.FromSeconds(1), 0, "d", LevelStatus.Pass, 0).Wrap()).ToList();
        int produced = 0;
        var producer = new Thread(() =>
        {
            while (produced < total)
            {
                if (sender.Count < MessageSender.QueueLimit) sender.Enqueue(messages[produced++]);
                else Thread.Yield();
            }
        });

        producer.Start();
        while (sender.Count < MessageSender.QueueLimit && produced < total) Thread.Yield();
        int flushes = 0;
        var clock = Stopwatch.StartNew();
        while ((produced < total || sender.Count > 0) && flushes < 1000)
        {
            if (sender.Count == 0) { Thread.Yield(); continue; }
            sender.FlushQueue();
            flushes++;
        }
        producer.Join();
        clock.Stop();
        Console.WriteLine($"sender to the collector: {total} messages in {flushes} flush(es), {clock.Elapsed.TotalMilliseconds:F0} ms, " +
                          $"{total / clock.Elapsed.TotalSeconds:F0} messages/s (one post at a time)");

        // The same without a producer: ten full queues, one flush each.
        clock.Restart();
        flushes = 0;
        for (int round = 0; round < total / 100; round++)
        {
            for (int i = 0; i < 100; i++) sender.Enqueue(messages[round * 100 + i]);
            sender.FlushQueue();
            flushes++;
        }
        clock.Stop();
        Console.WriteLine($"sender to the collector: {total} messages as {flushes} full queues, {clock.Elapsed.TotalMilliseconds:F0} ms, " +
                          $"{total / clock.Elapsed.TotalSeconds:F0} messages/s, {clock.Elapsed.TotalMilliseconds / flushes:F1} ms per flush of 100");
    }
}
