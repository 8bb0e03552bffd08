using System.Numerics;

namespace Toybox.Toys.TwistyCube;

/// <summary>One face sticker on the outside of the cube: which small cube carries it, where it is and where it faces.</summary>
public struct Cubelet
{
    public int Cube;
    public Cell Cell;
    public CubeletDirection direction;
    public CubeletColors color;
}
