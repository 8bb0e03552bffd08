using System.Text;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// One maze of the paint-the-maze levels as a plain grid: '#' a wall, '.' a floor tile, 'o' the
/// ball's start (a floor tile too), a space nothing at all. Row 0 is the far side of the board.
/// </summary>
public sealed class MazeLevel
{
    public const char Wall = '#', Floor = '.', Start = 'o', Nothing = ' ';

    private readonly char[][] rows;

    private MazeLevel(char[][] rows, int startX, int startY, int line)
    {
        this.rows = rows;
        StartX = startX;
        StartY = startY;
        Line = line;
    }

    public int Width => rows[0].Length;
    public int Height => rows.Length;
    public int StartX { get; }
    public int StartY { get; }
    /// <summary>The line of the text the maze begins on (for messages).</summary>
    public int Line { get; }

    public char At(int x, int y) => x < 0 || y < 0 || y >= Height || x >= Width ? Nothing : rows[y][x];
    public bool IsFloor(int x, int y) => At(x, y) is Floor or Start;
    public bool IsWall(int x, int y) => At(x, y) == Wall;
    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public int TileCount
    {
        get
        {
            int n = 0;
            foreach (var r in rows) foreach (var c in r) if (c is Floor or Start) n++;
            return n;
        }
    }

    /// <summary>The four swipe directions as grid steps: forward (up the screen), right, back, left.</summary>
    public static readonly (int dx, int dy)[] Directions = [(0, -1), (1, 0), (0, 1), (-1, 0)];

    /// <summary>
    /// Reads every maze of a levels text: mazes are separated by blank lines; lines starting with
    /// ';' are comments. A maze needs exactly one start and only the four grid characters.
    /// </summary>
    public static List<MazeLevel> ParseAll(string text)
    {
        var levels = new List<MazeLevel>();
        var block = new List<string>();
        int blockLine = 0, lineNo = 0;
        void Flush()
        {
            if (block.Count > 0) levels.Add(Parse(block, blockLine));
            block.Clear();
        }
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r', ' ');
            if (line.StartsWith(';')) continue;
            if (line.Length == 0) { Flush(); continue; }
            if (block.Count == 0) blockLine = lineNo;
            block.Add(line);
        }
        Flush();
        return levels;
    }

    private static MazeLevel Parse(List<string> lines, int firstLine)
    {
        int width = lines.Max(l => l.Length);
        var rows = new char[lines.Count][];
        int sx = -1, sy = -1;
        for (int y = 0; y < lines.Count; y++)
        {
            rows[y] = lines[y].PadRight(width).ToCharArray();
            for (int x = 0; x < width; x++)
            {
                char c = rows[y][x];
                if (c is not (Wall or Floor or Start or Nothing))
                    throw new FormatException($"maze at line {firstLine}: '{c}' at row {y + 1}, column {x + 1} is not one of '#', '.', 'o' or a space");
                if (c != Start) continue;
                if (sx >= 0) throw new FormatException($"maze at line {firstLine}: a second start at row {y + 1}, column {x + 1}");
                (sx, sy) = (x, y);
            }
        }
        if (sx < 0) throw new FormatException($"maze at line {firstLine}: no start ('o')");
        return new MazeLevel(rows, sx, sy, firstLine);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var r in rows) sb.Append(new string(r).TrimEnd()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Builds a maze from its rows (the generator's proposals, tests' fixtures).</summary>
    public static MazeLevel FromRows(params string[] rows) => Parse(rows.ToList(), 1);
}
