using System.Text;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// Proves a maze playable: enclosed by walls (so every slide stops inside the grid), every tile
/// passed by some slide the ball can make from its start, and no trap (every stop the ball can
/// reach leads back to the start, so the reachable stops form one strongly connected slide graph);
/// then counts the fewest swipes that paint every tile.
/// </summary>
public static class MazeChecker
{
    /// <summary>Painting states searched before a maze is called too big to count.</summary>
    public const int MaxStates = 3_000_000;

    public static MazeReport Check(MazeLevel m)
    {
        int tiles = m.TileCount;
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
            {
                if (!m.IsFloor(x, y)) continue;
                foreach (var (dx, dy) in MazeLevel.Directions)
                    if (m.At(x + dx, y + dy) == MazeLevel.Nothing)
                        return new MazeReport(tiles, 0, -1, $"the tile at row {y + 1}, column {x + 1} is open to the {Name(dx, dy)}: a slide there would never stop");
            }

        // the slide graph over the stops reachable from the start
        var index = new Dictionary<(int, int), int>();
        var stops = new List<(int x, int y)>();
        var edges = new List<List<int>>();
        var covered = new HashSet<(int, int)> { (m.StartX, m.StartY) };
        int Id((int, int) p)
        {
            if (index.TryGetValue(p, out int i)) return i;
            index[p] = stops.Count; stops.Add(p); edges.Add(new List<int>());
            return stops.Count - 1;
        }
        var queue = new Queue<int>();
        queue.Enqueue(Id((m.StartX, m.StartY)));
        var seen = new HashSet<int> { 0 };
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            foreach (var d in MazeLevel.Directions)
            {
                var (end, _) = Slide(m, stops[s], d, covered);
                if (end == stops[s]) continue;
                int e = Id(end);
                edges[s].Add(e);
                if (seen.Add(e)) queue.Enqueue(e);
            }
        }
        if (covered.Count != tiles)
        {
            for (int y = 0; y < m.Height; y++)
                for (int x = 0; x < m.Width; x++)
                    if (m.IsFloor(x, y) && !covered.Contains((x, y)))
                        return new MazeReport(tiles, stops.Count, -1, $"the tile at row {y + 1}, column {x + 1} is never passed by a slide from the start");
        }

        // no trap: the start is reachable back from every stop
        var back = new List<int>[stops.Count];
        for (int i = 0; i < stops.Count; i++) back[i] = new List<int>();
        for (int i = 0; i < stops.Count; i++) foreach (int e in edges[i]) back[e].Add(i);
        var reach = new bool[stops.Count];
        var stack = new Stack<int>();
        stack.Push(0); reach[0] = true;
        while (stack.Count > 0) foreach (int p in back[stack.Pop()]) if (!reach[p]) { reach[p] = true; stack.Push(p); }
        for (int i = 0; i < stops.Count; i++)
            if (!reach[i])
                return new MazeReport(tiles, stops.Count, -1, $"a trap: from the stop at row {stops[i].y + 1}, column {stops[i].x + 1} the ball can never get back to the start");

        int swipes = FewestSwipes(m);
        if (swipes < 0) return new MazeReport(tiles, stops.Count, -1, $"more than {MaxStates} painting states: too big to count");
        return new MazeReport(tiles, stops.Count, swipes, null);
    }

    /// <summary>Where a swipe from a stop ends, marking the tiles it passes.</summary>
    public static ((int x, int y) end, int length) Slide(MazeLevel m, (int x, int y) from, (int dx, int dy) d, HashSet<(int, int)>? passed = null)
    {
        var (x, y) = from;
        int n = 0;
        while (m.IsFloor(x + d.dx, y + d.dy))
        {
            x += d.dx; y += d.dy; n++;
            passed?.Add((x, y));
        }
        return ((x, y), n);
    }

    /// <summary>The fewest swipes that paint every tile (a search over stop and painted set), or -1 past <see cref="MaxStates"/>.</summary>
    public static int FewestSwipes(MazeLevel m)
    {
        var bit = new Dictionary<(int, int), int>();
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
                if (m.IsFloor(x, y)) bit[(x, y)] = bit.Count;
        if (bit.Count > 128) return -1;
        UInt128 all = bit.Count == 128 ? UInt128.MaxValue : (UInt128.One << bit.Count) - 1;
        var startMask = UInt128.One << bit[(m.StartX, m.StartY)];
        if (startMask == all) return 0;

        // every slide of every stop once, with the tiles it paints
        var moves = new Dictionary<(int, int), List<((int, int) end, UInt128 mask)>>();
        List<((int, int), UInt128)> MovesOf((int, int) s)
        {
            if (moves.TryGetValue(s, out var list)) return list;
            list = new();
            foreach (var d in MazeLevel.Directions)
            {
                var (x, y) = s;
                UInt128 mask = 0;
                while (m.IsFloor(x + d.dx, y + d.dy)) { x += d.dx; y += d.dy; mask |= UInt128.One << bit[(x, y)]; }
                if ((x, y) != s) list.Add(((x, y), mask));
            }
            moves[s] = list;
            return list;
        }
        var start = ((m.StartX, m.StartY), startMask);
        var seen = new HashSet<((int, int), UInt128)> { start };
        var frontier = new List<((int, int) at, UInt128 mask)> { start };
        for (int depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<((int, int), UInt128)>();
            foreach (var (at, mask) in frontier)
                foreach (var (end, paint) in MovesOf(at))
                {
                    var nm = mask | paint;
                    if (nm == all) return depth;
                    if (seen.Add((end, nm))) next.Add((end, nm));
                    if (seen.Count > MaxStates) return -1;
                }
            frontier = next;
        }
        return -1;
    }

    private static string Name(int dx, int dy) => (dx, dy) switch
    {
        (0, -1) => "far side", (1, 0) => "right", (0, 1) => "near side", _ => "left",
    };
}
