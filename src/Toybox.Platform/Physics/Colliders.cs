using System.Numerics;

namespace Toybox.Platform;

/// <summary>A shape that rays and the pointer can hit. Its object's layer decides which masks see it.</summary>
public abstract class Collider : Component
{
    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnEnable() => Engine.Physics.colliders.Add(this);
    protected override void OnDisable() => Engine.Physics.colliders.Remove(this);

    /// <summary>Local-space ray test; returns the local distance parameter or false.</summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (!IntersectLocal(o, d, out float t, out var n)) return false;
        var worldPoint = Transform.TransformPoint(o + d * t);
        float dist = Vector3.Distance(ray.Origin, worldPoint);
        if (dist > maxDistance) return false;
        var wn = Vector3.TransformNormal(n, Transform.WorldMatrix);
        hit = new RaycastHit(this, worldPoint, dist, wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY);
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var oc = o - Center;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(oc, d), c = Vector3.Dot(oc, oc) - Radius * Radius;
        float disc = b * b - a * c;
        t = 0; normal = default;
        if (disc < 0 || a <= 0) return false;
        float s = MathF.Sqrt(disc);
        t = (-b - s) / a;
        if (t < 0) t = (-b + s) / a;
        if (t < 0) return false;
        normal = Vector3.Normalize(oc + d * t);
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var min = Center - Size / 2; var max = Center + Size / 2;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = 0; float sign = -1;
        t = 0; normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (tmax < 0) return false;
        t = tmin >= 0 ? tmin : tmax;
        var nrm = Vector3.Zero; nrm[axis] = sign;
        normal = nrm;
        return true;
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
