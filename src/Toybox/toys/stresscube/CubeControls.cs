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

    protected FingerRay ray = new(RayMasks.AllToy, tag: null);

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        isTouch = true;
        cubeStress?.Hold(true);
        currentPoint = ray.Follow(Engine, e.Position);
        startPos = currentPoint;
        direction = Vector3.Zero;
        Began();
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (!isTouch || e.FingerId != 0) return;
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
}

/// <summary>The dial: spins while dragged, with a ratchet heard only while it is held (its loop runs silent otherwise).</summary>
public sealed class QuayController : CubeControl
{
    protected override void Began() { if (audioSource != null) audioSource.Volume = 1; }
    protected override void Moved() => TurnZ((direction.Y - direction.X) * Speed);
    protected override void Ended() { if (audioSource != null) audioSource.Volume = 0; }
}

/// <summary>The knob: clicks when grasped and turns with the finger's sideways travel.</summary>
public sealed class XoayControl : CubeControl
{
    public AudioClip? audioClip;

    protected override void Began()
    {
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
    }

    protected override void Moved() => TurnZ(-direction.X * Speed);
}

/// <summary>The gear: turns with the finger's sideways travel, whirring while held.</summary>
public sealed class BanhRang : CubeControl
{
    protected override void Began() { if (audioSource != null) audioSource.Volume = 1; }
    protected override void Moved() => TurnZ(direction.X * Speed);
    protected override void Ended() { if (audioSource != null) audioSource.Volume = 0; }
}

/// <summary>The big spring: bends its head towards the finger while held and snaps back on release.</summary>
public sealed class BigSpring : CubeControl
{
    public AudioClip? audioClip;
    public Quaternion defaultRotation;
    /// <summary>Shown while the spring is held.</summary>
    public SceneObject? Check;
    public const float MaxBend = 55;

    protected override void Awake() => defaultRotation = Transform.LocalRotation;

    protected override void Began()
    {
        Check?.SetActive(true);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
        Engine.Tweens.KillFor(Transform);
        Look();
    }

    protected override void Moved() => Look();

    protected override void Ended()
    {
        Check?.SetActive(false);
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.RotateLocal(Transform, defaultRotation, 0.6f).SetEase(Ease.OutElastic);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip, 0.6f);
    }

    /// <summary>Bends towards the finger's point, as far as a spring can.</summary>
    private void Look()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var to = parent.InverseTransformPoint(currentPoint) - Transform.LocalPosition;
        if (to.LengthSquared() < 1e-6f) return;
        var dir = Vector3.Normalize(to);
        var rest = Vector3.Transform(Vector3.UnitZ, defaultRotation);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(rest, dir), -1, 1));
        var axis = Vector3.Cross(rest, dir);
        if (axis.LengthSquared() < 1e-8f) return;
        float bend = MathF.Min(angle, MaxBend * MathF.PI / 180);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), bend) * defaultRotation;
    }
}

/// <summary>A push button on the cube: a click, a short buzz and its press clip.</summary>
public class ButtonCubeStress : Component, IPointerDownHandler
{
    public const string Go = "Go";
    public ClipPlayer? ani;
    public AudioSource? audioSource;
    public AudioClip? audioClip;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Log.Info("Deeeee");
        Vibration.Vibrate(30);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ani?.Trigger(Go);
    }

    /// <summary>The press: in and back out.</summary>
    public static Clip Press() => new(Go,
        new ClipKey(0.05f, Position: new Vector3(0, 0, -0.12f), Ease: Ease.OutQuad),
        new ClipKey(0.22f, Position: Vector3.Zero, Ease: Ease.OutBack));
}

/// <summary>The other push buttons of the cube, the big ones on its underside: the same press.</summary>
public sealed class ButtonKhoinamCanh : ButtonCubeStress { }
