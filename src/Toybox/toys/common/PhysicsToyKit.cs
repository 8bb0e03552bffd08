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

/// <summary>The aiming line and arrow of a pull-back shot (a cue ball, a golf ball).</summary>
public sealed class AimGuide
{
    private static Mesh? arrowMesh;

    public LineRenderer Line { get; }
    public SceneObject Arrow { get; }

    public AimGuide(Transform? parent, float lineWidth, float arrowSize, Color colour)
    {
        var lineObj = new SceneObject("Aim Line", parent);
        Line = lineObj.AddComponent<LineRenderer>();
        Line.PositionCount = 2;
        Line.StartWidth = lineWidth;
        Line.EndWidth = lineWidth * 0.55f;
        Line.StartColor = colour;
        Line.EndColor = colour with { A = colour.A * 0.35f };
        Line.RoundCaps = true;
        Line.Visible = false;

        Arrow = new SceneObject("arrow", parent);
        Arrow.Transform.LocalScale = new Vector3(arrowSize);
        var r = Arrow.AddComponent<MeshRenderer>();
        r.Mesh = arrowMesh ??= ArrowMesh();
        r.SharedMaterial = new Material("Arrow", colour with { A = 0.9f }) { Unlit = true, Transparent = true };
        r.SortOrder = 5;
        Arrow.SetActive(false);
    }

    /// <summary>A flat arrow lying in the XZ plane, pointing along +Z from the origin, one unit long.</summary>
    public static Mesh ArrowMesh()
    {
        var outline = new List<Vector2>
        {
            new(-0.09f, 0.25f), new(0.09f, 0.25f), new(0.09f, 0.7f), new(0.24f, 0.7f),
            new(0f, 1.05f), new(-0.24f, 0.7f), new(-0.09f, 0.7f),
        };
        var m = MeshBuilder.Extrude(outline, 0.04f, 0.015f, 2, "Arrow");
        // The extrusion stands in XY; lay it down so +Y becomes +Z.
        var rot = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var pos = new Vector3[m.Positions.Length];
        var nrm = new Vector3[m.Normals.Length];
        for (int i = 0; i < pos.Length; i++) { pos[i] = Vector3.Transform(m.Positions[i], rot); nrm[i] = Vector3.TransformNormal(m.Normals[i], rot); }
        return new Mesh("Arrow", pos, nrm, m.Indices, m.Uvs);
    }

    public void Show(Vector3 start, Vector3 end)
    {
        Line.Visible = true;
        Line.SetPosition(0, start);
        Line.SetPosition(1, end);
        Arrow.SetActive(true);
        Point(start, end);
    }

    /// <summary>Points the arrow from <paramref name="start"/> away from <paramref name="end"/> (the shot's way).</summary>
    public void Point(Vector3 start, Vector3 end)
    {
        var dir = start - end;
        dir.Y = 0;
        Arrow.Transform.Position = start + new Vector3(0, 0.05f, 0);
        var r = Arrow.GetComponent<MeshRenderer>()!;
        r.Visible = dir.Length() > 1e-3f;
        if (!r.Visible) return;
        Arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }

    public void Hide()
    {
        Line.SetPosition(0, Vector3.Zero);
        Line.SetPosition(1, Vector3.Zero);
        Line.Visible = false;
        Arrow.SetActive(false);
    }
}

/// <summary>Slows a rolling ball to a stop the way felt or grass does, so a shot comes to rest.</summary>
public sealed class RollingResistance : Component
{
    public RigidBody? rb;
    public float StopBelow = 0.35f;
    public float Factor = 0.93f;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;
    protected override void Awake() => rb ??= SceneObject.GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (rb == null || rb.IsKinematic || rb.IsSleeping) return;
        var v = rb.Velocity;
        if (MathF.Abs(v.Y) > 0.3f) return; // in the air or falling into a pocket
        if (v.Length() < StopBelow)
        {
            rb.Velocity = v * Factor;
            rb.AngularVelocity *= Factor;
            if (v.Length() < 0.02f) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        }
    }
}


/// <summary>
/// Two pieces of one toy both hear the contact between them; only one of them should click and
/// vibrate for it, so each contact is answered once.
/// </summary>
public static class ContactOnce
{
    public static bool ShouldAnswer<T>(T self, SceneObject other) where T : Component
    {
        if (other.GetComponent<T>() == null) return true;
        return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(self.SceneObject) <
               System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(other);
    }
}

/// <summary>
/// A piece held by a finger: the grab offset and screen depth taken when it is pressed, and the
/// pointer's world point at that depth.
/// </summary>
public struct FingerGrab
{
    public Vector3 mOffset;
    public float mZcoord;

    public void Grab(Camera cam, Transform piece, Vector2 screen)
    {
        mZcoord = GrabDepth.Measure(cam, piece.Position);
        mOffset = piece.Position - GrabDepth.PointerWorld(cam, screen, mZcoord);
    }

    public readonly Vector3 GetMouseWorldPos(Camera cam, Vector2 screen) => GrabDepth.PointerWorld(cam, screen, mZcoord);
}

/// <summary>
/// Brings a piece back when it has left its toy anyway (thrown through a gap, pushed past a wall):
/// outside the box it is put back at its home, at rest. Checked every fixed step.
/// </summary>
public sealed class KeepInside : Component
{
    public RigidBody? rb;
    public Vector3 Min { get; set; } = new(-10);
    public Vector3 Max { get; set; } = new(10);
    public Vector3 Home { get; set; }
    public int Returns { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    protected override void Awake()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        Home = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        if (p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z) return;
        Returns++;
        if (rb == null) { Transform.Position = Home; return; }
        rb.Teleport(Home, Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
