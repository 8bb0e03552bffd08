using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ToyTemplate;

/// <summary>
/// The squish ball: a tap squashes the ball and springs it back with a squeak and a sparkle in its
/// colour; twelve squishes make a round, which ends in confetti, a chime and the round-end Continue
/// gate; the colour buttons repaint the ball.
/// </summary>
public sealed class SquishController : GatedToy<SquishController>
{
    public const int SquishesPerRound = 12;

    public SceneObject? ball;
    public AudioSource? adisrc;
    public List<AudioClip> squeaks = new();
    public AudioClip? chime;
    public List<Material> materials = new();
    public PickerRow? colours;
    public ParticleSystem? sparkle, confetti;

    private readonly RoundCounter round = new();
    private Color colour = SquishScene.Colours[0];

    public int SquishesLeft => round.Count;

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        round.Reset(SquishesPerRound);
        ball?.AddComponent<SquishBall>().Controller = this;
    }

    /// <summary>Continue (or a round's end inside an ad cooldown) starts the next round.</summary>
    protected override void Restart() => round.Reset(SquishesPerRound);

    /// <summary>A tap on the ball.</summary>
    public void Squish()
    {
        if (ball == null || Gate.RoundOver) return;
        var t = ball.Transform;
        Engine.Tweens.KillFor(t);
        t.LocalScale = new Vector3(1.25f, 0.75f, 1.25f);
        Engine.Tweens.Scale(t, Vector3.One, 0.45f).SetEase(Ease.OutElastic);
        ToyFeedback.Tap();
        if (adisrc != null) ToyFeedback.PlayAtRandomPitch(adisrc, squeaks);
        sparkle?.Play(t.Position + new Vector3(0, 0, SquishScene.BallRadius), colour.Shade(0.3f));
        if (!round.Press()) return;
        confetti?.Play();
        if (adisrc != null && chime != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(chime); }
        Gate.EndRound();
    }

    /// <summary>Takes colour <paramref name="index"/> (the colour row's apply).</summary>
    public void SetColour(int index)
    {
        if ((uint)index >= (uint)materials.Count || ball == null) return;
        var r = ball.GetComponent<MeshRenderer>();
        if (r != null) r.SharedMaterial = materials[index];
        colour = materials[index].Color;
    }

    public void OnClick_Color_X_Btn(int index) => colours?.Pick(index);
}
