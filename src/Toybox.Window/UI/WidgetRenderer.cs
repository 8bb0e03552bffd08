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
/// Each widget keeps its tessellated drawing (<see cref="UiMesh"/>) and builds it again only when
/// its version, size, scale, alpha or picture changed; a widget that only moved (a scrolled card)
/// is copied to its new place. Each draw copies the kept drawings into one vertex and one index
/// buffer of our own, uploads them once and draws them in one call per run of a texture and clip.
/// </summary>
internal sealed unsafe class WidgetRenderer : IDisposable
{
    private sealed class LabelLines
    {
        public string? Text;
        public bool Bold;
        public int Lines;
        public int[] Starts = new int[4];
        public int[] Lengths = new int[4];
        public float[] Widths = new float[4];
        public float MaxWidth;
    }

    /// <summary>A widget's drawing and what it was built from.</summary>
    private sealed class Kept
    {
        public readonly UiMesh Mesh = new();
        public bool Built;
        public int Version;
        public float Width, Height, Scale, Alpha;
        /// <summary>Top-left corner of the rectangle the mesh was built at.</summary>
        public Vector2 Origin;
        /// <summary>The GPU texture of an image's picture when built (a re-created texture rebuilds).</summary>
        public uint PictureId;
        /// <summary>The icon texture the mesh draws, kept alive while the widget is drawn (-1: none).</summary>
        public int IconKey = -1;
        public LabelLines? Lines;
        public long LastUsed;
    }

    /// <summary>A run of triangles of one texture under one clip: its first index and index count in the frame's index buffer.</summary>
    private struct DrawCall
    {
        public uint Texture;
        public int First, Count;
        public int Clip;
    }

    private struct Scissor
    {
        public int X, Y, W, H;
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>Two widgets whose sizes differ by less than this (in pixels) share a drawing.</summary>
    private const float SizeTolerance = 0.01f;

    private readonly Painter painter = new();
    private readonly UiMesh iconMesh = new();
    private readonly WidgetDrawList list = new();
    private readonly GpuCache cache;
    private readonly FontFace regular = new();
    private readonly FontFace bold = new();
    private readonly FontFace boldFallback = new();
    private readonly Dictionary<Widget, Kept> kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<Widget> keptKeys = new();
    private Rect[] clips = new Rect[8];
    private int clipDepth;
    private Vector2[] scratch = new Vector2[128];
    private long frame;

    private UiVertex[] frameVertices = new UiVertex[4096];
    private uint[] frameIndices = new uint[8192];
    private int frameCount, indexCount;
    private int vertexCapacity, indexCapacity;
    /// <summary>glDrawElements, for 32-bit indices (raylib's own call takes 16-bit ones, which reach too few vertices).</summary>
    private readonly delegate* unmanaged<int, int, int, void*, void> drawElements;
    private const int GlTriangles = 0x0004, GlUnsignedInt = 0x1405;
    private DrawCall[] calls = new DrawCall[64];
    private int callCount;
    private Scissor[] scissors = new Scissor[8];
    private int scissorCount, currentScissor = -1;
    private uint vao, vbo, ebo;

    public const float LineSpacing = 1.12f;

