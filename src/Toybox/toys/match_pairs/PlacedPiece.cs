using System.Globalization;
using System.Numerics;
using System.Reflection;
using Toybox.Platform;

namespace Toybox.Toys.MatchPairs;

/// <summary>One piece on the table: the model, which pair it belongs to, where it stands and how it is turned.</summary>
public readonly record struct PlacedPiece(VoxelModel Model, int Pair, Vector2 At, int QuarterTurns)
{
    /// <summary>Half the piece's footprint on the table, in world units (x, z).</summary>
    public Vector2 HalfFootprint
    {
        get
        {
            var f = new Vector2(Model.SizeX, Model.SizeZ) * PairLevels.CubeSize / 2;
            return QuarterTurns % 2 == 0 ? f : new Vector2(f.Y, f.X);
        }
    }
}
