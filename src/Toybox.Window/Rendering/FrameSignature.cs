/*
 * Folds the scene state that drawing depends on into one 64-bit number, so two frames can be
 * compared without keeping a copy of either. Compute restarts the shared field h and feeds it
 * camera, renderers, shadows, lines, texts and canvases in a fixed order; Walk descends the tree
 * under an enabled canvas and AddWidget hashes the widgets it finds. The Add overloads break
 * values down to 32-bit steps. Content that is not hashed by value sets isVolatile instead, so a
 * caller needs both the flag and the hash. Because h is shared, one instance serves one call at a
 * time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Toybox.Platform;
using PImage = Toybox.Platform.Image;

namespace Toybox.Window.Rendering;

/// <summary>
/// A hash of everything the renderers read: cameras, meshes, materials, transforms, shadows and
/// widgets. When it matches the last drawn frame's, the host shows the cached picture again
/// instead of redrawing the scene. Live particles make a frame volatile (always redrawn).
/// </summary>
internal sealed class FrameSignature
{
    private ulong h;

    public ulong Compute(Engine engine, int width, int height, out bool isVolatile)
    {
        // Starts again from the FNV-1a 64-bit offset basis, so the result does not depend on
        // earlier calls.
        h = 14695981039346656037UL;
        isVolatile = false;
        Add(width); Add(height);
        var render = engine.Render;
        Add(render.ShakeOffset);

        var cam = Camera.Main;
        if (cam != null)
        {
            Add(cam.Transform.Position); Add(cam.Transform.Rotation); Add(cam.ShakeOffset);
            Add(cam.FieldOfView); Add(cam.OrthographicSize); Add(cam.Orthographic ? 1 : 0); Add(cam.Near); Add(cam.Far);
            Add(cam.BackgroundTop); Add(cam.BackgroundBottom);
        }

        var renderers = render.Renderers;
        Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The -1 holds a skipped renderer's place: edits to a hidden one cost no redraw, but
            // hiding or showing it alters the hash.
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) { Add(-1); continue; }
            Add(r.Mesh.Id); Add(r.Mesh.Version); Add(r.SortOrder);
            Add(r.Transform.WorldMatrix);
            var m = r.SharedMaterial;
            // The reference hash tells a swapped material, the values below an edit made in place.
            Add(RuntimeHelpers.GetHashCode(m));
            Add(m.Color); Add(m.Shininess); Add(m.Rim); Add(m.Emission);
            Add((m.Transparent ? 1 : 0) | (m.Unlit ? 2 : 0));
            Add(m.Texture);
        }

        var shadows = render.Shadows;
        Add(shadows.Count);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            Add(s.Transform.Position); Add(s.Offset); Add(s.Normal); Add(s.Radius); Add(s.Opacity);
        }

        var lines = render.Lines;
        Add(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Add(l.Version); Add(l.IsActiveAndEnabled ? 1 : 0);
            // A world-space line leaves its transform out, so moving its object alone forces no
            // redraw.
            if (!l.UseWorldSpace) Add(l.Transform.WorldMatrix);
        }
        // Trails, like the particles below, add nothing to the hash; a single live one makes the
        // frame volatile.
        var trails = render.Trails;
        for (int i = 0; i < trails.Count; i++)
            if (trails[i].IsActiveAndEnabled && trails[i].PointCount > 0) isVolatile = true;
        var texts = render.Texts;
        Add(texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            Add(t.Version); Add(t.IsActiveAndEnabled ? 1 : 0); Add(t.Transform.Position); Add(t.Transform.LossyScale);
            // Hashes the string's reference, not its characters: the cost is constant, and an
            // equal text in a new string at worst causes a needless redraw.
            Add(RuntimeHelpers.GetHashCode(t.Text));
        }

        var particles = render.Particles;
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].IsActiveAndEnabled && particles[i].AliveCount > 0) isVolatile = true;

        var canvases = render.Canvases;
        Add(canvases.Count);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) { Add(-2); continue; }
            Add(c.Scale);
            Walk(c.Transform, ref isVolatile);
        }
        return h;
    }

    /// <summary>
    /// Goes depth first in child order, a child's own widgets before its descendants. An inactive
    /// object ends its branch with -3; a disabled widget adds -4, yet its children are still
    /// visited.
    /// </summary>
    private void Walk(Transform t, ref bool isVolatile)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) { Add(-3); continue; }
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Widget w) continue;
                if (!w.IsActiveAndEnabled) { Add(-4); continue; }
                AddWidget(w, ref isVolatile);
            }
            Walk(child, ref isVolatile);
        }
    }

    private void AddWidget(Widget w, ref bool isVolatile)
    {
        Add(w.VisualRect); Add(w.EffectiveAlpha); Add(w.EffectiveScale); Add(w.ClipChildren ? 1 : 0);
        switch (w)
        {
            case Panel p:
                Add(p.Fill); Add(p.FillBottom ?? p.Fill); Add(p.CornerRadius); Add(p.Outline); Add(p.OutlineWidth);
                Add(p.ShadowSize); Add(p.ShadowOffset); Add(p.ShadowColor);
                break;
            case Label l:
                Add(RuntimeHelpers.GetHashCode(l.Text)); Add(l.Text.Length); Add(l.FontSize); Add(l.Color);
                // Packs four settings into one step: horizontal alignment from bit 0, vertical
                // from bit 4, then two flags. Values 1 and 2 with bold give 1 + 32 + 256 = 289.
                Add((int)l.HorizontalAlign | ((int)l.VerticalAlign << 4) | (l.Bold ? 256 : 0) | (l.ShrinkToFit ? 512 : 0));
                break;
            case PImage img:
                Add(img.Color); Add((int)img.Icon); Add(img.Texture); Add(img.CornerRadius); Add(img.Circle ? 1 : 0);
                Add(img.FillAmount); Add((int)img.FillMethod);
                break;
            case ScrollView:
                break;
            default:
                // A widget kind this hash does not know: draw it fresh every frame.
                if (w.GetType() != typeof(Widget)) isVolatile = true;
                break;
        }
    }

    /// <summary>
    /// Pixels are not read; a repaint in place shows only through Version.
    /// </summary>
    private void Add(Texture? t)
    {
        if (t == null) { Add(0); return; }
        Add(RuntimeHelpers.GetHashCode(t)); Add(t.Version);
    }

    private void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }
    private void Add(Platform.Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    private void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    private void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    private void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>
    /// Leaves out the fourth column, which is 0, 0, 0, 1 in an affine row-vector transform.
    /// </summary>
    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }

    /// <summary>
    /// Compares by bit pattern, so a NaN matches itself, while 0 and -0 count as different.
    /// </summary>
    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    /// <summary>
    /// The uint cast stops a negative marker from sign-extending into the upper half. The
    /// multiplication wraps and carries bits only upward; the shift brings high bits back down.
    /// </summary>
    private void Add(int v)
    {
        h ^= (uint)v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }
}
