using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>
/// The desktop sink of the analytics and attribution services: every event is appended as one
/// JSON line to analytics-events.jsonl in the data directory, with the service it was meant for.
/// The caller only queues the line; <see cref="EventsFileWriter"/> writes it from a thread of its own.
/// </summary>
public static class AnalyticsEvents
{
    public const string FileName = "analytics-events.jsonl";
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";
    public const string EngineAnalyticsService = "engine-analytics";

    public static string PathIn(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FileName);

    public static void Log(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Write(AnalyticsService, name, parameters);

    public static void Write(string service, string name, object? parameters)
    {
        var line = JsonSerializer.Serialize(new
        {
            time = DateTimeOffset.UtcNow.ToString("O"),
            service,
            @event = name,
            parameters = parameters ?? new Dictionary<string, object?>(),
        });
        EventsFileWriter.Shared.Append(PathIn(Engine.Current.App.DataDirectory), line);
    }

    /// <summary>Waits, at most the given time, until every event queued so far is written (or dropped).</summary>
    public static bool Flush(TimeSpan? limit = null) => EventsFileWriter.Shared.Flush(limit ?? TimeSpan.FromSeconds(5));
}

/// <summary>
/// Appends lines to files from a thread of its own, so that no frame and no quit ever waits on the
/// file. Each batch is written whole after a line break when the file does not end with one (a line
/// cut by a full disk earlier, in this run or the last, is never glued to the next event). Only a
/// regular file is written: a pipe, a folder or a socket in the file's place is refused without
/// waiting for it to be opened. A file that cannot be written is reported once per run; its lines are
/// dropped, as are lines beyond <see cref="Capacity"/> waiting. The lines queued when the process
/// ends are written if that takes less than a second.
/// </summary>
public sealed class EventsFileWriter
{
    public const int Capacity = 4096;
    public static readonly EventsFileWriter Shared = new();

    private readonly object gate = new();
    private readonly Queue<(string path, string line)> queue = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly AutoResetEvent wake = new(false);
    private readonly ManualResetEventSlim idle = new(true);
    private Thread? thread;
    private int dropped;

    private EventsFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(1));
    }

    /// <summary>Lines dropped because too many were waiting.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Queues one line (without its line break) for the file; returns at once.</summary>
    public void Append(string path, string line)
    {
        lock (gate)
        {
            if (queue.Count >= Capacity) { dropped++; return; }
            queue.Enqueue((path, line));
            idle.Reset();
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Events file" };
                thread.Start();
            }
        }
        wake.Set();
    }

    /// <summary>Waits until what is queued has been handled, at most the limit; false when it ran out.</summary>
    public bool Flush(TimeSpan limit) => idle.Wait(limit);

    private void Run()
    {
        var batch = new List<(string path, string line)>();
        while (true)
        {
            lock (gate)
            {
                while (queue.Count > 0) batch.Add(queue.Dequeue());
                if (batch.Count == 0) idle.Set();
            }
            if (batch.Count == 0) { wake.WaitOne(); continue; }
            foreach (var group in batch.GroupBy(b => b.path, StringComparer.Ordinal))
                WriteLines(group.Key, group.Select(g => g.line));
            batch.Clear();
        }
    }

    private void WriteLines(string path, IEnumerable<string> lines)
    {
        try
        {
            using var handle = OpenRegularFile(path);
            long length = RandomAccess.GetLength(handle);
            var text = new StringBuilder();
            if (length > 0)
            {
                Span<byte> last = stackalloc byte[1];
                if (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] != (byte)'\n') text.Append('\n');
            }
            foreach (var line in lines) text.Append(line).Append('\n');
            RandomAccess.Write(handle, Encoding.UTF8.GetBytes(text.ToString()), length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            bool first;
            lock (gate) first = reported.Add(path);
            if (first) Log.Error($"Analytics events could not be written to {path}: {e.Message}; its events are dropped (said once)");
        }
    }

    private const int ORdWr = 2, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code, which this project leaves off
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
#pragma warning restore SYSLIB1054

    /// <summary>The file opened for appending; refuses, without waiting, anything but a regular file.</summary>
    private static SafeFileHandle OpenRegularFile(string path)
    {
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            // without O_NONBLOCK a pipe with no reader would hold the open for good
            int fd = OpenFile(path, ORdWr | OCreat | OAppend | ONonBlock | OCloExec, Convert.ToInt32("644", 8));
            if (fd < 0) throw new IOException($"it cannot be opened (error {Marshal.GetLastPInvokeError()})");
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        if (handle.IsInvalid || !CanSeek(handle))
        {
            handle.Dispose();
            throw new IOException("it is not a regular file (a pipe or a device is in its place)");
        }
        return handle;
    }

    private static bool CanSeek(SafeFileHandle handle)
    {
        try { RandomAccess.GetLength(handle); return true; }
        catch (Exception e) when (e is IOException or NotSupportedException or UnauthorizedAccessException) { return false; }
    }
}

/// <summary>The attribution service on the desktop: in-app events and ad revenue go to the events file.</summary>
public sealed class AttributionEvents : VSDK.IAttributionService
{
    public static readonly AttributionEvents Instance = new();

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        AnalyticsEvents.Write(AnalyticsEvents.AttributionService, name, parameters);
}
