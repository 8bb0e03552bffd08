using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>
/// A part with two poses that each press flips: to the far pose with a low click, back with a high
/// one, easing over half a second. The part eases itself in Update, so a press allocates nothing.
/// </summary>
public abstract class PenToggle : Component, IPointerDownHandler
{
    public const float Seconds = 0.5f;
    public AudioSource? adisrc;
    /// <summary>True while the part is in its start pose.</summary>
    public bool onStart = true;
    private float t = -1;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Notes the pose to ease from (the part's pose now) and the one to ease to (far or back at the start).</summary>
    protected abstract void Begin(bool far);

    /// <summary>Places the part at an eased fraction of the way.</summary>
    protected abstract void Step(float k);

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Begin(onStart);
        t = 0;
        if (adisrc != null) adisrc.Pitch = onStart ? 0.8f : 1.2f;
        onStart = !onStart;
        adisrc?.Play();
        ToyFeedback.Tap();
    }

    protected override void Update()
    {
        if (t < 0) return;
        t = MathF.Min(Seconds, t + Time.DeltaTime);
        float k = t / Seconds;
        Step(1 - (1 - k) * (1 - k));
        if (t >= Seconds) t = -1;
    }
}

/// <summary>The pen's click button: each press moves it in (a low click) or back out (a high click).</summary>
public sealed class ButtonPen3d : PenToggle
{
    public Vector3 positionStart;
    /// <summary>The press travel.</summary>
    public Vector3 vectorMove = new(0, -0.32f, 0);
    private Vector3 from, to;

    protected override void Start() => positionStart = Transform.Position;

    protected override void Begin(bool far) { from = Transform.LocalPosition; to = far ? positionStart + vectorMove : positionStart; }

    protected override void Step(float k) => Transform.LocalPosition = Vector3.Lerp(from, to, k);
}

/// <summary>The rocker switch: each press flips it to the other side.</summary>
public sealed class SwitchPend3d : PenToggle
{
    /// <summary>Its rotation at start, degrees, each 0 to 360.</summary>
    public Vector3 rotationStart;
    /// <summary>The flip, degrees.</summary>
    public Vector3 vectorRotate = new(24, 0, 0);
    private Quaternion from, to;

    protected override void Start() => rotationStart = Transform.EulerAngles;

    protected override void Begin(bool far)
    {
        from = Transform.LocalRotation;
        to = MathUtil.FromEuler(far ? rotationStart + vectorRotate : rotationStart);
    }

    protected override void Step(float k) => Transform.LocalRotation = Quaternion.Slerp(from, to, k);
}

/// <summary>
/// The spring-mounted tip: a flick swings it 11 times to alternate sides, each swing 2 degrees
/// smaller than the last (20, 18, ... 2, 0), one every 0.2 s. A flick during a wobble sets the count
/// back to 10 and starts a sequence of its own alongside the running one. Sequences and swings run
/// from Update, so a flick allocates nothing.
/// </summary>
public sealed class SpringPen3d : Component, IPointerDownHandler
{
    public const float Beat = 0.2f;
    public const float SwingSeconds = 0.1f;

    public AudioSource? adisrc;
    public Vector3 rotationStart;
    /// <summary>The current swing direction.</summary>
    public Vector3 vectorRotate;
    /// <summary>Swings left.</summary>
    public int key;

    // time to the next step of each running sequence (negative: not running)
    private readonly float[] sequences = { -1, -1, -1, -1 };
    private Quaternion swingFrom, swingTo;
    private float swingT = -1;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() => rotationStart = Transform.EulerAngles;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        key = 10;
        randomVector();
        run();
        adisrc?.Play();
        ToyFeedback.Tap();
    }

    public void randomVector()
    {
        var v = new Vector3(Rng.Range(-1f, 1f), 0, Rng.Range(-1f, 1f));
        float len = v.Length();
        vectorRotate = len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>Starts a swing sequence: its first swing now, the next ones a beat apart while swings are left.</summary>
    public void run()
    {
        int slot = 0;
        for (int i = 0; i < sequences.Length; i++)
        {
            if (sequences[i] < 0) { slot = i; break; }
            if (sequences[i] < sequences[slot]) slot = i;
        }
        Swing();
        sequences[slot] = Beat;
    }

    private void Swing()
    {
        swingFrom = Transform.LocalRotation;
        swingTo = MathUtil.FromEuler(rotationStart + 2 * key * vectorRotate);
        swingT = 0;
        key -= 1;
        vectorRotate = -vectorRotate;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < sequences.Length; i++)
        {
            if (sequences[i] < 0) continue;
            sequences[i] -= dt;
            if (sequences[i] > 0) continue;
            if (key >= 0) { Swing(); sequences[i] += Beat; }
            else sequences[i] = -1;
        }
        if (swingT < 0) return;
        swingT = MathF.Min(SwingSeconds, swingT + dt);
        float k = swingT / SwingSeconds;
        Transform.LocalRotation = Quaternion.Slerp(swingFrom, swingTo, 1 - (1 - k) * (1 - k));
        if (swingT >= SwingSeconds) swingT = -1;
    }
}

/// <summary>The joystick ball: a drag on it spins it by torque; it rolls on and slows by itself.</summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerDragHandler
{
    public float rotationSpeed = 10f;
    public AudioSource? adisrc;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => rb ??= SceneObject.GetComponent<RigidBody>();

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => adisrc?.Play();

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        var axes = Engine.Input.PointerAxes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        float dt = Time.DeltaTime;
        rb?.AddTorque(new Vector3(0, -x, 0) * dt * 5);
        rb?.AddTorque(new Vector3(y, 0, 0) * dt * 5);
    }
}
