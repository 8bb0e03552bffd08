/*
 * Checks how MeshDetail turns pixels per unit into piece counts for curves, and how meshes and the
 * MeshDetailWatch behave when built on it. The first tests hold the counts against a bulge worked
 * out here; the mesh tests then look at normals, triangle areas, matching rims and a box without
 * its back. The watch test changes a captured pixel scale between frames and counts rebuilds, each
 * step starting from the detail the step before left, so its steps cannot be reordered.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class MeshDetailTests
{
    /// <summary>
    /// How far the middle of a straight piece falls short of the true arc, in pixels: each piece
    /// spans angle / pieces, and half of that gives the cosine. For 0.19 at 128 pixels per unit the
    /// radius is 24.32 px; round a full circle 16 pieces bulge 0.47 px and 15 bulge 0.53 px.
    /// </summary>
    private static float Bulge(float radiusPx, float angle, int pieces) => radiusPx * (1 - MathF.Cos(angle / pieces / 2));

    [Theory]
    [InlineData(0.19f, 128f, MathF.PI * 2)]  // a pop-it dome in a tall window
    [InlineData(0.19f, 181f, MathF.PI * 2)]  // the same full screen
    [InlineData(0.5f, 16f, MathF.PI * 2)]    // a ball seen from far
    [InlineData(0.07f, 45f, MathF.PI / 2)]   // a zipper tooth's rounded corner
    [InlineData(0.45f, 181f, MathF.PI / 2)]  // a board's corner
    public void A_curve_gets_the_fewest_pieces_whose_bulge_stays_within_half_a_pixel(float radius, float pixelsPerUnit, float angle)
    {
        var d = new MeshDetail(pixelsPerUnit);
        // Full turns go to Circle, whose floor is MinCircle; quarter turns go to Arc, which may go
        // down to a single piece.
        int n = angle > MathF.PI ? d.Circle(radius) : d.Arc(radius, angle);
        float px = radius * pixelsPerUnit;
        Assert.True(Bulge(px, angle, n) <= MeshDetail.Tolerance + 1e-4f, $"{n} pieces bulge {Bulge(px, angle, n)} px");
        // One piece fewer must break the tolerance, or the count was not the smallest. At the
        // floors, 1 and MinCircle, no lower count is allowed, so they are exempt; testing n == 1
        // first also keeps Bulge from dividing by zero pieces.
        Assert.True(n == 1 || n == MeshDetail.MinCircle || Bulge(px, angle, n - 1) > MeshDetail.Tolerance, $"{n - 1} pieces would do");
    }

    [Fact]
    public void A_curve_smaller_than_the_tolerance_keeps_its_floor_and_a_huge_one_its_ceiling()
    {
        // At one pixel per unit this radius is 0.01 px, so even the crudest shape is within
        // tolerance and the floor alone decides.
        Assert.Equal(MeshDetail.MinCircle, new MeshDetail(1).Circle(0.01f));
        Assert.Equal(1, new MeshDetail(1).Arc(0.01f, MathF.PI / 2));
        Assert.Equal(24, MeshDetail.Fine.Circle(1, max: 24));
    }

    /// <summary>
    /// The expected classes lie a factor of √2 apart: 45.25 is 2^5.5, 128 is 2^7 and 181.02 is
    /// 2^7.5. 160 is about 2^7.32, nearer to 7.5 than to 7. The last case shows the classes stop at
    /// 1, since 0.5 is raised to it.
    /// </summary>
    [Theory]
    [InlineData(132f, 128f)]
    [InlineData(160f, 181.02f)]
    [InlineData(45f, 45.25f)]
    [InlineData(0.5f, 1f)]
    public void Pixels_per_unit_go_to_the_nearest_size_class(float ppu, float expected) =>
        Assert.Equal(expected, MeshDetail.SizeClass(ppu).PixelsPerUnit, 0.01);

    [Fact]
    public void A_smaller_window_cuts_a_sphere_coarser_and_its_normals_still_point_from_its_centre()
    {
        // Radii of 8 px and 128 px. Pieces grow with the root of the radius, so 16 times the
        // radius needs about 4 times the pieces each way; the factor of 4 in triangles asked for
        // below is a loose bound.
        var far = MeshBuilder.Sphere(0.5f, new MeshDetail(16));
        var near = MeshBuilder.Sphere(0.5f, new MeshDetail(256));
        Assert.True(far.TriangleCount * 4 < near.TriangleCount, $"{far.TriangleCount} vs {near.TriangleCount}");
        // the lit shader normalises the interpolated normal per pixel: radial vertex normals make that
        // the direction from the centre to the pixel's point on the facet, wherever the facets fall
        foreach (var m in new[] { far, near })
            for (int i = 0; i < m.Positions.Length; i++)
                Assert.True(Vector3.Distance(m.Normals[i], Vector3.Normalize(m.Positions[i])) < 1e-4f);
        // no slivers of no area at the poles
        for (int t = 0; t < far.Indices.Length; t += 3)
        {
            // The cross product's length is twice the triangle's area, so a triangle with two
            // corners on one point would give 0.
            var a = far.Positions[far.Indices[t]]; var b = far.Positions[far.Indices[t + 1]]; var c = far.Positions[far.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f);
        }
    }

    [Theory]
    [InlineData(64f)]
    [InlineData(181f)]
    public void A_holed_slab_and_its_domes_of_one_detail_meet_point_for_point(float pixelsPerUnit)
    {
        // Slab and dome must share this one detail: different piece counts would put the rim's
        // corners in different places and leave gaps between the two meshes.
        var d = new MeshDetail(pixelsPerUnit);
        var hole = new Vector2(0.3f, -0.2f);
        const float r = 0.19f;
        var slab = PerforatedMeshes.Slab(MeshBuilder.RoundedRect(2, 2, 0.3f, 6), new[] { (hole, r) }, 0.14f, 0.05f, d);
        var dome = PerforatedMeshes.DomeShell(r, 0.13f, 0.028f, d, inHole: true);
        // The dome is built round the origin with its rim at z = 0, so the hole's centre is added
        // to compare it with the slab, whose front lies at half its thickness, 0.14 / 2 = 0.07.
        var rim = dome.Positions.Where(p => MathF.Abs(p.Z) < 1e-6f && MathF.Abs(new Vector2(p.X, p.Y).Length() - r) < 1e-5f)
                                .Select(p => new Vector2(p.X, p.Y) + hole).ToList();
        var front = slab.Positions.Where(p => MathF.Abs(p.Z - 0.07f) < 1e-6f).Select(p => new Vector2(p.X, p.Y)).ToList();
        // Rounding merges vertices that repeat one point, leaving one entry per piece of the
        // circle.
        Assert.Equal(d.Circle(r), rim.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).Distinct().Count());
        Assert.All(rim, p => Assert.Contains(front, q => Vector2.Distance(p, q) < 1e-5f));
    }

    [Fact]
    public void The_watch_takes_the_fitted_detail_on_its_first_frame_then_rebuilds_only_for_a_finer_class_or_two_coarser()
    {
        // The watch reads this through the lambda, so assigning it stands for a change of window
        // or camera. In classes, 100 falls to 90.5, 66 and 70 to 64, and 40 to 45.25.
        float ppu = 100;
        int builds = 0;
        MeshRenderer? renderer = null;
        MeshDetailWatch? watch = null;
        var host = TestHost.Create(_ =>
        {
            var o = new SceneObject("Ball");
            renderer = o.AddComponent<MeshRenderer>();
            watch = MeshDetailWatch.On(o, () => MeshDetail.SizeClass(ppu));
            watch.Keep(renderer, d => { builds++; return MeshBuilder.Sphere(0.5f, d); });
        });
        Assert.Equal(1, builds);

        ppu = 66; host.Frame(2);    // the camera fitted after the build: one class coarser, taken at once
        Assert.Equal(2, builds);
        Assert.Equal(MeshDetail.SizeClass(66), watch!.Detail);
        var coarse = renderer!.Mesh!;
        ppu = 70; host.Frame(2);    // the same class
        Assert.Equal(2, builds);
        ppu = 100; host.Frame(2);   // finer: rebuilt once
        Assert.Equal(3, builds);
        Assert.True(renderer.Mesh!.TriangleCount > coarse.TriangleCount);
        // The same step down as the first one, but no longer on the watch's first frame. Keeping
        // the finer mesh means a scale wavering about a class border does not rebuild at each
        // crossing.
        ppu = 66; host.Frame(2);    // one class coarser: kept
        Assert.Equal(3, builds);
        ppu = 40; host.Frame(2);    // two classes coarser: rebuilt
        Assert.Equal(4, builds);
    }

    [Fact]
    public void A_box_open_behind_keeps_its_front_and_outline_and_faces_nothing_backwards()
    {
        var d = new MeshDetail(45);
        var whole = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.2f, 0.22f), 0.07f, d);
        var open = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.2f, 0.22f), 0.07f, d, back: false);
        Assert.True(open.TriangleCount * 3 < whole.TriangleCount * 2, $"{open.TriangleCount} of {whole.TriangleCount}");
        // the same front face and the same widest outline
        static (float, float, float, float) Front(Mesh m) => (m.Positions.Where(p => p.Z > 0.1099f).Max(p => p.X), m.Positions.Where(p => p.Z > 0.1099f).Max(p => p.Y),
                                                              m.Positions.Max(p => p.X), m.Positions.Max(p => p.Y));
        // Compared without tolerance, so both boxes must yield the very same floats. The front
        // lies at 0.22 / 2 = 0.11, and 0.1099 picks out just its vertices.
        Assert.Equal(Front(whole), Front(open));
        Assert.Equal(-0.11f, open.Positions.Min(p => p.Z), 4);
        for (int t = 0; t < open.Indices.Length; t += 3)
        {
            var a = open.Positions[open.Indices[t]]; var b = open.Positions[open.Indices[t + 1]]; var c = open.Positions[open.Indices[t + 2]];
            // Side walls have a normal with Z = 0, so the small slack lets them pass despite
            // rounding.
            Assert.True(Vector3.Cross(b - a, c - a).Z > -1e-6f, "a triangle faces backwards");
        }
    }
}
