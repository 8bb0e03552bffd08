using System.Globalization;
using System.Numerics;
using System.Text;

namespace Toybox.Platform.Hosting;

/// <summary>The keys a replay script can press.</summary>
public enum ReplayKey { None, Escape, Left, Right, Up, Down, F11, Tab, Enter, E }

/// <summary>The gamepad controls a replay script can work: buttons, the d-pad, the right trigger; <c>Stick</c> is the left stick's position.</summary>
public enum PadControl { None, A, B, X, Y, Up, Down, Left, Right, RightTrigger, Stick }

/// <summary>What a key line does: press and release at once, hold the key, or let it go.</summary>
public enum KeyMotion { Tap, Hold, Release }

/// <summary>
/// One timed event of a replay script. A pointer event has x and y as fractions of the window; a key
/// event names its key (and <see cref="Finger"/>, <see cref="Action"/>, x and y are unused).
/// </summary>
public readonly record struct ReplayEvent(double Seconds, int Finger, PointerAction Action, float X, float Y,
                                          ReplayKey Key = ReplayKey.None, KeyMotion Motion = KeyMotion.Tap, PadControl Pad = PadControl.None, string? Widget = null)
{
    public bool IsKey => Key != ReplayKey.None;
    public bool IsPad => Pad != PadControl.None;

    /// <summary>A press or release of finger 0 on the middle of the widget of this name, wherever it lies when the event comes.</summary>
    public bool IsWidgetTap => Widget != null;

    public static ReplayEvent KeyEvent(double seconds, ReplayKey key, KeyMotion motion = KeyMotion.Tap) =>
        new(seconds, 0, PointerAction.Move, 0, 0, key, motion);

    /// <summary>A pad button line; for <see cref="PadControl.Stick"/> x and y are the stick's position, -1 to 1 (y down).</summary>
    public static ReplayEvent PadEvent(double seconds, PadControl control, KeyMotion motion = KeyMotion.Tap, float x = 0, float y = 0) =>
        new(seconds, 0, PointerAction.Move, x, y, ReplayKey.None, motion, control);
}

/// <summary>
/// Replay scripts: one event per line, "seconds finger down|move|up x y", with x and y as
/// fractions of the window (0..1 from the top-left), or "seconds key NAME [down|up]" to press a key
/// (Escape, Left, Right, Up, Down, F11, Tab, Enter, E; alone it presses and releases, down holds, up
/// releases), or "seconds pad NAME [down|up]" for a gamepad button (A, B, X, Y, Up, Down, Left,
/// Right for the d-pad, RT for the right trigger) and "seconds pad stick X Y" to hold the left stick
/// at X and Y from -1 to 1 (y down; 0 0 lets it go), or "seconds tap NAME" to tap the middle of the
/// widget of that name (a button, found where it lies when the tap comes; the name runs to the end of
/// the line), down then up 0.1 s later.
/// Blank lines and lines starting with # are skipped. Events keep their file order when their times
/// are equal. The text is read as a stream, a line at a time, within <see cref="MaxLineLength"/>
/// and <see cref="MaxChars"/>.
/// </summary>
public static class ReplayScript
{
    public const int MaxLineLength = 1024;
    /// <summary>About 4 MB of text: some hundred thousand events, far beyond any hand-made script.</summary>
    public const long MaxChars = 4L * 1024 * 1024;

    public static List<ReplayEvent> Parse(string text) => Read(new StringReader(text));

