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

    public float Distance()
    {
        float tan = MathF.Tan(BaseFieldOfView * MathUtil.Deg2Rad / 2);
        float aspect = Engine.Screen.Aspect;
        return MathF.Max(HalfExtents.Y / tan, HalfExtents.X / (tan * aspect));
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
        var back = -Transform.Forward;
        Transform.Position = Target + back * Distance();
    }
}
