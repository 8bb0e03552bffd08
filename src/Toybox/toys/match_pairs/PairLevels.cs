/*
 * Turns two embedded text resources into models and levels, and a level into pieces with positions
 * on the table. Models and All parse their text on first use and keep the result, so later callers
 * share one copy. Place looks up each name in Models and derives the layout from the level's index
 * alone, which is why the order of the levels matters. Check runs that same placement and passes
 * the pieces to CheckPieces, while CheckModel judges a single model. Parsing throws on malformed
 * model text, whereas the checks return a message or null.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.MatchPairs;

/// <summary>
/// The model library and the levels (models.txt and levels.txt beside this file, embedded, read
/// once), the seeded placer that lays a level's pieces out on the table, and the checker.
/// </summary>
public static class PairLevels
{
    public const float CubeSize = 0.38f;
    /// <summary>Half the table's width (x) and depth (z) the pieces must stand inside.</summary>
    public static readonly Vector2 TableHalf = new(3.7f, 4.9f);
    /// <summary>
    /// Counts the cubes of the whole level, since BreakIntoCubes makes a separate object with
    /// renderer, collider and trail for each one.
    /// </summary>
    public const int CubeBudget = 400;
    /// <summary>
    /// The grid has 3 * 4 = 12 slots, so a level holds at most six pairs.
    /// </summary>
    public const int Columns = 3, Rows = 4;

    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so a malformed text fails again on each later
    /// access instead of being parsed anew.
    /// </summary>
    private static readonly Lazy<Dictionary<string, VoxelModel>> models = new(() => ParseModels(Text("models.txt")));
    private static readonly Lazy<IReadOnlyList<PairLevel>> levels = new(() => ParseLevels(Text("levels.txt")));

    public static IReadOnlyDictionary<string, VoxelModel> Models => models.Value;
    public static IReadOnlyList<PairLevel> All => levels.Value;

    private static string Text(string file)
    {
        var name = "Toybox.Toys.MatchPairs." + file;
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the resource {name} is missing");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public static Dictionary<string, VoxelModel> ParseModels(string text)
    {
        var palette = new Dictionary<char, Color>();
        var result = new Dictionary<string, VoxelModel>(StringComparer.Ordinal);
        string? name = null;
        int nameLine = 0, lineNo = 0;
        var layers = new List<List<string>> { new() };
        // Ends the model being read, if there is one, so repeated blank lines do nothing. Letters
        // are looked up here rather than as rows are read, so a palette line counts if it comes
        // before the model's end.
        void Flush()
        {
            if (name == null) return;
            var cubes = new List<Voxel>();
            for (int y = 0; y < layers.Count; y++)
                for (int z = 0; z < layers[y].Count; z++)
                    for (int x = 0; x < layers[y][z].Length; x++)
                    {
                        // The layer number is the height, lowest first, the row is the depth and
                        // the character's position is x.
                        char c = layers[y][z][x];
                        if (c == '.') continue;
                        if (!palette.TryGetValue(c, out var col))
                            throw new FormatException($"model '{name}' (line {nameLine}): '{c}' is not in the palette");
                        cubes.Add(new Voxel(x, y, z, col));
                    }
            if (!result.TryAdd(name, new VoxelModel(name, cubes, nameLine)))
                throw new FormatException($"model '{name}' (line {nameLine}) is named twice");
            // With the name cleared, a row after a blank line is refused until another model line
            // comes, so layers must be parted by "--" and not by blank lines.
            name = null;
            layers = new List<List<string>> { new() };
        }
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Only the end is trimmed, because a leading character's position sets its cube's x.
            var line = raw.TrimEnd('\r', ' ');
            if (line.StartsWith(';')) continue;
            if (line.Length == 0) { Flush(); continue; }
            if (line.StartsWith("palette ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 3 || parts[1].Length != 1 || parts[1][0] == '.')
                    throw new FormatException($"line {lineNo}: a palette line is 'palette LETTER #rrggbb'");
                palette[parts[1][0]] = Color.Hex(parts[2]);
            }
            else if (line.StartsWith("model ", StringComparison.Ordinal)) { Flush(); name = line[6..].Trim(); nameLine = lineNo; }
            else if (name == null) throw new FormatException($"line {lineNo}: cubes before any model line");
            else if (line == "--") layers.Add(new List<string>());
            else layers[^1].Add(line);
        }
        // The text may end without a blank line, which would otherwise lose the last model.
        Flush();
        return result;
    }

    /// <summary>
    /// Names are not looked up here; Check does that. A level's position in the list is both its
    /// placement seed and the number saved as progress, so inserting a line shifts the levels after
    /// it.
    /// </summary>
    public static List<PairLevel> ParseLevels(string text)
    {
        var list = new List<PairLevel>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith(';')) continue;
            list.Add(new PairLevel(line.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries), lineNo));
        }
        return list;
    }

    /// <summary>
    /// Lays out a level's pieces: two of each model, each in a slot of a grid over the table picked
    /// by a generator seeded with the level's index (the same layout every time), turned by a
    /// random number of quarter turns and nudged inside its slot.
    /// </summary>
    public static List<PlacedPiece> Place(PairLevel level, int index)
    {
        // The sequence of draws is part of the layout: adding or reordering one moves the pieces,
        // and the taps in MatchPairsToy aim at fixed screen points on the first level.
        var rng = new Random(2718 + index * 131);
        var slots = Enumerable.Range(0, Columns * Rows).ToList();
        // Shuffles by swapping each place with itself or a later one, so every slot stays in the
        // list once and no two pieces share one.
        for (int i = 0; i < slots.Count - 1; i++) { int j = rng.Next(i, slots.Count); (slots[i], slots[j]) = (slots[j], slots[i]); }
        var cell = new Vector2(TableHalf.X * 2 / Columns, TableHalf.Y * 2 / Rows);
        var pieces = new List<PlacedPiece>();
        // Pieces 0 and 1 take model 0, pieces 2 and 3 model 1, and so on; p / 2 is also the pair
        // number by which BuildLevel groups partners.
        for (int p = 0; p < level.Models.Count * 2 && p < slots.Count; p++)
        {
            // An unknown name skips both of its pieces, so no piece is left without a partner.
            if (!Models.TryGetValue(level.Models[p / 2], out var model)) continue;
            int slot = slots[p], turns = rng.Next(4);
            // Slot 7 is column 1, row 2, so its centre is x = -3.7 + 2.467 * 1.5 = 0 and z = -4.9
            // + 2.45 * 2.5 = 1.225.
            var centre = new Vector2(-TableHalf.X + cell.X * (slot % Columns + 0.5f), -TableHalf.Y + cell.Y * (slot / Columns + 0.5f));
            var piece = new PlacedPiece(model, p / 2, centre, turns);
            // What the piece leaves free in its cell, less a 0.12 margin: a half width of 0.57
            // leaves 1.233 - 0.57 - 0.12 = 0.543, of which the nudge uses up to 0.7, about 0.38. A
            // piece too big for its cell gets zero and stays centred.
            var room = Vector2.Max(Vector2.Zero, cell / 2 - piece.HalfFootprint - new Vector2(0.12f));
            var nudge = new Vector2((float)(rng.NextDouble() * 2 - 1) * room.X, (float)(rng.NextDouble() * 2 - 1) * room.Y) * 0.7f;
            pieces.Add(piece with { At = centre + nudge });
        }
        return pieces;
    }

    /// <summary>What is wrong with a level as it would be laid out, or null when it can be played to its end.</summary>
    public static string? Check(PairLevel level, int index)
    {
        if (level.Models.Count == 0) return "no pairs: the progress bar would grow by 1 / 0";
        foreach (var m in level.Models)
            if (!Models.ContainsKey(m)) return $"no model named '{m}'";
        // Tested before placing, because Place stops at the last slot and would drop the extra
        // pairs without a word.
        if (level.Models.Count * 2 > Columns * Rows) return $"{level.Models.Count * 2} pieces, more than the table's {Columns * Rows} places";
        return CheckPieces(Place(level, index));
    }

    /// <summary>The checks on laid-out pieces: pairs of equal partners, on the table, apart, within the cube budget.</summary>
    public static string? CheckPieces(IReadOnlyList<PlacedPiece> pieces)
    {
        if (pieces.Count == 0) return "no pieces";
        if (pieces.Count % 2 != 0) return $"{pieces.Count} pieces: one would be left without a partner";
        foreach (var g in pieces.GroupBy(p => p.Pair))
        {
            // An even total is not enough: groups of three and one also add up to four.
            if (g.Count() != 2) return $"pair {g.Key} has {g.Count()} pieces";
            if (g.Select(p => p.Model.Name).Distinct().Count() != 1) return $"the partners of pair {g.Key} differ";
        }
        int cubes = pieces.Sum(p => p.Model.Cubes.Count);
        if (cubes > CubeBudget) return $"{cubes} cubes, more than the budget of {CubeBudget}";
        for (int i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i];
            var h = a.HalfFootprint;
            if (MathF.Abs(a.At.X) + h.X > TableHalf.X || MathF.Abs(a.At.Y) + h.Y > TableHalf.Y)
                return $"the {a.Model.Name} at ({a.At.X.ToString("F2", CultureInfo.InvariantCulture)}, {a.At.Y.ToString("F2", CultureInfo.InvariantCulture)}) stands off the table";
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var b = pieces[j];
                var hb = b.HalfFootprint;
                // Footprints overlap only if they do so on both axes. With half widths of 0.57,
                // centres 1.2 apart in x are clear, since 1.2 is not below 1.14; edges that just
                // touch pass too.
                if (MathF.Abs(a.At.X - b.At.X) < h.X + hb.X && MathF.Abs(a.At.Y - b.At.Y) < h.Y + hb.Y)
                    return $"the {a.Model.Name} and the {b.Model.Name} overlap";
            }
        }
        return null;
    }

    /// <summary>What is wrong with a model, or null.</summary>
    public static string? CheckModel(VoxelModel m)
    {
        if (m.Cubes.Count == 0) return "no cubes";
        // Sides are counted in cubes, and one of exactly MaxSize passes.
        if (m.SizeX > VoxelModel.MaxSize || m.SizeY > VoxelModel.MaxSize || m.SizeZ > VoxelModel.MaxSize)
            return $"{m.SizeX}x{m.SizeY}x{m.SizeZ} cubes, more than {VoxelModel.MaxSize} a side";
        if (!m.IsConnected()) return "its cubes are not all joined";
        return null;
    }
}
