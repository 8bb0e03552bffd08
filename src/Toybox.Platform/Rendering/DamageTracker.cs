using System.Numerics;
using System.Runtime.CompilerServices;

namespace Toybox.Platform;

/// <summary>
/// Which parts of the picture changed since the last drawn frame: every drawn thing (renderer,
/// blob shadow, particle system, widget) keeps a fold of its change counters and the screen
/// rectangle it covered; when the fold moves, or the thing appears or goes, both its old and its new
/// rectangle are damaged. A host that keeps its picture between frames redraws only the damaged
/// rectangles, clipped to them: what lies outside is still right on screen.
/// Some changes reach every pixel (the camera, the screen size, a shake, a world line or text whose
/// extent is not known here) and damage the whole screen. Nothing here allocates once every thing
/// drawn has been seen.
/// </summary>
public sealed class DamageTracker
{
    /// <summary>Most rectangles kept apart; more are merged into their nearest.</summary>
    public const int MaxRects = 4;
    /// <summary>Pixels added round every rectangle for edge coverage and anti-aliasing.</summary>
    public const float Margin = 3;
    /// <summary>
    /// Above this share of the screen the rectangles become one, round them all (one pass over the
    /// scene rather than several over most of it)...
    /// </summary>
    public const float FullShare = 0.7f;
    /// <summary>...and where that one takes in more than this share, the whole screen is redrawn.</summary>
    public const float WholeShare = 0.9f;

    private struct Entry
    {
        public object Key;
        public ulong Fold;
        public Rect Bounds;
        public bool Drawn, Spatial;
        public long Seen;
        // a renderer's fold without its mesh's version, and that version when last seen
        public ulong Rest;
        public int MeshVersion;
        /// <summary>For a renderer: the version of its picture when last seen.</summary>
        public int Pixels;
    }

    private readonly Dictionary<object, int> index = new(ReferenceEqualityComparer.Instance);
    private Entry[] entries = new Entry[64];
    private int count;
    private long frame;
    private ulong globalFold, viewFold;
    private int lastCameraVersion;
    private bool haveGlobal;

    private readonly Rect[] rects = new Rect[MaxRects];
    private int rectCount;
    private bool full;
    private int width, height;
    private Matrix4x4 viewProj;
    private bool projectionFailed;

    /// <summary>The whole screen must be redrawn this frame.</summary>
    public bool Full => full;
    /// <summary>This frame's damaged rectangles in pixels, y down, apart from one another (empty when nothing changed).</summary>
    public ReadOnlySpan<Rect> Rects => rects.AsSpan(0, rectCount);
    public bool NothingChanged => !full && rectCount == 0;

    /// <summary>Forgets the picture: the next frame is damaged whole.</summary>
    public void Reset() { haveGlobal = false; }

