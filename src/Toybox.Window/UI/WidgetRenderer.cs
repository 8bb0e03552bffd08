using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Rendering;
using PColor = Toybox.Platform.Color;
using PImage = Toybox.Platform.Image;
using Transform = Toybox.Platform.Transform;

namespace Toybox.Window.UI;

/// <summary>
/// Draws the widget draw list (each canvas's tree depth first, hidden and clipped-away widgets left out):
/// rounded panels with gradients, outlines and soft shadows, labels in the bundled font, images,
/// progress fills and vector icons. Clipping widgets scissor their children.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    private sealed class LabelCache
    {
        public string? Text;
        public bool Bold;
        public int Lines;
        public int[] Starts = new int[4];
        public int[] Lengths = new int[4];
        public float[] Widths = new float[4];
        public float MaxWidth;
        public long LastUsed;
    }

    private readonly Painter painter = new();
    private readonly WidgetDrawList list = new();
    private readonly GpuCache cache;
    private readonly FontFace regular = new();
    private readonly FontFace bold = new();
    private readonly FontFace boldFallback = new();
    private readonly Dictionary<Label, LabelCache> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> labelKeys = new();
    private Rect[] clips = new Rect[8];
    private int clipDepth;
    private Vector2[] scratch = new Vector2[128];
    private long frame;

    public const float LineSpacing = 1.12f;

    /// <summary>Uploads the faces <see cref="RasteriseFonts"/> prepared (waiting for any still being rasterised).</summary>
    public WidgetRenderer(GpuCache cache, RasterisedFonts fonts)
    {
        this.cache = cache;
        // titles and buttons in the rounder display face; what it lacks (symbols, some accents)
        // comes from the plain face, which covers every character the app draws
        bool f = boldFallback.Load(fonts.BoldFallback.Result);
        bool b = bold.Load(fonts.Bold.Result);
        if (b && f) bold.Fallback = boldFallback;
        else if (!b && f) Log.Warning("The display font is missing; titles use the plain face");
        bool r = regular.Load(fonts.Regular.Result);
        if (!b && !r && !f) Log.Warning("Text will not be drawn: no bundled font was found");
    }

    /// <summary>
    /// Starts rasterising the bundled faces on worker threads (it needs no window), so that the
    /// renderer made once the window is open only uploads them.
    /// </summary>
    public static RasterisedFonts RasteriseFonts(string assetsDirectory)
    {
        var fonts = Path.Combine(assetsDirectory, "fonts");
        Task<FontPixels?> Start(string file) => Task.Run(() => FontFace.Rasterise(Path.Combine(fonts, file)));
        return new RasterisedFonts(Start(DisplayFont), Start(FallbackBoldFont), Start("DejaVuSans.ttf"));
    }

    public const string DisplayFont = "Quicksand-Bold.ttf", FallbackBoldFont = "DejaVuSans-Bold.ttf";

    /// <summary>The bundled faces being rasterised off the window's thread.</summary>
    internal sealed record RasterisedFonts(Task<FontPixels?> Bold, Task<FontPixels?> BoldFallback, Task<FontPixels?> Regular);

    public int CachedLabels => labels.Count;
    /// <summary>The picture the widgets are being drawn into, bound again after an icon is first drawn.</summary>
    public RenderTexture2D? FrameTarget { get; set; }
    /// <summary>The bold face, for text the scene draws in the world.</summary>
    internal FontFace BoldFace => bold.Loaded ? bold : boldFallback;



    private int screenWidth, screenHeight;

    /// <summary>
    /// Draws the frame's widgets (the list built for this frame, or built here). With an area
    /// (screen pixels, y down) only the widgets whose paint meets it are drawn, scissored to it;
    /// the scissor test is off again afterwards.
    /// </summary>
    public void Draw(Engine engine, Shader flat, long frameNumber, int width, int height, WidgetDrawList? built = null, Rect? area = null)
    {
        frame = frameNumber;
        screenWidth = width; screenHeight = height;
        if (frame % 120 == 0) { SweepLabels(); SweepIcons(); }
        var items = built ?? list;
        if (built == null) list.Build(engine.Render, width, height);
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(flat);
        clipDepth = 0;
        baseClip = area;
        if (area is { } a) Scissor(a);
        foreach (ref readonly var item in items.Items)
        {
            switch (item.Op)
            {
                case WidgetDrawList.Op.Draw:
                    if (area is { } d && !Meets(item, d)) break;
                    DrawWidget(item.Widget, item.Alpha, item.CanvasScale);
                    break;
                case WidgetDrawList.Op.PushClip: PushClip(item.Clip); break;
                default: PopClip(); break;
            }
        }
        if (clipDepth > 0 || area != null) { EndScissor(); clipDepth = 0; }
        baseClip = null;
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawWidget(Widget w, float alpha, float scale)
    {
        switch (w)
        {
            case Panel p: DrawPanel(p, alpha, scale); break;
            case Label l: DrawLabel(l, alpha, scale); break;
            case PImage img: DrawImage(img, alpha, scale); break;
        }
    }

    // ---- panels ---------------------------------------------------------------------------

    private void DrawPanel(Panel p, float alpha, float scale)
    {
        var r = p.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float k = scale * p.EffectiveScale;
        float radius = MathF.Max(0, p.CornerRadius * k);
        if (p.ShadowSize > 0 && p.ShadowColor.A > 0)
        {
            var off = p.ShadowOffset * k;
            var sr = new Rect(r.X + off.X, r.Y + off.Y, r.Width, r.Height);
            painter.SoftRoundRect(sr, radius, p.ShadowSize * k, Fade(p.ShadowColor, alpha));
        }
        var top = Fade(p.Fill, alpha);
        var bottom = Fade(p.FillBottom ?? p.Fill, alpha);
        if (top.A > 0 || bottom.A > 0)
        {
            painter.RoundRect(r, radius);
            painter.Fill(r.Center, top, bottom, r.Y, r.Bottom);
        }
        if (p.OutlineWidth > 0 && p.Outline.A > 0)
        {
            painter.RoundRect(r, radius);
            painter.StrokeInside(MathF.Min(p.OutlineWidth * k, MathF.Min(r.Width, r.Height) / 2), Fade(p.Outline, alpha));
        }
    }

    // ---- labels ---------------------------------------------------------------------------

    private LabelCache Measure(Label l, FontFace face)
    {
        if (!labels.TryGetValue(l, out var c))
        {
            c = new LabelCache();
            labels[l] = c;
            labelKeys.Add(l);
        }
        c.LastUsed = frame;
        var text = l.Text ?? "";
        if (ReferenceEquals(c.Text, text) && c.Bold == l.Bold) return c;
        if (c.Text != null && c.Bold == l.Bold && string.Equals(c.Text, text, StringComparison.Ordinal)) { c.Text = text; return c; }
        c.Text = text; c.Bold = l.Bold;
        c.Lines = 0; c.MaxWidth = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            if (c.Lines == c.Starts.Length)
            {
                Array.Resize(ref c.Starts, c.Lines * 2);
                Array.Resize(ref c.Lengths, c.Lines * 2);
                Array.Resize(ref c.Widths, c.Lines * 2);
            }
            c.Starts[c.Lines] = start;
            c.Lengths[c.Lines] = end - start;
            float w = face.MeasureUnit(text.AsSpan(start, end - start));
            c.Widths[c.Lines] = w;
            c.MaxWidth = MathF.Max(c.MaxWidth, w);
            c.Lines++;
            start = i + 1;
        }
        return c;
    }

    private void DrawLabel(Label l, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0) return;
        var face = l.Bold ? (bold.Loaded ? bold : boldFallback.Loaded ? boldFallback : regular) : (regular.Loaded ? regular : bold);
        if (!face.Loaded) return;
        var c = Measure(l, face);
        var r = l.ScreenRect;
        float size = l.FontSize * scale * l.EffectiveScale;
        if (l.ShrinkToFit && c.MaxWidth * size > r.Width && c.MaxWidth > 0)
            size = MathF.Max(1, r.Width / c.MaxWidth);
        if (size < 1) return;
        float lineHeight = size * LineSpacing;
        float blockH = size + (c.Lines - 1) * lineHeight;
        float y = l.VerticalAlign switch
        {
            TextAlign.Start => r.Y,
            TextAlign.End => r.Bottom - blockH,
            _ => r.Y + (r.Height - blockH) / 2,
        };
        var color = Fade(l.Color, alpha);
        var text = c.Text.AsSpan();
        for (int i = 0; i < c.Lines; i++)
        {
            float w = c.Widths[i] * size;
            float x = l.HorizontalAlign switch
            {
                TextAlign.Start => r.X,
                TextAlign.End => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            face.DrawLine(text.Slice(c.Starts[i], c.Lengths[i]), new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    private void SweepLabels()
    {
        for (int i = labelKeys.Count - 1; i >= 0; i--)
        {
            var l = labelKeys[i];
            if (!l.IsDestroyed && frame - labels[l].LastUsed < 600) continue;
            labels.Remove(l);
            labelKeys[i] = labelKeys[^1];
            labelKeys.RemoveAt(labelKeys.Count - 1);
        }
    }

    // ---- images and icons -----------------------------------------------------------------

    private void DrawImage(PImage img, float alpha, float scale)
    {
        var r = img.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = Fade(img.Color, alpha);
        if (color.A <= 0) return;
        if (img.Icon != IconKind.None)
        {
            DrawIcon(img.Icon, r, color);
            return;
        }
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;
        float k = scale * img.EffectiveScale;
        if (img.Circle) painter.Circle(r.Center, MathF.Min(r.Width, r.Height) / 2);
        else painter.RoundRect(r, img.CornerRadius * k);
        var center = r.Center;
        if (fill < 1)
        {
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal: painter.ClipHalfPlane(new Vector2(1, 0), r.X + r.Width * fill); break;
                case FillMethod.Vertical: painter.ClipHalfPlane(new Vector2(0, -1), -(r.Bottom - r.Height * fill)); break;
                default: painter.ClipRadial(center, fill); break;
            }
            if (img.FillMethod != FillMethod.Radial) center = painter.Centroid();
        }
        if (img.Texture != null)
        {
            var tex = cache.GetTexture(img.Texture);
            painter.UseTexture(tex.Id, r);
            painter.Fill(center, color);
            painter.NoTexture();
        }
        else painter.Fill(center, color);
    }

    private sealed class IconTexture
    {
        public RenderTexture2D Target;
        public long LastUsed;
    }

    private readonly Dictionary<int, IconTexture> icons = new();
    private readonly List<int> iconKeys = new();

    /// <summary>Icon sizes are rounded so a button's press animation reuses a few textures.</summary>
    internal static int IconBucket(float side)
    {
        int px = (int)MathF.Ceiling(side);
        if (px <= 24) return Math.Max(4, px);
        if (px <= 64) return (px + 1) / 2 * 2;
        return Math.Min(1024, (px + 3) / 4 * 4);
    }

    private const int IconPad = 2;

    /// <summary>
    /// Icons are drawn once per size into a texture, white with coverage in alpha and their details
    /// cut out, then drawn as one tinted quad: the button behind shows through the cut-outs.
    /// </summary>
    private void DrawIcon(IconKind kind, Rect r, PColor color)
    {
        float side = MathF.Min(r.Width, r.Height);
        if (side < 2) return;
        int px = IconBucket(side);
        int key = (int)kind * 4096 + px;
        if (!icons.TryGetValue(key, out var tex))
        {
            tex = new IconTexture { Target = RenderIcon(kind, px) };
            icons[key] = tex;
            iconKeys.Add(key);
        }
        tex.LastUsed = frame;
        float scale = side / px;
        float full = (px + 2 * IconPad) * scale;
        var c = r.Center;
        float x0 = c.X - full / 2, y0 = c.Y - full / 2;
        var (cr, cg, cb, ca) = color.ToBytes();
        Rlgl.SetTexture(tex.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        // render textures come out upside down
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0 + full);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x0 + full, y0 + full);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x0 + full, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D RenderIcon(IconKind kind, int px)
    {
        int size = px + 2 * IconPad;
        Rlgl.DrawRenderBatchActive();
        if (clipDepth > 0 || baseClip != null) Rlgl.DisableScissorTest();
        var rt = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        // white stays white; alpha accumulates coverage
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var shapes = IconGeometry.Get(kind);
        DrawIconShapes(shapes, px, cutouts: false);
        Rlgl.DrawRenderBatchActive();
        // cut-outs remove coverage
        Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawIconShapes(shapes, px, cutouts: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // back to the frame's picture: ending the icon's target leaves the window's own buffer bound,
        // and everything drawn after a new icon (a popup's text and buttons) would be lost for a frame
        if (FrameTarget is { } target) Raylib.BeginTextureMode(target);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        else if (baseClip is { } b) Scissor(b);
        return rt;
    }

    private void DrawIconShapes(IReadOnlyList<IconShape> shapes, int px, bool cutouts)
    {
        float unit = px / IconGeometry.Grid;
        var origin = new Vector2(IconPad, IconPad);
        var white = PColor.White;
        for (int s = 0; s < shapes.Count; s++)
        {
            var sh = shapes[s];
            if (sh.Cutout != cutouts) continue;
            switch (sh.Op)
            {
                case IconOp.Circle:
                    painter.Disc(origin + sh.Center * unit, sh.Width * unit, white);
                    break;
                case IconOp.Fill:
                    painter.Clear();
                    for (int i = 0; i < sh.Points.Length; i++) painter.Add(origin + sh.Points[i] * unit);
                    painter.Fill(origin + sh.Center * unit, white);
                    break;
                case IconOp.Stroke:
                    if (scratch.Length < sh.Points.Length) scratch = new Vector2[sh.Points.Length * 2];
                    for (int i = 0; i < sh.Points.Length; i++) scratch[i] = origin + sh.Points[i] * unit;
                    painter.Stroke(scratch.AsSpan(0, sh.Points.Length), sh.Closed, sh.Width * unit, white);
                    break;
            }
        }
    }

    private void SweepIcons()
    {
        for (int i = iconKeys.Count - 1; i >= 0; i--)
        {
            int k = iconKeys[i];
            var t = icons[k];
            if (frame - t.LastUsed < 600) continue;
            Raylib.UnloadRenderTexture(t.Target);
            icons.Remove(k);
            iconKeys[i] = iconKeys[^1];
            iconKeys.RemoveAt(iconKeys.Count - 1);
        }
    }

    // ---- clipping -------------------------------------------------------------------------

    private Rect? baseClip;

    /// <summary>Whether what the widget paints (its rectangle, its reach, within its clip) meets the area.</summary>
    private static bool Meets(in WidgetDrawList.Item item, Rect area)
    {
        var r = item.Widget.ScreenRect;
        float grow = WidgetDrawList.Reach(item.Widget, r, item.CanvasScale);
        var b = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow).Intersect(item.Clip);
        return b.Width > 0 && b.Height > 0 && b.X < area.Right && b.Right > area.X && b.Y < area.Bottom && b.Bottom > area.Y;
    }

    private void PushClip(Rect r)
    {
        if (clipDepth > 0) r = r.Intersect(clips[clipDepth - 1]);
        else if (baseClip is { } b) r = r.Intersect(b);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = r;
        Scissor(r);
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        else if (baseClip is { } b) Scissor(b);
        else EndScissor();
    }

    /// <summary>Scissors in framebuffer pixels (GL counts rows from the bottom), intersected with the screen.</summary>
    private void Scissor(Rect r)
    {
        r = r.Intersect(new Rect(0, 0, screenWidth, screenHeight));
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, screenHeight - (y + h), w, h);
    }

    private static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static PColor Fade(PColor c, float alpha) => c with { A = c.A * alpha };

    public void Dispose()
    {
        foreach (var t in icons.Values) Raylib.UnloadRenderTexture(t.Target);
        icons.Clear(); iconKeys.Clear();
        regular.Dispose();
        bold.Dispose();
        boldFallback.Dispose();
    }
}
