using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.HandTrade;

/// <summary>An item the hands trade: its name, its worth on the balance, the recipe of its mesh and its colour.</summary>
public sealed record TradeItem(string Name, float Score, string Recipe, Color Colour)
{
    private Mesh? mesh;

    /// <summary>The item's mesh, built from its recipe once.</summary>
    public Mesh Mesh => mesh ??= TradeContent.BuildMesh(Recipe);

    /// <summary>The turn that stands the mesh up: extruded shapes (cylinders, gems) are built along Z.</summary>
    public Quaternion Upright => Recipe.StartsWith("cylinder", StringComparison.Ordinal) || Recipe.StartsWith("gem", StringComparison.Ordinal)
        ? MathUtil.FromEuler(-90, 0, 0) : Quaternion.Identity;

    /// <summary>How far the item's lowest point lies under its origin (it is set down on that point).</summary>
    public float Foot => foot ??= TradeContent.FootOf(Recipe);

    private float? foot;
}

/// <summary>A level's table: the other hand's items when it opens, the item buttons the player gets, and the player's places.</summary>
public sealed record TradeLayout(int[] Table, int[] Offer, int Slots);

/// <summary>The checked-in items and table layouts (items.txt and layouts.txt beside this file, embedded), read once.</summary>
public static class TradeContent
{
    public const string ItemsResource = "Toybox.Toys.HandTrade.items.txt", LayoutsResource = "Toybox.Toys.HandTrade.layouts.txt";
    /// <summary>Places on each side of the table: the player's layouts may give fewer; the other hand always has them all.</summary>
    public const int MaxSlots = 6;

    private static readonly Lazy<IReadOnlyList<TradeItem>> items = new(() => ParseItems(Text(ItemsResource)));
    private static readonly Lazy<IReadOnlyList<TradeLayout>> layouts = new(() => ParseLayouts(Text(LayoutsResource), Items));

    public static IReadOnlyList<TradeItem> Items => items.Value;
    public static IReadOnlyList<TradeLayout> Layouts => layouts.Value;

    public static string Text(string resource)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the resource {resource} is missing");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static IEnumerable<(int line, string[] words)> Lines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.StartsWith(';')) continue;
            yield return (i + 1, l.Length == 0 ? Array.Empty<string>() : l.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    private static float Number(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0
            ? f : throw new FormatException($"line {line}: '{s}' is not a positive number");

    public static IReadOnlyList<TradeItem> ParseItems(string text)
    {
        var list = new List<TradeItem>();
        foreach (var (line, w) in Lines(text))
        {
            if (w.Length == 0) continue;
            if (w.Length < 4) throw new FormatException($"line {line}: an item is a name, a score, a recipe and a colour");
            var recipe = string.Join(' ', w[2..^1]);
            BuildCheck(recipe, line);
            list.Add(new TradeItem(w[0], Number(w[1], line), recipe, Color.Hex(w[^1])));
        }
        if (list.Count == 0) throw new FormatException("there are no items");
        return list;
    }

    public static IReadOnlyList<TradeLayout> ParseLayouts(string text, IReadOnlyList<TradeItem> known)
    {
        var list = new List<TradeLayout>();
        int[]? table = null, offer = null;
        int slots = MaxSlots;
        bool open = false;
        void Close(int line)
        {
            if (!open) return;
            if (offer is not { Length: > 0 }) throw new FormatException($"line {line}: a layout offers at least one item button");
            list.Add(new TradeLayout(table ?? Array.Empty<int>(), offer, slots));
            table = offer = null; slots = MaxSlots; open = false;
        }
        int last = 0;
        foreach (var (line, w) in Lines(text))
        {
            last = line;
            if (w.Length == 0) { Close(line); continue; }
            open = true;
            switch (w[0])
            {
                case "table": table = Names(w, known, line); break;
                case "offer": offer = Names(w, known, line); break;
                case "slots":
                    if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out slots) || slots < 1 || slots > MaxSlots)
                        throw new FormatException($"line {line}: slots is 1 to {MaxSlots}");
                    break;
                default: throw new FormatException($"line {line}: '{w[0]}' is not table, offer or slots");
            }
        }
        Close(last);
        return list;
    }

