using System.Numerics;

namespace Toybox.Toys.TwistyCube;

/// <summary>
/// The cube's own model of where every sticker faces, so that solving is decided from the model
/// and not from the picture. 27 small cubes on a 3x3x3 grid; the 54 stickers on the outside.
/// A quarter turn about axis 0 (x), 1 (y) or 2 (z) with a positive sign carries +y to +z about x,
/// +z to +x about y and +x to +y about z.
/// </summary>
public sealed class CubeModel
{
    public const int Size = 3, CubeCount = 27, StickerCount = 54;

    private readonly Cubelet[] stickers = new Cubelet[StickerCount];
    private readonly Cell[] cells = new Cell[CubeCount];

    public CubeModel() => Reset();

    public ReadOnlySpan<Cubelet> Stickers => stickers;

    /// <summary>The cell small cube <paramref name="cube"/> sits in now (cubes are numbered x fastest, then y, then z).</summary>
    public Cell CellOf(int cube) => cells[cube];

    public static int CubeIndex(int x, int y, int z) => x + y * 3 + z * 9;

    /// <summary>Builds the solved cube: every outside face painted the colour of its direction.</summary>
    public void Reset()
    {
        int n = 0;
        for (int z = 0; z < Size; z++)
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    int cube = CubeIndex(x, y, z);
                    var cell = new Cell(x, y, z);
                    cells[cube] = cell;
                    for (int d = 0; d < 6; d++)
                    {
                        var dir = (CubeletDirection)d;
                        if (!OnOutside(cell, dir)) continue;
                        stickers[n++] = new Cubelet { Cube = cube, Cell = cell, direction = dir, color = (CubeletColors)d };
                    }
                }
    }

    /// <summary>Whether a face of the cell lies on the outside of the big cube.</summary>
    public static bool OnOutside(Cell c, CubeletDirection d) => d switch
    {
        CubeletDirection.West => c.X == 0, CubeletDirection.East => c.X == 2,
        CubeletDirection.Bottom => c.Y == 0, CubeletDirection.Top => c.Y == 2,
        CubeletDirection.South => c.Z == 0, CubeletDirection.North => c.Z == 2,
        _ => false,
    };

    /// <summary>Turns layer <paramref name="layer"/> (0 to 2) about <paramref name="axis"/> by <paramref name="quarters"/> quarter turns (negative turns back).</summary>
    public void Turn(int axis, int layer, int quarters)
    {
        int q = ((quarters % 4) + 4) % 4;
        if (q == 0 || (uint)axis > 2 || (uint)layer > 2) return;
        for (int i = 0; i < CubeCount; i++)
            if (cells[i][axis] == layer) cells[i] = RotateCell(cells[i], axis, q);
        for (int i = 0; i < StickerCount; i++)
        {
            ref var s = ref stickers[i];
            if (s.Cell[axis] != layer) continue;
            s.Cell = RotateCell(s.Cell, axis, q);
            for (int k = 0; k < q; k++) s.direction = Clockwise(s.direction, axis);
        }
    }

    private static Cell RotateCell(Cell c, int axis, int quarters)
    {
        int x = c.X - 1, y = c.Y - 1, z = c.Z - 1;
        for (int k = 0; k < quarters; k++)
            (x, y, z) = axis switch { 0 => (x, -z, y), 1 => (z, y, -x), _ => (-y, x, z) };
        return new Cell(x + 1, y + 1, z + 1);
    }

    /// <summary>Where a direction goes under one positive quarter turn about the axis.</summary>
    public static CubeletDirection Clockwise(CubeletDirection d, int axis) => (axis, d) switch
    {
        (0, CubeletDirection.Top) => CubeletDirection.North, (0, CubeletDirection.Bottom) => CubeletDirection.South,
        (0, CubeletDirection.North) => CubeletDirection.Bottom, (0, CubeletDirection.South) => CubeletDirection.Top,
        (1, CubeletDirection.North) => CubeletDirection.East, (1, CubeletDirection.South) => CubeletDirection.West,
        (1, CubeletDirection.West) => CubeletDirection.North, (1, CubeletDirection.East) => CubeletDirection.South,
        (2, CubeletDirection.Top) => CubeletDirection.West, (2, CubeletDirection.Bottom) => CubeletDirection.East,
        (2, CubeletDirection.West) => CubeletDirection.Bottom, (2, CubeletDirection.East) => CubeletDirection.Top,
        _ => d,
    };

    /// <summary>Solved when, for each direction, every sticker facing it has one colour.</summary>
    public bool CheckWinCondition()
    {
        Span<int> seen = stackalloc int[6];
        seen.Fill(-1);
        foreach (ref readonly var s in stickers.AsSpan())
        {
            int d = (int)s.direction;
            if (seen[d] < 0) seen[d] = (int)s.color;
            else if (seen[d] != (int)s.color) return false;
        }
        return true;
    }

    /// <summary>The sticker at a cell facing a direction, or -1.</summary>
    public int StickerAt(Cell cell, CubeletDirection d)
    {
        for (int i = 0; i < StickerCount; i++)
            if (stickers[i].Cell == cell && stickers[i].direction == d) return i;
        return -1;
    }

    public static Vector3 Normal(CubeletDirection d) => d switch
    {
        CubeletDirection.Top => Vector3.UnitY, CubeletDirection.Bottom => -Vector3.UnitY,
        CubeletDirection.North => Vector3.UnitZ, CubeletDirection.South => -Vector3.UnitZ,
        CubeletDirection.West => -Vector3.UnitX, CubeletDirection.East => Vector3.UnitX,
        _ => Vector3.Zero,
    };

    /// <summary>The direction an axis-aligned unit vector points to (None for anything else).</summary>
    public static CubeletDirection DirectionOf(Vector3 n)
    {
        for (int d = 0; d < 6; d++)
            if (Vector3.DistanceSquared(Normal((CubeletDirection)d), n) < VectorTolerance) return (CubeletDirection)d;
        return CubeletDirection.None;
    }

    /// <summary>Two vectors are equal when the squared length of their difference is below this.</summary>
    public const float VectorTolerance = 9.9999994e-11f;

    /// <summary>
    /// Which turn a drag asks for: from a sticker facing <paramref name="from"/> to one facing
    /// <paramref name="to"/>, moving along <paramref name="move"/> (used on one face only). On one
    /// face the move must lie along one of the face's two axes; across faces the faces must be
    /// neighbours. Gives the axis (0 x, 1 y, 2 z) and the sign of the quarter turn.
    /// </summary>
    public static bool ChooseTurn(Vector3 from, Vector3 to, Vector3 move, out int axis, out int sign)
    {
        axis = -1; sign = 0;
        Vector3 a;
        if (Vector3.DistanceSquared(from, to) < VectorTolerance)
        {
            bool along = false;
            for (int k = 0; k < 3; k++)
                if (MathF.Abs(Component(from, k)) < 0.5f && MathF.Abs(MathF.Abs(Component(move, k)) - 1) < 1e-5f) along = true;
            if (!along) return false;
            a = Vector3.Cross(from, move);
        }
        else
        {
            if (Vector3.DistanceSquared(from, -to) < VectorTolerance) return false;
            a = Vector3.Cross(from, to);
        }
        for (int k = 0; k < 3; k++)
        {
            float c = Component(a, k);
            if (MathF.Abs(MathF.Abs(c) - 1) < 1e-4f) { axis = k; sign = c > 0 ? 1 : -1; return true; }
        }
        return false;
    }

    /// <summary>The layer a small cube at <paramref name="coordinate"/> (on the turn's axis, centred on 0) belongs to: halves go to the even layer.</summary>
    public static int LayerOf(float coordinate) => (int)MathF.Round(coordinate + 1, MidpointRounding.ToEven);

    public static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    public static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