    /// <summary>Reads a script file (or a pipe or device) without holding more than one line of it.</summary>
    public static List<ReplayEvent> ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096);
        if (stream.CanSeek && stream.Length > MaxChars)
            throw new FormatException($"the file is larger than {MaxChars / (1024 * 1024)} MB");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Read(reader);
    }

    public static List<ReplayEvent> Read(TextReader reader)
    {
        var list = new List<ReplayEvent>();
        var line = new StringBuilder(64);
        long total = 0;
        int lineNo = 0;
        while (true)
        {
            line.Clear();
            int c;
            while ((c = reader.Read()) >= 0 && c != '\n')
            {
                if (++total > MaxChars) throw new FormatException($"the file is larger than {MaxChars / (1024 * 1024)} MB");
                if (line.Length >= MaxLineLength) throw new FormatException($"replay line {lineNo + 1}: longer than {MaxLineLength} characters");
                line.Append((char)c);
            }
            if (c < 0 && line.Length == 0) break;
            total++;
            lineNo++;
            var text = line.ToString().Trim();
            if (TapLine(text, lineNo, list)) { if (c < 0) break; continue; }
            var e = ParseLine(text, lineNo);
            if (e is { } ev) list.Add(ev);
            if (c < 0) break;
        }
        // a stable sort: a down and its up at the same time stay in the order they were written
        var sorted = list.Select((ev, i) => (ev, i)).OrderBy(p => p.ev.Seconds).ThenBy(p => p.i).Select(p => p.ev).ToList();
        return sorted;
    }

    /// <summary>A widget tap line ("seconds tap NAME"): its down and its up. False for any other line.</summary>
    private static bool TapLine(string line, int lineNo, List<ReplayEvent> list)
    {
        int space = line.IndexOf(' ');
        if (space <= 0 || line.Length == 0 || line[0] == '#') return false;
        var rest = line.AsSpan(space).TrimStart();
        if (!rest.StartsWith("tap ", StringComparison.OrdinalIgnoreCase)) return false;
        if (!double.TryParse(line.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || !double.IsFinite(s))
            throw new FormatException($"replay line {lineNo}: bad time '{line[..space]}'");
        var name = rest[4..].Trim().ToString();
        if (name.Length == 0) throw new FormatException($"replay line {lineNo}: expected 'seconds tap NAME'");
        list.Add(new ReplayEvent(s, 0, PointerAction.Down, 0, 0, Widget: name));
        list.Add(new ReplayEvent(s + 0.1, 0, PointerAction.Up, 0, 0, Widget: name));
        return true;
    }

    private static ReplayEvent? ParseLine(string line, int lineNo)
    {
        if (line.Length == 0 || line[0] == '#') return null;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var inv = CultureInfo.InvariantCulture;
        if (parts.Length < 3) throw new FormatException($"replay line {lineNo}: expected 'seconds finger down|move|up x y' or 'seconds key NAME'");
        if (!double.TryParse(parts[0], NumberStyles.Float, inv, out var s) || !(s >= 0) || !double.IsFinite(s))
            throw new FormatException($"replay line {lineNo}: bad time '{parts[0]}'");
        if (parts[1].Equals("key", StringComparison.OrdinalIgnoreCase)) return KeyLine(parts, s, lineNo);
        if (parts[1].Equals("pad", StringComparison.OrdinalIgnoreCase)) return PadLine(parts, s, lineNo);
        if (parts.Length != 5) throw new FormatException($"replay line {lineNo}: expected 'seconds finger down|move|up x y'");
        if (!int.TryParse(parts[1], NumberStyles.Integer, inv, out var f) || f < 0 || f > 9)
            throw new FormatException($"replay line {lineNo}: finger must be 0 to 9");
        PointerAction a = parts[2].ToLowerInvariant() switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            "up" => PointerAction.Up,
            _ => throw new FormatException($"replay line {lineNo}: action must be down, move or up"),
        };
        // written so that NaN fails too
        if (!float.TryParse(parts[3], NumberStyles.Float, inv, out var x) || !float.TryParse(parts[4], NumberStyles.Float, inv, out var y)
            || !(x >= 0 && x <= 1) || !(y >= 0 && y <= 1))
            throw new FormatException($"replay line {lineNo}: x and y must be fractions from 0 to 1");
        return new ReplayEvent(s, f, a, x, y);
    }

    private static ReplayEvent KeyLine(string[] parts, double seconds, int lineNo)
    {
        if (parts.Length is < 3 or > 4) throw new FormatException($"replay line {lineNo}: expected 'seconds key NAME [down|up]'");
        ReplayKey key = parts[2].ToLowerInvariant() switch
        {
            "escape" => ReplayKey.Escape,
            "left" => ReplayKey.Left,
            "right" => ReplayKey.Right,
            "up" => ReplayKey.Up,
            "down" => ReplayKey.Down,
            "f11" => ReplayKey.F11,
            "tab" => ReplayKey.Tab,
            "enter" => ReplayKey.Enter,
            "e" => ReplayKey.E,
            _ => throw new FormatException($"replay line {lineNo}: key must be Escape, Left, Right, Up, Down, F11, Tab, Enter or E"),
        };
        return ReplayEvent.KeyEvent(seconds, key, Motion(parts, lineNo, "key"));
    }

    private static KeyMotion Motion(string[] parts, int lineNo, string what) =>
        parts.Length == 3 ? KeyMotion.Tap : parts[3].ToLowerInvariant() switch
        {
            "down" => KeyMotion.Hold,
            "up" => KeyMotion.Release,
            _ => throw new FormatException($"replay line {lineNo}: after the {what} name only down or up"),
        };

    private static ReplayEvent PadLine(string[] parts, double seconds, int lineNo)
    {
        if (parts[2].Equals("stick", StringComparison.OrdinalIgnoreCase))
        {
            var inv = CultureInfo.InvariantCulture;
            if (parts.Length != 5 || !float.TryParse(parts[3], NumberStyles.Float, inv, out var x) || !float.TryParse(parts[4], NumberStyles.Float, inv, out var y)
                || !(x >= -1 && x <= 1) || !(y >= -1 && y <= 1))
                throw new FormatException($"replay line {lineNo}: expected 'seconds pad stick X Y' with X and Y from -1 to 1");
            return ReplayEvent.PadEvent(seconds, PadControl.Stick, KeyMotion.Hold, x, y);
        }
        if (parts.Length is < 3 or > 4) throw new FormatException($"replay line {lineNo}: expected 'seconds pad NAME [down|up]'");
        PadControl control = parts[2].ToLowerInvariant() switch
        {
            "a" => PadControl.A,
            "b" => PadControl.B,
            "x" => PadControl.X,
            "y" => PadControl.Y,
            "up" => PadControl.Up,
            "down" => PadControl.Down,
            "left" => PadControl.Left,
            "right" => PadControl.Right,
            "rt" => PadControl.RightTrigger,
            _ => throw new FormatException($"replay line {lineNo}: pad control must be A, B, X, Y, Up, Down, Left, Right, RT or stick"),
        };
        return ReplayEvent.PadEvent(seconds, control, Motion(parts, lineNo, "pad"));
    }

    /// <summary>
    /// Feeds the events whose time has come (by real time since the run began): pointer events into
    /// the input, key events into <see cref="Keys"/>, which the window host reads beside the keyboard.
    /// </summary>
    public sealed class Player(IReadOnlyList<ReplayEvent> events)
    {
        private int next;
        private Vector2? tapAt;
        private readonly HashSet<string> missing = new();
        public bool Finished => next >= events.Count;

        /// <summary>The keys the script holds or pressed in this frame.</summary>
        public ReplayKeys Keys { get; } = new();
        /// <summary>The gamepad the script works: buttons held or pressed in this frame and the stick.</summary>
        public ReplayPad Pad { get; } = new();

        public void Feed(InputState input, double elapsedSeconds, int screenWidth, int screenHeight)
        {
            Keys.NextFrame();
            Pad.NextFrame();
            while (next < events.Count && events[next].Seconds <= elapsedSeconds)
            {
                var e = events[next++];
                if (e.IsKey) Keys.Apply(e.Key, e.Motion);
                else if (e.IsWidgetTap)
                {
                    // the press goes where the widget is now; its release where the press went
                    if (e.Action == PointerAction.Down)
                    {
                        var w = Engine.HasCurrent ? Engine.Current.Scenes.Find(e.Widget!)?.GetComponent<Widget>() : null;
                        if (w == null)
                        {
                            // said once a name: a script that taps Continue whenever it may show taps it often
                            if (missing.Add(e.Widget!)) Log.Warning("replay: no widget named " + e.Widget);
                            tapAt = null;
                            continue;
                        }
                        tapAt = w.ScreenRect.Center;
                    }
                    if (tapAt is { } at) input.Post(new PointerInput(0, e.Action, at));
                }
                else if (e.IsPad) Pad.Apply(e);
                else input.Post(new PointerInput(e.Finger, e.Action, new Vector2(e.X * screenWidth, e.Y * screenHeight)));
            }
        }
    }
}

