using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.MatchPairs;

/// <summary>One cube of a voxel model: its cell and its palette colour.</summary>
public readonly record struct Voxel(int X, int Y, int Z, Color Color);
