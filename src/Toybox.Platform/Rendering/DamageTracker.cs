using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Which parts of the picture changed since the last drawn frame. Every drawn thing of the
/// registry (<see cref="IDrawn"/>) keeps its fold of change counters and the screen rectangles it
/// covered; when the fold moves, or the thing appears or goes, both its old and its new
/// rectangles are damaged. A canvas's widgets are measured one by one as the draw list lays them
/// out (their order matters where they overlap). A host that keeps its picture between frames
/// redraws only the damaged rectangles, clipped to them: what lies outside is still right on screen.
/// Some changes reach every pixel (the camera, the screen size, a shake, a thing whose extent is
/// not known here) and damage the whole screen. Nothing here allocates once every thing drawn has
/// been seen.
/// </summary>
public sealed class DamageTracker
{
    /// <summary>Most rectangles kept apart; more are merged into their nearest.</summary>
    public const int MaxRects = ScreenView.MaxParts;
    /// <summary>Pixels added round every rectangle for edge coverage and anti-aliasing.</summary>
    public const float Margin = ScreenView.Margin;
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
        /// <summary>Round all its parts: what meets a rectangle, and the world's bounds.</summary>
        public Rect Bounds;
        public int PartCount;
        public bool Drawn, InWorld, Unbounded;
        public long Seen;
        // a renderer's fold without its mesh's version, and that version when last seen
        public ulong Rest;
        public int MeshVersion;
        /// <summary>For a renderer: the version of its picture when last seen.</summary>
        public int Pixels;
    }

    private readonly Dictionary<object, int> index = new(ReferenceEqualityComparer.Instance);
    private Entry[] entries = new Entry[64];
    /// <summary>The rectangles each entry covered, <see cref="MaxRects"/> a entry, at its index.</summary>
    private Rect[] parts = new Rect[64 * MaxRects];
    private int count;
    private long frame;
    private ulong globalFold, viewFold;
    private int lastCameraVersion;
    private bool haveGlobal;

    private readonly ScreenView view = new();
    private readonly Rect[] rects = new Rect[MaxRects];
    private int rectCount;
    private bool full, unboundedChanged, anyUnbounded;
    private int width, height;
    private bool remeasure;
    private HashSet<Type>? warned;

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
        full = unboundedChanged = anyUnbounded = false;
        width = screenWidth; height = screenHeight;
        var cam = Camera.Main;
        view.BeginFrame(cam, width, height);

        // what changes every pixel at once: the screen, the background, another camera
        ulong g = ChangeFold.Start;
        g = ChangeFold.Add(g, width); g = ChangeFold.Add(g, height);
        ulong v = ChangeFold.Start;
        if (cam != null)
        {
            g = ChangeFold.Add(g, cam);
            g = ChangeFold.Add(g, cam.BackgroundTop.R); g = ChangeFold.Add(g, cam.BackgroundTop.G); g = ChangeFold.Add(g, cam.BackgroundTop.B); g = ChangeFold.Add(g, cam.BackgroundTop.A);
            g = ChangeFold.Add(g, cam.BackgroundBottom.R); g = ChangeFold.Add(g, cam.BackgroundBottom.G); g = ChangeFold.Add(g, cam.BackgroundBottom.B); g = ChangeFold.Add(g, cam.BackgroundBottom.A);
            g = ChangeFold.Add(g, cam.DrawGradient ? 1 : 0);
            // the view: it moves what is in the world, not the widgets nor the background
            v = ChangeFold.Add(v, cam.Transform.Version);
            v = ChangeFold.Add(v, cam.Orthographic ? 1 : 0); v = ChangeFold.Add(v, cam.FieldOfView); v = ChangeFold.Add(v, cam.OrthographicSize);
            v = ChangeFold.Add(v, cam.Near); v = ChangeFold.Add(v, cam.Far);
            v = ChangeFold.Add(v, cam.ShakeOffset.X); v = ChangeFold.Add(v, cam.ShakeOffset.Y); v = ChangeFold.Add(v, cam.ShakeOffset.Z);
        }
        bool viewChanged = haveGlobal && v != viewFold;
        // a camera setting neither fold reads would be a new one: the whole screen, to be safe
        int camVersion = cam?.Version ?? -1;
        bool globalChanged = !haveGlobal || g != globalFold || (camVersion != lastCameraVersion && !viewChanged);
        globalFold = g; viewFold = v; lastCameraVersion = camVersion; haveGlobal = true;
        // a new view puts everything in the world somewhere else on the screen
        remeasure = viewChanged || globalChanged;

        var drawn = engine.Render.drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            // the widgets of a canvas are measured from the draw list, below
            if (!d.InWorld) continue;
            if (d is MeshRenderer r) VisitRenderer(r, cam != null);
            else Visit(d, cam != null && d.IsDrawn);
        }

        object? previous = null;
        foreach (ref readonly var item in widgets.Items)
        {
            if (item.Op != WidgetDrawList.Op.Draw) continue;
            var w = item.Widget;
            var rect = w.ScreenRect;
            ulong f = ChangeFold.Add(ChangeFold.Start, w.Version);
            f = ChangeFold.Add(f, rect.X); f = ChangeFold.Add(f, rect.Y); f = ChangeFold.Add(f, rect.Width); f = ChangeFold.Add(f, rect.Height);
            f = ChangeFold.Add(f, item.Alpha); f = ChangeFold.Add(f, item.CanvasScale);
            f = ChangeFold.Add(f, item.Clip.X); f = ChangeFold.Add(f, item.Clip.Y); f = ChangeFold.Add(f, item.Clip.Width); f = ChangeFold.Add(f, item.Clip.Height);
            if (w is Image img) f = ChangeFold.Add(f, img.Texture);
            // the one drawn before it: a change of order changes what shows where they overlap
            f = ChangeFold.Add(f, previous ?? this);
            previous = w;
            VisitWidget(item, f);
        }

        // what was drawn last frame and is gone now
        for (int i = count - 1; i >= 0; i--)
        {
            if (entries[i].Seen == frame) continue;
            if (entries[i].Drawn) DamageParts(i);
            Remove(i);
        }

        if (globalChanged || unboundedChanged || view.ProjectionFailed) { full = true; rectCount = 0; return; }
        float area = 0;
        for (int i = 0; i < rectCount; i++) area += rects[i].Width * rects[i].Height;
        if (area < FullShare * width * height) return;
        // the widgets outside it (a title, a tray) are still left out
        var all = rects[0];
        for (int i = 1; i < rectCount; i++) all = ScreenView.Union(all, rects[i]);
        if (ScreenView.Area(all) > WholeShare * width * height) { full = true; rectCount = 0; }
        else { rects[0] = all; rectCount = 1; }
    }

    /// <summary>
    /// The screen rectangle (pixels, y down) holding everything drawn in the world this frame:
    /// renderers, shadows and particles, as measured for the damage. False when the world draws
    /// something whose extent is not known here (trails, texts).
    /// </summary>
    public bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (anyUnbounded) return false;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (!e.InWorld || !e.Drawn || e.Bounds.Width <= 0 || e.Bounds.Height <= 0) continue;
            bounds = any ? ScreenView.Union(bounds, e.Bounds) : e.Bounds;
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

    /// <summary>
    /// A drawn thing in the world: when its fold moved, it appeared or went, it changes by itself,
    /// or the view is new, its old rectangles and its new ones are damaged.
    /// </summary>
    private void Visit(IDrawn d, bool drawn)
    {
        ulong fold = drawn ? d.Fold(ChangeFold.Start) : ChangeFold.Start;
        bool volatileNow = drawn && d.IsVolatile;
        if (index.TryGetValue(d, out int i))
        {
            ref var e = ref entries[i];
            e.Seen = frame;
            // under a new view a thing in the world has moved on the screen even when it did not change
            if (e.Fold == fold && e.Drawn == drawn && !remeasure && !volatileNow)
            {
                if (e.Drawn && e.Unbounded) anyUnbounded = true;
                return;
            }
            if (e.Drawn) DamageParts(i);
            e.Fold = fold; e.Drawn = drawn;
            if (drawn) { MeasureInto(i, d); DamageParts(i); }
            return;
        }
        i = Add(new Entry { Key = d, Fold = fold, Drawn = drawn, InWorld = true, Seen = frame });
        if (drawn) { MeasureInto(i, d); DamageParts(i); }
    }

    /// <summary>
    /// A renderer, which also knows finer changes: a mesh changed in part with a box of what it
    /// touched, and a sprite's picture changed in a rectangle, damage only that part of it.
    /// </summary>
    private void VisitRenderer(MeshRenderer r, bool haveCamera)
    {
        bool drawn = haveCamera && r.IsDrawn;
        // everything of the renderer but its mesh's version, which is folded in after it
        ulong rest = drawn ? r.FoldSettings(ChangeFold.Start) : ChangeFold.Add(ChangeFold.Start, -1);
        ulong f = drawn ? ChangeFold.Add(rest, r.Mesh!.Version) : rest;
        var tex = drawn ? r.SharedMaterial.Texture : null;
        int pixels = tex?.Version ?? 0;
        int meshVersion = drawn ? r.Mesh!.Version : -1;
        if (index.TryGetValue(r, out int at))
        {
            ref var e = ref entries[at];
            e.Seen = frame;
            bool same = e.Fold == f && e.Drawn == drawn && !remeasure;
            if (same && e.Pixels == pixels) return;
            // a mesh changed in part with a box of what it touched (a bubble of a sheet blended,
            // a dent in a soft skin) damages only that box
            if (!same && drawn && e.Drawn && !remeasure && e.Rest == rest && e.Pixels == pixels
                && r.Mesh!.TryGetChangedBox(e.MeshVersion, out var lo, out var hi))
            {
                Damage(view.Box(lo, hi, r.Transform.WorldMatrix));
                e.Fold = f; e.MeshVersion = meshVersion;
                MeasureInto(at, r);
                return;
            }
            e.Pixels = pixels;
            // a sprite whose picture changed in a rectangle (paint, a wiped layer) damages only that part of it
            if (same && tex != null && r.FlatQuad && view.PictureDamage(r, tex) is { } part)
            {
                Damage(part);
                // bounds that follow the picture's visible pixels grow with the paint (and stay
                // as they were where paint is wiped away: larger than needed, never too small)
                if (part.Width > 0 && part.Height > 0)
                {
                    var grown = e.Bounds.Width > 0 && e.Bounds.Height > 0 ? ScreenView.Union(e.Bounds, part) : part;
                    SetParts(at, grown);
                }
                return;
            }
            if (e.Drawn) DamageParts(at);
            e.Fold = f; e.Drawn = drawn; e.Rest = rest; e.MeshVersion = meshVersion;
            if (drawn) { MeasureInto(at, r); DamageParts(at); }
            return;
        }
        at = Add(new Entry { Key = r, Fold = f, Drawn = drawn, InWorld = true, Seen = frame, Pixels = pixels, Rest = rest, MeshVersion = meshVersion });
        if (drawn) { MeasureInto(at, r); DamageParts(at); }
    }

    private void VisitWidget(in WidgetDrawList.Item item, ulong fold)
    {
        var w = item.Widget;
        if (index.TryGetValue(w, out int i))
        {
            ref var e = ref entries[i];
            e.Seen = frame;
            if (e.Fold == fold) return;
            DamageParts(i);
            e.Fold = fold;
            SetParts(i, WidgetBounds(item));
            DamageParts(i);
            return;
        }
        i = Add(new Entry { Key = w, Fold = fold, Drawn = true, Seen = frame });
        SetParts(i, WidgetBounds(item));
        DamageParts(i);
    }

    /// <summary>
    /// Measures a drawn thing through the view into its entry's parts. One that says nothing of where
    /// it lies is taken to cover the whole screen (and is reported once): never a stale picture.
    /// </summary>
    private void MeasureInto(int i, IDrawn d)
    {
        view.Measure(d);
        ref var e = ref entries[i];
        e.Unbounded = view.IsUnbounded || !view.Reported;
        if (!view.Reported && (warned ??= new()).Add(d.GetType()))
            Log.Warning($"{d.GetType().Name} is drawn but reports no screen bounds: the whole screen is redrawn when it changes");
        if (e.Unbounded) { e.PartCount = 0; e.Bounds = default; anyUnbounded = true; return; }
        var ps = view.Parts;
        int at = i * MaxRects;
        var bounds = default(Rect);
        for (int k = 0; k < ps.Length; k++)
        {
            parts[at + k] = ps[k];
            bounds = k == 0 ? ps[0] : ScreenView.Union(bounds, ps[k]);
        }
        e.PartCount = ps.Length;
        e.Bounds = bounds;
    }

    private void SetParts(int i, Rect r)
    {
        ref var e = ref entries[i];
        e.Unbounded = false;
        e.Bounds = r;
        e.PartCount = r.Width > 0 && r.Height > 0 ? 1 : 0;
        parts[i * MaxRects] = r;
    }

    /// <summary>Damages where an entry lies: its rectangles, or the whole screen for one whose extent is not known.</summary>
    private void DamageParts(int i)
    {
        ref readonly var e = ref entries[i];
        if (e.Unbounded) { unboundedChanged = true; return; }
        for (int k = 0; k < e.PartCount; k++) Damage(parts[i * MaxRects + k]);
    }

    private int Add(in Entry e)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref parts, count * 2 * MaxRects);
        }
        entries[count] = e;
        index[e.Key] = count;
        return count++;
    }

    private void Remove(int i)
    {
        index.Remove(entries[i].Key);
        int last = --count;
        if (i != last)
        {
            entries[i] = entries[last];
            Array.Copy(parts, last * MaxRects, parts, i * MaxRects, MaxRects);
            index[entries[i].Key] = i;
        }
        entries[last] = default;
    }

    private Rect WidgetBounds(in WidgetDrawList.Item item)
    {
        var r = item.Widget.ScreenRect;
        float grow = WidgetDrawList.Reach(item.Widget, r, item.CanvasScale) + Margin;
        var b = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        return b.Intersect(item.Clip).Intersect(new Rect(0, 0, width, height));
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
        ScreenView.Merge(rects, ref rectCount, r);
    }
}