    /// <summary>
    /// Works out this frame's damage. The widgets are the draw list the host draws from this frame
    /// (built for the same screen size).
    /// </summary>
    public void Compute(Engine engine, int screenWidth, int screenHeight, WidgetDrawList widgets)
    {
        frame++;
        rectCount = 0;
        full = false;
        projectionFailed = false;
        width = screenWidth; height = screenHeight;
        var render = engine.Render;
        var cam = Camera.Main;

        // what changes every pixel at once: the screen, the background, another camera
        ulong g = Fold.Start;
        g = Fold.Add(g, width); g = Fold.Add(g, height);
        ulong v = Fold.Start;
        if (cam != null)
        {
            g = Fold.Add(g, cam);
            g = Fold.Add(g, cam.BackgroundTop.R); g = Fold.Add(g, cam.BackgroundTop.G); g = Fold.Add(g, cam.BackgroundTop.B); g = Fold.Add(g, cam.BackgroundTop.A);
            g = Fold.Add(g, cam.BackgroundBottom.R); g = Fold.Add(g, cam.BackgroundBottom.G); g = Fold.Add(g, cam.BackgroundBottom.B); g = Fold.Add(g, cam.BackgroundBottom.A);
            g = Fold.Add(g, cam.DrawGradient ? 1 : 0);
            // the view: it moves what is in the world, not the widgets nor the background
            v = Fold.Add(v, cam.Transform.Version);
            v = Fold.Add(v, cam.Orthographic ? 1 : 0); v = Fold.Add(v, cam.FieldOfView); v = Fold.Add(v, cam.OrthographicSize);
            v = Fold.Add(v, cam.Near); v = Fold.Add(v, cam.Far);
            v = Fold.Add(v, cam.ShakeOffset.X); v = Fold.Add(v, cam.ShakeOffset.Y); v = Fold.Add(v, cam.ShakeOffset.Z);
        }
        v = Fold.Add(v, render.ShakeOffset.X); v = Fold.Add(v, render.ShakeOffset.Y); v = Fold.Add(v, render.ShakeOffset.Z);
        bool viewChanged = haveGlobal && v != viewFold;
        // a camera setting neither fold reads would be a new one: the whole screen, to be safe
        int camVersion = cam?.Version ?? -1;
        bool globalChanged = !haveGlobal || g != globalFold || (camVersion != lastCameraVersion && !viewChanged);
        globalFold = g; viewFold = v; lastCameraVersion = camVersion; haveGlobal = true;
        // a new view puts everything in the world somewhere else on the screen
        remeasure = viewChanged || globalChanged;
        if (cam != null)
        {
            var shake = cam.ShakeOffset + render.ShakeOffset;
            viewProj = Matrix4x4.CreateTranslation(-shake) * cam.ViewMatrix * cam.ProjectionMatrix;
        }

        // lines and world texts are not bounded here; trails fade by themselves
        if (LinesOrTextsChanged(render)) globalChanged = true;

        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool drawn = cam != null && r.Visible && r.IsActiveAndEnabled && r.Mesh != null && r.SharedMaterial.Color.A > 0.002f;
            // everything of the renderer but its mesh's version, which is folded in after it
            ulong rest = Fold.Add(Fold.Start, r.Version);
            var tex = drawn ? r.SharedMaterial.Texture : null;
            if (drawn)
            {
                rest = Fold.Add(rest, r.Transform.Version);
                rest = Fold.Add(rest, r.Mesh!.Id);
                var m = r.SharedMaterial;
                rest = Fold.Add(rest, m); rest = Fold.Add(rest, m.Version);
                rest = Fold.Add(rest, (object?)tex ?? this); // the picture itself; its pixels are counted apart
            }
            ulong f = drawn ? Fold.Add(rest, r.Mesh!.Version) : rest;
            int pixels = tex?.Version ?? 0;
            int meshVersion = drawn ? r.Mesh!.Version : -1;
            if (index.TryGetValue(r, out int at))
            {
                ref var e = ref entries[at];
                e.Seen = frame;
                bool same = e.Fold == f && e.Drawn == drawn && !remeasure;
                if (same && e.Pixels == pixels) continue;
                // a mesh changed in part with a box of what it touched (a bubble of a sheet blended,
                // a dent in a soft skin) damages only that box
                if (!same && drawn && e.Drawn && !remeasure && e.Rest == rest && e.Pixels == pixels
                    && r.Mesh!.TryGetChangedBox(e.MeshVersion, out var lo, out var hi))
                {
                    Damage(BoxBounds(lo, hi, r.Transform.WorldMatrix));
                    e.Fold = f; e.MeshVersion = meshVersion; e.Bounds = RendererBounds(r);
                    continue;
                }
                e.Pixels = pixels;
                // a sprite whose picture changed in a rectangle (paint, a wiped layer) damages only that part of it
                if (same && tex != null && r.FlatQuad && PictureDamage(r, tex) is { } part)
                {
                    Damage(part);
                    // bounds that follow the picture's visible pixels grow with the paint (and stay
                    // as they were where paint is wiped away: larger than needed, never too small)
                    if (part.Width > 0 && part.Height > 0)
                        e.Bounds = e.Bounds.Width > 0 && e.Bounds.Height > 0 ? Union(e.Bounds, part) : part;
                    continue;
                }
                if (e.Drawn) Damage(e.Bounds);
                e.Fold = f; e.Drawn = drawn; e.Rest = rest; e.MeshVersion = meshVersion;
                if (drawn) { e.Bounds = RendererBounds(r); Damage(e.Bounds); }
                continue;
            }
            Visit(r, f, drawn, spatial: true, static (t, o) => t.RendererBounds((MeshRenderer)o));
            ref var n = ref entries[index[r]];
            n.Pixels = pixels; n.Rest = rest; n.MeshVersion = meshVersion;
        }

