using System.Runtime.CompilerServices;

namespace Toybox.Platform;

/// <summary>
/// A fold of the change counters of everything the hosts draw: the main camera, every renderer
/// with its mesh, material and texture, blob shadows, and each canvas's widget tree, with the
/// transforms they sit on and whether they are active. When it matches the last drawn frame's,
/// the picture on screen is still right. Live particles make a frame volatile (always redrawn).
/// Nothing here reads the drawn values themselves: a setter that changes one bumps a version.
/// </summary>
public sealed class FrameSignature
{
    private ulong h;

    public ulong Compute(Engine engine, int width, int height, out bool isVolatile)
    {
        h = 14695981039346656037UL;
        isVolatile = false;
        Add(width); Add(height);
        Add(engine.Screen.BottomStrip); // the banner strip's room moves the canvases that keep clear of it
        var render = engine.Render;
        Add(render.ShakeOffset.X); Add(render.ShakeOffset.Y); Add(render.ShakeOffset.Z);

        var cam = Camera.Main;
        if (cam != null) { Add(cam); Add(cam.Version); Add(cam.Transform.Version); }
        else Add(0);

        var renderers = render.Renderers;
        Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            Add(r); Add(r.Version);
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh == null) { Add(-1); continue; }
            Add(r.Transform.Version);
            Add(r.Mesh.Id); Add(r.Mesh.Version);
            var m = r.SharedMaterial;
            Add(m); Add(m.Version);
            Add(m.Texture);
        }

        var shadows = render.Shadows;
        Add(shadows.Count);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            Add(s); Add(s.Version);
            if (!s.IsActiveAndEnabled) { Add(-1); continue; }
            Add(s.Transform.Version);
        }

        var lines = render.Lines;
        Add(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Add(l); Add(l.Version);
            if (!l.IsActiveAndEnabled) { Add(-1); continue; }
            if (!l.UseWorldSpace) Add(l.Transform.Version);
        }

        // a trail fades with time, so one with a ribbon to draw is redrawn every frame
        var trails = render.Trails;
        Add(trails.Count);
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            Add(t); Add(t.Version);
            bool live = t.IsActiveAndEnabled && t.PointCount > 1;
            // whether it has a ribbon: the frame after the last one is drawn once more without it
            Add(live ? 1 : 0);
            if (live) isVolatile = true;
        }

        var texts = render.Texts;
        Add(texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            Add(t); Add(t.Version);
            if (!t.IsActiveAndEnabled) { Add(-1); continue; }
            Add(t.Transform.Version);
        }

        var particles = render.Particles;
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].IsActiveAndEnabled && particles[i].AliveCount > 0) isVolatile = true;

        var canvases = render.Canvases;
        Add(canvases.Count);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            Add(c); Add(c.Version);
            if (!c.IsActiveAndEnabled) { Add(-2); continue; }
            Walk(c.Transform);
        }
        return h;
    }

    /// <summary>
    /// Widgets lay out from their ancestors' settings, so folding every version down the tree (and
    /// the screen size above) covers their rectangles, alpha and scale as well.
    /// </summary>
    private void Walk(Transform t)
    {
        Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) { Add(-3); continue; }
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Widget w) continue;
                Add(w);
                Add(w.IsActiveAndEnabled ? w.Version : -4);
                if (w is Image img) Add(img.Texture);
            }
            Walk(child);
        }
    }

    private void Add(object o) => Add(RuntimeHelpers.GetHashCode(o));

    private void Add(Texture? t)
    {
        if (t == null) { Add(0); return; }
        Add((object)t); Add(t.Version);
    }

    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    private void Add(int v)
    {
        h ^= (uint)v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }
}
