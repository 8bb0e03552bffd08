/*
 * Checks the geometry behind the window's drawing: icon shapes, clipped fills, projection,
 * mirroring, shadow reach and round outlines. Most of it runs on plain numbers without a window,
 * by measuring the points or values the helpers return. The painter tests share one pattern: a
 * shape call lays down a path, a clip call cuts that path in place, and the path's area is then
 * measured. The projection test sets the drawing matrices against the camera's own mapping, since
 * touches and pictures must agree.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window.Rendering;
using Toybox.Window.UI;

namespace Toybox.Window.Tests;

public class GeometryTests
{
    /// <summary>
    /// Gives one test case for each icon kind, so a newly added kind is tested without a change
    /// here. None is left out because it has no drawing.
    /// </summary>
    public static IEnumerable<object[]> Icons() =>
        Enum.GetValues<IconKind>().Where(k => k != IconKind.None).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_has_a_drawing_inside_its_grid_with_fills_seen_whole_from_their_centre(IconKind kind)
    {
        var shapes = IconGeometry.Get(kind);
        Assert.NotEmpty(shapes);
        Assert.Contains(shapes, s => !s.Cutout);
        foreach (var s in shapes)
        {
            // How far the ink spreads beyond a point: half the width for a stroke, and the full
            // Width for a circle, where it acts as the radius. A fill ends at its points.
            float pad = s.Op == IconOp.Stroke ? s.Width / 2 : s.Op == IconOp.Circle ? s.Width : 0;
            var pts = s.Op == IconOp.Circle ? new[] { s.Center } : s.Points;
            Assert.NotEmpty(pts);
            foreach (var p in pts)
            {
                Assert.InRange(p.X - pad, -0.01f, IconGeometry.Grid + 0.01f);
                Assert.InRange(p.Y - pad, -0.01f, IconGeometry.Grid + 0.01f);
            }
            if (s.Op != IconOp.Fill) continue;
            // drawn as a fan from the centre: every fan triangle must turn the same way
            int pos = 0, neg = 0;
            for (int i = 0; i < s.Points.Length; i++)
            {
                // The remainder joins the last point to the first, so the closing triangle of the
                // fan is checked as well.
                var a = s.Points[i] - s.Center; var b = s.Points[(i + 1) % s.Points.Length] - s.Center;
                float cross = a.X * b.Y - a.Y * b.X;
                // Triangles with almost no area have no clear direction and are counted on neither
                // side.
                if (cross > 1e-4f) pos++; else if (cross < -1e-4f) neg++;
            }
            Assert.True(pos == 0 || neg == 0, $"{kind}: fill is not star-shaped about its centre ({pos}/{neg})");
        }
    }

    /// <summary>
    /// Adds up the cross products of neighbouring points and halves the total. A 2 by 2 square with
    /// a corner at the origin gives 0 + 4 + 4 + 0 = 8, so 4. The absolute value makes the direction
    /// of the path irrelevant.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++) { var u = p[i]; var v = p[(i + 1) % p.Length]; a += u.X * v.Y - v.X * u.Y; }
        return MathF.Abs(a) / 2;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.95f)]
    public void Radial_and_linear_fills_cover_their_share_of_the_shape(float amount)
    {
        var p = new Painter();
        p.Circle(new Vector2(50, 50), 40);
        // Measured from the path and not from the circle formula, so the flattening of the curve
        // into points does not count as an error of the clip.
        float full = Area(p.Path);
        p.ClipRadial(new Vector2(50, 50), amount);
        Assert.Equal(full * amount, Area(p.Path), full * 0.02f);

        var rect = new Rect(10, 20, 200, 80);
        p.RoundRect(rect, 16);
        float whole = Area(p.Path);
        // Keeps what lies to the left of a vertical line. For an amount of 0.25 the line is at 10
        // + 200 * 0.25 = 60.
        p.ClipHalfPlane(new Vector2(1, 0), rect.X + rect.Width * amount);
        // The rounded corners take area away near both ends, so the share of the area is only
        // close to the share of the width.
        Assert.InRange(Area(p.Path) / whole, amount - 0.05f, amount + 0.05f);
        Assert.All(p.Path.ToArray(), q => Assert.True(q.X <= rect.X + rect.Width * amount + 1e-3f));

        // radial on a rounded rectangle too (its outline is seen whole from the centre)
        p.RoundRect(rect, 16);
        p.ClipRadial(rect.Center, amount);
        // The margin is wider here because a share of the full turn is not the same share of the
        // area in a shape 200 wide and 80 high.
        Assert.InRange(Area(p.Path) / whole, amount - 0.15f, amount + 0.15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawn_projection_puts_points_where_the_camera_picks_them(bool ortho)
    {
        // Each case gets a folder name of its own, so runs cannot meet each other's saved data.
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")), width: 540, height: 960);
        var o = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho; cam.OrthographicSize = 4; cam.FieldOfView = 50; cam.Near = 0.5f; cam.Far = 80;
        o.Transform.Position = new Vector3(1, 2, 9);
        o.Transform.LookAt(new Vector3(0, -1, 0), Vector3.UnitY);
        var view = GlMath.View(o.Transform.Rotation, o.Transform.Position);
        var proj = GlMath.Projection(ortho, cam.FieldOfView, cam.OrthographicSize, host.Engine.Screen.Aspect, cam.Near, cam.Far);
        // The points lie at different depths and off the centre, so a mistake in perspective, in
        // an axis sign or in the aspect ratio would show.
        foreach (var w in new[] { new Vector3(0, 0, 0), new Vector3(2, -1, 1), new Vector3(-1.5f, 1, -2) })
        {
            var expected = cam.WorldToScreenPoint(w);
            var got = GlMath.ToScreen(w, view, proj, 540, 960);
            Assert.Equal(expected.X, got.X, 2);
            Assert.Equal(expected.Y, got.Y, 2);
        }
        // GL depth: near plane at -1, far plane at +1
        var fwd = o.Transform.Forward;
        foreach (var (d, z) in new[] { (cam.Near, -1f), (cam.Far, 1f) })
        {
            // The view comes first in the product because these matrices act on row vectors.
            // Dividing by W turns clip depth into the final -1 to 1 range.
            var clip = Vector4.Transform(new Vector4(o.Transform.Position + fwd * d, 1), view * proj);
            Assert.Equal(z, clip.Z / clip.W, 3);
        }
    }

    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, 1, -1, true)]
    [InlineData(-1, 1, -1, false)]
    [InlineData(-2, 0.5f, 1, true)]
    public void Mirroring_is_found_from_the_model_matrix(float x, float y, float z, bool mirrors)
    {
        // Only the sign of the three scales multiplied together matters: -1, 1, -1 gives +1 and no
        // mirroring, while -2, 0.5, 1 gives -1. The turn and the shift are there to show that they
        // do not affect the answer.
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.Equal(mirrors, GlMath.Mirrors(m));
    }
}

public class ShadowReachTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_shadow_stops_where_it_no_longer_changes_a_pixel_and_not_before(float opacity)
    {
        float reach = Toybox.Platform.BlobShadow.Reach(opacity);
        Assert.InRange(reach, 0.3f, 1f);
        // beyond the reach the disc adds under half a step of 8-bit colour; a little inside it, more
        Assert.True(opacity * Toybox.Platform.BlobShadow.SoftAlpha(reach) * 255 <= 0.5f);
        // Together with the line above, this pins the reach to within 0.02 of the point where the
        // disc's effect falls to half a colour step.
        Assert.True(opacity * Toybox.Platform.BlobShadow.SoftAlpha(reach - 0.02f) * 255 > 0.5f);
        // For the last case this asks about an opacity of 2, so Reach has to cope with values
        // above 1.
        Assert.True(Toybox.Platform.BlobShadow.Reach(opacity * 2) >= reach); // a darker shadow shows farther out
    }
}

public class RingOutlineTests
{
    // where the corners of a round outline meet with no straight edge between them, a repeated point
    // makes the fringes of the two corners overlap: a dark tick across the ring (at 12 and 6 o'clock)
    [Theory]
    [InlineData(74.6f, 74.6f)]   // a picker's ring
    [InlineData(130f, 130.0001f)] // a sliver of a straight edge
    [InlineData(200f, 88f)]      // a pill
    public void A_round_outline_has_no_repeated_point_where_its_corners_meet(float width, float height)
    {
        var painter = new Painter();
        // The radius is half the shorter side, the largest that fits. At 200 by 88 it is 44 and
        // leaves straight edges 112 long; at 74.6 by 74.6 no straight edge is left at all.
        painter.RoundRect(new Rect(10.3f, 20.7f, width, height), MathF.Min(width, height) / 2);
        var path = painter.Path;
        Assert.True(path.Length >= 8);
        // The last point is compared with the first as well, since the outline is closed. The
        // 0.0001 sliver of the second case is far below the 0.01 limit, so its two ends must have
        // become one point.
        for (int i = 0; i < path.Length; i++)
            Assert.True(Vector2.Distance(path[i], path[(i + 1) % path.Length]) > 0.01f, $"points {i} and {i + 1} coincide");
    }
}
