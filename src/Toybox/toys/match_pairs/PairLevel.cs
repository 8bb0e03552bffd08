using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.MatchPairs;

/// <summary>A level: the models whose pairs it lays out.</summary>
public sealed record PairLevel(IReadOnlyList<string> Models, int Line);
