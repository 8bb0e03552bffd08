/*
 * Decodes screenshots into plain RGBA bytes and measures them, so tests can ask whether a picture
 * is blank or has changed. Read walks the file's chunks, joins and inflates the compressed data,
 * undoes the row filters and widens RGB to RGBA. Crop makes a smaller picture from the result, and
 * DistinctColours and DifferenceFrom work on either a whole picture or a crop.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Toybox.EndToEnd;

/// <summary>A small independent PNG reader (8-bit RGB or RGBA, not interlaced) for checking screenshots.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Rgba { get; private init; } = System.Array.Empty<byte>();

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so the bodies
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colorType = body[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"colour type {colorType} not supported");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum; the
            // length counts the body alone, hence the extra 12.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one filter byte: an RGBA picture 540 wide has a stride of 2160
        // and takes 2161 bytes per row here.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so reading goes on until the buffer
        // is full or the stream ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours come from px, the already restored bytes, so rows must be undone
                // top to bottom and left to right. Those outside the picture count as 0.
                int a = x >= bpp ? px[y * stride + x - bpp] : 0;
                int b = y > 0 ? px[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? px[(y - 1) * stride + x - bpp] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 = 300 is
                // stored as 44.
                px[y * stride + x] = (byte)(filter switch
                {
                    0 => v, 1 => v + a, 2 => v + b, 3 => v + (a + b) / 2, 4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = px[i * bpp]; rgba[i * 4 + 1] = px[i * bpp + 1]; rgba[i * 4 + 2] = px[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? px[i * bpp + 3] : (byte)255;
        }
        return new Png { Width = width, Height = height, Rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a=10, b=20,
        // c=12 the estimate is 18 and the distances are 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The rectangle must lie inside the picture; x and y are its top left corner in pixels.
    /// </summary>
    public Png Crop(int x, int y, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            System.Array.Copy(Rgba, ((y + row) * Width + x) * 4, rgba, row * w * 4, w * 4);
        return new Png { Width = w, Height = h, Rgba = rgba };
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture has.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Dropping the low 3 bits merges near shades, so 248 to 255 all count as 31; alpha is
        // ignored.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add((Rgba[i] >> 3) << 10 | (Rgba[i + 1] >> 3) << 5 | Rgba[i + 2] >> 3);
        return set.Count;
    }

    /// <summary>Share of pixels that differ noticeably between two pictures of the same size.</summary>
    public double DifferenceFrom(Png other)
    {
        // Pictures of different sizes count as wholly different.
        if (other.Width != Width || other.Height != Height) return 1;
        int diff = 0;
        // The three channel differences are summed: 8 + 8 + 8 = 24 still counts as equal, 9 + 8 +
        // 8 = 25 does not.
        for (int i = 0; i < Rgba.Length; i += 4)
            if (Math.Abs(Rgba[i] - other.Rgba[i]) + Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) + Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > 24) diff++;
        return (double)diff / (Width * Height);
    }
}
