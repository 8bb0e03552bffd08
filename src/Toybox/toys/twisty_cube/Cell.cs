using System.Numerics;

namespace Toybox.Toys.TwistyCube;

/// <summary>A grid cell of the 3x3x3 cube, each coordinate 0 to 2.</summary>
public readonly record struct Cell(int X, int Y, int Z)
{
    public int this[int axis] => axis == 0 ? X : axis == 1 ? Y : Z;
    public Vector3 Local => new(X - 1, Y - 1, Z - 1);
}
