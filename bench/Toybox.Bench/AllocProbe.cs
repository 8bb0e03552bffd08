using System.Diagnostics.Tracing;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>
/// Which types a pop-it slide allocates: the runtime's allocation ticks (one about every 100 kB,
/// naming the type allocated at that moment) counted by type over a long headless slide. A tick can
/// also come from another thread (the network probe); the bytes per frame are the main thread's.
/// </summary>
public static class AllocProbe
{
    internal sealed class Ticks(bool byThread = false) : EventListener
    {
        /// <summary>Ticks by the type allocated (with the allocating thread's name before it, as the system knows it, when counted by thread).</summary>
        public readonly Dictionary<string, int> Types = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // keyword 0x1: garbage collector events, the allocation tick among them
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            if (byThread) type = $"{ThreadName(e.OSThreadId),-20} {type}";
            lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
        }

        /// <summary>A thread's name as the system keeps it; its number when it has ended.</summary>
        private static string ThreadName(long id)
        {
            try { return File.ReadAllText($"/proc/self/task/{id}/comm").Trim(); }
            catch (IOException) { return id.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        }
    }

    public static int Run(string[] args)
    {
        int mode = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 1;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 30000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir, seed: 1, resources: AppBoot.Resources);
        AppBoot.Start(host.Engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, mode);
        host.Frame(10);
        host.RunSeconds(1);
        var rows = PopItFrameBench.Rows(host);
        for (int i = 0; i < 600; i++) { PopItFrameBench.Slide(host, rows, i); host.Frame(); host.Bridge.Vibrations.Clear(); }
        using var ticks = new Ticks();
        ticks.On = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { PopItFrameBench.Slide(host, rows, i); host.Frame(); host.Bridge.Vibrations.Clear(); }
        ticks.On = false;
        Console.WriteLine($"{ModeCatalog.Modes[mode - 1].Name}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} B/frame over {frames} sliding frames; allocation ticks by type:");
        lock (ticks.Types)
            foreach (var (type, count) in ticks.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{count,6}  {type}");
        return 0;
    }
}
