using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Keeps a rectangle of a toy's world in view whatever the window's shape: the camera backs off
/// along its view axis until the rectangle (half extents across and up the screen) fits.
/// </summary>
public sealed class FitCamera : Component
{
    public Vector3 Target { get; set; }
    public Vector2 HalfExtents { get; set; } = new(5, 9);
    /// <summary>Field of view the fit is computed for (a toy may widen the view on top of it).</summary>
    public float BaseFieldOfView { get; set; } = 40f;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void OnEnable() { Engine.Screen.Resized += Fit; Fit(); }
    protected override void OnDisable() => Engine.Screen.Resized -= Fit;

    /// <summary>
    /// The part of the screen (fractions, y down) the rectangle is fitted in: the whole window
    /// unless the stage gives the band its chrome leaves free.
    /// </summary>
    public Rect Part { get; set; } = new(0, 0, 1, 1);

    public float Distance()
    {
        float tan = MathF.Tan(BaseFieldOfView * MathUtil.Deg2Rad / 2);
        float aspect = Engine.Screen.Aspect;
        return MathF.Max(HalfExtents.Y / (tan * Part.Height), HalfExtents.X / (tan * aspect * Part.Width));
    }

    /// <summary>
    /// Points a toy's camera from a place at a target and keeps the rectangle in view from then on
    /// (in place of the stage's default depth fit, which suits a camera looking straight ahead).
    /// </summary>
    public static FitCamera Aim(Camera camera, Vector3 from, Vector3 target, Vector2 halfExtents, float fieldOfView)
    {
        var o = camera.SceneObject;
        o.GetComponent<Toybox.Shell.CameraAspect3D>()?.Destroy();
        camera.FieldOfView = fieldOfView;
        o.Transform.Position = from;
        var dir = Vector3.Normalize(target - from);
        o.Transform.LookAt(target, MathF.Abs(dir.Y) > 0.99f ? -Vector3.UnitZ : Vector3.UnitY);
        var fit = o.AddComponent<FitCamera>();
        fit.BaseFieldOfView = fieldOfView; fit.Target = target; fit.HalfExtents = halfExtents;
        return fit;
    }

    public void Fit()
    {
        if (SceneObject.IsDestroyed) return;
        float distance = Distance();
        // the target sits in the middle of the part: the camera slides along its own right and up
        float h = 2 * distance * MathF.Tan(BaseFieldOfView * MathUtil.Deg2Rad / 2), w = h * Engine.Screen.Aspect;
        var centre = Part.Center;
        Transform.Position = Target - Transform.Forward * distance - Transform.Right * ((centre.X - 0.5f) * w) - Transform.Up * ((0.5f - centre.Y) * h);
    }
}
