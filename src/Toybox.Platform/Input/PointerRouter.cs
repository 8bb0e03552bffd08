using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Routes touches to the scene's pointer handlers: a touch that goes down on a collider (and not
/// on a widget) presses that object; while it is held the object gets a hold call every frame and
/// a drag call every frame it moves; its moves enter whatever other object the finger slides onto;
/// lifting it releases the pressed object. Objects are found by a ray from the main camera through
/// the physics world's broad phase.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Pixels between the points of a finger's path that are tested for objects it slid onto.</summary>
    public const float SweepStep = 8f;

    private readonly Engine engine;
    private readonly SceneObject?[] pressed = new SceneObject?[10];
    private readonly SceneObject?[] hovered = new SceneObject?[10];

    internal PointerRouter(Engine engine) { this.engine = engine; }

    /// <summary>Layer mask the pointer handlers are hit-tested against: every layer but the one of invisible walls.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers & ~(1 << PhysicsWorld.IgnorePointerLayer) & ~(1 << PhysicsWorld.DebrisLayer);

    /// <summary>The object a finger pressed and still holds, or null.</summary>
    public SceneObject? Pressed(int finger) => (uint)finger < pressed.Length ? pressed[finger] : null;

    /// <summary>The handler object a screen point hits through the main camera, or null.</summary>
    public SceneObject? PickAt(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        var cam = engine.Cameras.Main;
        if (cam == null) return null;
        if (!engine.Physics.CastRay(cam.ScreenPointToRay(screen), out var hit, PhysicsWorld.DefaultRayLength, LayerMask, true, null)) return null;
        worldPoint = hit.Point;
        return hit.SceneObject;
    }

    internal void Dispatch()
    {
        var touches = engine.Input.Touches;
        if (touches.Count == 0) return;
        engine.Physics.SyncStatics();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            int f = t.FingerId;
            var data = new PointerEventData { FingerId = f, Position = t.Position, Delta = t.DeltaPosition, PressPosition = t.PressPosition, Held = true };
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    if (t.OverWidget) { pressed[f] = hovered[f] = null; break; }
                    // The press happened where the finger went down, even if it moved on within the frame.
                    data.Position = t.PressPosition;
                    var hit = PickAt(t.PressPosition, out data.WorldPoint);
                    pressed[f] = hovered[f] = hit;
                    if (hit != null) Send<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
                    if (t.Position != t.PressPosition) Sweep(f, t.PressPosition, t.Position, data);
                    break;
                }
                case TouchPhase.Moved:
                {
                    if (t.OverWidget) break;
                    if (pressed[f] is { IsDestroyed: false } p)
                    {
                        Send<IPointerDragHandler>(p, data, static (h, d) => h.OnPointerDrag(d));
                        if (!p.IsDestroyed) Send<IPointerHoldHandler>(p, data, static (h, d) => h.OnPointerHold(d));
                    }
                    Sweep(f, t.Position - t.DeltaPosition, t.Position, data);
                    break;
                }
                case TouchPhase.Stationary:
                    if (!t.OverWidget && pressed[f] is { IsDestroyed: false } held)
                        Send<IPointerHoldHandler>(held, data, static (h, d) => h.OnPointerHold(d));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    data.Held = false;
                    if (pressed[f] is { IsDestroyed: false } up) Send<IPointerUpHandler>(up, data, static (h, d) => h.OnPointerUp(d));
                    pressed[f] = hovered[f] = null;
                    break;
            }
        }
    }

    /// <summary>Walks the path a held finger took this frame, so a fast slide enters every object it crossed.</summary>
    private void Sweep(int f, Vector2 from, Vector2 to, PointerEventData data)
    {
        int steps = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, to) / SweepStep), 1, 48);
        for (int s = 1; s <= steps; s++)
        {
            data.Position = Vector2.Lerp(from, to, (float)s / steps);
            var now = PickAt(data.Position, out data.WorldPoint);
            if (now == hovered[f]) continue;
            if (hovered[f] is { IsDestroyed: false } old) Send<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
            hovered[f] = now;
            if (now != null) Send<IPointerEnterHandler>(now, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>Delivers to the first object, from the hit one up through its parents, that has a handler.</summary>
    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        for (var tr = target.Transform; tr != null; tr = tr.Parent)
        {
            var comps = tr.SceneObject.Components;
            bool found = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsActiveAndEnabled)
                {
                    found = true;
                    try { call(h, data); }
                    catch (Exception e) { Log.Error($"Pointer handler on '{tr.SceneObject.Name}' failed: {e}"); }
                }
            }
            if (found) return;
        }
    }
}
