namespace Toybox.Platform;

/// <summary>A rectangle of whole pixels: x, y of its top-left corner, width and height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int Area => IsEmpty ? 0 : Width * Height;

    public static PixelRect FromCorners(int x0, int y0, int x1, int y1) => new(x0, y0, x1 - x0, y1 - y0);

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return x1 <= x0 || y1 <= y0 ? default : FromCorners(x0, y0, x1, y1);
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return FromCorners(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));
    }

    /// <summary>The rectangle grown by a margin on every side.</summary>
    public PixelRect Grow(int by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

// Fast pixel access for textures painted while the toy runs (canvases, wiping layers): rows and
// rectangles as spans, and a record of the changed rectangle so the host uploads only that part.
public sealed partial class Texture
{
    private PixelRect dirty;

    public PixelRect Bounds => new(0, 0, Width, Height);

    /// <summary>The rectangle changed since the host last took it (empty when nothing changed).</summary>
    public PixelRect DirtyRect => dirty;

    /// <summary>Call after changing pixels inside a rectangle: only that part is uploaded again.</summary>
    public void MarkChanged(PixelRect changed)
    {
        var r = changed.Intersect(Bounds);
        if (r.IsEmpty) return;
        Version++;
        dirty = dirty.Union(r);
    }

    private (int version, PixelRect within, PixelRect found) visibleCache = (-1, default, default);

    /// <summary>
    /// The smallest rectangle inside <paramref name="within"/> that holds every pixel with some
    /// alpha (empty when all of it is clear). The last answer is kept until the pixels change.
    /// </summary>
    public PixelRect VisibleBounds(PixelRect within)
    {
        var r = within.Intersect(Bounds);
        if (visibleCache.version == Version && visibleCache.within == r) return visibleCache.found;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = r.Y; y < r.Bottom; y++)
        {
            if (!VisibleRun(Pixels.AsSpan(y * Width + r.X, r.Width), out int first, out int last)) continue;
            x0 = Math.Min(x0, r.X + first); x1 = Math.Max(x1, r.X + last);
            if (y0 == int.MaxValue) y0 = y;
            y1 = y;
        }
        var found = x1 < 0 ? default : PixelRect.FromCorners(x0, y0, x1 + 1, y1 + 1);
        visibleCache = (Version, r, found);
        return found;
    }

    /// <summary>The first and last pixel of a run with some alpha; false when all of it is clear.</summary>
    private static bool VisibleRun(ReadOnlySpan<uint> row, out int first, out int last)
    {
        first = last = -1;
        for (int x = 0; x < row.Length; x++)
            if ((row[x] >> 24) != 0) { first = x; break; }
        if (first < 0) return false;
        for (int x = row.Length - 1; x >= first; x--)
            if ((row[x] >> 24) != 0) { last = x; break; }
        return true;
    }

    private (int version, float radius) radiusCache = (-1, 0);

    /// <summary>
    /// How far from the picture's centre, in texels, its farthest pixel with some alpha lies (to
    /// that pixel's far corner; 0 when all of it is clear): what a picture turned about its middle
    /// can cover. Kept until the pixels change.
    /// </summary>
    public float VisibleRadius()
    {
        if (radiusCache.version == Version) return radiusCache.radius;
        float cx = Width * 0.5f, cy = Height * 0.5f, far = 0;
        for (int y = 0; y < Height; y++)
        {
            if (!VisibleRun(Row(y), out int first, out int last)) continue;
            // the far corner of the row's outermost pixels
            float dy = MathF.Max(MathF.Abs(y - cy), MathF.Abs(y + 1 - cy));
            float dx = MathF.Max(MathF.Max(MathF.Abs(first - cx), MathF.Abs(first + 1 - cx)), MathF.Max(MathF.Abs(last - cx), MathF.Abs(last + 1 - cx)));
            far = MathF.Max(far, dx * dx + dy * dy);
        }
        radiusCache = (Version, MathF.Sqrt(far));
        return radiusCache.radius;
    }

    /// <summary>For hosts: the rectangle to upload, cleared for the next changes.</summary>
    public PixelRect TakeDirtyRect()
    {
        var r = dirty;
        dirty = default;
        return r;
    }

    /// <summary>One row of pixels, left to right.</summary>
    public Span<uint> Row(int y) => Pixels.AsSpan(y * Width, Width);

    /// <summary>A run of pixels in one row, clipped to the texture (empty when it lies outside).</summary>
    public Span<uint> Span(int x, int y, int length)
    {
        if ((uint)y >= (uint)Height) return default;
        int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + length);
        return x1 <= x0 ? default : Pixels.AsSpan(y * Width + x0, x1 - x0);
    }

    /// <summary>Fills a rectangle (clipped to the texture) with one packed colour and marks it changed.</summary>
    public void FillRect(PixelRect rect, uint packed)
    {
        var r = rect.Intersect(Bounds);
        if (r.IsEmpty) return;
        for (int y = r.Y; y < r.Bottom; y++) Pixels.AsSpan(y * Width + r.X, r.Width).Fill(packed);
        MarkChanged(r);
    }

    /// <summary>Copies a rectangle of pixels out, row by row, into a buffer of at least its area.</summary>
    public void ReadRect(PixelRect rect, Span<uint> into)
    {
        if (rect.Intersect(Bounds) != rect) throw new ArgumentOutOfRangeException(nameof(rect), "the rectangle must lie inside the texture");
        if (into.Length < rect.Area) throw new ArgumentException("the buffer is smaller than the rectangle", nameof(into));
        for (int y = 0; y < rect.Height; y++)
            Pixels.AsSpan((rect.Y + y) * Width + rect.X, rect.Width).CopyTo(into.Slice(y * rect.Width, rect.Width));
    }

    /// <summary>Writes a rectangle of pixels given row by row and marks it changed.</summary>
    public void WriteRect(PixelRect rect, ReadOnlySpan<uint> from)
    {
        if (rect.Intersect(Bounds) != rect) throw new ArgumentOutOfRangeException(nameof(rect), "the rectangle must lie inside the texture");
        if (from.Length < rect.Area) throw new ArgumentException("the buffer is smaller than the rectangle", nameof(from));
        for (int y = 0; y < rect.Height; y++)
            from.Slice(y * rect.Width, rect.Width).CopyTo(Pixels.AsSpan((rect.Y + y) * Width + rect.X, rect.Width));
        MarkChanged(rect);
    }

    /// <summary>Copies every pixel of a texture of the same size and marks the whole texture changed.</summary>
    public void CopyFrom(Texture source)
    {
        if (source.Width != Width || source.Height != Height) throw new ArgumentException("the textures differ in size", nameof(source));
        source.Pixels.AsSpan().CopyTo(Pixels);
        MarkChanged();
    }

    public static byte AlphaOf(uint packed) => (byte)(packed >> 24);
    public static uint WithAlpha(uint packed, byte alpha) => (packed & 0x00ffffffu) | ((uint)alpha << 24);
}