/// <summary>Key state made by a replay script, frame by frame: held keys, and keys that went down
/// in this frame. A tapped key is down for one frame.</summary>
public sealed class ReplayKeys
{
    private readonly Presses presses = new((int)ReplayKey.E + 1); // sized by the last key of the list

    public bool IsDown(ReplayKey key) => presses.IsDown((int)key);
    /// <summary>Went down in this frame.</summary>
    public bool IsPressed(ReplayKey key) => presses.IsPressed((int)key);

    internal void NextFrame() => presses.NextFrame();
    internal void Apply(ReplayKey key, KeyMotion motion) => presses.Apply((int)key, motion);
}

/// <summary>A gamepad worked by a replay script: it counts as plugged in from its first line.</summary>
public sealed class ReplayPad
{
    private readonly Presses presses = new((int)PadControl.Stick + 1);

    public bool Connected { get; private set; }
    public bool IsDown(PadControl control) => presses.IsDown((int)control);
    public bool IsPressed(PadControl control) => presses.IsPressed((int)control);
    /// <summary>The left stick, -1 to 1 on each axis, y down.</summary>
    public Vector2 Stick { get; private set; }

    internal void NextFrame() => presses.NextFrame();

    internal void Apply(in ReplayEvent e)
    {
        Connected = true;
        if (e.Pad == PadControl.Stick) Stick = new Vector2(e.X, e.Y);
        else presses.Apply((int)e.Pad, e.Motion);
    }
}

/// <summary>Held and just-pressed flags of numbered controls; a tap holds for one frame.</summary>
internal sealed class Presses(int count)
{
    private readonly bool[] down = new bool[count];
    private readonly bool[] pressed = new bool[count];
    private readonly bool[] tapped = new bool[count];

    public bool IsDown(int k) => down[k];
    public bool IsPressed(int k) => pressed[k];

    public void NextFrame()
    {
        for (int i = 0; i < down.Length; i++)
        {
            pressed[i] = false;
            if (tapped[i]) { tapped[i] = false; down[i] = false; }
        }
    }

    public void Apply(int k, KeyMotion motion)
    {
        switch (motion)
        {
            case KeyMotion.Tap:
                if (!down[k]) pressed[k] = true;
                down[k] = true;
                tapped[k] = true;
                break;
            case KeyMotion.Hold:
                if (!down[k]) pressed[k] = true;
                down[k] = true;
                tapped[k] = false;
                break;
            case KeyMotion.Release:
                down[k] = false;
                tapped[k] = false;
                break;
        }
    }
}
