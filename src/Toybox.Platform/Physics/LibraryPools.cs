using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Toybox.Platform;

/// <summary>
/// Gives the physics library's own pools and tables their room before play, so a frame with more
/// contacts than any before it grows none of them. The library keeps its contact records, its
/// islands (the groups of bodies that touch) and each body's contact set in collections that start
/// empty, grow on demand and never shrink: a pile of soap cubes merging into one island grew one
/// island's set after another for minutes, a break's first tumble grew the record tables. None of
/// them can be sized through the library's public surface, so they are reached by name; a name the
/// library no longer has is skipped with one warning, and play goes on as before, only not free of
/// allocation.
/// </summary>
internal static class LibraryPools
{
    /// <summary>Spare contact records and islands a new world starts with.</summary>
    public const int Arbiters = 256, Islands = 32;
    /// <summary>Room in each of a world's work lists and record tables.</summary>
    public const int PerTable = 512;
    /// <summary>Bodies an island has room for (a pile of cubes all touching is one island).</summary>
    public const int IslandBodies = 64;
    /// <summary>Contacts and touching neighbours each body has room for; contacts a static body (a table, a wall) has room for.</summary>
    public const int PerBody = 16, PerStatic = 128;

    private const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? arbiterTables = typeof(World).GetField("arbiters", Inside);
    private static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", Inside);
    private static readonly FieldInfo? islandPool = typeof(World).GetField("islandPool", Inside);
    private static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Inside);
    private static readonly FieldInfo? bodyContacts = typeof(JBody).GetField("InternalContacts", Inside);
    private static readonly FieldInfo? bodyConnections = typeof(JBody).GetField("InternalConnections", Inside);
    private static readonly HashSet<string> warned = new();

    /// <summary>Sizes a new world's work lists and record tables and fills its pools.</summary>
    public static void Prepare(World world)
    {
        // its own work lists (contacts sorted for the deterministic solve, island ranges, lookups),
        // the broad phase's (the shapes that moved) and the island search's, made per thread on first use
        foreach (var field in typeof(World).GetFields(Inside))
            Reserve(field.GetValue(world), PerTable);
        foreach (var field in typeof(DynamicTree).GetFields(Inside))
            Reserve(field.GetValue(world.DynamicTree), PerTable);
        if (typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } helper)
            foreach (var search in helper.GetProperties(BindingFlags.NonPublic | BindingFlags.Static))
                Reserve(search.GetValue(null), PerTable);
        else Warn("the island search lists");
        // the record table is split in shards, one lock each; the records spread over them
        if (arbiterTables?.GetValue(world) is { } sharded && sharded.GetType().GetField("dictionaries", Inside)?.GetValue(sharded) is Array tables)
            foreach (var table in tables) Reserve(table, Math.Max(16, 2 * PerTable / Math.Max(1, tables.Length)));
        else Warn("the world's contact record tables");

        WarmDeepContacts();

        if (arbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
            while (arbiters.Count < Arbiters) arbiters.Push(new Arbiter());
        else Warn("the contact record pool");

        if (islandPool?.GetValue(world) is Stack<Island> islands)
            while (islands.Count < Islands)
            {
                var island = (Island)Activator.CreateInstance(typeof(Island), nonPublic: true)!;
                Prepare(island);
                islands.Push(island);
            }
        else Warn("the island pool");
    }

    /// <summary>Room in a new body's contact set, its neighbour list and the island it starts in; a static body (a table) carries many more contacts.</summary>
    public static void Prepare(JBody body, bool isStatic = false)
    {
        if (bodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(isStatic ? PerStatic : PerBody);
        else Warn("a body's contact set");
        if (bodyConnections?.GetValue(body) is List<JBody> connections) { if (connections.Capacity < PerBody) connections.Capacity = PerBody; }
        else Warn("a body's neighbour list");
        if (body.Island is { } island) Prepare(island);
    }

    [ThreadStatic] private static bool deepWarmed;

    /// <summary>
    /// The narrow phase builds its polytope for deep overlaps (some 35 kB a thread) on the first
    /// one it meets, which would be the frame a pile first lands: meet one here instead.
    /// </summary>
    private static void WarmDeepContacts()
    {
        if (deepWarmed) return;
        deepWarmed = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector at = JVector.Zero, off = new(0.5f, 0.1f, 0f);
        NarrowPhase.MprEpa(a, b, turn, turn, at, off, out _, out _, out _, out _, epaThreshold: 0f);
    }

    private static void Prepare(Island island)
    {
        if (islandBodies?.GetValue(island) is HashSet<JBody> bodies) bodies.EnsureCapacity(IslandBodies);
        else Warn("an island's body set");
    }

    /// <summary>Room for <paramref name="n"/> items in a list, dictionary, hash set, queue, stack or the library's bag; anything else is left alone.</summary>
    private static void Reserve(object? collection, int n)
    {
        var type = collection?.GetType();
        if (type is { IsGenericType: true } && type.Name.StartsWith("SlimBag", StringComparison.Ordinal))
        {
            // the library's own bag of new and broken records: an array it doubles when full
            var array = type.GetField("array", Inside);
            if (array?.GetValue(collection) is Array a && a.Length < n && type.GetField("counter", Inside)?.GetValue(collection) is 0)
                array.SetValue(collection, Array.CreateInstance(type.GetGenericArguments()[0], n));
            return;
        }
        if (collection is not ICollection || type == null) return;
        if (!type.IsGenericType) return;
        var kind = type.GetGenericTypeDefinition();
        if (kind == typeof(List<>))
        {
            var capacity = type.GetProperty("Capacity")!;
            if ((int)capacity.GetValue(collection)! < n) capacity.SetValue(collection, n);
        }
        else if (kind == typeof(Dictionary<,>) || kind == typeof(HashSet<>) || kind == typeof(Queue<>) || kind == typeof(Stack<>) || kind == typeof(PriorityQueue<,>))
            type.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [n]);
    }

    /// <summary>What could not be sized ahead so far (empty while the library has every name looked for).</summary>
    internal static IReadOnlyCollection<string> Unsized { get { lock (warned) return warned.ToArray(); } }

    private static void Warn(string what)
    {
        lock (warned)
            if (warned.Add(what)) Log.Warning($"Physics: could not size {what} ahead (the library changed); play may allocate when it grows");
    }
}
