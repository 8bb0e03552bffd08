using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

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
