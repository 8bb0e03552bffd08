using System.Numerics;

namespace Toybox.Platform;

/// <summary>The one-line way for a scene builder to hang a drawn part (a mesh in a material) under a parent.</summary>
public static class MeshParts
{
    /// <summary>A child of <paramref name="parent"/> named <paramref name="name"/> drawing <paramref name="mesh"/>, at a local place and turn.</summary>
    public static SceneObject Add(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        if (turn is { } q) o.Transform.LocalRotation = q;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
