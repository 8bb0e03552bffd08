/*
 * Checks generated meshes by measuring their triangles: the dome shell and its two drawable sides,
 * the perforated slab's front face, and the triangulation of outlines with holes. Areas, winding
 * and edges are compared instead of stored vertex lists, so a generator may order its output
 * differently as long as the surface is right. The outline tests run for each shape named in
 * Outlines, which Outline turns into points.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class MeshTests
{
    /// <summary>
    /// Not normalised: the length is twice the triangle's area, and the tests use only the sign of
    /// Z.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t) =>
        Vector3.Cross(m.Positions[m.Indices[t * 3 + 1]] - m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 2]] - m.Positions[m.Indices[t * 3]]);

    /// <summary>
    /// Gives corner positions instead of indices, so triangles of meshes with separate vertex
    /// arrays can be compared by value.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m) =>
        Enumerable.Range(0, m.TriangleCount).Select(t => (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]));

    [Fact]
    public void A_dome_in_a_hole_splits_into_the_side_facing_out_and_the_side_facing_in()
    {
        var dome = PerforatedMeshes.DomeShell(0.3f, 0.15f, 0.03f, 24, 7, inHole: true);
        var sides = dome.Sides!;
        // every triangle in one side or the other, with its own vertices; the front surface's lowest
        // band (24 segments, two triangles each) in both, as it shows through a hole's slivers from behind
        var front = Triangles(sides.Front).ToList();
        var back = Triangles(sides.Back).ToList();
        // Union drops the band that both sides hold, so each triangle counts once. Sorting by text
        // merely gives both lists the same order.
        Assert.Equal(Triangles(dome).OrderBy(t => t.ToString()), front.Union(back).OrderBy(t => t.ToString()));
        Assert.Equal(48, front.Intersect(back).Count());
        Assert.All(Enumerable.Range(0, sides.Front.TriangleCount), t => Assert.True(FaceNormal(sides.Front, t).Z >= -1e-6f, "the front faces out of the hole"));
        // The first 48 triangles are skipped because the shared band, which faces the other way,
        // comes first in the back mesh.
        Assert.All(Enumerable.Range(48, sides.Back.TriangleCount - 48), t => Assert.True(FaceNormal(sides.Back, t).Z <= 1e-6f, "the rest of the back faces into it"));
        Assert.Null(PerforatedMeshes.DomeShell(0.3f, 0.15f, 0.03f).Sides);
    }

    public static TheoryData<string, float, float, bool, string> Eyes => new()
    {
        // world z scale (-1: pressed, mirrored about its plane), eye z, orthographic, side drawn
        { "in front", 1, 5, false, "front" },
        { "behind", 1, -5, false, "back" },
        { "pressed, seen from in front", -1, 5, false, "back" },
        { "in its plane", 1, 0, false, "whole" },
        { "orthographic, looking down -z", 1, 5, true, "front" },
        { "orthographic, pressed", -1, 5, true, "back" },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void A_shell_is_drawn_from_the_side_the_eye_is_on(string _, float scaleZ, float eyeZ, bool orthographic, string expected)
    {
        var dome = PerforatedMeshes.DomeShell(0.3f, 0.15f, 0.03f, 24, 7, inHole: true);
        // The shell's plane stays at z = 0 under both the scale and the shift, so the sign of the
        // eye's z alone gives the side, and a scale of -1 swaps it.
        var world = Matrix4x4.CreateScale(1, 1, scaleZ) * Matrix4x4.CreateTranslation(0.4f, 0.2f, 0);
        var drawn = ShellSides.Facing(dome, world, new Vector3(0.1f, 0.3f, eyeZ), -Vector3.UnitZ, orthographic);
        // Compares references: the very mesh stored in Sides, or the dome itself for "whole", has
        // to come back.
        Assert.Same(expected switch { "front" => dome.Sides!.Front, "back" => dome.Sides!.Back, _ => dome }, drawn);
    }

    public static TheoryData<string> Outlines => new() { "square", "heart", "star" };

    private static List<Vector2> Outline(string shape) => shape switch
    {
        "square" => MeshBuilder.RoundedRect(4, 4, 0.5f),
        "heart" => MeshBuilder.Heart(4),
        _ => MeshBuilder.Star(5, 2.2f, 1.2f),
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Perforated_slab_faces_cover_the_outline_minus_the_holes(string shape)
    {
        var outline = Outline(shape);
        var holes = new List<(Vector2, float)>();
        // Six holes of radius 0.2 in three columns and two rows, 0.6 apart, so they do not touch.
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 0; y++)
                holes.Add((new Vector2(x * 0.6f, y * 0.6f), 0.2f));
        const int seg = 24;
        var mesh = PerforatedMeshes.Slab(outline, holes, 0.2f, 0.05f, seg);

        // Front face area (triangles at z = +depth/2 facing +Z) equals the inner outline's area minus the hole polygons.
        float front = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            // The slab is 0.2 deep, so its front lies at z = 0.1. Triangles with a corner further
            // back or a tilted normal belong to walls or edges and are left out.
            if (a.Z < 0.099f || b.Z < 0.099f || c.Z < 0.099f || mesh.Normals[mesh.Indices[t]].Z < 0.999f) continue;
            float area = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
            Assert.True(area > -1e-5f, "front triangles wind counter-clockwise");
            front += area;
        }
        // A hole is a polygon with 24 sides, not a circle: its area is 0.124 against 0.126, enough
        // to matter at this tolerance.
        float holeArea = holes.Count * 0.5f * seg * 0.2f * 0.2f * MathF.Sin(2 * MathF.PI / seg);
        float outlineArea = MathF.Abs(MeshBuilder.SignedArea(outline));
        // The lower bound allows up to 15 percent of the outline's area for the edge, since the
        // flat face is set in from the outline.
        Assert.InRange(front, outlineArea * 0.85f - holeArea, outlineArea - holeArea + 1e-3f);
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Flipped_triangulation_keeps_the_face_and_its_edges_and_leaves_no_slivers(string shape)
    {
        var outline = Outline(shape);
        // Brings the outline to counter-clockwise, opposite to the holes below, whose negative
        // angles run clockwise.
        if (MeshBuilder.SignedArea(outline) < 0) outline.Reverse();
        var holes = new List<List<Vector2>>();
        for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
            {
                var c = new Vector2(x * 0.5f, y * 0.5f);
                // Keeps a hole of radius 0.18 well inside by asking for 0.4 between its centre and
                // every outline point.
                if (!MeshBuilder.Contains(outline, c) || outline.Any(p => Vector2.Distance(p, c) < 0.4f)) continue;
                holes.Add(Enumerable.Range(0, 16).Select(s => c + 0.18f * new Vector2(MathF.Cos(-s * MathF.Tau / 16), MathF.Sin(-s * MathF.Tau / 16))).ToList());
            }
        var poly = Triangulation.MergeHoles(outline, holes);
        var clipped = Triangulation.EarClip(poly);
        // A copy, because the flips change the list in place and the clipped triangles are needed
        // below for comparison.
        var tris = new List<int>(clipped);
        Triangulation.FlipToDelaunay(poly, tris);

        float Area(List<int> t, int i) => Cross(poly[t[i]], poly[t[i + 1]], poly[t[i + 2]]) / 2;
        float total = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            Assert.True(Area(tris, i) > -1e-6f, "every triangle still winds counter-clockwise");
            total += Area(tris, i);
        }
        float before = 0;
        for (int i = 0; i < clipped.Count; i += 3) before += Area(clipped, i);
        // Flipping a diagonal only redivides the same four-sided patch, so the total area must not
        // change.
        Assert.Equal(before, total, 3);

        // the outline's and the holes' edges are all still there
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < tris.Count; i += 3)
            for (int k = 0; k < 3; k++) edges.Add((tris[i + k], tris[i + (k + 1) % 3]));
        // Edges are stored with their direction. As poly and the triangles both wind
        // counter-clockwise, each boundary edge must appear as i to i + 1, and the last one wraps
        // to 0.
        for (int i = 0; i < poly.Count; i++)
            Assert.Contains((i, (i + 1) % poly.Count), edges);

        // the long slivers ear clipping leaves across the face are gone
        float Longest(List<int> t)
        {
            float m = 0;
            for (int i = 0; i < t.Count; i += 3)
                for (int k = 0; k < 3; k++) m = MathF.Max(m, Vector2.Distance(poly[t[i + k]], poly[t[i + (k + 1) % 3]]));
            return m;
        }
        Assert.True(Longest(tris) < Longest(clipped) * 0.8f, $"longest edge {Longest(tris)} against {Longest(clipped)} before");
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when a, b, c run counter-clockwise.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
