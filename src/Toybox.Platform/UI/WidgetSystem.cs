/*
 * Turns the frame's touches and wheel movement into calls on widget handlers. A finger is
 * hit-tested when it goes down; the nearest handler at or above the widget found then owns it
 * until it lifts, wherever it moves. That ownership lives between calls in three arrays indexed by
 * finger id, so ids must be 0 to 9. A scroll view around the pressed handler can take the finger
 * over once it has moved far enough.
 */
using System.Numerics;

namespace Toybox.Platform;

/// <summary>Hit-tests widgets and routes fingers to them before the scene sees them.</summary>
public sealed class WidgetSystem
{
    /// <summary>How far, in reference units, a press on a button inside a scroll view may move before it scrolls instead.</summary>
    public const float DragThreshold = 18f;

    private readonly Engine engine;
    private readonly IWidgetPointerHandler?[] captured = new IWidgetPointerHandler?[10];
    /// <summary>
    /// The widget whose screen rectangle decides on release whether the finger is still inside.
    /// </summary>
    private readonly Widget?[] capturedWidget = new Widget?[10];
    private readonly ScrollView?[] scrollOwner = new ScrollView?[10];

    internal WidgetSystem(Engine engine) { this.engine = engine; }

    /// <summary>Whether a screen point lies over a widget that stops the pointer.</summary>
    public bool IsPointerOverWidget(Vector2 screen) => HitTest(screen) != null;

    /// <summary>The top-most widget under a screen point that stops the pointer.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        Widget? best = null;
        var canvases = engine.Render.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Each canvas has its own scale, so the point is converted to that canvas's reference
            // units, the space of VisualRect and RootRect.
            var p = screen / c.Scale;
            Walk(c.Transform, p, c.RootRect, ref best);
        }
        return best;
    }

    /// <summary>
    /// Visits parents before children and siblings in order, overwriting the result on each hit, so
    /// the last hit, the one on top, wins. Returning at the first hit would pick the widget
    /// underneath.
    /// </summary>
    private static void Walk(Transform t, Vector2 p, Rect clip, ref Widget? best)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var w = o.GetComponent<Widget>();
            var childClip = clip;
            if (w != null && w.IsActiveAndEnabled)
            {
                // Skips the children too. A disabled widget does not get here: its children are
                // still tested, under the clip passed in.
                if (w.Alpha <= 0.01f) continue;
                var r = w.VisualRect;
                if (w.RaycastTarget && r.Contains(p) && clip.Contains(p)) best = w;
                if (w.ClipChildren) childClip = clip.Intersect(r);
            }
            Walk(child, p, childClip, ref best);
        }
    }

    /// <summary>
    /// Starts at the widget's own object, so a label on a button resolves to the button before any
    /// scroll view around both.
    /// </summary>
    private static T? FindUp<T>(Widget w) where T : class
    {
        for (var t = w.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    internal void DispatchPointer()
    {
        var input = engine.Input;
        if (input.ScrollDelta != 0)
        {
            var hit = HitTest(input.PointerPosition);
            var sv = hit == null ? null : FindUp<ScrollView>(hit);
            sv?.ScrollBy(-input.ScrollDelta * sv.WheelStep);
        }

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            int f = t.FingerId;
            var data = new PointerEventData { FingerId = f, Position = t.Position, Delta = t.DeltaPosition, PressPosition = t.PressPosition, Held = true };
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var w = HitTest(t.Position);
                    // Cleared before the miss check, so a press on nothing cannot send its moves
                    // to an earlier owner.
                    captured[f] = null; capturedWidget[f] = null; scrollOwner[f] = null;
                    if (w == null) break;
                    input.MarkOverWidget(f, true);
                    var h = FindUp<IWidgetPointerHandler>(w);
                    captured[f] = h;
                    capturedWidget[f] = h as Widget ?? w;
                    scrollOwner[f] = FindUp<ScrollView>(w);
                    try { h?.OnWidgetDown(data); } catch (Exception e) { Report(e); }
                    break;
                }
                case TouchPhase.Moved:
                {
                    var h = captured[f];
                    if (h == null) break;
                    var sv = scrollOwner[f];
                    // A press that landed on the scroll view itself skips the threshold and drags
                    // at once.
                    if (sv != null && !ReferenceEquals(h, sv))
                    {
                        float scale = sv.Canvas?.Scale ?? 1;
                        // Touch positions are screen pixels: at scale 0.5 the threshold is 9
                        // pixels. Until it is passed, the pressed handler gets no drag calls.
                        if (Vector2.Distance(t.Position, t.PressPosition) > DragThreshold * scale)
                        {
                            try { h.OnWidgetCancel(); } catch (Exception e) { Report(e); }
                            captured[f] = sv; capturedWidget[f] = sv;
                            // Starting from the current position makes the drag call below move by
                            // zero, so the content does not jump by the threshold distance.
                            sv.BeginDragFrom(t.Position);
                            h = sv;
                        }
                        else break;
                    }
                    try { h.OnWidgetDrag(data); } catch (Exception e) { Report(e); }
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    var h = captured[f];
                    var w = capturedWidget[f];
                    captured[f] = null; capturedWidget[f] = null; scrollOwner[f] = null;
                    if (h == null || w == null) break;
                    // A cancelled touch or destroyed widget counts as outside, so a button gets
                    // its release without a click.
                    bool inside = t.Phase == TouchPhase.Ended && !w.IsDestroyed && w.ScreenRect.Contains(t.Position);
                    data.Held = false;
                    try { h.OnWidgetUp(data, inside); } catch (Exception e) { Report(e); }
                    break;
                }
            }
        }
    }

    private static void Report(Exception e) => Log.Error($"Widget handler failed: {e}");
}
