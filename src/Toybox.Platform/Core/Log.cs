using System.Globalization;
using System.Numerics;

namespace Toybox.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One log line as its parts: a text, then optionally a value and a text after it. The line is
/// put together only when something needs it as text (a sink writing it, <see cref="Log.Recent"/>),
/// so logging a value from a frame allocates nothing and costs no formatting on the caller's thread.
/// Values are written as ToString writes them, in the invariant culture.
/// </summary>
public readonly struct LogLine
{
    private enum Kind : byte { None, Text, Int, Float, Vector2, Vector3 }

    private readonly string text;
    private readonly string? value, tail;
    private readonly Vector3 v;
    private readonly long n;
    private readonly Kind kind;

    public LogLine(string text) { this.text = text; }
    public LogLine(string text, string value, string? tail = null) { this.text = text; this.value = value; this.tail = tail; kind = Kind.Text; }
    public LogLine(string text, long value, string? tail = null) { this.text = text; n = value; this.tail = tail; kind = Kind.Int; }
    public LogLine(string text, float value, string? tail = null) { this.text = text; v = new Vector3(value, 0, 0); this.tail = tail; kind = Kind.Float; }
    public LogLine(string text, Vector2 value, string? tail = null) { this.text = text; v = new Vector3(value, 0); this.tail = tail; kind = Kind.Vector2; }
    public LogLine(string text, Vector3 value, string? tail = null) { this.text = text; v = value; this.tail = tail; kind = Kind.Vector3; }

    public bool IsEmpty => text == null;

    /// <summary>The line as text (allocates; sinks that can should use <see cref="WriteTo"/>).</summary>
    public override string ToString()
    {
        if (text == null) return "";
        if (kind == Kind.None) return text;
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        WriteTo(sw);
        return sw.ToString();
    }

    /// <summary>Writes the line without building it as a string first.</summary>
    public void WriteTo(TextWriter w)
    {
        if (text == null) return;
        w.Write(text);
        Span<char> buf = stackalloc char[48];
        switch (kind)
        {
            case Kind.Text: w.Write(value); break;
            case Kind.Int: Number(w, buf, n); break;
            case Kind.Float: Number(w, buf, v.X); break;
            case Kind.Vector2:
                w.Write('<'); Number(w, buf, v.X); Separator(w); Number(w, buf, v.Y); w.Write('>');
                break;
            case Kind.Vector3:
                w.Write('<'); Number(w, buf, v.X); Separator(w); Number(w, buf, v.Y); Separator(w); Number(w, buf, v.Z); w.Write('>');
                break;
        }
        if (tail != null) w.Write(tail);
    }

    // the vectors' own ToString puts the culture's group separator and a space between components
    private static void Separator(TextWriter w) { w.Write(NumberFormatInfo.InvariantInfo.NumberGroupSeparator); w.Write(' '); }

    private static void Number<T>(TextWriter w, Span<char> buf, T x) where T : ISpanFormattable
    {
        if (x.TryFormat(buf, out int written, default, CultureInfo.InvariantCulture)) w.Write(buf[..written]);
        else w.Write(x.ToString(null, CultureInfo.InvariantCulture));
    }
}

/// <summary>Takes log lines. A sink is called on the thread that logs; one that writes should queue the line and write it elsewhere.</summary>
public interface ILogSink
{
    void Write(LogLevel level, in LogLine line);
}

/// <summary>
/// The platform log. Lines go to every registered sink (the hosts add stderr and the log file);
/// the last lines are also kept in memory so tests and the diagnostics overlay can read them.
/// A line with a value (<c>Log.Info("posNote", p)</c>) is kept as its parts and made into text
/// only where it is written or read back, so logging allocates nothing on the caller's thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    // replaced whole on every change, so writing a line reads it without a copy
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    public const int RecentCapacity = 2000;
    private static readonly LogLine[] recent = new LogLine[RecentCapacity];
    private static int recentHead, recentCount;

    public static void Info(string line) => Write(LogLevel.Info, new LogLine(line));
    public static void Warning(string line) => Write(LogLevel.Warning, new LogLine(line));
    public static void Error(string line) => Write(LogLevel.Error, new LogLine(line));

    public static void Info(string text, Vector3 value, string? tail = null) => Write(LogLevel.Info, new LogLine(text, value, tail));
    public static void Info(string text, Vector2 value, string? tail = null) => Write(LogLevel.Info, new LogLine(text, value, tail));
    public static void Info(string text, float value, string? tail = null) => Write(LogLevel.Info, new LogLine(text, value, tail));
    public static void Info(string text, long value, string? tail = null) => Write(LogLevel.Info, new LogLine(text, value, tail));
    public static void Info(string text, string value, string? tail = null) => Write(LogLevel.Info, new LogLine(text, value, tail));

    public static void Write(LogLevel level, string line) => Write(level, new LogLine(line));

    public static void Write(LogLevel level, in LogLine line)
    {
        ILogSink[] targets;
        lock (gate)
        {
            recent[(recentHead + recentCount) % RecentCapacity] = line;
            if (recentCount < RecentCapacity) recentCount++;
            else recentHead = (recentHead + 1) % RecentCapacity;
            targets = sinks;
        }
        foreach (var s in targets)
        {
            try { s.Write(level, line); } catch { /* a broken sink must not break the caller */ }
        }
    }

    public static void AddSink(ILogSink sink) { lock (gate) sinks = [.. sinks, sink]; }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks.AsSpan(0, i), .. sinks.AsSpan(i + 1)];
        }
    }

    /// <summary>A sink that wants each line as a string (it is made on the logging thread).</summary>
    public static void AddSink(Action<LogLevel, string> sink) => AddSink(new TextSink(sink));

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            foreach (var s in sinks)
                if (s is TextSink t && t.Target == sink) { RemoveSink(s); return; }
        }
    }

    private sealed class TextSink(Action<LogLevel, string> target) : ILogSink
    {
        public Action<LogLevel, string> Target => target;
        public void Write(LogLevel level, in LogLine line) => target(level, line.ToString());
    }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public static List<string> Recent()
    {
        LogLine[] lines;
        lock (gate)
        {
            lines = new LogLine[recentCount];
            for (int i = 0; i < recentCount; i++) lines[i] = recent[(recentHead + i) % RecentCapacity];
        }
        var text = new List<string>(lines.Length);
        foreach (var l in lines) text.Add(l.ToString());
        return text;
    }

    /// <summary>
    /// Text that came from outside (a file, a server, a setting) for a log line: in quotes, cut to
    /// <paramref name="max"/> characters with a mark saying how long it was. The sinks escape any
    /// line break or control character in it.
    /// </summary>
    public static string Outside(string? text, int max = 120)
    {
        if (text == null) return "(none)";
        if (text.Length <= max) return "\"" + text + "\"";
        return "\"" + text[..max] + "\"... (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    public static void ClearRecent()
    {
        lock (gate)
        {
            Array.Clear(recent);
            recentHead = recentCount = 0;
        }
    }
}
