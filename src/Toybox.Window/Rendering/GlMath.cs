using System.Numerics;
using Toybox.Platform;

namespace Toybox.Window.Rendering;

/// <summary>
/// The drawn camera as OpenGL wants it. The platform's matrices are System.Numerics ones (row
/// vectors, depth 0..1); GL clips depth to -1..1, and raylib reads matrices transposed.
/// </summary>
public static class GlMath
{
    /// <summary>World-to-view for the camera moved by a shake offset (row-vector convention).</summary>
    public static Matrix4x4 View(Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(m, out var view);
        return view;
    }

    /// <summary>The camera's projection with x and y exactly as the platform's, depth mapped to -1..1.</summary>
    public static Matrix4x4 Projection(bool orthographic, float fovDegrees, float orthoSize, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near + 1e-4f) far = near + 1f;
        if (!(aspect > 0)) aspect = 1;
        Matrix4x4 p;
        if (orthographic)
        {
            p = Matrix4x4.CreateOrthographic(orthoSize * 2 * aspect, orthoSize * 2, near, far);
            p.M33 = -2f / (far - near);
            p.M43 = -(far + near) / (far - near);
        }
        else
        {
            float fov = Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad;
            p = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
            p.M33 = -(far + near) / (far - near);
            p.M43 = -2f * far * near / (far - near);
        }
        return p;
    }

    /// <summary>Whether a model matrix mirrors space (an odd number of negative scales), which flips triangle winding.</summary>
    public static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0;

    /// <summary>The point's pixel on a screen of the given size under view and projection (for checks).</summary>
    public static Vector2 ToScreen(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector2((clip.X / w * 0.5f + 0.5f) * width, (0.5f - clip.Y / w * 0.5f) * height);
    }
}
