using System.Globalization;

namespace Toybox.Platform;

/// <summary>
/// A log sink that writes to a text writer from a thread of its own. On the caller's thread a line
/// is only queued (no formatting, no allocation, no I/O); the thread formats it, stamped with the
/// time it was logged and its level when asked, and writes it. A full queue (a disk or pipe that has
/// stopped) drops the newest lines rather than holding a frame; the first failed write is reported
/// once through onFailure. Closing (also at process exit) writes what is queued. Each entry stays one
/// line of at most <see cref="MaxLineChars"/> characters: line breaks and other control characters
/// in it (text from outside, an exception's message) are written escaped, and a longer line is cut.
/// </summary>
public sealed class LogWriter : ILogSink, IDisposable
{
    private const int Capacity = 4096;
    /// <summary>The longest line written; the rest of a longer one is left out, with a mark saying so.</summary>
    public const int MaxLineChars = 4000;

    private readonly struct Entry(long ticks, LogLevel level, LogLine line)
    {
        public readonly long Ticks = ticks;
        public readonly LogLevel Level = level;
        public readonly LogLine Line = line;
    }

    private readonly TextWriter writer;
    private readonly LineGuard guard;
    private readonly bool stamped, closeWriter;
    private readonly Action<Exception>? onFailure;
    private readonly object gate = new();
    private readonly Entry[] queue = new Entry[Capacity];
    private int head, count;
    private bool closed, failed;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    /// <param name="stamped">Begins each line with the time and the level ("12:00:01.250 INFO  ...").</param>
    /// <param name="closeWriter">Disposes the writer when closed (a file); a shared stream such as stderr is only flushed.</param>
    public LogWriter(TextWriter writer, string threadName, bool stamped, bool closeWriter, Action<Exception>? onFailure = null)
    {
        this.writer = writer;
        guard = new LineGuard(writer);
        this.stamped = stamped;
        this.closeWriter = closeWriter;
        this.onFailure = onFailure;
        thread = new Thread(Run) { IsBackground = true, Name = threadName };
        thread.Start();
        // a process that ends through Environment.Exit (the display lost) still writes its last lines
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public void Write(LogLevel level, in LogLine line)
    {
        if (line.IsEmpty) return;
        long ticks = stamped ? DateTime.Now.Ticks : 0;
        lock (gate)
        {
            if (closed || count == Capacity) return;
            queue[(head + count) % Capacity] = new Entry(ticks, level, line);
            count++;
        }
        wake.Set();
    }

    public static string Tag(LogLevel level) => level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };

    private void Run()
    {
        Span<char> stamp = stackalloc char[16];
        while (true)
        {
            Entry e;
            bool last;
            lock (gate)
            {
                if (count == 0)
                {
                    if (closed) return;
                    last = false;
                    e = default;
                }
                else
                {
                    e = queue[head];
                    queue[head] = default;
                    head = (head + 1) % Capacity;
                    count--;
                    last = count == 0;
                }
            }
            if (e.Line.IsEmpty) { wake.WaitOne(); continue; }
            try
            {
                if (stamped)
                {
                    new DateTime(e.Ticks).TryFormat(stamp, out int n, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
                    writer.Write(stamp[..n]);
                    writer.Write(' ');
                    writer.Write(Tag(e.Level));
                    writer.Write(' ');
                }
                guard.Begin();
                e.Line.WriteTo(guard);
                guard.End();
                writer.WriteLine();
                if (last) writer.Flush();
            }
            catch (Exception x) when (x is IOException or ObjectDisposedException or NotSupportedException)
            {
                Failed(x);
            }
        }
    }

    private void Failed(Exception e)
    {
        if (failed) return;
        failed = true;
        try { onFailure?.Invoke(e); } catch (IOException) { }
    }

    /// <summary>Writes what is queued, then closes. What could not be written stays unwritten: closing never throws.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
        }
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(3));
        try
        {
            if (closeWriter) writer.Dispose();
            else writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // the buffered tail could not be flushed; closing the handle without it
            if (closeWriter && writer is StreamWriter sw) try { sw.BaseStream.Dispose(); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Passes one entry's text on as a single line: control characters (line breaks, NUL, escape
    /// sequences, the Unicode line and paragraph separators) become \n, \r, \t or \uXXXX, and past
    /// <see cref="MaxLineChars"/> the text is dropped and a mark says how much was.
    /// </summary>
    private sealed class LineGuard(TextWriter target) : TextWriter
    {
        private long written, dropped;
        private readonly char[] hex = new char[6];

        public override System.Text.Encoding Encoding => target.Encoding;

        public void Begin() { written = 0; dropped = 0; }

        public void End()
        {
            if (dropped > 0) { target.Write(" [... "); target.Write(dropped); target.Write(" more characters left out]"); }
        }

        public override void Write(char value) => Write(new ReadOnlySpan<char>(in value));
        public override void Write(string? value) => Write(value.AsSpan());
        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        public override void Write(ReadOnlySpan<char> text)
        {
            while (text.Length > 0)
            {
                if (written >= MaxLineChars) { dropped += text.Length; return; }
                int plain = 0, room = (int)Math.Min(text.Length, MaxLineChars - written);
                while (plain < room && !Escaped(text[plain])) plain++;
                if (plain > 0)
                {
                    target.Write(text[..plain]);
                    written += plain;
                    text = text[plain..];
                    continue;
                }
                char c = text[0];
                text = text[1..];
                switch (c)
                {
                    case '\n': target.Write("\\n"); break;
                    case '\r': target.Write("\\r"); break;
                    case '\t': target.Write("\\t"); break;
                    default:
                        hex[0] = '\\'; hex[1] = 'u';
                        ((int)c).TryFormat(hex.AsSpan(2), out _, "X4", CultureInfo.InvariantCulture);
                        target.Write(hex);
                        break;
                }
                written += 2;
            }
        }

        private static bool Escaped(char c) => c < ' ' || c == '\u007f' || c is '\u0085' or '\u2028' or '\u2029';
    }
}
