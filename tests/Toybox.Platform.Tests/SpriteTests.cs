/*
 * Tests how sprites, the orthographic camera fit and texture pixels map onto each other. Scene
 * builds a camera and a sprite in a headless host; the sprite tests then change its properties and
 * read the mesh, or convert between pixels and world points. The fit tests resize the window or
 * reserve a strip and run frames before they read the camera. The texture test needs no host and
 * works on the pixel array and the record of changed areas.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class SpriteTests
{
    private static (Hosting.HeadlessHost host, SpriteRenderer sprite) Scene(int width = 540, int height = 960)
    {
        SpriteRenderer? sprite = null;
        var host = TestHost.Create(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, 10);
            cam.AddComponent<Camera>();
            cam.AddComponent<OrthographicFit>().Content = new Vector2(5.6f, 10f);
            sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.Texture = new Texture(64, 32);
        });
        host.Engine.Screen.Resize(width, height);
        host.Frame(2);
        return (host, sprite!);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_pixel_maps_to_the_world_and_back_through_size_pivot_flips_and_a_sheet_cell(bool flipX, bool flipY)
    {
        var (host, s) = Scene();
        // A cell of 32 x 16 pixels at 16 pixels per unit gives the size 2 x 1 expected below.
        s.SourceRect = new PixelRect(16, 8, 32, 16);
        s.PixelsPerUnit = 16;
        // Pivot (0, 1) puts the top-left of the picture at the sprite's position, as world Y
        // points up.
        s.Pivot = new Vector2(0, 1);
        s.FlipX = flipX;
        s.FlipY = flipY;
        s.Transform.Position = new Vector3(1, 2, 0);
        Assert.Equal(new Vector2(2, 1), s.Size);
        Assert.Equal(Vector3.One, s.Transform.LocalScale); // the size lives in the quad, not the scale

        var corner = s.PixelToWorld(new Vector2(16, 8)); // the cell's top-left pixel corner
        // Unflipped, the cell's first corner lies at the position (1, 2). FlipX moves it across
        // the width of 2 to x = 3, and FlipY down the height of 1 to y = 1.
        var expected = new Vector3(1 + (flipX ? 2 : 0), 2 - (flipY ? 1 : 0), 0);
        Assert.True(Vector3.Distance(expected, corner) < 1e-4f, $"{corner}");
        // The fractional, off-centre point would reveal rounding or swapped axes.
        var back = s.WorldToPixel(s.PixelToWorld(new Vector2(30.5f, 13.25f)));
        Assert.True(Vector2.Distance(new Vector2(30.5f, 13.25f), back) < 1e-3f, $"{back}");

        // the quad's texture coordinates show the flipped cell
        var uvs = s.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Uvs!;
        // The cell spans pixels 16 to 48 of 64, so u runs from 0.25 to 0.75. A horizontal flip
        // swaps the two values between vertices 0 and 1.
        float u0 = 16 / 64f, u1 = 48 / 64f;
        Assert.Equal(flipX ? u1 : u0, uvs[0].X, 4);
        Assert.Equal(flipX ? u0 : u1, uvs[1].X, 4);
        host.Quit();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trimmed_sprite_draws_only_its_visible_pixels_each_where_the_whole_picture_had_it(bool flipX, bool flipY)
    {
        var (host, s) = Scene();
        var tex = new Texture(64, 32);
        // a sheet cell (16, 8)-(48, 24) with a visible patch (20, 10)-(30, 14) inside, and a pixel outside the cell
        for (int y = 10; y < 14; y++) for (int x = 20; x < 30; x++) tex.SetPixel(x, y, Color.White);
        // This pixel is visible but outside the cell, so it must not widen the trimmed quad.
        tex.SetPixel(60, 30, Color.White);
        tex.MarkChanged();
        s.Texture = tex;
        s.SourceRect = new PixelRect(16, 8, 32, 16);
        s.Size = new Vector2(4, 2);
        // An off-centre pivot makes a flip about the wrong point show up as a shift.
        s.Pivot = new Vector2(0.25f, 0.75f);
        s.FlipX = flipX;
        s.FlipY = flipY;
        s.Transform.Position = new Vector3(1, -1, 0);
        s.TrimToContent = true;
        // The mesh is fetched once and read again after the texture swap below, so the sprite has
        // to update this same mesh in place.
        var quad = s.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;

        // The patch (20, 10, 10, 4) grows by one pixel on each side, which gives (19, 9, 12, 6).
        var seen = new PixelRect(19, 9, 12, 6); // the patch and a pixel to spare for the filtering
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var world = s.Transform.TransformPoint(quad.Positions[k]);
            var pixel = s.WorldToPixel(world);
            // the corner shows the texel the untrimmed picture has at that point
            var texel = quad.Uvs![k] * new Vector2(64, 32);
            Assert.True(Vector2.Distance(pixel, texel) < 1e-3f, $"corner {k}: {pixel} vs {texel}");
            // Flips change which vertex is leftmost or topmost, so the extent is gathered from all
            // four corners.
            minX = MathF.Min(minX, pixel.X); maxX = MathF.Max(maxX, pixel.X);
            minY = MathF.Min(minY, pixel.Y); maxY = MathF.Max(maxY, pixel.Y);
        }
        Assert.Equal(seen, PixelRect.FromCorners((int)MathF.Round(minX), (int)MathF.Round(minY), (int)MathF.Round(maxX), (int)MathF.Round(maxY)));
        Assert.Equal(new Vector2(4, 2), s.Size); // the frame, picking and pixel lookups keep the whole picture

        // a clear picture keeps its whole quad rather than vanishing into a point
        s.Texture = new Texture(64, 32);
        // No pixel of the new texture is visible, and the quad is back to the full width of 4.
        Assert.Equal(4f, MathF.Abs(quad.Positions[1].X - quad.Positions[0].X), 4);
        host.Quit();
    }

    [Fact]
    public void A_flip_survives_resizing_and_a_texture_swap_and_sort_order_reaches_the_renderer()
    {
        var (host, s) = Scene();
        s.FlipX = true;
        var uvBefore = s.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Uvs![0];
        s.Size = new Vector2(3, 3);
        s.Texture = new Texture(64, 32);
        s.SortOrder = 7;
        var r = s.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(uvBefore, r.Mesh!.Uvs![0]);
        // With the whole texture shown, vertex 0 has u = 0 unflipped. The 1 proves that the flip
        // was in force before the resize and the swap.
        Assert.Equal(1f, uvBefore.X);
        Assert.Equal(7, r.SortOrder);
        Assert.Same(s.Texture, r.SharedMaterial.Texture);
        host.Quit();
    }

    /// <summary>
    /// The size is half the view height. At 540 x 960 a height of 10 gives a width of 5.625, enough
    /// for 5.6, so the size is 5. At 400 x 1000 a width of 5.6 needs a height of 14, so it is 7.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5f)]      // portrait: the full height
    [InlineData(360, 640, 5f)]
    [InlineData(960, 540, 5f)]      // landscape: still the full height, the width has room to spare
    [InlineData(400, 1000, 7f)]     // very tall and narrow: the width decides
    public void The_orthographic_fit_keeps_the_content_box_in_view_and_a_background_covers_the_whole_window(int w, int h, float size)
    {
        var (host, s) = Scene(w, h);
        s.SceneObject.AddComponent<BackgroundFit>();
        host.Frame(2);
        var cam = Camera.Main!;
        Assert.Equal(size, cam.OrthographicSize, 3);
        float viewH = 2 * cam.OrthographicSize, viewW = viewH * w / h;
        Assert.True(viewW >= 5.6f - 1e-3f && viewH >= 10f - 1e-3f);
        Assert.True(s.Size.X >= viewW - 1e-3f && s.Size.Y >= viewH - 1e-3f, $"{s.Size} covers {viewW} x {viewH}");
        // The texture is 64 x 32, so the background stays 2 : 1 and overshoots the window in one
        // direction instead of stretching.
        Assert.Equal(2f, s.Size.X / s.Size.Y, 3); // keeps the picture's shape
        host.Quit();
    }
}

public class FlatViewTests
{
    [Fact]
    public void With_a_bottom_strip_reserved_the_content_box_fits_in_the_window_above_it()
    {
        var host = TestHost.Create(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, 10);
            cam.AddComponent<Camera>();
            cam.AddComponent<OrthographicFit>().Content = new Vector2(5.6f, 10f);
        });
        host.Frame(2);
        host.Engine.Screen.ReservedBottom = 96;
        host.Frame(2);
        var c = Camera.Main!;
        // The box is 10 high and centred on the origin, so y = 5 and y = -5 are its edges. Screen
        // Y grows downward from the top.
        float top = c.WorldToScreenPoint(new Vector3(0, 5, 0)).Y, bottom = c.WorldToScreenPoint(new Vector3(0, -5, 0)).Y;
        Assert.Equal(0f, top, 1);
        Assert.Equal(960f - 96f * Canvas.ScaleFor(540, 960), bottom, 1); // the strip is in the canvases' units
        host.Engine.Screen.ReservedBottom = 0; // the strip goes: back to the whole window
        host.Frame(2);
        Assert.Equal(960f, c.WorldToScreenPoint(new Vector3(0, -5, 0)).Y, 1);
        host.Quit();
    }
}

public class TexturePixelTests
{
    [Fact]
    public void Rectangle_writes_are_clipped_and_their_union_is_what_the_host_uploads()
    {
        var t = new Texture(16, 8);
        // A new texture reports no changed area; taking the area also clears it, as the later
        // empty results show.
        Assert.True(t.TakeDirtyRect().IsEmpty);

        int v = t.Version;
        // Clipping cuts this to 2 x 2 pixels at the origin and the next one to 6 x 3 at (10, 5).
        // Each write that touches pixels raises the version by one.
        t.FillRect(new PixelRect(-3, -3, 5, 5), 0xff0000ffu);
        t.FillRect(new PixelRect(10, 5, 20, 20), 0xff00ff00u);
        Assert.Equal(v + 2, t.Version);
        Assert.Equal(new PixelRect(0, 0, 16, 8), t.TakeDirtyRect()); // union of (0,0,2,2) and (10,5,6,3)
        // Pixels are stored row by row, at y * 16 + x. (1, 1) is inside the first fill, (2, 2)
        // just past it, and (15, 7) is the last pixel.
        Assert.Equal(0xff0000ffu, t.Pixels[1 * 16 + 1]);
        Assert.Equal(0u, t.Pixels[2 * 16 + 2]);
        Assert.Equal(0xff00ff00u, t.Pixels[7 * 16 + 15]);

        t.FillRect(new PixelRect(40, 40, 5, 5), 1u); // wholly outside: nothing changes
        Assert.Equal(v + 2, t.Version);
        Assert.True(t.TakeDirtyRect().IsEmpty);

        var block = new uint[] { 1, 2, 3, 4, 5, 6 };
        t.WriteRect(new PixelRect(4, 2, 3, 2), block);
        Assert.Equal(new PixelRect(4, 2, 3, 2), t.TakeDirtyRect());
        var read = new uint[6];
        t.ReadRect(new PixelRect(4, 2, 3, 2), read);
        Assert.Equal(block, read);
        // The block is read in rows of 3, so its fourth value starts the second row, at x = 4, y =
        // 3.
        Assert.Equal(4u, t.Pixels[3 * 16 + 4]);
        // Reads are not clipped as fills are: 14 + 3 passes the width of 16 and throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ReadRect(new PixelRect(14, 0, 3, 1), read));

        // From x = 13 only three pixels remain in the row; row 8 is below the last one and gives
        // an empty span.
        Assert.Equal(3, t.Span(13, 0, 10).Length);
        Assert.Equal(0, t.Span(0, 8, 4).Length);
    }
}
