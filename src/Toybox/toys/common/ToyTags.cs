using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// The names the toys' scenes agree on: the tags their rules look for and the layer masks of
/// their finger rays. Written here once; a toy never types them again.
/// </summary>
public static class ToyTags
{
    /// <summary>The working surface a finger ray may land on (a table, a green, a slab).</summary>
    public const string CheckRay = "CheckRay";
    public const string Ball = "Ball";
}
