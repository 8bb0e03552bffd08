using System.Globalization;
using Toybox.Toys.PaintMaze;

// Proposes paint-the-maze levels: carves a maze by a seeded run of slides (each one stopped by a
// wall kept standing), keeps those the toy's checker passes, and picks a set that grows in tiles
// and swipes. The checked-in levels text is the source of truth: paste what you like into it,
// appending only (a level's place is its index in the players' saved counters).
//
//   dotnet run --project tools/PaintMazeLevels -- [seed] [count] [first tiles] [last tiles]

int seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 27;
int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 29;
float firstTiles = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 8;
float lastTiles = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 64;
const float FirstSwipes = 3, LastSwipes = 20;
var rng = new Random(seed);

var candidates = new List<(MazeLevel level, MazeReport report)>();
for (int attempt = 0; attempt < 30000; attempt++)
{
    int w = rng.Next(5, 12), h = rng.Next(5, 14);
    var m = Carve(rng, w, h, rng.Next(3, 6 + w + h));
    if (m == null) continue;
    var r = MazeChecker.Check(m);
    if (r.Passed && r.FewestSwipes >= 3) candidates.Add((m, r));
}
Console.Error.WriteLine($"{candidates.Count} candidates pass the checker");

int lastSwipes = 0;
var used = new HashSet<string>();
for (int i = 0; i < count; i++)
{
    float target = firstTiles + (lastTiles - firstTiles) * i / Math.Max(1, count - 1);
    float swipes = FirstSwipes + (LastSwipes - FirstSwipes) * i / Math.Max(1, count - 1);
    var pick = candidates
        .Where(c => MathF.Abs(c.report.Tiles - target) <= 4 && c.report.FewestSwipes >= lastSwipes && !used.Contains(c.level.ToString()))
        .OrderBy(c => 2 * MathF.Abs(c.report.FewestSwipes - swipes) + MathF.Abs(c.report.Tiles - target))
        .FirstOrDefault();
    if (pick.level == null) { Console.Error.WriteLine($"nothing near {target:F0} tiles with at least {lastSwipes} swipes"); continue; }
    used.Add(pick.level.ToString());
    lastSwipes = pick.report.FewestSwipes;
    Console.WriteLine($"; tiles {pick.report.Tiles}, stops {pick.report.Stops}, fewest swipes {pick.report.FewestSwipes}");
    Console.WriteLine(pick.level);
}

static MazeLevel? Carve(Random rng, int w, int h, int slides)
{
    // 0 wall, 1 floor, 2 a wall that must stay (it stops a slide)
    var g = new int[w + 2, h + 2];
    for (int x = 0; x < w + 2; x++) { g[x, 0] = 2; g[x, h + 1] = 2; }
    for (int y = 0; y < h + 2; y++) { g[0, y] = 2; g[w + 1, y] = 2; }
    int bx = rng.Next(1, w + 1), by = rng.Next(1, h + 1), sx = bx, sy = by;
    g[bx, by] = 1;
    int made = 0;
    for (int tries = 0; made < slides && tries < slides * 8; tries++)
    {
        var (dx, dy) = MazeLevel.Directions[rng.Next(4)];
        int run = 0;
        while (g[bx + dx * (run + 1), by + dy * (run + 1)] != 2) run++;
        var lengths = new List<int>();
        for (int l = 1; l <= run; l++) if (g[bx + dx * (l + 1), by + dy * (l + 1)] != 1) lengths.Add(l);
        if (lengths.Count == 0) continue;
        int len = lengths[rng.Next(lengths.Count)];
        for (int l = 1; l <= len; l++) g[bx + dx * l, by + dy * l] = 1;
        bx += dx * len; by += dy * len;
        g[bx + dx, by + dy] = 2;
        made++;
    }
    if (made < slides) return null;
    var rows = new string[h + 2];
    for (int y = 0; y < h + 2; y++)
    {
        var line = new char[w + 2];
        for (int x = 0; x < w + 2; x++)
        {
            if (g[x, y] == 1) { line[x] = x == sx && y == sy ? MazeLevel.Start : MazeLevel.Floor; continue; }
            bool nearFloor = false;
            for (int ny = y - 1; ny <= y + 1; ny++)
                for (int nx = x - 1; nx <= x + 1; nx++)
                    if (nx >= 0 && ny >= 0 && nx < w + 2 && ny < h + 2 && g[nx, ny] == 1) nearFloor = true;
            line[x] = nearFloor ? MazeLevel.Wall : MazeLevel.Nothing;
        }
        rows[y] = new string(line);
    }
    // trim rows and columns that hold nothing
    var kept = rows.Where(r => r.Trim().Length > 0).ToList();
    int left = kept.Min(r => r.Length - r.TrimStart().Length), right = kept.Max(r => r.TrimEnd().Length);
    return MazeLevel.FromRows(kept.Select(r => r[left..Math.Min(r.Length, right)]).ToArray());
}
