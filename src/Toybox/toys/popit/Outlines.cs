/*
 * Supplies the closed 2D outlines that a BoardDesign cuts its body from, lays its notes in and
 * paints its silhouette with. Plain shapes come straight from one MeshBuilder primitive, rounded
 * figures from MeshBuilder.Blob over point and size pairs, and Tree, Ghost and Rainbow from an
 * ordered loop of points that is then smoothed. The public methods take no arguments, so they fit
 * the Outline delegate that Geometry calls and caches by design name. Changing a size here also
 * changes how many notes fit, because LayoutNotes keeps only grid points far enough inside the
 * outline.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The outlines the boards are cut from (world units, y up).</summary>
public static class Outlines
{
    public static List<Vector2> Round() => MeshBuilder.Circle(1.72f, 96);
    /// <summary>
    /// With the default note radius and spacing, the grid shifted by half a step fits columns at
    /// 0.25, 0.75 and 1.25 either side of the centre, six by six or 36 notes.
    /// </summary>
    public static List<Vector2> Square() => MeshBuilder.RoundedRect(3.3f, 3.3f, 0.45f, 8);
    public static List<Vector2> Heart() => MeshBuilder.Heart(3.7f);
    public static List<Vector2> Star() => MeshBuilder.Star(5, 1.95f, 1.2f);
    public static List<Vector2> Hexagon() => MeshBuilder.RoundedPolygon(6, 1.85f, 0.3f, 6, 90);
    public static List<Vector2> Octagon() => MeshBuilder.RoundedPolygon(8, 1.8f, 0.25f, 5, 22.5f);

    public static List<Vector2> Bear() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.15f), 1.45f), (new Vector2(-1.1f, 1.05f), 0.55f), (new Vector2(1.1f, 1.05f), 0.55f),
    });

    public static List<Vector2> Bunny() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.55f), 1.2f), (new Vector2(-0.5f, 0.85f), 0.42f), (new Vector2(-0.55f, 1.45f), 0.38f),
        (new Vector2(0.5f, 0.85f), 0.42f), (new Vector2(0.55f, 1.45f), 0.38f),
    });

    public static List<Vector2> Flower()
    {
        var petals = new List<(Vector2, float)> { (Vector2.Zero, 0.9f) };
        for (int i = 0; i < 6; i++)
        {
            // Petals sit 60 degrees apart starting from straight up, so i = 0 lands at (0, 1.05)
            // and i = 3 at (0, -1.05).
            float a = i * MathF.PI / 3 + MathF.PI / 2;
            petals.Add((new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.05f, 0.72f));
        }
        return MeshBuilder.Blob(petals);
    }

    public static List<Vector2> Cloud() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-1.05f, -0.3f), 0.75f), (new Vector2(1.05f, -0.3f), 0.75f), (new Vector2(-0.35f, 0.35f), 0.95f),
        (new Vector2(0.55f, 0.3f), 0.85f), (new Vector2(0, -0.45f), 0.8f),
    });

    public static List<Vector2> Butterfly() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-0.85f, 0.55f), 0.85f), (new Vector2(0.85f, 0.55f), 0.85f), (new Vector2(-0.7f, -0.8f), 0.62f),
        (new Vector2(0.7f, -0.8f), 0.62f), (new Vector2(0, 0), 0.45f),
    });

    /// <summary>A little bean-shaped space buddy: round body, a backpack bump and two short legs.</summary>
    public static List<Vector2> Bean() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, 0.35f), 1.2f), (new Vector2(0, -0.35f), 1.15f), (new Vector2(-0.55f, -1.05f), 0.55f),
        (new Vector2(0.55f, -1.05f), 0.55f), (new Vector2(-1.15f, 0.05f), 0.6f),
    });

    public static List<Vector2> Tree()
    {
        // a three-tier fir with a trunk, rounded afterwards
        var raw = new List<Vector2>
        {
            new(0, 2.0f), new(-0.8f, 1.05f), new(-0.45f, 1.05f), new(-1.25f, 0.0f), new(-0.7f, 0.0f), new(-1.7f, -1.2f),
            new(-0.35f, -1.2f), new(-0.35f, -1.75f), new(0.35f, -1.75f), new(0.35f, -1.2f), new(1.7f, -1.2f), new(0.7f, 0.0f),
            new(1.25f, 0.0f), new(0.45f, 1.05f), new(0.8f, 1.05f),
        };
        // The points run from the tip down the left side and back up the right, already
        // counter-clockwise, so no reversal is needed here.
        return MeshBuilder.Smooth(MeshBuilder.Resample(raw, 60), 3);
    }

    /// <summary>
    /// The centres are 1.7 apart and the sizes add up to 2.05, so body and head overlap into one
    /// silhouette.
    /// </summary>
    public static List<Vector2> Snowman() => MeshBuilder.Blob(new[]
    {
        (new Vector2(0, -0.75f), 1.2f), (new Vector2(0, 0.95f), 0.85f),
    });

    public static List<Vector2> Pumpkin() => MeshBuilder.Blob(new[]
    {
        (new Vector2(-0.75f, -0.1f), 1.0f), (new Vector2(0.75f, -0.1f), 1.0f), (new Vector2(0, -0.05f), 1.2f),
        (new Vector2(0, 1.25f), 0.32f),
    });

    public static List<Vector2> Ghost()
    {
        var pts = new List<Vector2>();
        // round head, straight sides, a wavy hem
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * i / 24;
            // The arc runs from (1.4, 0.35) over the top to (-1.4, 0.35). The hem must then go
            // left to right, so that the straight sides are just the joins between the two runs.
            pts.Add(new Vector2(MathF.Cos(a) * 1.4f, 0.35f + MathF.Sin(a) * 1.4f));
        }
        // the hem starts where its wave is at the left side, so the corner has no spike
        for (int i = 0; i <= 48; i++)
        {
            float x = -1.4f + 2.8f * i / 48;
            pts.Add(new Vector2(x, -1.5f + 0.22f * MathF.Cos(x * MathF.PI * 1.45f)));
        }
        return MeshBuilder.Smooth(MeshBuilder.Resample(ReverseIfClockwise(pts), 90), 2);
    }

    public static List<Vector2> Rainbow()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++) { float a = MathF.PI * i / 40; pts.Add(new Vector2(MathF.Cos(a) * 1.9f, -0.6f + MathF.Sin(a) * 1.9f)); }
        // The inner arc is walked backwards so the loop doesn't cross itself; the joins at y =
        // -0.6 become the flat feet of a band 1.15 wide.
        for (int i = 40; i >= 0; i--) { float a = MathF.PI * i / 40; pts.Add(new Vector2(MathF.Cos(a) * 0.75f, -0.6f + MathF.Sin(a) * 0.75f)); }
        return MeshBuilder.Smooth(ReverseIfClockwise(pts), 2);
    }

    private static List<Vector2> ReverseIfClockwise(List<Vector2> pts)
    {
        // Reverses the caller's list in place and returns that same list, so pass only a list
        // built for this purpose.
        if (MeshBuilder.SignedArea(pts) < 0) pts.Reverse();
        return pts;
    }
}
