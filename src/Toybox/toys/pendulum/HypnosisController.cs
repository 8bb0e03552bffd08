using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pendulum;

/// <summary>
/// The hypnotic pendulum: it swings on its own, 23° either way, with the hand above it rocking
/// 6° and a trail of fading copies lagging behind; a tap steps its speed 3 → 4 → 5 → 3; it ticks
/// each time its bob passes the middle. It has no Continue gate.
/// </summary>
public sealed class HypnosisController : Component
{
    public static HypnosisController? instance;

    public const float Swing = 23f, HandSwing = 6f, TrailLag = 0.04f;
    /// <summary>
    /// Where the phase wraps: the whole turns of the cosine that fit under 30000, so the wrap never
    /// moves the pendulum (30000 itself is no multiple of 2π and would jump it some 37°).
    /// </summary>
    public static readonly float WrapAt = MathF.Tau * MathF.Floor(30000f / MathF.Tau);

    public Transform? pendulum, hand;
    /// <summary>The bob's body, a root object of its own that follows the pendulum's end.</summary>
    public Transform? bob;
    public System.Numerics.Vector3 bobLocal;
    public List<Transform> effects = new();
    public int idChild;
    /// <summary>The phase of the swing, radians.</summary>
    public float rotate;
    public float speed = 3;
    public AudioSource? audioSource;
    public AudioClip? tick, speedClick;
    public Label? speedLabel;

    private static readonly string[] SpeedTexts = { "Speed 1", "Speed 2", "Speed 3" };

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        instance = this;
        Pose();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == 0 && t.Phase == TouchPhase.Began && !t.OverWidget) StepSpeed();
        }
        if (rotate >= WrapAt) rotate %= WrapAt;
        rotate += Platform.Time.DeltaTime * speed;
        Pose();
    }

    private void StepSpeed()
    {
        speed = speed >= 5 ? 3 : speed + 1;
        if (speedLabel != null) speedLabel.Text = SpeedTexts[(int)speed - 3];
        if (audioSource != null && speedClick != null) audioSource.PlayOneShot(speedClick);
        ToyFeedback.Tap();
    }

    private void Pose()
    {
        if (pendulum != null)
        {
            pendulum.LocalRotation = MathUtil.FromEuler(0, 0, Swing * MathF.Cos(rotate));
            if (bob != null) bob.Position = pendulum.TransformPoint(bobLocal);
        }
        if (hand != null) hand.LocalRotation = MathUtil.FromEuler(0, 0, HandSwing * MathF.Cos(rotate));
        for (int i = 0; i < effects.Count; i++)
            effects[i].LocalRotation = MathUtil.FromEuler(0, 0, Swing * MathF.Cos(rotate - TrailLag * (i + 1)));
    }

    /// <summary>The bob passed the middle.</summary>
    public void Tick()
    {
        if (audioSource != null && tick != null) audioSource.PlayOneShot(tick);
    }
}
