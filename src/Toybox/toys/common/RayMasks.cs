using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>Layer masks of the finger rays.</summary>
public static class RayMasks
{
    /// <summary>Layers 0 and 3: the working surface and what lies on it.</summary>
    public const int Surface = 9;
    /// <summary>Layers 0 to 3.</summary>
    public const int AllToy = 15;
}
