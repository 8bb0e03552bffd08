using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The flower: each tapped petal falls off; 2 s after the last one the round ends. Inside the ad
/// cooldown the petals grow back at once, otherwise the round-end gate shows Continue first.
/// </summary>
public sealed class FlowerController : GatedToy<FlowerController>
{
    public const float FallDistance = 8f;
    public const float FallSeconds = 1.6f;
    public const float ResetDelay = 2f;

    public Transform? listPetalTransform;
    public readonly RoundCounter round = new();
    public readonly List<Petal> listPetals = new();
    public AudioSource? audioSource;
    public AudioClip[] petalClips = System.Array.Empty<AudioClip>();
    public AudioClip? roundClip;
    public ParticleSystem? sparkle;

    public int countPetal => round.Count;

    /// <summary>The round ends 2 s after the last petal; Continue is silent and grows the petals back.</summary>
    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        OnGameStart();
    }

    public void OnGameStart()
    {
        listPetals.Clear();
        if (listPetalTransform != null)
            for (int i = 0; i < listPetalTransform.ChildCount; i++)
                if (listPetalTransform.GetChild(i).SceneObject.GetComponent<Petal>() is { } p) listPetals.Add(p);
        round.Reset(listPetals.Count);
    }

    /// <summary>A petal came off: sound, a tap vibration, one less in the round.</summary>
    public void CheckPetal()
    {
        if (audioSource != null) ToyFeedback.PlayAtRandomPitch(audioSource, petalClips);
        ToyFeedback.Tap();
        if (round.Press()) Engine.Delays.After(this, ResetDelay, static c => c.Reset());
    }

    /// <summary>The round's end: the petals grow back inside the cooldown, else Continue shows.</summary>
    public void Reset() => Gate.EndRound();

    /// <summary>The petals grow back, with a chime and sparkles.</summary>
    protected override void Restart()
    {
        round.Reset(listPetals.Count);
        foreach (var p in listPetals) p.GrowBack();
        if (audioSource != null && roundClip != null) audioSource.PlayOneShot(roundClip, 0.7f);
        sparkle?.Play();
    }
}
