/*
 * Loads the embedded level text and parses it when All is first read. Lazy keeps that list, or the
 * exception if loading fails, for later readers, while each direct call to Text opens the resource
 * again.
 */
using System.Reflection;

namespace Toybox.Toys.PaintMaze;

/// <summary>The checked-in levels (levels.txt beside this file, embedded), read once.</summary>
public static class PaintMazeLevels
{
    public const string ResourceName = "Toybox.Toys.PaintMaze.levels.txt";

    private static readonly Lazy<IReadOnlyList<MazeLevel>> all = new(() => MazeLevel.ParseAll(Text()));

    public static IReadOnlyList<MazeLevel> All => all.Value;

    public static string Text()
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the levels resource {ResourceName} is missing");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
