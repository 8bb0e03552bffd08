using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>The aiming line and arrow of a pull-back shot (a cue ball, a golf ball).</summary>
public sealed class AimGuide
{
    private static Mesh? arrowMesh;

    public LineRenderer Line { get; }
    public SceneObject Arrow { get; }

    public AimGuide(Transform? parent, float lineWidth, float arrowSize, Color colour)
    {
        var lineObj = new SceneObject("Aim Line", parent);
        Line = lineObj.AddComponent<LineRenderer>();
        Line.PositionCount = 2;
        Line.StartWidth = lineWidth;
        Line.EndWidth = lineWidth * 0.55f;
        Line.StartColor = colour;
        Line.EndColor = colour with { A = colour.A * 0.35f };
        Line.RoundCaps = true;
        Line.Visible = false;

        Arrow = new SceneObject("arrow", parent);
        Arrow.Transform.LocalScale = new Vector3(arrowSize);
        var r = Arrow.AddComponent<MeshRenderer>();
        r.Mesh = arrowMesh ??= ArrowMesh();
        r.SharedMaterial = new Material("Arrow", colour with { A = 0.9f }) { Unlit = true, Transparent = true };
        r.SortOrder = 5;
        Arrow.SetActive(false);
    }

    /// <summary>A flat arrow lying in the XZ plane, pointing along +Z from the origin, one unit long.</summary>
    public static Mesh ArrowMesh()
    {
        var outline = new List<Vector2>
        {
            new(-0.09f, 0.25f), new(0.09f, 0.25f), new(0.09f, 0.7f), new(0.24f, 0.7f),
            new(0f, 1.05f), new(-0.24f, 0.7f), new(-0.09f, 0.7f),
        };
        var m = MeshBuilder.Extrude(outline, 0.04f, 0.015f, 2, "Arrow");
        // The extrusion stands in XY; lay it down so +Y becomes +Z.
        var rot = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var pos = new Vector3[m.Positions.Length];
        var nrm = new Vector3[m.Normals.Length];
        for (int i = 0; i < pos.Length; i++) { pos[i] = Vector3.Transform(m.Positions[i], rot); nrm[i] = Vector3.TransformNormal(m.Normals[i], rot); }
        return new Mesh("Arrow", pos, nrm, m.Indices, m.Uvs);
    }

    public void Show(Vector3 start, Vector3 end)
    {
        Line.Visible = true;
        Line.SetPosition(0, start);
        Line.SetPosition(1, end);
        Arrow.SetActive(true);
        Point(start, end);
    }

    /// <summary>Points the arrow from <paramref name="start"/> away from <paramref name="end"/> (the shot's way).</summary>
    public void Point(Vector3 start, Vector3 end)
    {
        var dir = start - end;
        dir.Y = 0;
        Arrow.Transform.Position = start + new Vector3(0, 0.05f, 0);
        var r = Arrow.GetComponent<MeshRenderer>()!;
        r.Visible = dir.Length() > 1e-3f;
        if (!r.Visible) return;
        Arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }

    public void Hide()
    {
        Line.SetPosition(0, Vector3.Zero);
        Line.SetPosition(1, Vector3.Zero);
        Line.Visible = false;
        Arrow.SetActive(false);
    }
}
