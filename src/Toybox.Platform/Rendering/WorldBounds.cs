using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// World-space boxes of what an object draws: a mesh renderer's mesh box through its object's
/// world matrix, and the union over everything drawn under an object (to frame a camera on a whole
/// toy, or to orbit round it).
/// </summary>
public static class WorldBounds
{
    /// <summary>The world box of one renderer's mesh; false when it has no mesh.</summary>
    public static bool Of(MeshRenderer renderer, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.Positions.Length == 0) return false;
        var m = renderer.Transform.WorldMatrix;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return true;
    }

    /// <summary>
    /// The union of the world boxes of every active mesh renderer on and under an object; false when
    /// nothing is drawn there. <paramref name="scratch"/> is a list the caller keeps, so nothing is allocated.
    /// </summary>
    public static bool Under(SceneObject root, List<MeshRenderer> scratch, out Vector3 min, out Vector3 max)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in scratch)
        {
            if (!r.Visible || !Of(r, out var a, out var b)) continue;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
            any = true;
        }
        if (!any) min = max = root.Transform.Position;
        return any;
    }

    /// <summary>The radius of the sphere round a box's middle that holds the box.</summary>
    public static float Radius(Vector3 min, Vector3 max) => (max - min).Length() / 2;
}