    private static int[] Names(string[] w, IReadOnlyList<TradeItem> known, int line)
    {
        var ids = new int[w.Length - 1];
        for (int i = 1; i < w.Length; i++)
        {
            int k = -1;
            for (int j = 0; j < known.Count; j++) if (known[j].Name == w[i]) { k = j; break; }
            ids[i - 1] = k >= 0 ? k : throw new FormatException($"line {line}: no item is called '{w[i]}'");
        }
        return ids;
    }

    /// <summary>The layout of a level; past the last one, an empty table with every item offered.</summary>
    public static TradeLayout? LayoutOf(int level) => level >= 0 && level < Layouts.Count ? Layouts[level] : null;

    public static readonly Lazy<TradeLayout> Open = new(() => new TradeLayout(Array.Empty<int>(), Enumerable.Range(0, Items.Count).ToArray(), MaxSlots));

    // ---- the meshes of the recipes ----

    private static void BuildCheck(string recipe, int line)
    {
        var w = recipe.Split(' ');
        int n = w[0] switch { "sphere" => 1, "box" => 3, "cylinder" or "torus" or "star" or "gem" => 2, _ => -1 };
        if (n < 0 || w.Length != n + 1) throw new FormatException($"line {line}: '{recipe}' is not a mesh recipe");
        for (int i = 1; i < w.Length; i++) Number(w[i], line);
    }

    private static float[] Sizes(string recipe)
    {
        var w = recipe.Split(' ');
        var f = new float[w.Length - 1];
        for (int i = 1; i < w.Length; i++) f[i - 1] = float.Parse(w[i], CultureInfo.InvariantCulture);
        return f;
    }

    public static float FootOf(string recipe)
    {
        var f = Sizes(recipe);
        return recipe.Split(' ')[0] switch
        {
            "sphere" => f[0],
            "box" => f[1] / 2,
            "cylinder" or "gem" => f[1] / 2,
            "torus" => f[1],
            _ => f[0],
        };
    }

    public static Mesh BuildMesh(string recipe)
    {
        var f = Sizes(recipe);
        return recipe.Split(' ')[0] switch
        {
            "sphere" => MeshBuilder.Sphere(f[0], 28, 18),
            "box" => MeshBuilder.RoundedBox(new Vector3(f[0], f[1], f[2]), MathF.Min(f[0], MathF.Min(f[1], f[2])) * 0.18f, 3),
            "cylinder" => MeshBuilder.Cylinder(f[0], f[1], 28, f[0] * 0.12f),
            "torus" => MeshBuilder.Torus(f[0], f[1], 28, 14),
            "gem" => MeshBuilder.Cylinder(f[0], f[1], 6, f[0] * 0.15f),
            _ => Star(f[0], f[1]),
        };
    }

    /// <summary>A five-pointed star standing up, extruded to a depth and bevelled.</summary>
    private static Mesh Star(float r, float depth)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float k = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(MathF.Cos(a) * k, MathF.Sin(a) * k);
        }
        return MeshBuilder.Extrude(pts, depth, depth * 0.2f, 3, "Star");
    }

    // ---- the checker ----

    /// <summary>
    /// Whether the player can win a layout with the buttons it offers, whatever the other hand puts
    /// down on its first move: the most the player's places can hold must outweigh the table plus the
    /// worthiest item by more than the other hand's margin. Null when it can; otherwise why not.
    /// </summary>
    public static string? Unwinnable(TradeLayout layout, IReadOnlyList<TradeItem> known)
    {
        if (layout.Table.Length + 1 > MaxSlots) return $"the other hand's {layout.Table.Length} items and its first answer do not fit its side";
        float best = 0, worst = 0, table = 0;
        foreach (int i in layout.Offer) best = MathF.Max(best, known[i].Score);
        foreach (var it in known) worst = MathF.Max(worst, it.Score);
        foreach (int i in layout.Table) table += known[i].Score;
        float player = 0;
        for (int s = 0; s < layout.Slots; s++) player += best;
        float fill = Balance.Fill(table + worst, player);
        return Balance.Agrees(fill) ? null : $"at best the balance stays at {fill:F2}";
    }
}

/// <summary>The balance of the two sides and the other hand's threshold.</summary>
public static class Balance
{
    /// <summary>The other hand agrees below this fill, and asks for more at or above it.</summary>
    public const float Threshold = 0.9f;

    /// <summary>The bar's fill: 1 when both sides are worth the same, lower as the player's side is worth more.</summary>
    public static float Fill(float theirs, float mine) => theirs - mine + 1;

    public static bool Agrees(float fill) => fill < Threshold;
}
