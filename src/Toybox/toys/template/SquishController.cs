using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ToyTemplate;

/// <summary>
/// The squish ball: a tap squashes the ball and springs it back with a squeak and a sparkle in its
/// colour; twelve squishes make a round, which ends in confetti, a chime and the round-end Continue
/// gate; the colour buttons repaint the ball.
/// </summary>
public sealed class SquishController : Component
{
    public const int SquishesPerRound = 12;

    public static SquishController? instance;

    public SceneObject? ball;
    public AudioSource? adisrc;
    public SceneObject? continueBtn;
    public List<AudioClip> squeaks = new();
    public AudioClip? chime;
    public List<Material> materials = new();
    public List<Button> colourButtons = new();
    public ParticleSystem? sparkle, confetti;

    private readonly RoundCounter round = new();
    private ContinueGate gate = null!;
    private Color colour = SquishScene.Colours[0];

    public int SquishesLeft => round.Count;
    public ContinueGate Gate => gate;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        instance = this;
        gate = new ContinueGate(this, continueBtn);
        round.Reset(SquishesPerRound);
        ball?.AddComponent<SquishBall>().Controller = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A tap on the ball.</summary>
    public void Squish()
    {
        if (ball == null || gate.IsShown) return;
        var t = ball.Transform;
        Engine.Tweens.KillFor(t);
        t.LocalScale = new System.Numerics.Vector3(1.25f, 0.75f, 1.25f);
        Engine.Tweens.Scale(t, System.Numerics.Vector3.One, 0.45f).SetEase(Ease.OutElastic);
        ToyFeedback.Tap();
        if (adisrc != null) ToyFeedback.PlayAtRandomPitch(adisrc, squeaks);
        sparkle?.Play(t.Position + new System.Numerics.Vector3(0, 0, SquishScene.BallRadius), colour.Shade(0.3f));
        if (!round.Press()) return;
        confetti?.Play();
        if (adisrc != null && chime != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(chime); }
        if (ContinueGate.Cooling) round.Reset(SquishesPerRound);
        else gate.Show();
    }

    public void OnClick_Color_X_Btn(int index)
    {
        if ((uint)index >= (uint)materials.Count || ball == null) return;
        Audio.Play(AudioList.Btn, 1);
        var r = ball.GetComponent<MeshRenderer>();
        if (r != null) r.SharedMaterial = materials[index];
        colour = materials[index].Color;
        ToyStage.MarkPicked(colourButtons, index);
    }

    public void OnClick_ContinueBtn() => gate.Press(clickSound: true, () => round.Reset(SquishesPerRound));
}

/// <summary>Hands taps on the ball to its controller.</summary>
public sealed class SquishBall : Component, IPointerDownHandler
{
    public SquishController? Controller;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Controller?.Squish();
}
