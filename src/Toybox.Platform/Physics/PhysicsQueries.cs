using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Ray casts against colliders, the main camera, and the scene's pointer handlers: a touch that
/// goes down on a collider (and not on a widget) presses that object; its moves drag it and enter
/// whatever other object the finger slides onto; lifting it releases the pressed object.
/// </summary>
public sealed class PhysicsQueries
{
    public const int AllLayers = ~0;
    public const float PointerRayLength = 1000f;
    /// <summary>Pixels between the points of a finger's path that are tested for objects it slid onto.</summary>
    public const float SweepStep = 8f;

    private readonly Engine engine;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Camera> cameras = new();
    private readonly SceneObject?[] pressed = new SceneObject?[10];
    private readonly SceneObject?[] hovered = new SceneObject?[10];

    internal PhysicsQueries(Engine engine) { this.engine = engine; }

    /// <summary>Fixed-step hooks (a physics world registers here).</summary>
    public event Action<float>? Stepped;

    /// <summary>Layer mask the pointer handlers are hit-tested against.</summary>
    public int PointerLayerMask { get; set; } = AllLayers;

    public int ColliderCount => colliders.Count;

    internal void FixedStep(float dt) => Stepped?.Invoke(dt);

    public Camera? MainCamera()
    {
        Camera? first = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>The nearest collider the ray hits on a layer in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = PointerRayLength, int layerMask = AllLayers)
    {
        hit = default;
        bool any = false;
        float best = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h) && h.Distance < best)
            {
                best = h.Distance; hit = h; any = true;
            }
        }
        return any;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public void RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = PointerRayLength, int layerMask = AllLayers)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h)) into.Add(h);
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>The handler object a screen point hits through the main camera, or null.</summary>
    public SceneObject? PickAt(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        var cam = MainCamera();
        if (cam == null) return null;
        if (!Raycast(cam.ScreenPointToRay(screen), out var hit, PointerRayLength, PointerLayerMask)) return null;
        worldPoint = hit.Point;
        return hit.SceneObject;
    }

    internal void DispatchPointer()
    {
        var touches = engine.Input.Touches;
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
                    if (pressed[f] is { IsDestroyed: false } p) Send<IPointerDragHandler>(p, data, static (h, d) => h.OnPointerDrag(d));
                    Sweep(f, t.Position - t.DeltaPosition, t.Position, data);
                    break;
                }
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

/// <summary>Static access to the running engine's ray casts.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = PhysicsQueries.PointerRayLength, int layerMask = PhysicsQueries.AllLayers) =>
        Engine.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