    /// <summary>Uploads the faces <see cref="RasteriseFonts"/> prepared (waiting for any still being rasterised).</summary>
    public WidgetRenderer(GpuCache cache, RasterisedFonts fonts)
    {
        this.cache = cache;
        drawElements = (delegate* unmanaged<int, int, int, void*, void>)GlEntry.Get("glDrawElements");
        if (drawElements == null) Log.Warning("Widgets will not be drawn: the GL library lacks glDrawElements");
        // every text in the rounder display face; what it lacks (symbols, some accents) comes from the
        // plain face, which covers every character the app draws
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

    /// <summary>The picture the widgets are being drawn into, bound again after an icon is first drawn.</summary>
    public RenderTexture2D? FrameTarget { get; set; }
    /// <summary>The bold face, for text the scene draws in the world.</summary>
    internal FontFace BoldFace => bold.Loaded ? bold : boldFallback;

    /// <summary>Widget drawings built (tessellated) since the renderer was made; a kept one replayed is not counted.</summary>
    public long Builds { get; private set; }
    /// <summary>Draw calls of the last frame's widgets.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Vertices of the last frame's widgets.</summary>
    public int LastVertices { get; private set; }

    private int screenWidth, screenHeight;

    private Shader flatShader;

    /// <summary>
    /// Draws the frame's widgets (the list built for this frame, or built here). With an area
    /// (screen pixels, y down) only the widgets whose paint meets it are drawn, scissored to it;
    /// the scissor test is off again afterwards.
    /// </summary>
    public void Draw(Engine engine, Shader flat, long frameNumber, int width, int height, WidgetDrawList? built = null, Rect? area = null)
    {
        frame = frameNumber;
        flatShader = flat;
        screenWidth = width; screenHeight = height;
        if (frame % 120 == 0) { SweepKept(); SweepIcons(); }
        var items = built ?? list;
        if (built == null) list.Build(engine.Render, width, height);
        LastDrawCalls = 0; LastVertices = 0;
        if (items.Count == 0)
        {
            if (area != null) Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        frameCount = indexCount = callCount = scissorCount = 0;
        clipDepth = 0;
        baseClip = area;
        currentScissor = -1;
        if (area is { } a) UseScissor(a);
        foreach (ref readonly var item in items.Items)
        {
            switch (item.Op)
            {
                case WidgetDrawList.Op.Draw:
                    if (area is { } d && !Meets(item, d)) break;
                    Add(item.Widget, item.Alpha, item.CanvasScale);
                    break;
                case WidgetDrawList.Op.PushClip: PushClip(item.Clip); break;
                default: PopClip(); break;
            }
        }
        LastVertices = frameCount;
        if (callCount > 0) Submit(flat);
        // the host scissors its passes to the area; nothing drawn here still leaves the test off
        else if (area != null) Rlgl.DisableScissorTest();
        baseClip = null;
    }

    /// <summary>Puts a widget's drawing, built again when it has changed, into the frame's buffer.</summary>
    private void Add(Widget w, float alpha, float scale)
    {
        if (w is not (Panel or Label or PImage)) return; // layout and scroll widgets draw nothing
        var r = w.ScreenRect;
        if (!kept.TryGetValue(w, out var k))
        {
            k = new Kept();
            kept[w] = k;
            keptKeys.Add(w);
        }
        k.LastUsed = frame;
        float s = scale * w.EffectiveScale;
        uint picture = w is PImage { Texture: { } t, Icon: IconKind.None } ? cache.GetTexture(t).Id : 0;
        bool iconGone = k.IconKey >= 0 && !TouchIcon(k.IconKey);
        if (!k.Built || iconGone || k.Version != w.Version || k.Scale != s || k.Alpha != alpha || k.PictureId != picture
            || MathF.Abs(k.Width - r.Width) > SizeTolerance || MathF.Abs(k.Height - r.Height) > SizeTolerance)
        {
            Build(k, w, r, alpha, scale);
            k.Built = true;
            k.Version = w.Version; k.Scale = s; k.Alpha = alpha; k.PictureId = picture;
            k.Width = r.Width; k.Height = r.Height;
            k.Origin = new Vector2(r.X, r.Y);
            Builds++;
        }
        Append(k.Mesh, new Vector2(r.X, r.Y) - k.Origin);
    }

    private void Build(Kept k, Widget w, Rect r, float alpha, float scale)
    {
        k.Mesh.Clear();
        k.IconKey = -1;
        painter.Target = k.Mesh;
        switch (w)
        {
            case Panel p: DrawPanel(p, r, alpha, scale); break;
            case Label l: DrawLabel(k, l, r, alpha, scale); break;
            case PImage img: DrawImage(k, img, r, alpha, scale); break;
        }
    }

    /// <summary>Copies a kept mesh into the frame's buffers, moved by an offset, and extends or opens draw calls.</summary>
    private void Append(UiMesh mesh, Vector2 offset)
    {
        var src = mesh.Vertices;
        int n = src.Length;
        if (n == 0) return;
        if (frameVertices.Length < frameCount + n) Array.Resize(ref frameVertices, Math.Max(frameVertices.Length * 2, frameCount + n));
        var dst = frameVertices.AsSpan(frameCount, n);
        src.CopyTo(dst);
        if (offset != Vector2.Zero)
            for (int i = 0; i < dst.Length; i++) { dst[i].X += offset.X; dst[i].Y += offset.Y; }
        var idx = mesh.Indices;
        if (frameIndices.Length < indexCount + idx.Length) Array.Resize(ref frameIndices, Math.Max(frameIndices.Length * 2, indexCount + idx.Length));
        uint first = (uint)frameCount;
        foreach (var run in mesh.Runs)
        {
            for (int k = run.First, end = run.First + run.Count; k < end; k++) frameIndices[indexCount + k - run.First] = first + (uint)idx[k];
            AddCall(run.Texture, indexCount, run.Count);
            indexCount += run.Count;
        }
        frameCount += n;
    }

    private void AddCall(uint texture, int first, int count)
    {
        if (callCount > 0)
        {
            ref var last = ref calls[callCount - 1];
            if (last.Texture == texture && last.Clip == currentScissor && last.First + last.Count == first)
            {
                last.Count += count;
                return;
            }
        }
        if (callCount == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        calls[callCount++] = new DrawCall { Texture = texture, First = first, Count = count, Clip = currentScissor };
    }

    /// <summary>Uploads the frame's vertices and indices and draws its calls with the flat shader.</summary>
    private void Submit(Shader flat)
    {
        if (drawElements == null) return;
        EnsureBuffers(flat);
        Rlgl.EnableVertexArray(vao);
        fixed (UiVertex* v = frameVertices) Rlgl.UpdateVertexBuffer(vbo, v, frameCount * UiVertex.Size, 0);
        fixed (uint* i = frameIndices) Rlgl.UpdateVertexBufferElements(ebo, i, indexCount * sizeof(uint), 0);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var white = Vector4.One;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(flat.Id);
        Rlgl.SetUniformMatrix(flat.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.SetUniform(flat.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        // the first call sets the scissor either way: the scene's passes may have left it on
        int scissorOn = int.MinValue;
        for (int c = 0; c < callCount; c++)
        {
            ref readonly var call = ref calls[c];
            if (call.Clip != scissorOn)
            {
                if (call.Clip < 0) Rlgl.DisableScissorTest();
                else
                {
                    var sc = scissors[call.Clip];
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(sc.X, sc.Y, sc.W, sc.H);
                }
                scissorOn = call.Clip;
            }
            Rlgl.EnableTexture(call.Texture);
            drawElements(GlTriangles, call.Count, GlUnsignedInt, (void*)((nint)call.First * sizeof(uint)));
        }
        LastDrawCalls = callCount;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The vertex array with buffers large enough for the frame, made again (larger) when it has outgrown them.</summary>
    private void EnsureBuffers(Shader flat)
    {
        if (vao != 0 && vertexCapacity >= frameCount && indexCapacity >= indexCount) return;
        if (vao != 0) UnloadBuffers();
        vertexCapacity = Math.Max(4096, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)frameCount));
        indexCapacity = Math.Max(8192, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indexCount));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * UiVertex.Size, true);
        Attribute(flat, ShaderLocationIndex.VertexPosition, 2, GlFloat, false, 0);
        Attribute(flat, ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, 8);
        Attribute(flat, ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, 16);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(uint), true);
        Rlgl.DisableVertexArray();
    }

    private void UnloadBuffers()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = vbo = ebo = 0;
    }

