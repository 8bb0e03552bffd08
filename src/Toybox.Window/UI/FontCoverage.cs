/*
 * Finds the cmap table through the font's table directory, chooses one Unicode subtable and
 * collects each code point that maps to a glyph other than 0, the missing glyph. Read does the
 * choosing and hands the subtable's offset to ReadFormat4 or ReadFormat12, which fill the same
 * set. A font without a usable subtable gives an empty set, while truncated data throws from the
 * slices in U16 and U32.
 */
using System.Buffers.Binary;

namespace Toybox.Window.UI;

/// <summary>
/// Which characters a TrueType font really has: read from its character map (formats 4 and 12),
/// so text can fall back to a second font for the characters the first one lacks instead of
/// drawing empty boxes.
/// </summary>
internal static class FontCoverage
{
    public static HashSet<int> Read(string path) => Read(File.ReadAllBytes(path));

    public static HashSet<int> Read(ReadOnlySpan<byte> ttf)
    {
        var result = new HashSet<int>();
        int tables = U16(ttf, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records start at byte 12 and take 16 bytes each, with the table's offset 8
            // bytes in.
            int rec = 12 + 16 * i;
            if (ttf.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(ttf, rec + 8); break; }
        }
        if (cmap < 0) return result;
        int subtables = U16(ttf, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            int at = cmap + (int)U32(ttf, rec + 4);
            int format = U16(ttf, at);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins because it reaches past 0xFFFF; between equal formats the first one
            // stays.
            if (format > bestFormat) { best = at; bestFormat = format; }
        }
        if (best < 0) return result;
        if (bestFormat == 12) ReadFormat12(ttf, best, result);
        else ReadFormat4(ttf, best, result);
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, int at, HashSet<int> result)
    {
        int segs = U16(t, at + 6) / 2;
        // Four parallel arrays follow one another, with two bytes of padding after the end codes.
        int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(t, ends + 2 * s), start = U16(t, starts + 2 * s);
            int delta = (short)U16(t, deltas + 2 * s);
            int rangeAt = offsets + 2 * s, range = U16(t, rangeAt);
            // 0xFFFF is left out because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Sums wrap at 16 bits: with delta -29, character 65 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, not from the
                    // table start.
                    int g = U16(t, rangeAt + range + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, int at, HashSet<int> result)
    {
        long groups = U32(t, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            long start = U32(t, rec), end = U32(t, rec + 4), glyph = U32(t, rec + 8);
            // Bounding c at the end of Unicode keeps a corrupt group from looping through billions
            // of values.
            for (long c = start; c <= end && c < 0x110000; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> t, int at) => BinaryPrimitives.ReadUInt16BigEndian(t.Slice(at, 2));
    private static long U32(ReadOnlySpan<byte> t, int at) => BinaryPrimitives.ReadUInt32BigEndian(t.Slice(at, 4));
}
