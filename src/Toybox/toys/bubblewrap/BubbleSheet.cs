using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>
/// A sheet design: the bubbles' shape and size, how they are packed (rows offset by half a bubble
/// or a plain grid), and a faint tint of the plastic.
/// </summary>
public sealed record BubbleSheet(string Name, BubbleShape Shape, float Radius, float Height, int Columns, int Rows,
                                 bool Staggered, Color Tint)
{
    public float Spacing => Radius * (Shape == BubbleShape.Square ? 2.3f : 2.28f);
    public float RowStep => Staggered ? Spacing * 0.8660254f : Spacing;

    public float Rim(float angle) => Shape switch
    {
        BubbleShape.Square => 0.94f / MathF.Pow(MathF.Pow(MathF.Abs(MathF.Cos(angle)), 4) + MathF.Pow(MathF.Abs(MathF.Sin(angle)), 4), 0.25f),
        BubbleShape.Hexagon => HexRim(angle),
        _ => 1f,
    };

    private static float HexRim(float angle)
    {
        float sector = MathF.PI / 3;
        float a = ((angle + MathF.PI / 2) % sector + sector) % sector - sector / 2;
        float hex = MathF.Cos(sector / 2) / MathF.Cos(a);
        return 0.96f * (0.8f * hex + 0.2f); // corners a little rounded
    }

    /// <summary>Bubble centres on the sheet's plane, centred on the origin.</summary>
    public List<Vector2> Centres()
    {
        var list = new List<Vector2>(Columns * Rows);
        float width = (Columns - 1 + (Staggered ? 0.5f : 0)) * Spacing, height = (Rows - 1) * RowStep;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                float x = c * Spacing + (Staggered && r % 2 == 1 ? Spacing / 2 : 0) - width / 2;
                float y = height / 2 - r * RowStep;
                list.Add(new Vector2(x, y));
            }
        return list;
    }

    public Vector2 SheetSize
    {
        get
        {
            float width = (Columns - 1 + (Staggered ? 0.5f : 0)) * Spacing, height = (Rows - 1) * RowStep;
            return new Vector2(width + Spacing * 1.1f, height + Spacing * 1.1f);
        }
    }
}
