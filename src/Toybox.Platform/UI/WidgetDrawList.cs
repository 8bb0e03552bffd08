using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// What the widget layer draws this frame, in order: each canvas's tree depth first (parents under
/// children), with inactive and fully transparent subtrees left out, clips opened and closed around
/// the children of clipping widgets, and every widget that lies wholly outside the screen or the
/// clip it sits in culled (a scrolled-away card costs nothing to draw). Rebuilt into the same
/// arrays each time: no allocation once they have grown.
/// </summary>
public sealed class WidgetDrawList
{
    public enum Op : byte { Draw, PushClip, PopClip }

    public struct Item
    {
        public Op Op;
        public Widget Widget;
        /// <summary>Alpha multiplied down from the ancestors.</summary>
        public float Alpha;
        /// <summary>Screen pixels per reference unit of the widget's canvas.</summary>
        public float CanvasScale;
        /// <summary>In screen pixels: for a clip, its rectangle already cut by the clips around it; for a widget, the clip it is drawn in.</summary>
        public Rect Clip;
    }

    private Item[] items = new Item[64];
    private Rect[] clips = new Rect[8];
    private int clipDepth;

    public int Count { get; private set; }
    public ReadOnlySpan<Item> Items => items.AsSpan(0, Count);
    /// <summary>Widgets left out because they lay outside the screen or their clip.</summary>
    public int Culled { get; private set; }

    public bool Contains(Widget w)
    {
        for (int i = 0; i < Count; i++) if (items[i].Op == Op.Draw && ReferenceEquals(items[i].Widget, w)) return true;
        return false;
    }

    public void Build(RenderRegistry render, int screenWidth, int screenHeight)
    {
        Count = 0; Culled = 0;
        clipDepth = 0;
        PushRect(new Rect(0, 0, screenWidth, screenHeight));
        var canvases = render.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Transform, c.Scale);
        }
    }

    private void Walk(Transform t, float scale)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            bool clipped = false, hidden = false;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Widget w || !w.IsActiveAndEnabled) continue;
                float alpha = w.EffectiveAlpha;
                if (alpha <= 0.004f) { hidden = true; break; }
                var rect = w.ScreenRect;
                float grow = Reach(w, rect, scale);
                if (Visible(rect, grow)) Add(Op.Draw, w, alpha, scale, clips[clipDepth - 1]);
                else Culled++;
                if (w.ClipChildren && !clipped)
                {
                    var clip = rect.Intersect(clips[clipDepth - 1]);
                    PushRect(clip);
                    Add(Op.PushClip, w, alpha, scale, clip);
                    clipped = true;
                }
            }
            if (!hidden) Walk(child, scale);
            if (clipped)
            {
                clipDepth--;
                Add(Op.PopClip, null!, 0, scale, clips[clipDepth - 1]);
            }
        }
    }

    /// <summary>How far past its rectangle a widget may paint (shadows, overflowing text, edge fringes).</summary>
    public static float Reach(Widget w, Rect r, float scale)
    {
        float grow = 2;
        // text that does not shrink to fit may run past its rectangle
        if (w is Label l && !l.ShrinkToFit) grow += r.Width + l.FontSize * scale * l.EffectiveScale;
        if (w is Panel p && p.ShadowSize > 0)
        {
            float k = scale * p.EffectiveScale;
            grow += (p.ShadowSize + MathF.Max(MathF.Abs(p.ShadowOffset.X), MathF.Abs(p.ShadowOffset.Y))) * k;
        }
        return grow;
    }

    /// <summary>Whether any of what the widget paints meets the current clip.</summary>
    private bool Visible(Rect r, float grow)
    {
        var clip = clips[clipDepth - 1];
        return r.X - grow < clip.Right && r.Right + grow > clip.X && r.Y - grow < clip.Bottom && r.Bottom + grow > clip.Y
               && clip.Width > 0 && clip.Height > 0;
    }

    private void PushRect(Rect r)
    {
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = r;
    }

    private void Add(Op op, Widget w, float alpha, float scale, Rect clip)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = new Item { Op = op, Widget = w, Alpha = alpha, CanvasScale = scale, Clip = clip };
    }
}
