using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// Places a perspective camera, keeping the way it looks, so that a play area (in the plane facing
/// the camera) fills a given part of the screen: the nearest distance at which the area fits, shifted
/// along the camera's own right and up so its middle sits in the middle of that part.
/// </summary>
public sealed class PlayFraming : Component
{
    public Vector3 Focus;
    public Vector2 Size = new(4, 4);

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Frames the play area in a part of the screen given as fractions (0..1, y down).</summary>
    public void Frame(Rect part)
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam == null || cam.Orthographic || part.Width <= 0.05f || part.Height <= 0.05f) return;
        float aspect = Engine.Screen.Aspect;
        float t = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        float distance = MathF.Max(Size.Y / (part.Height * 2 * t), Size.X / (part.Width * 2 * t * aspect));
        float h = 2 * distance * t, w = h * aspect;
        var centre = part.Center;
        Transform.Position = Focus - Transform.Right * ((centre.X - 0.5f) * w) - Transform.Up * ((0.5f - centre.Y) * h) - Transform.Forward * distance;
    }
}
