using System.Numerics;

namespace Toybox.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera looking down its local -Z axis. Screen points are pixels from the top-left corner;
/// their z is the depth along the camera's view direction. Viewport points are screen points
/// divided by the screen size.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private bool orthographic;
    private float fieldOfView = 40f, orthographicSize = 5f, near = 0.1f, far = 200f;
    private Color backgroundTop = Color.Hex("#fde2f3"), backgroundBottom = Color.Hex("#c9e4ff");
    private Vector3 shakeOffset;
    private int version;

    /// <summary>Bumped by every setter that changes a value (the transform counts its own moves).</summary>
    public int Version => version;

    public bool Orthographic { get => orthographic; set => Change.Set(ref orthographic, value, ref version); }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => Change.Set(ref fieldOfView, value, ref version); }
    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float OrthographicSize { get => orthographicSize; set => Change.Set(ref orthographicSize, value, ref version); }
    public float Near { get => near; set => Change.Set(ref near, value, ref version); }
    public float Far { get => far; set => Change.Set(ref far, value, ref version); }
    /// <summary>Background gradient, top and bottom.</summary>
    public Color BackgroundTop { get => backgroundTop; set => Change.Set(ref backgroundTop, value, ref version); }
    public Color BackgroundBottom { get => backgroundBottom; set => Change.Set(ref backgroundBottom, value, ref version); }
    /// <summary>False when a picture covers the whole view (a fitted background): the host skips painting the gradient under it.</summary>
    public bool DrawGradient { get => drawGradient; set => Change.Set(ref drawGradient, value, ref version); }
    private bool drawGradient = true;
    /// <summary>
    /// Offset added to the drawn view, for screen shake: the hosts draw from
    /// <see cref="DrawnPosition"/> and measure the damage through <see cref="DrawnViewProjection"/>,
    /// both with it. Not part of the picking maths.
    /// </summary>
    public Vector3 ShakeOffset { get => shakeOffset; set => Change.Set(ref shakeOffset, value, ref version); }

    /// <summary>Where the view is drawn from: the camera's position moved by its shake.</summary>
    public Vector3 DrawnPosition => Transform.Position + ShakeOffset;

    /// <summary>The view and projection the picture is drawn through, the shake with them.</summary>
    public Matrix4x4 DrawnViewProjection => Matrix4x4.CreateTranslation(-ShakeOffset) * ViewMatrix * ProjectionMatrix;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The live camera tagged as main, else the first live camera.</summary>
    public static Camera? Main => Engine.Current.Cameras.Main;

    protected override void OnEnable() => Engine.Cameras.cameras.Add(this);
    protected override void OnDisable() => Engine.Cameras.cameras.Remove(this);

    private ScreenInfo Screen => Engine.Screen;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Screen.Aspect, OrthographicSize * 2, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Screen.Aspect, Near, Far);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.Width, (0.5f - ndc.Y * 0.5f) * Screen.Height, depth);
    }

    /// <summary>The world point at the screen point's pixel and at its z as depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        if (Orthographic) return ray.Origin + Transform.Forward * (screen.Z - Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward));
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.Width * 2 - 1;
        float ny = 1 - screen.Y / Screen.Height * 2;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        if (Orthographic)
        {
            var origin = Transform.Position + right * (nx * OrthographicSize * Screen.Aspect) + up * (ny * OrthographicSize);
            return new Ray(origin, fwd);
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var dir = Vector3.Normalize(fwd + right * (nx * tan * Screen.Aspect) + up * (ny * tan));
        return new Ray(Transform.Position, dir);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p) => new(p.X / Screen.Width, p.Y / Screen.Height, p.Z);
    public Vector3 ViewportToScreenPoint(Vector3 p) => new(p.X * Screen.Width, p.Y * Screen.Height, p.Z);
    public Vector3 WorldToViewportPoint(Vector3 w) => ScreenToViewportPoint(WorldToScreenPoint(w));
    public Vector3 ViewportToWorldPoint(Vector3 v) => ScreenToWorldPoint(ViewportToScreenPoint(v));
}
