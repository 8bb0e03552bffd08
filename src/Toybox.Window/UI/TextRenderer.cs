using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Rendering;
using PColor = Toybox.Platform.Color;

namespace Toybox.Window.UI;

/// <summary>
/// One bundled TTF loaded large into a mipmapped atlas, with its glyph metrics copied out so text is
/// measured and drawn straight from C# strings: no UTF-8 copies, no allocation per frame. The
/// characters the font does not have are measured and drawn from its <see cref="Fallback"/>.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    public const int LoadSize = 96;

    private Font font;
    private readonly Dictionary<int, int> index = new();
    private readonly int[] ascii = new int[256];
    private Rectangle[] recs = Array.Empty<Rectangle>();
    private float[] offX = Array.Empty<float>(), offY = Array.Empty<float>(), advance = Array.Empty<float>();
    private int fallback;
    private bool[] lacks = Array.Empty<bool>();

    public bool Loaded { get; private set; }
    /// <summary>The face that draws the characters this one lacks.</summary>
    public FontFace? Fallback { get; set; }
    public int BaseSize => font.BaseSize;

    /// <summary>Latin-1 and the symbols the toys and menus use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2212, 0x2605, 0x2606, 0x2665, 0x2661, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6,
            0x25C0, 0x25CF, 0x25CB, 0x2764, 0x263A, 0x2600, 0x2601, 0x2744, 0x221E, 0x00D7, 0x2039, 0x203A, 0x0152,
            0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x2030, 0x2020, 0x2021, 0x201E, 0x2044,
        });
        return list.ToArray();
    }

    /// <summary>
    /// The half of loading a face that needs no window, for any thread: the glyphs rasterised and
    /// packed into an atlas with its mip levels, and the character map read. Null when the file is
    /// missing or unreadable (said in the log).
    /// </summary>
    public static FontPixels? Rasterise(string path)
    {
        if (!File.Exists(path)) { Log.Warning($"Font missing: {path}"); return null; }
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font could not be read: {path}: {e.Message}");
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) { Log.Warning($"Font could not be loaded: {path}"); return null; }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, GlyphPadding, 0);
        if (atlas.Data == null)
        {
            Log.Warning($"Font could not be loaded: {path}");
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
            return null;
        }
        Mipmaps.Add(ref atlas);
        return new FontPixels(path, glyphs, recs, cps.Length, atlas, FontCoverage.Read(file));
    }

    /// <summary>Padding around each glyph in the atlas, so filtered edges never bleed into a neighbour.</summary>
    private const int GlyphPadding = 4;

    private FontPixels? pending;

    /// <summary>
    /// The half of loading on the window's thread: the metrics copied out now, the atlas uploaded
    /// when the face first draws (a fallback face that no text needs is never uploaded).
    /// </summary>
    public bool Load(FontPixels? pixels)
    {
        if (pixels == null) return false;
        if (pixels.Count <= 0)
        {
            Log.Warning($"Font could not be loaded: {pixels.Path}");
            Raylib.UnloadImage(pixels.Atlas);
            return false;
        }
        pending = pixels;
        font = new Font
        {
            BaseSize = LoadSize, GlyphCount = pixels.Count, GlyphPadding = GlyphPadding,
            Texture = new Texture2D { Width = pixels.Atlas.Width, Height = pixels.Atlas.Height, Mipmaps = pixels.Atlas.Mipmaps, Format = pixels.Atlas.Format },
            Recs = pixels.Recs, Glyphs = pixels.Glyphs,
        };
        int n = font.GlyphCount;
        recs = new Rectangle[n]; offX = new float[n]; offY = new float[n]; advance = new float[n];
        var has = pixels.Has;
        lacks = new bool[n];
        Array.Fill(ascii, -1);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            recs[i] = font.Recs[i];
            offX[i] = g.OffsetX; offY[i] = g.OffsetY;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            if (g.Value < 256) ascii[g.Value] = i;
            index[g.Value] = i;
            lacks[i] = !has.Contains(g.Value);
        }
        fallback = ascii['?'] >= 0 ? ascii['?'] : 0;
        Loaded = true;
        return true;
    }

    private int Glyph(int cp)
    {
        if ((uint)cp < 256) { int g = ascii[cp]; return g >= 0 ? g : fallback; }
        return index.TryGetValue(cp, out var i) ? i : fallback;
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Whether this face draws a character itself (else its fallback does, when it has one).</summary>
    public bool Has(int cp) => Loaded && !lacks[Glyph(cp)];

    private bool Borrows(int gi, int cp) => lacks[gi] && Fallback != null && Fallback.Has(cp);

    /// <summary>Width of a line in pixels at a font size of one pixel (widths scale linearly).</summary>
    public float MeasureUnit(ReadOnlySpan<char> line)
    {
        if (!Loaded) return line.Length * 0.55f;
        float w = 0;
        int i = 0;
        while (i < line.Length)
        {
            int cp = NextCodepoint(line, ref i);
            int gi = Glyph(cp);
            w += Borrows(gi, cp) ? Fallback!.AdvanceUnit(cp) * font.BaseSize : advance[gi];
        }
        return w / font.BaseSize;
    }

    private float AdvanceUnit(int cp) => advance[Glyph(cp)] / font.BaseSize;

    private readonly UiMesh scratch = new();

    /// <summary>Uploads the atlas the first time the face draws.</summary>
    private void Upload()
    {
        if (pending == null) return;
        font.Texture = Raylib.LoadTextureFromImage(pending.Atlas);
        Raylib.UnloadImage(pending.Atlas);
        if (font.Texture.Id == 0) Log.Warning($"Font could not be loaded: {pending.Path}");
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        pending = null;
    }

    /// <summary>Draws one line with its top-left corner at the position, at once through raylib's batch.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, PColor color)
    {
        scratch.Clear();
        AppendLine(scratch, line, position, size, color);
        scratch.DrawImmediate();
    }

    /// <summary>Writes one line's glyph quads into a mesh, its top-left corner at the position.</summary>
    public void AppendLine(UiMesh target, ReadOnlySpan<char> line, Vector2 position, float size, PColor color)
    {
        if (!Loaded || line.IsEmpty || size <= 0.5f) return;
        Upload();
        float scale = size / font.BaseSize;
        var (r, g, b, a) = color.ToBytes();
        target.Color(r, g, b, a);
        float x = position.X;
        int i = 0;
        while (i < line.Length)
        {
            int cp = NextCodepoint(line, ref i);
            int gi = Glyph(cp);
            if (Borrows(gi, cp))
            {
                // a character this face lacks comes from the fallback's atlas
                x += Fallback!.AppendGlyph(target, cp, x, position.Y, size);
                continue;
            }
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
            {
                target.Texture(font.Texture.Id);
                GlyphQuad(target, gi, x, position.Y, scale);
            }
            x += advance[gi] * scale;
        }
    }

    /// <summary>Writes one character at a pen position in the mesh's current colour; returns its advance.</summary>
    private float AppendGlyph(UiMesh target, int cp, float x, float y, float size)
    {
        Upload();
        float scale = size / font.BaseSize;
        int gi = Glyph(cp);
        target.Texture(font.Texture.Id);
        GlyphQuad(target, gi, x, y, scale);
        return advance[gi] * scale;
    }

    /// <summary>One glyph's quad, its pen at (x, y).</summary>
    private void GlyphQuad(UiMesh target, int gi, float x, float y, float scale)
    {
        var rc = recs[gi];
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float dx = x + (offX[gi] - pad) * scale, dy = y + (offY[gi] - pad) * scale;
        float dw = (rc.Width + 2 * pad) * scale, dh = (rc.Height + 2 * pad) * scale;
        float u0 = (rc.X - pad) / tw, v0 = (rc.Y - pad) / th;
        float u1 = (rc.X + rc.Width + pad) / tw, v1 = (rc.Y + rc.Height + pad) / th;
        target.TexCoord(u0, v0); target.Vertex(dx, dy);
        target.TexCoord(u0, v1); target.Vertex(dx, dy + dh);
        target.TexCoord(u1, v1); target.Vertex(dx + dw, dy + dh);
        target.TexCoord(u1, v0); target.Vertex(dx + dw, dy);
    }

    public void Dispose()
    {
        if (pending != null) { Raylib.UnloadImage(pending.Atlas); pending = null; }
        if (Loaded) Raylib.UnloadFont(font);
        Loaded = false;
    }
}

/// <summary>A face rasterised off the window's thread, waiting for its atlas to be uploaded (raylib's memory).</summary>
internal sealed unsafe class FontPixels(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas, HashSet<int> has)
{
    public string Path { get; } = path;
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public int Count { get; } = count;
    public Raylib_cs.Image Atlas { get; } = atlas;
    public HashSet<int> Has { get; } = has;
}
