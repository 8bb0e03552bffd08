/*
 * Turns line renderers, trails and text labels into camera-facing geometry through Raylib's
 * immediate-mode batch. DrawRibbons walks the lines and then the trails, handing neighbouring
 * points to Segment and line ends to Cap; both break down into world-space triangles that Tri and
 * V emit. Those helpers only push vertices, so they must run between the Begin and End that
 * DrawRibbons issues. DrawTexts instead works in screen pixels, projecting each label through
 * Camera.Main. No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.UI;
using PColor = Toybox.Platform.Color;

namespace Toybox.Window.Rendering;

/// <summary>
/// Draws line renderers and trails as flat ribbons that face the camera (with round end caps where
/// asked), inside the 3D pass after the transparent meshes, and 3D text labels in the bundled font
/// after the scene. Nothing here allocates per frame.
/// </summary>
internal sealed class WorldLines
{
    /// <summary>
    /// Triangles per half turn: Cap draws twice this many, 20 slices of 18 degrees each.
    /// </summary>
    private const int CapSegments = 10;

    /// <summary>Whether any line or trail is drawn in the glow pass.</summary>
    public bool HasGlow(Engine engine)
    {
        // Looks only at the Additive flag, so a hidden or disabled additive line still gives true;
        // DrawRibbons filters those out itself.
        var lines = engine.Render.Lines;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Additive) return true;
        var trails = engine.Render.Trails;
        for (int i = 0; i < trails.Count; i++) if (trails[i].Additive) return true;
        return false;
    }

    /// <summary>The ribbons of one pass: the plain ones (<paramref name="glow"/> false) or the additive ones.</summary>
    public void DrawRibbons(Engine engine, Shader flat, Vector3 camPos, bool glow)
    {
        var lines = engine.Render.Lines;
        var trails = engine.Render.Trails;
        if (lines.Count == 0 && trails.Count == 0) return;
        if (glow && !HasGlow(engine)) return;
        Raylib.BeginShaderMode(flat);
        // The default texture is a single white pixel, so a shader that multiplies by its sample
        // leaves the vertex colours as they are.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled || !l.Visible || l.Additive != glow) continue;
            var pts = l.Positions;
            int n = pts.Length;
            if (n < 2) continue;
            var world = l.Transform.WorldMatrix;
            for (int k = 0; k < n - 1; k++)
            {
                // Width and colour run by point index, not by length: with 5 points, segment 1
                // covers 0.25 to 0.5 however long it is. The n < 2 test above keeps the divisor
                // from being zero.
                float t0 = (float)k / (n - 1), t1 = (float)(k + 1) / (n - 1);
                var a = l.UseWorldSpace ? pts[k] : Vector3.Transform(pts[k], world);
                var b = l.UseWorldSpace ? pts[k + 1] : Vector3.Transform(pts[k + 1], world);
                Segment(a, b, Lerp(l.StartWidth, l.EndWidth, t0), Lerp(l.StartWidth, l.EndWidth, t1),
                        PColor.Lerp(l.StartColor, l.EndColor, t0), PColor.Lerp(l.StartColor, l.EndColor, t1), camPos);
            }
            if (l.RoundCaps)
            {
                var first = l.UseWorldSpace ? pts[0] : Vector3.Transform(pts[0], world);
                var last = l.UseWorldSpace ? pts[n - 1] : Vector3.Transform(pts[n - 1], world);
                Cap(first, l.StartWidth * 0.5f, l.StartColor, camPos);
                Cap(last, l.EndWidth * 0.5f, l.EndColor, camPos);
            }
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!tr.IsActiveAndEnabled || tr.PointCount < 2 || tr.Additive != glow) continue;
            // The floor keeps the age division finite when Time is zero.
            float life = MathF.Max(1e-4f, tr.Time);
            for (int k = 0; k < tr.PointCount - 1; k++)
            {
                var p0 = tr.GetPoint(k); var p1 = tr.GetPoint(k + 1);
                // A trail tapers by age rather than index: a point aged 0.5 with a Time of 2 sits
                // at 0.25 of the way from start to end values.
                float t0 = Math.Clamp(p0.Age / life, 0, 1), t1 = Math.Clamp(p1.Age / life, 0, 1);
                Segment(p0.Position, p1.Position, Lerp(tr.StartWidth, tr.EndWidth, t0), Lerp(tr.StartWidth, tr.EndWidth, t1),
                        PColor.Lerp(tr.StartColor, tr.EndColor, t0), PColor.Lerp(tr.StartColor, tr.EndColor, t1), camPos);
            }
        }
        Rlgl.End();
        // Submits the vertices while the flat shader is still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>Text labels at their projected points, sized by their distance from the camera.</summary>
    public void DrawTexts(Engine engine, FontFace face, Shader flat, int width, int height)
    {
        var texts = engine.Render.Texts;
        var cam = Camera.Main;
        if (texts.Count == 0 || cam == null || !face.Loaded) return;
        Raylib.BeginShaderMode(flat);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || !t.Visible || t.Text.Length == 0) continue;
            var p = t.Transform.Position;
            var sp = cam.WorldToScreenPoint(p);
            // The depth is a factor in the perspective size below, so points at or before the near
            // plane are dropped first.
            if (sp.Z <= cam.Near) continue;
            // World height that fills the screen at the label's depth. With a 60 degree view at
            // depth 10 it is about 11.5 units, so a label of size 1 and scale 1 is about 62 px
            // high on a 720 px screen.
            float unitsPerScreen = cam.Orthographic ? cam.OrthographicSize * 2 : 2 * sp.Z * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
            float px = t.Size * t.Transform.LossyScale.Y / unitsPerScreen * height;
            if (px < 1) continue;
            float w = face.MeasureUnit(t.Text) * px;
            // The anchor shifts the text only sideways; vertically it is centred on the point.
            float x = t.Anchor switch { TextAnchor3D.Left => sp.X, TextAnchor3D.Right => sp.X - w, _ => sp.X - w / 2 };
            face.DrawLine(t.Text, new Vector2(x, sp.Y - px / 2), px, t.Color);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Segment(Vector3 a, Vector3 b, float wa, float wb, PColor ca, PColor cb, Vector3 camPos)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f) return;
        var mid = (a + b) * 0.5f;
        // Perpendicular to both the segment and the view ray from its middle, which turns the
        // ribbon's flat side to the camera. Each segment finds its own side, so neighbours at a
        // bend do not share corners.
        var side = Vector3.Cross(dir, camPos - mid);
        // A segment seen end on has no sideways direction, and normalizing a zero vector would
        // give NaN.
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var a0 = a - side * (wa * 0.5f); var a1 = a + side * (wa * 0.5f);
        var b0 = b - side * (wb * 0.5f); var b1 = b + side * (wb * 0.5f);
        Tri(a0, ca, b0, cb, b1, cb);
        Tri(a0, ca, b1, cb, a1, ca);
    }

    private static void Cap(Vector3 c, float r, PColor col, Vector3 camPos)
    {
        if (r <= 0) return;
        var toCam = camPos - c;
        if (toCam.LengthSquared() < 1e-12f) return;
        toCam = Vector3.Normalize(toCam);
        // Any axis not parallel to the view direction will do; X takes over when the view is
        // nearly vertical, where a cross product with Y would shrink towards zero.
        var u = Vector3.Normalize(Vector3.Cross(toCam, MathF.Abs(toCam.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(toCam, u);
        for (int s = 0; s < CapSegments * 2; s++)
        {
            float a0 = s * MathF.PI / CapSegments, a1 = (s + 1) * MathF.PI / CapSegments;
            var p0 = c + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * r;
            var p1 = c + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * r;
            Tri(c, col, p0, col, p1, col);
        }
    }

    private static void Tri(Vector3 p0, PColor c0, Vector3 p1, PColor c1, Vector3 p2, PColor c2)
    {
        V(p0, c0); V(p1, c1); V(p2, c2);
    }

    private static void V(Vector3 p, PColor c)
    {
        // Colour and texture coordinate go first because rlgl attaches the current values to the
        // vertex that follows.
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
