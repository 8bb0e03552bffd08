using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Plasma;

/// <summary>
/// The plasma globe: 72 filaments flicker and wobble from the electrode to the glass. A finger on
/// the glass shrinks half of them, puts out the other half and draws one bright filament from the
/// centre to the finger, with a crackle and a vibration; the lit ones lean toward it. Lifting the
/// finger or sliding it off the glass restores the globe. The globe plays only inside an ad
/// cooldown (opening the mode starts one); a touch outside it shows Continue.
/// </summary>
public sealed class PlasmaController : GatedToy<PlasmaController>
{
    public const int TouchPoints = 9;
    public const float ShrunkScale = 0.3f;

    public SceneObject? globe;
    public SpringChains? chains;
    public readonly List<LineRenderer> lines = new();
    /// <summary>Each filament's wobble in degrees (<c>randomValue</c>).</summary>
    public readonly List<int> randomValues = new();
    public LineRenderer? touchLine;
    public SpriteRenderer? pointTouch;
    public AudioSource? hum, audioNoise;
    /// <summary>True while no touch draws the plasma.</summary>
    public bool startRayBall = true;

    private FingerRay ray = new(RayMasks.AllToy);
    private bool held;
    private Vector3 touchPoint;
    // per filament: lit (not put out), its flicker clock, and the wobble it turns from and to
    private bool[] active = Array.Empty<bool>();
    private bool[] shown = Array.Empty<bool>();
    private float[] clock = Array.Empty<float>(), span = Array.Empty<float>();
    private Quaternion[] from = Array.Empty<Quaternion>(), to = Array.Empty<Quaternion>();
    private float touchClock;
    private bool touchShown;

    /// <summary>Cooldown only; opening the mode starts a cooldown, so the first seconds are free.</summary>
    protected override GateKind GateKind => GateKind.CooldownOnly;

    public int Filaments => lines.Count;
    public bool IsActive(int i) => active[i];
    public float ScaleOf(int i) => lines[i].Transform.LocalScale.X;
    /// <summary>Whether a touch draws the plasma now.</summary>
    public bool Touched => !startRayBall;

    protected override void Awake()
    {
        base.Awake();
        int n = lines.Count;
        active = new bool[n]; shown = new bool[n];
        clock = new float[n]; span = new float[n];
        from = new Quaternion[n]; to = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            active[i] = true;
            from[i] = to[i] = Quaternion.Identity;
            NextWobble(i);
        }
    }

    protected override void Start()
    {
        base.Start();
        Mellox3DController.instance?.WaitAds();
        hum?.Play();
    }

    protected override void Update()
    {
        Flicker(Time.DeltaTime);
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            if (t.Phase == TouchPhase.Began) held = !t.OverWidget;
            if (!held) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                held = false;
                if (!startRayBall) SetupEndRay();
                continue;
            }
            if (ray.Cast(Engine, t.Position)) CheckTimeAds(ray.Point);
            else if (!startRayBall) SetupEndRay();
        }
        if (!startRayBall) Crackle(Time.DeltaTime);
    }

    /// <summary>Inside the cooldown the touch draws the plasma; outside it Continue shows and the globe stays as it is.</summary>
    private void CheckTimeAds(Vector3 hit)
    {
        if (Gate.StopAtPress()) return;
        if (startRayBall) SetupStartRay();
        var local = hit - (globe?.Transform.Position ?? Vector3.Zero);
        touchPoint = local;
        if (chains != null) chains.Target = local;
        if (pointTouch != null) pointTouch.Transform.LocalPosition = local;
    }

    /// <summary>Every other filament shrinks, the rest go out; the touch filament lights, the crackle plays, a vibration.</summary>
    public void SetupStartRay()
    {
        startRayBall = false;
        for (int i = 0; i < lines.Count; i++)
        {
            if (i % 2 == 0) ScaleLine(i, ShrunkScale);
            else TurnLine(i, false);
        }
        touchClock = 0;
        touchShown = true;
        if (touchLine != null) touchLine.Visible = true;
        if (pointTouch != null) pointTouch.Visible = true;
        audioNoise?.Play();
        ToyFeedback.Tap();
    }

    /// <summary>The globe as it was: every filament lit at full length, the touch filament out, the crackle stopped.</summary>
    public void SetupEndRay()
    {
        startRayBall = true;
        for (int i = 0; i < lines.Count; i++)
        {
            if (active[i]) ScaleLine(i, 1);
            else TurnLine(i, true);
        }
        if (touchLine != null) touchLine.Visible = false;
        if (pointTouch != null) pointTouch.Visible = false;
        if (chains != null) chains.Target = null;
        audioNoise?.Stop();
    }

    private void ScaleLine(int i, float size) => lines[i].Transform.LocalScale = new Vector3(size, size, size);

    private void TurnLine(int i, bool on)
    {
        active[i] = on;
        lines[i].Visible = on && shown[i];
        if (on) ScaleLine(i, 1);
    }

    /// <summary>Each lit filament turns toward a new wobble for half a second to a second, then blinks out for a moment.</summary>
    private void Flicker(float dt)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            clock[i] += dt;
            if (shown[i])
            {
                float k = Math.Clamp(clock[i] / span[i], 0, 1);
                lines[i].Transform.LocalRotation = Quaternion.Slerp(from[i], to[i], k * k * (3 - 2 * k));
                if (clock[i] < span[i]) continue;
                shown[i] = false;
                lines[i].Visible = false;
                clock[i] = 0;
                span[i] = Rng.Range(0.1f, 0.3f);
            }
            else if (clock[i] >= span[i]) NextWobble(i);
        }
    }

    private void NextWobble(int i)
    {
        shown[i] = true;
        lines[i].Visible = active[i];
        clock[i] = 0;
        span[i] = Rng.Range(0.5f, 1f);
        from[i] = lines[i].Transform.LocalRotation;
        var axis = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
        if (axis.LengthSquared() < 1e-4f) axis = Vector3.UnitY;
        to[i] = MathUtil.FromEuler(Vector3.Normalize(axis) * randomValues[i]);
    }

    /// <summary>The touch filament: a jagged bolt from the centre to the finger, blinking out for 0.06 s every second or so.</summary>
    private void Crackle(float dt)
    {
        if (touchLine == null) return;
        touchClock += dt;
        if (touchShown && touchClock > 1.2f) { touchShown = false; touchClock = 0; touchLine.Visible = false; }
        else if (!touchShown && touchClock > 0.06f) { touchShown = true; touchClock = 0; touchLine.Visible = true; }
        var dir = touchPoint;
        float len = dir.Length();
        if (len < 1e-4f) return;
        var axis = dir / len;
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(axis, side);
        for (int p = 0; p < TouchPoints; p++)
        {
            float t = p / (float)(TouchPoints - 1);
            float amp = 0.09f * MathF.Sin(t * MathF.PI);
            var jag = side * Rng.Range(-amp, amp) + up * Rng.Range(-amp, amp);
            touchLine.SetPosition(p, dir * t + jag);
        }
    }
}
