using Raylib_cs;

namespace Toybox.Window.Rendering;

/// <summary>
/// Mip levels made on the CPU, each the 2x2 average of the level above, as the GL driver makes
/// them. The driver's own mipmap generation compiles a blit program the first time it runs (tens
/// of milliseconds under software GL, on the main thread, before the first frame); levels made here
/// are uploaded with the picture instead, and can be made on any thread.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Replaces the image's data with itself followed by every smaller level down to 1x1.</summary>
    public static void Add(ref Image image)
    {
        int bpp = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            _ => throw new NotSupportedException($"mip levels for {image.Format}"),
        };
        if (image.Mipmaps > 1) return;
        int w = image.Width, h = image.Height, levels = 1;
        long total = (long)w * h * bpp;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += (long)w * h * bpp;
            levels++;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        w = image.Width; h = image.Height;
        Buffer.MemoryCopy(image.Data, data, total, (long)w * h * bpp);
        long offset = 0;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int size = w * h * bpp, next = nw * nh * bpp;
            Halve(new ReadOnlySpan<byte>(data + offset, size), w, h, new Span<byte>(data + offset + size, next), nw, nh, bpp);
            offset += size; w = nw; h = nh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>One level down: each pixel the rounded mean of the (up to) four it covers; an odd last row or column is counted twice.</summary>
    internal static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int bpp)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * bpp, b = (y0 * w + x1) * bpp, c = (y1 * w + x0) * bpp, d = (y1 * w + x1) * bpp;
                int o = (y * nw + x) * bpp;
                for (int k = 0; k < bpp; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