    private static void Attribute(Shader flat, ShaderLocationIndex which, int size, int type, bool normalized, int offset)
    {
        int loc = flat.Locs[(int)which];
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, UiVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    // ---- panels ---------------------------------------------------------------------------

    private void DrawPanel(Panel p, Rect r, float alpha, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float k = scale * p.EffectiveScale;
        float radius = MathF.Max(0, p.CornerRadius * k);
        var top = Fade(p.Fill, alpha);
        var bottom = Fade(p.FillBottom ?? p.Fill, alpha);
        if (p.ShadowSize > 0 && p.ShadowColor.A > 0)
        {
            var off = p.ShadowOffset * k;
            var sr = new Rect(r.X + off.X, r.Y + off.Y, r.Width, r.Height);
            // an opaque face hides the middle of its shadow
            bool opaque = Painter.Opaque(top) && Painter.Opaque(bottom);
            painter.SoftRoundRect(sr, radius, p.ShadowSize * k, Fade(p.ShadowColor, alpha), opaque ? r : null);
        }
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

    /// <summary>The label's lines and their widths at a font size of one pixel, measured again when its text or face changes.</summary>
    private static LabelLines Measure(Kept k, Label l, FontFace face)
    {
        var c = k.Lines ??= new LabelLines();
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

    private void DrawLabel(Kept k, Label l, Rect r, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0) return;
        // one rounded family for every label, body text too (the display face borrows from the plain
        // face only the characters it lacks); the plain face alone draws only when it is missing
        var face = bold.Loaded ? bold : l.Bold ? (boldFallback.Loaded ? boldFallback : regular) : (regular.Loaded ? regular : boldFallback);
        if (!face.Loaded) return;
        var c = Measure(k, l, face);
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
            face.AppendLine(k.Mesh, text.Slice(c.Starts[i], c.Lengths[i]), new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Forgets the drawings of widgets that are gone or have not been drawn for a while.</summary>
    private void SweepKept()
    {
        for (int i = keptKeys.Count - 1; i >= 0; i--)
        {
            var w = keptKeys[i];
            if (!w.IsDestroyed && frame - kept[w].LastUsed < 600) continue;
            kept.Remove(w);
            keptKeys[i] = keptKeys[^1];
            keptKeys.RemoveAt(keptKeys.Count - 1);
        }
    }

    // ---- images and icons -----------------------------------------------------------------

    private void DrawImage(Kept k, PImage img, Rect r, float alpha, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = Fade(img.Color, alpha);
        if (color.A <= 0) return;
        if (img.Icon != IconKind.None)
        {
            DrawIcon(k, img.Icon, r, color);
            return;
        }
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;
        float ks = scale * img.EffectiveScale;
        if (img.Circle) painter.Circle(r.Center, MathF.Min(r.Width, r.Height) / 2);
        else painter.RoundRect(r, img.CornerRadius * ks);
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

    /// <summary>Marks a kept drawing's icon texture as in use; false when it has been let go.</summary>
    private bool TouchIcon(int key)
    {
        if (!icons.TryGetValue(key, out var t)) return false;
        t.LastUsed = frame;
        return true;
    }

    /// <summary>
    /// Icons are drawn once per size into a texture, white with coverage in alpha and their details
    /// cut out, then drawn as one tinted quad: the button behind shows through the cut-outs.
    /// </summary>
    private void DrawIcon(Kept k, IconKind kind, Rect r, PColor color)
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
        k.IconKey = key;
        float scale = side / px;
        float full = (px + 2 * IconPad) * scale;
        var c = r.Center;
        float x0 = c.X - full / 2, y0 = c.Y - full / 2;
        var (cr, cg, cb, ca) = color.ToBytes();
        var m = k.Mesh;
        m.Texture(tex.Target.Texture.Id);
        m.Color(cr, cg, cb, ca);
        // render textures come out upside down
        m.TexCoord(0, 1); m.Vertex(x0, y0);
        m.TexCoord(0, 0); m.Vertex(x0, y0 + full);
        m.TexCoord(1, 0); m.Vertex(x0 + full, y0 + full);
        m.TexCoord(1, 1); m.Vertex(x0 + full, y0);
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D RenderIcon(IconKind kind, int px)
    {
        int size = px + 2 * IconPad;
        var into = painter.Target;
        painter.Target = iconMesh;
        Rlgl.DrawRenderBatchActive();
        // the scene's passes may have left a scissor on; it must not cut the icon's own texture
        Rlgl.DisableScissorTest();
        var rt = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(rt);
        Raylib.BeginShaderMode(flatShader);
        // fans and strips turn either way
        Rlgl.DisableBackfaceCulling();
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
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        // back to the frame's picture: ending the icon's target leaves the window's own buffer bound,
        // and everything drawn after a new icon (a popup's text and buttons) would be lost for a frame
        if (FrameTarget is { } target) Raylib.BeginTextureMode(target);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        painter.Target = into;
        return rt;
    }

    private void DrawIconShapes(IReadOnlyList<IconShape> shapes, int px, bool cutouts)
    {
        float unit = px / IconGeometry.Grid;
        var origin = new Vector2(IconPad, IconPad);
        var white = PColor.White;
        iconMesh.Clear();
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
        iconMesh.DrawImmediate();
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
        UseScissor(r);
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0) UseScissor(clips[clipDepth - 1]);
        else if (baseClip is { } b) UseScissor(b);
        else currentScissor = -1;
    }

    /// <summary>The scissor box for the calls that follow, in framebuffer pixels (GL counts rows from the bottom), cut by the screen.</summary>
    private void UseScissor(Rect r)
    {
        r = r.Intersect(new Rect(0, 0, screenWidth, screenHeight));
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        if (scissorCount == scissors.Length) Array.Resize(ref scissors, scissors.Length * 2);
        scissors[scissorCount] = new Scissor { X = x, Y = screenHeight - (y + h), W = w, H = h };
        currentScissor = scissorCount++;
    }

    private static PColor Fade(PColor c, float alpha) => c with { A = c.A * alpha };

    public void Dispose()
    {
        foreach (var t in icons.Values) Raylib.UnloadRenderTexture(t.Target);
        icons.Clear(); iconKeys.Clear();
        if (vao != 0) UnloadBuffers();
        regular.Dispose();
        bold.Dispose();
        boldFallback.Dispose();
    }
}