        var shadows = render.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            bool drawn = cam != null && s.IsActiveAndEnabled && s.Opacity > 0 && s.Radius > 0;
            ulong f = Fold.Add(Fold.Add(Fold.Start, s.Version), drawn ? s.Transform.Version : -1);
            Visit(s, f, drawn, spatial: true, static (t, o) => t.ShadowBounds((BlobShadow)o));
        }

        var systems = render.Particles;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            bool drawn = cam != null && ps.IsActiveAndEnabled && ps.AliveCount > 0;
            VisitParticles(ps, drawn);
        }

        object? previous = null;
        foreach (ref readonly var item in widgets.Items)
        {
            if (item.Op != WidgetDrawList.Op.Draw) continue;
            var w = item.Widget;
            var rect = w.ScreenRect;
            ulong f = Fold.Add(Fold.Start, w.Version);
            f = Fold.Add(f, rect.X); f = Fold.Add(f, rect.Y); f = Fold.Add(f, rect.Width); f = Fold.Add(f, rect.Height);
            f = Fold.Add(f, item.Alpha); f = Fold.Add(f, item.CanvasScale);
            f = Fold.Add(f, item.Clip.X); f = Fold.Add(f, item.Clip.Y); f = Fold.Add(f, item.Clip.Width); f = Fold.Add(f, item.Clip.Height);
            if (w is Image img) f = Fold.Add(f, img.Texture);
            // the one drawn before it: a change of order changes what shows where they overlap
            f = Fold.Add(f, previous ?? this);
            previous = w;
            currentItem = item;
            Visit(w, f, drawn: true, spatial: false, static (t, o) => t.WidgetBounds());
        }

        // what was drawn last frame and is gone now
        for (int i = count - 1; i >= 0; i--)
        {
            if (entries[i].Seen == frame) continue;
            if (entries[i].Drawn) Damage(entries[i].Bounds);
            Remove(i);
        }

        if (globalChanged || projectionFailed) { full = true; rectCount = 0; return; }
        float area = 0;
        for (int i = 0; i < rectCount; i++) area += rects[i].Width * rects[i].Height;
        if (area < FullShare * width * height) return;
        // the widgets outside it (a title, a tray) are still left out
        var all = rects[0];
        for (int i = 1; i < rectCount; i++) all = Union(all, rects[i]);
        if (Area(all) > WholeShare * width * height) { full = true; rectCount = 0; }
        else { rects[0] = all; rectCount = 1; }
    }

    /// <summary>
    /// The screen rectangle (pixels, y down) holding everything drawn in the world this frame:
    /// renderers, shadows and particles, as measured for the damage. False when the world draws
    /// lines or texts, whose extent is not known here.
    /// </summary>
    public bool TryGetWorldBounds(RenderRegistry render, out Rect bounds)
    {
        bounds = default;
        if (render.Lines.Count > 0 || render.Trails.Count > 0 || render.Texts.Count > 0) return false;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (!e.Spatial || !e.Drawn || e.Bounds.Width <= 0 || e.Bounds.Height <= 0) continue;
            bounds = any ? Union(bounds, e.Bounds) : e.Bounds;
            any = true;
        }
        return true;
    }

    /// <summary>Whether the thing drawn lies (partly) in the rectangle; things not tracked are taken to.</summary>
    public bool Meets(object drawn, Rect area)
    {
        if (!index.TryGetValue(drawn, out int i)) return true;
        if (!entries[i].Drawn) return false;
        var b = entries[i].Bounds;
        return b.X < area.Right && b.Right > area.X && b.Y < area.Bottom && b.Bottom > area.Y;
    }

    private WidgetDrawList.Item currentItem;
    private bool remeasure;

    private void Visit(object key, ulong fold, bool drawn, bool spatial, Func<DamageTracker, object, Rect> bounds)
    {
        if (index.TryGetValue(key, out int i))
        {
            ref var e = ref entries[i];
            e.Seen = frame;
            // under a new view a thing in the world has moved on the screen even when it did not change
            if (e.Fold == fold && e.Drawn == drawn && !(remeasure && spatial)) return;
            if (e.Drawn) Damage(e.Bounds);
            e.Fold = fold; e.Drawn = drawn;
            if (drawn) { e.Bounds = bounds(this, key); Damage(e.Bounds); }
            return;
        }
        var b = drawn ? bounds(this, key) : default;
        Add(new Entry { Key = key, Fold = fold, Bounds = b, Drawn = drawn, Spatial = spatial, Seen = frame });
        if (drawn) Damage(b);
    }

    private int Add(in Entry e)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count] = e;
        index[e.Key] = count;
        return count++;
    }

    /// <summary>Where a system's particles were drawn last frame: a few rectangles round its clusters.</summary>
    private sealed class Clusters
    {
        public readonly Rect[] Rects = new Rect[MaxRects];
        public int Count;
    }

    private readonly Dictionary<ParticleSystem, Clusters> clusters = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Live particles move every frame: a system damages the rectangles round its clusters where
    /// they were and where they are. Sparks of bursts far apart, or a ring of confetti, keep to a
    /// few small rectangles where one box round them all would take in most of the screen.
    /// </summary>
    private void VisitParticles(ParticleSystem ps, bool drawn)
    {
        if (!clusters.TryGetValue(ps, out var c)) clusters[ps] = c = new Clusters();
        for (int k = 0; k < c.Count; k++) Damage(c.Rects[k]);
        c.Count = 0;
        var bounds = default(Rect);
        if (drawn)
        {
            float stretch = MathF.Max(1, ps.Settings.Aspect);
            foreach (ref readonly var p in ps.Particles)
            {
                // a quad of side Size, stretched and turned: inside a sphere of this radius
                float h = p.Size * 0.71f * stretch;
                var box = new Box();
                for (int k = 0; k < 8; k++) Point(ref box, p.Position + new Vector3((k & 1) == 0 ? -h : h, (k & 2) == 0 ? -h : h, (k & 4) == 0 ? -h : h));
                var r = Finish(box);
                if (r.Width > 0 && r.Height > 0) Merge(c.Rects, ref c.Count, r);
            }
            for (int k = 0; k < c.Count; k++)
            {
                Damage(c.Rects[k]);
                bounds = k == 0 ? c.Rects[0] : Union(bounds, c.Rects[k]);
            }
        }
        // the entry: seen this frame, and the whole extent, for what meets a rectangle and the world's bounds
        if (!index.TryGetValue(ps, out int i)) i = Add(new Entry { Key = ps, Spatial = true });
        ref var e = ref entries[i];
        e.Seen = frame; e.Drawn = drawn; e.Bounds = bounds;
    }

    private void Remove(int i)
    {
        if (entries[i].Key is ParticleSystem ps) clusters.Remove(ps);
        index.Remove(entries[i].Key);
        int last = --count;
        if (i != last)
        {
            entries[i] = entries[last];
            index[entries[i].Key] = i;
        }
        entries[last] = default;
    }

    // ---- bounds -------------------------------------------------------------------------------

    private Rect RendererBounds(MeshRenderer r)
    {
        var quad = BoxBounds(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, r.Transform.WorldMatrix);
        var m = r.SharedMaterial;
        if (r.FlatQuad && m.Blended && m.Texture is { } tex && SpriteBounds(r, tex) is { } tight) return tight.Intersect(quad);
        return quad;
    }

    private Rect BoxBounds(Vector3 a, Vector3 b, in Matrix4x4 m)
    {
        var box = new Box();
        for (int k = 0; k < 8; k++)
            Point(ref box, Vector3.Transform(new Vector3((k & 1) == 0 ? a.X : b.X, (k & 2) == 0 ? a.Y : b.Y, (k & 4) == 0 ? a.Z : b.Z), m));
        return Finish(box);
    }

    /// <summary>
    /// A sprite's picture as it lies in the world: the world point of the picture's texel (0, 0),
    /// the steps of one texel along its rows and columns, and the texels the quad shows (rounded
    /// out to whole texels). False when the quad's coordinates are not a plain rectangle of the picture.
    /// </summary>
    private static bool TexelFrame(MeshRenderer r, Texture tex, out Vector3 origin, out Vector3 perU, out Vector3 perV, out PixelRect shown)
    {
        origin = perU = perV = default;
        shown = default;
        var mesh = r.Mesh!;
        var uv = mesh.Uvs;
        if (uv == null || uv.Length < 4 || mesh.Positions.Length < 4) return false;
        float u0 = MathF.Min(MathF.Min(uv[0].X, uv[1].X), MathF.Min(uv[2].X, uv[3].X)), u1 = MathF.Max(MathF.Max(uv[0].X, uv[1].X), MathF.Max(uv[2].X, uv[3].X));
        float v0 = MathF.Min(MathF.Min(uv[0].Y, uv[1].Y), MathF.Min(uv[2].Y, uv[3].Y)), v1 = MathF.Max(MathF.Max(uv[0].Y, uv[1].Y), MathF.Max(uv[2].Y, uv[3].Y));
        if (u1 - u0 < 1e-6f || v1 - v0 < 1e-6f) return false;
        int o = -1, ou = -1, ov = -1;
        for (int k = 0; k < 4; k++)
        {
            bool atU0 = MathF.Abs(uv[k].X - u0) < 1e-5f, atV0 = MathF.Abs(uv[k].Y - v0) < 1e-5f;
            bool atU1 = MathF.Abs(uv[k].X - u1) < 1e-5f, atV1 = MathF.Abs(uv[k].Y - v1) < 1e-5f;
            if (atU0 && atV0) o = k;
            else if (atU1 && atV0) ou = k;
            else if (atU0 && atV1) ov = k;
        }
        if (o < 0 || ou < 0 || ov < 0) return false;
        var m = r.Transform.WorldMatrix;
        var p0 = Vector3.Transform(mesh.Positions[o], m);
        var pu = Vector3.Transform(mesh.Positions[ou], m) - p0;
        var pv = Vector3.Transform(mesh.Positions[ov], m) - p0;
        perU = pu / ((u1 - u0) * tex.Width);
        perV = pv / ((v1 - v0) * tex.Height);
        origin = p0 - perU * (u0 * tex.Width) - perV * (v0 * tex.Height);
        shown = PixelRect.FromCorners((int)MathF.Floor(u0 * tex.Width), (int)MathF.Floor(v0 * tex.Height),
                                      (int)MathF.Ceiling(u1 * tex.Width), (int)MathF.Ceiling(v1 * tex.Height));
        return true;
    }

    /// <summary>The screen box of a rectangle of texels placed through the picture's frame.</summary>
    private Rect TexelBox(Vector3 origin, Vector3 perU, Vector3 perV, PixelRect t)
    {
        var box = new Box();
        Point(ref box, origin + perU * t.X + perV * t.Y); Point(ref box, origin + perU * t.Right + perV * t.Y);
        Point(ref box, origin + perU * t.X + perV * t.Bottom); Point(ref box, origin + perU * t.Right + perV * t.Bottom);
        return Finish(box);
    }

    // bilinear filtering reads one texel round the sample; one more for rounding
    private const int FilterReach = 2;

    /// <summary>
    /// Where on the screen the changed rectangle of a sprite's picture lies: the rectangle, grown by
    /// the texels filtering reaches, placed through the quad's corners and texture coordinates.
    /// Null when the quad's coordinates are not a plain rectangle of the picture.
    /// </summary>
    private Rect? PictureDamage(MeshRenderer r, Texture tex)
    {
        var changed = tex.DirtyRect;
        if (changed.IsEmpty) return null;
        if (!TexelFrame(r, tex, out var origin, out var perU, out var perV, out var shown)) return null;
        var c = changed.Grow(FilterReach).Intersect(shown);
        return c.IsEmpty ? default(Rect) : TexelBox(origin, perU, perV, c);
    }

    /// <summary>
    /// A blended sprite covers only where its picture has alpha, as filtering spreads it: inside the
    /// visible rectangle of the picture, and inside the circle round the picture's middle that holds
    /// every visible texel (what keeps a turning picture's box from growing with the turn). The
    /// screen box of each, placed through the quad, and where they meet. Null when the quad is not
    /// a plain rectangle of the picture.
    /// </summary>
    private Rect? SpriteBounds(MeshRenderer r, Texture tex)
    {
        if (!TexelFrame(r, tex, out var origin, out var perU, out var perV, out var shown)) return null;
        // a quad that shows more than the picture (clamped edges) is left to its mesh's box
        if (shown.Intersect(tex.Bounds) != shown) return null;
        var v = tex.VisibleBounds(tex.Bounds).Grow(FilterReach).Intersect(shown);
        if (v.IsEmpty) return default(Rect);
        var rect = TexelBox(origin, perU, perV, v);
        // the circle through a polygon round it, each side touching it
        const int Sides = 16;
        float radius = (tex.VisibleRadius() + FilterReach) / MathF.Cos(MathF.PI / Sides);
        var centre = origin + perU * (tex.Width * 0.5f) + perV * (tex.Height * 0.5f);
        var ring = new Box();
        for (int k = 0; k < Sides; k++)
        {
            float a = k * (2 * MathF.PI / Sides);
            Point(ref ring, centre + perU * (radius * MathF.Cos(a)) + perV * (radius * MathF.Sin(a)));
        }
        return rect.Intersect(Finish(ring));
    }

    /// <summary>The shadow's quad as it is drawn: a square of twice its radius flat on its plane.</summary>
    private Rect ShadowBounds(BlobShadow s)
    {
        var (c, u, v) = s.Quad();
        var box = new Box();
        Point(ref box, c - u + v); Point(ref box, c - u - v); Point(ref box, c + u - v); Point(ref box, c + u + v);
        return Finish(box);
    }

    private Rect WidgetBounds()
    {
        var item = currentItem;
        var r = item.Widget.ScreenRect;
        float grow = WidgetDrawList.Reach(item.Widget, r, item.CanvasScale) + Margin;
        var b = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        return b.Intersect(item.Clip).Intersect(new Rect(0, 0, width, height));
    }

    private struct Box
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Any, Behind;
    }

    private void Point(ref Box box, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
        if (clip.W < 1e-4f) { box.Behind = true; return; }
        float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (0.5f - clip.Y / clip.W * 0.5f) * height;
        if (!box.Any) { box.MinX = box.MaxX = x; box.MinY = box.MaxY = y; box.Any = true; return; }
        box.MinX = MathF.Min(box.MinX, x); box.MaxX = MathF.Max(box.MaxX, x);
        box.MinY = MathF.Min(box.MinY, y); box.MaxY = MathF.Max(box.MaxY, y);
    }

    /// <summary>
    /// The box in whole pixels with the margin, on the screen. A point behind the camera leaves the
    /// extent unknown: then the whole screen, and the frame is drawn whole.
    /// </summary>
    private Rect Finish(in Box box)
    {
        if (box.Behind) { projectionFailed = true; return new Rect(0, 0, width, height); }
        if (!box.Any) return default;
        float x0 = MathF.Max(0, MathF.Floor(box.MinX - Margin)), y0 = MathF.Max(0, MathF.Floor(box.MinY - Margin));
        float x1 = MathF.Min(width, MathF.Ceiling(box.MaxX + Margin)), y1 = MathF.Min(height, MathF.Ceiling(box.MaxY + Margin));
        return x1 <= x0 || y1 <= y0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- the damaged rectangles ---------------------------------------------------------------

    private void Damage(Rect r)
    {
        if (full || r.Width <= 0 || r.Height <= 0) return;
        // whole pixels, so that a scissor covers every pixel the rectangle touches
        float x0 = MathF.Max(0, MathF.Floor(r.X)), y0 = MathF.Max(0, MathF.Floor(r.Y));
        float x1 = MathF.Min(width, MathF.Ceiling(r.Right)), y1 = MathF.Min(height, MathF.Ceiling(r.Bottom));
        if (x1 <= x0 || y1 <= y0) return;
        r = new Rect(x0, y0, x1 - x0, y1 - y0);
        Merge(rects, ref rectCount, r);
    }

    /// <summary>
    /// Adds a rectangle to a set of at most as many as the array holds, kept apart: into one it
    /// overlaps or lies close to, else as a new one, else into the one that grows least; a grown
    /// one takes in those it now meets.
    /// </summary>
    private static void Merge(Rect[] set, ref int count, Rect r)
    {
        int at = -1;
        for (int i = 0; i < count && at < 0; i++)
        {
            var u = Union(set[i], r);
            if (Area(u) <= Area(set[i]) + Area(r) + 64 * 64) { set[i] = u; at = i; }
        }
        if (at < 0 && count < set.Length) { set[count++] = r; return; }
        if (at < 0)
        {
            // too many apart: merge with the one that grows least
            float growth = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                float gr = Area(Union(set[i], r)) - Area(set[i]);
                if (gr < growth) { growth = gr; at = i; }
            }
            set[at] = Union(set[at], r);
        }
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int j = 0; j < count; j++)
            {
                if (j == at || !Overlap(set[at], set[j])) continue;
                set[at] = Union(set[at], set[j]);
                count--;
                if (j != count)
                {
                    set[j] = set[count];
                    if (at == count) at = j;
                }
                merged = true;
                break;
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
    private static float Area(Rect r) => r.Width * r.Height;

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    private ulong linesFold;
    private bool haveLines, trailsWereLive;

    private bool LinesOrTextsChanged(RenderRegistry render)
    {
        ulong f = Fold.Start;
        var lines = render.Lines;
        f = Fold.Add(f, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            f = Fold.Add(f, l); f = Fold.Add(f, l.Version);
            f = Fold.Add(f, l.IsActiveAndEnabled ? (l.UseWorldSpace ? 1 : l.Transform.Version) : -1);
        }
        var trails = render.Trails;
        f = Fold.Add(f, trails.Count);
        bool live = false;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            f = Fold.Add(f, t); f = Fold.Add(f, t.Version);
            if (t.IsActiveAndEnabled && t.PointCount > 1) live = true;
        }
        var texts = render.Texts;
        f = Fold.Add(f, texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            f = Fold.Add(f, t); f = Fold.Add(f, t.Version);
            f = Fold.Add(f, t.IsActiveAndEnabled ? t.Transform.Version : -1);
        }
        // the frame after the last ribbon still has to take it away
        bool changed = !haveLines || f != linesFold || live || trailsWereLive;
        linesFold = f; haveLines = true; trailsWereLive = live;
        return changed;
    }

    /// <summary>The fold of change counters (FNV-style, with a shift so near values spread).</summary>
    private static class Fold
    {
        public const ulong Start = 14695981039346656037UL;

        public static ulong Add(ulong h, long v)
        {
            h ^= (ulong)v;
            h *= 1099511628211UL;
            return h ^ (h >> 29);
        }

        public static ulong Add(ulong h, float f) => Add(h, BitConverter.SingleToInt32Bits(f));
        public static ulong Add(ulong h, object o) => Add(h, RuntimeHelpers.GetHashCode(o));

        public static ulong Add(ulong h, Texture? t) => t == null ? Add(h, 0) : Add(Add(h, (object)t), t.Version);
    }
}
