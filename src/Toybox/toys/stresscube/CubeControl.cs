using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>
/// What the controls on the cube's faces share: a finger down on one holds the cube still and
/// follows where the finger is (whatever the ray meets), until it lifts.
/// </summary>
public abstract class CubeControl : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public RotateCubeStress? cubeStress;
    public float Speed = 1;
    public Vector3 currentPoint;
    public bool isTouch;
    public Vector3 startPos;
    public Vector3 direction;
    public AudioSource? audioSource;
    /// <summary>Where the finger is on the screen, pixels.</summary>
    protected Vector2 screenPoint;

    protected FingerRay ray = new(RayMasks.AllToy, tag: null);

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        isTouch = true;
        cubeStress?.Hold(true);
        screenPoint = e.Position;
        currentPoint = ray.Follow(Engine, e.Position);
        startPos = currentPoint;
        direction = Vector3.Zero;
        Began();
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (!isTouch || e.FingerId != 0) return;
        screenPoint = e.Position;
        currentPoint = ray.Follow(Engine, e.Position);
        direction = currentPoint - startPos;
        Moved();
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        if (!isTouch || e.FingerId != 0) return;
        isTouch = false;
        cubeStress?.Hold(false);
        Ended();
    }

    protected virtual void Began() { }
    protected abstract void Moved();
    protected virtual void Ended() { }

    /// <summary>Turns the control about its own z axis (its face's outward normal).</summary>
    protected void TurnZ(float degrees) => Transform.LocalRotation *= MathUtil.FromEuler(0, 0, degrees);

    /// <summary>
    /// Bends the control from its rest rotation towards the finger's point, at most
    /// <paramref name="maxDegrees"/> (a spring's head, a joystick's stick).
    /// </summary>
    protected void BendTowardsFinger(Quaternion rest, float maxDegrees)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var to = parent.InverseTransformPoint(currentPoint) - Transform.LocalPosition;
        if (to.LengthSquared() < 1e-6f) return;
        var dir = Vector3.Normalize(to);
        var up = Vector3.Transform(Vector3.UnitZ, rest);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, dir), -1, 1));
        var axis = Vector3.Cross(up, dir);
        if (axis.LengthSquared() < 1e-8f) return;
        float bend = MathF.Min(angle, maxDegrees * MathF.PI / 180);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), bend) * rest;
    }
}
