using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>
/// The fidget cube: a physics body that a drag spins by torque, with a wheel and a gear hinged to
/// it that spin under the finger, a rocker switch and push buttons. Once the timed gate is open,
/// the cube's spin and the buttons are refused and a press on the cube shows Continue; the wheel,
/// the gear and the switch always work.
/// </summary>
public sealed class FidgetCubeController : GatedToy<FidgetCubeController>
{
    public RaycastHit hit;
    public Vector3 directionRay;
    /// <summary>As far as a ray goes when it has no limit (the whole scene lies well inside it).</summary>
    public const float NoLimit = 10000f;
    /// <summary>How the pointer's travel becomes the cube's and the parts' drag axes (a finger's flick is a good spin).</summary>
    public const float Sensitivity = 4f;

    /// <summary>This frame's pointer travel as drag axes, x right and y up.</summary>
    public static Vector2 Axes => Input.PointerAxes * Sensitivity;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Whether the gate refuses the cube's spin and its buttons now.</summary>
    public bool Refusing => Gate.IsOpen(GateKind.Timed);

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began || t.OverWidget) continue;
            var cam = Camera.Main;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(t.Position);
            directionRay = ray.Direction;
            // the ray is cast through this press itself, never along a direction kept from an earlier one
            if (Refusing && Engine.Physics.Raycast(ray, out hit, NoLimit)) Gate.Show();
        }
    }
}

/// <summary>The cube's body: a drag on it spins it by torque (refused while the gate is open).</summary>
public sealed class CubeRotate : Component, IPointerDragHandler
{
    public float rotationSpeed = 10;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (rb == null || FidgetCubeController.instance is not { } c || c.Refusing) return;
        var axes = FidgetCubeController.Axes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        float dt = Platform.Time.DeltaTime * 5;
        rb.AddTorque(new Vector3(0, -x, 0) * dt);
        rb.AddTorque(new Vector3(y, 0, 0) * dt);
    }
}

/// <summary>
/// A part hinged to the cube that spins about its axis under a dragging finger (the wheel, the
/// gear); one buzz when the finger takes it, never one a frame.
/// </summary>
public abstract class HingedSpinner : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public float rotationSpeed = 1;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The hinge axis in the world (the part's local y).</summary>
    public Vector3 Axis => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitY));

    public float Spin => rb == null ? 0 : Vector3.Dot(rb.AngularVelocity, Axis);

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Vibration.Vibrate(30);

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (rb == null) return;
        var axes = FidgetCubeController.Axes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        rb.WakeUp();
        rb.AddTorque(Axis * Push(e.Position));
        Dragged();
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e) => Released();

    /// <summary>How hard, and which way about the axis, this frame's drag turns the part.</summary>
    protected abstract float Push(Vector2 screen);
    protected virtual void Dragged() { }
    protected virtual void Released() { }
}

/// <summary>The wheel: turns the way the finger goes round its centre, whirring with its speed.</summary>
public sealed class CircleRotate : HingedSpinner
{
    public AudioSource? adisrc;
    public Vector2 mousePosition;

    protected override float Push(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return 0;
        var centre = cam.WorldToScreenPoint(Transform.Position);
        // the finger's place about the wheel's own centre, screen y up
        mousePosition = new Vector2(screen.X - centre.X, centre.Y - screen.Y);
        if (MathF.Abs(y) > MathF.Abs(x)) return -(mousePosition.X > 0 ? -y : y);
        return -(mousePosition.Y > 0 ? x : -x);
    }

    protected override void Dragged() { if (adisrc != null) adisrc.Volume = Math.Min(1, MathF.Abs(Spin) / 7); }
    protected override void Released() { if (adisrc != null) adisrc.Volume = 0; }
}

/// <summary>The gear: turns with the finger's sideways travel.</summary>
public sealed class GearRotate : HingedSpinner
{
    protected override float Push(Vector2 screen) => -x + y;
}

/// <summary>A push button of the cube: in and slowly out again, one press at a time (refused while the gate is open).</summary>
public sealed class ButtonObj : Component, IPointerDownHandler
{
    public const string Move = "Move";
    public AudioSource? adisrc;
    public ClipPlayer? clips;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (FidgetCubeController.instance is { Refusing: true } || clips == null || clips.IsPlaying) return;
        adisrc?.Play();
        ToyFeedback.Tap();
        clips.Trigger(Move);
    }

    /// <summary>In to 0.85 of its height over 0.3 s, held 0.6 s, out over 1 s, then a second's rest.</summary>
    public static Clip Press() => new(Move,
        new ClipKey(0.3f, Scale: new Vector3(1, 1, 0.85f), Ease: Ease.OutQuad),
        new ClipKey(0.9f, Scale: new Vector3(1, 1, 0.85f)),
        new ClipKey(1.9f, Scale: Vector3.One, Ease: Ease.InOutSine),
        new ClipKey(2.9f, Scale: Vector3.One));
}

/// <summary>One half of the rocker switch: a press tips the switch its way.</summary>
public class SwitchHalf : Component, IPointerDownHandler
{
    public AudioSource? adisrc;
    public Vector3 angles;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        var sw = Transform.Parent;
        if (sw == null) return;
        Engine.Tweens.KillFor(sw);
        Engine.Tweens.RotateLocal(sw, MathUtil.FromEuler(angles), 0.5f).SetEase(Ease.OutBack);
        adisrc?.Play();
        ToyFeedback.Tap();
    }
}

/// <summary>The minus half: tips the switch to (0, 77, 0).</summary>
public sealed class SwitchMinus : SwitchHalf { public SwitchMinus() => angles = new Vector3(0, 77, 0); }

/// <summary>The plus half: tips the switch to (0, 103, 0).</summary>
public sealed class SwitchPlus : SwitchHalf { public SwitchPlus() => angles = new Vector3(0, 103, 0); }
