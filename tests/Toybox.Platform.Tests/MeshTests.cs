using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class MeshTests
{
    public static TheoryData<string> Outlines => new() { "square", "heart", "star" };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Perforated_slab_faces_cover_the_outline_minus_the_holes(string shape)
    {
        var outline = shape switch
        {
            "square" => MeshBuilder.RoundedRect(4, 4, 0.5f),
            "heart" => MeshBuilder.Heart(4),
            _ => MeshBuilder.Star(5, 2.2f, 1.2f),
        };
        var holes = new List<(Vector2, float)>();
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
            if (a.Z < 0.099f || b.Z < 0.099f || c.Z < 0.099f || mesh.Normals[mesh.Indices[t]].Z < 0.999f) continue;
            float area = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
            Assert.True(area > -1e-5f, "front triangles wind counter-clockwise");
            front += area;
        }
        float holeArea = holes.Count * 0.5f * seg * 0.2f * 0.2f * MathF.Sin(2 * MathF.PI / seg);
        float outlineArea = MathF.Abs(MeshBuilder.SignedArea(outline));
        Assert.InRange(front, outlineArea * 0.85f - holeArea, outlineArea - holeArea + 1e-3f);
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }
}
