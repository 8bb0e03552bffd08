using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.MatchPairs;

/// <summary>A small voxel model: its cubes in cells from (0, 0, 0), x right, y up, z towards the player.</summary>
public sealed class VoxelModel(string name, IReadOnlyList<Voxel> cubes, int line)
{
    public const int MaxSize = 6;

    public string Name { get; } = name;
    public IReadOnlyList<Voxel> Cubes { get; } = cubes;
    public int Line { get; } = line;
    public int SizeX => Cubes.Count == 0 ? 0 : Cubes.Max(c => c.X) + 1;
    public int SizeY => Cubes.Count == 0 ? 0 : Cubes.Max(c => c.Y) + 1;
    public int SizeZ => Cubes.Count == 0 ? 0 : Cubes.Max(c => c.Z) + 1;

    /// <summary>Whether every cube is joined to the others face to face.</summary>
    public bool IsConnected()
    {
        if (Cubes.Count == 0) return false;
        var cells = new HashSet<(int, int, int)>(Cubes.Select(c => (c.X, c.Y, c.Z)));
        var seen = new HashSet<(int, int, int)>();
        var stack = new Stack<(int, int, int)>();
        stack.Push(cells.First()); seen.Add(cells.First());
        while (stack.Count > 0)
        {
            var (x, y, z) = stack.Pop();
            foreach (var n in new[] { (x + 1, y, z), (x - 1, y, z), (x, y + 1, z), (x, y - 1, z), (x, y, z + 1), (x, y, z - 1) })
                if (cells.Contains(n) && seen.Add(n)) stack.Push(n);
        }
        return seen.Count == cells.Count;
    }
}
