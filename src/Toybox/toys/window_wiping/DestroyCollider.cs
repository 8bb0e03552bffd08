using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.WindowWiping;

/// <summary>The eraser body: removes every check zone it touches, and every one along the path between samples.</summary>
public sealed class DestroyCollider : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string BlockTag = "Block";
    public float radius = 0.45f;
    public int zoneMask = 1 << WindowScene.ZoneLayer;
    private readonly List<Collider> found = new(16);

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void OnTriggerEnter(Collider other) => Remove(other);
    public void OnTriggerExit(Collider other) => Remove(other);

    /// <summary>Clears the zones within the radius of the segment: a fast swipe misses none between two steps.</summary>
    public void Sweep(Vector3 from, Vector3 to)
    {
        float len = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (radius * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            found.Clear();
            Engine.Physics.OverlapSphere(Vector3.Lerp(from, to, s / (float)steps), radius, found, zoneMask);
            for (int i = 0; i < found.Count; i++) Remove(found[i]);
        }
    }

    private static void Remove(Collider other)
    {
        if (other.IsDestroyed || other.SceneObject.IsDestroyed) return;
        if (other.SceneObject.Tag == BlockTag) other.SceneObject.Destroy();
    }
}
