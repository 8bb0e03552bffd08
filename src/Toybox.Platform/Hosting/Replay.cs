using System.Globalization;
using System.Numerics;

namespace Toybox.Platform.Hosting;

/// <summary>One timed pointer event of a replay script; x and y are fractions of the window.</summary>
public readonly record struct ReplayEvent(double Seconds, int Finger, PointerAction Action, float X, float Y);

/// <summary>
/// Replay scripts: one event per line, "seconds finger down|move|up x y", with x and y as
/// fractions of the window (0..1 from the top-left). Blank lines and lines starting with # are skipped.
/// </summary>
public static class ReplayScript
{
    public static List<ReplayEvent> Parse(string text)
    {
        var list = new List<ReplayEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 5) throw new FormatException($"replay line {lineNo}: expected 'seconds finger down|move|up x y'");
            var inv = CultureInfo.InvariantCulture;
            if (!double.TryParse(parts[0], NumberStyles.Float, inv, out var s) || s < 0 || !double.IsFinite(s))
                throw new FormatException($"replay line {lineNo}: bad time '{parts[0]}'");
            if (!int.TryParse(parts[1], NumberStyles.Integer, inv, out var f) || f < 0 || f > 9)
                throw new FormatException($"replay line {lineNo}: finger must be 0 to 9");
            PointerAction a = parts[2].ToLowerInvariant() switch
            {
                "down" => PointerAction.Down,
                "move" => PointerAction.Move,
                "up" => PointerAction.Up,
                _ => throw new FormatException($"replay line {lineNo}: action must be down, move or up"),
            };
            if (!float.TryParse(parts[3], NumberStyles.Float, inv, out var x) || !float.TryParse(parts[4], NumberStyles.Float, inv, out var y)
                || x < 0 || x > 1 || y < 0 || y > 1)
                throw new FormatException($"replay line {lineNo}: x and y must be fractions from 0 to 1");
            list.Add(new ReplayEvent(s, f, a, x, y));
        }
        list.Sort((p, q) => p.Seconds.CompareTo(q.Seconds));
        return list;
    }

    /// <summary>Feeds the events whose time has come (by real time since the run began) into the input.</summary>
    public sealed class Player(IReadOnlyList<ReplayEvent> events)
    {
        private int next;
        public bool Finished => next >= events.Count;

        public void Feed(InputState input, double elapsedSeconds, int screenWidth, int screenHeight)
        {
            while (next < events.Count && events[next].Seconds <= elapsedSeconds)
            {
                var e = events[next++];
                input.Post(new PointerInput(e.Finger, e.Action, new Vector2(e.X * screenWidth, e.Y * screenHeight)));
            }
        }
    }
}
