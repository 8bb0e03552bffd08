using System.Numerics;
using Toybox.Platform;

namespace Brell;

/// <summary>Tests that answer yes or no.</summary>
public static class Bool
{
    /// <summary>Whether an interface element that stops the pointer lies under the screen point.</summary>
    public static bool IsPointerOverUIObject(WidgetSystem eventSystem, Vector2 position) =>
        eventSystem.IsPointerOverWidget(position);

    /// <summary>The same, through the running engine's widgets.</summary>
    public static bool IsPointerOverUIObject(Vector2 position) => IsPointerOverUIObject(Engine.Current.Widgets, position);

    /// <summary>Whether the two points lie closer than <paramref name="radius"/> in x and y.</summary>
    public static bool insideCircle(float radius, Vector3 from, Vector3 to) =>
        Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) < radius;

    /// <summary>Whether the array or sequence is missing or empty.</summary>
    public static bool nullPtr<T>(IEnumerable<T>? value) => value == null || !value.Any();

    public static bool nullPtr<T>(IEnumerable<T>? value, Action<bool> callback)
    {
        bool result = nullPtr(value);
        callback(result);
        return result;
    }

    /// <summary>Whether every channel of both colours, times <paramref name="accuracy"/> and truncated, is equal.</summary>
    public static bool ColorCompare(Color a, Color b, float accuracy) =>
        (int)(a.R * accuracy) == (int)(b.R * accuracy) && (int)(a.G * accuracy) == (int)(b.G * accuracy)
        && (int)(a.B * accuracy) == (int)(b.B * accuracy) && (int)(a.A * accuracy) == (int)(b.A * accuracy);
}

/// <summary>Collection helpers.</summary>
public static class Array
{
    /// <summary>A uniformly drawn element (from the engine's seeded randomness); default when empty.</summary>
    public static T? GetRandomElement<T>(IReadOnlyList<T> items) =>
        items.Count == 0 ? default : items[Rng.Range(0, items.Count)];

    public static void clear<T>(List<T> items) => items.Clear();
    public static void clear<T>(T[] items) => System.Array.Clear(items);

    public static void forEach<T>(IEnumerable<T> items, Action<T> action)
    {
        foreach (var item in items) action(item);
    }
}
