using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// Places a perspective camera, keeping the way it looks, so that a play area (in the plane facing
/// the camera) fills a given part of the screen: the nearest distance at which the area fits, shifted
/// along the camera's own right and up so its middle sits in the middle of that part. A play area
/// given as a world box instead (a table and what stands on it, seen at an angle) is fitted whole,
/// its near edge's perspective included.
/// </summary>
public sealed class PlayFraming : Component
{
    public Vector3 Focus;
    public Vector2 Size = new(4, 4);
    /// <summary>A world box framed whole in place of <see cref="Focus"/> and <see cref="Size"/>, when set.</summary>
    public (Vector3 Min, Vector3 Max)? Box;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Frames the play area in a part of the screen given as fractions (0..1, y down).</summary>
    public void Frame(Rect part)
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam == null || cam.Orthographic || part.Width <= 0.05f || part.Height <= 0.05f) return;
        float aspect = Engine.Screen.Aspect;
        float t = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        if (Box is { } box) { FrameBox(box.Min, box.Max, part, t, aspect); return; }
        float distance = MathF.Max(Size.Y / (part.Height * 2 * t), Size.X / (part.Width * 2 * t * aspect));
        float h = 2 * distance * t, w = h * aspect;
        var centre = part.Center;
        Transform.Position = Focus - Transform.Right * ((centre.X - 0.5f) * w) - Transform.Up * ((0.5f - centre.Y) * h) - Transform.Forward * distance;
    }

    /// <summary>
    /// The nearest place, along the camera's view from the box's middle, from which every corner of
    /// the box projects inside the part; across and up the camera then centres the box's projection
    /// in the part. Sliding along right and up leaves each corner's depth alone, so for a distance
    /// the slides that keep a corner inside are an interval, and the distance is found by halving.
    /// </summary>
    private void FrameBox(Vector3 min, Vector3 max, Rect part, float t, float aspect)
    {
        Vector3 right = Transform.Right, up = Transform.Up, forward = Transform.Forward, middle = (min + max) / 2;
        // the part in the view's units: -1..1 across and up
        float x0 = 2 * part.X - 1, x1 = 2 * part.Right - 1, y0 = 1 - 2 * part.Bottom, y1 = 1 - 2 * part.Y;
        float near = 0, far = 1;
        while (!Slides(far, out _, out _) && far < 1e4f) far *= 2;
        for (int i = 0; i < 40; i++)
        {
            float mid = (near + far) / 2;
            if (Slides(mid, out _, out _)) far = mid; else near = mid;
        }
        Slides(far, out float sx, out float sy);
        Transform.Position = middle - forward * far + right * sx + up * sy;

        // whether some slide keeps every corner inside from this distance, and the middle slide
        bool Slides(float d, out float sx, out float sy)
        {
            float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - middle;
                float z = Vector3.Dot(c, forward) + d;
                if (z <= 0.01f) { sx = sy = 0; return false; }
                float a = Vector3.Dot(c, right), b = Vector3.Dot(c, up), kx = z * t * aspect, ky = z * t;
                // x0 <= (a - sx) / kx <= x1
                xLo = MathF.Max(xLo, a - x1 * kx); xHi = MathF.Min(xHi, a - x0 * kx);
                yLo = MathF.Max(yLo, b - y1 * ky); yHi = MathF.Min(yHi, b - y0 * ky);
            }
            sx = (xLo + xHi) / 2; sy = (yLo + yHi) / 2;
            return xLo <= xHi && yLo <= yHi;
        }
    }
}
