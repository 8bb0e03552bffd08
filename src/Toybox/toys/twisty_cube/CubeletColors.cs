using System.Numerics;

namespace Toybox.Toys.TwistyCube;

/// <summary>The colour painted on a sticker when the cube is built; it never changes.</summary>
public enum CubeletColors { White = 0, Yellow = 1, Green = 2, Blue = 3, Orange = 4, Red = 5, Black = 6 }
