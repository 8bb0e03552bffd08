using System.Numerics;

namespace Toybox.Toys.TwistyCube;

/// <summary>The world direction a sticker faces: Top +y, Bottom -y, North +z, South -z, West -x, East +x.</summary>
public enum CubeletDirection { Top = 0, Bottom = 1, North = 2, South = 3, West = 4, East = 5, None = 6 }
