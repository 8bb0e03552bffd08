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

/// <summary>One petal: falls off when tapped, once per round, and grows back at the flower's reset.</summary>
public sealed class Petal : Component, IPointerDownHandler
{
    /// <summary>The petal's picture, a child: it is scaled as the petal grows back, so the collider keeps its shape.</summary>
    public Transform? picture;
    public Vector3 startPosition;
    public Quaternion startRotation;
    public bool fallen;
    private float fallTime = -1, growTime = -1;
    private float sway;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        startPosition = Transform.LocalPosition;
        startRotation = Transform.LocalRotation;
    }

    public void OnPointerDown(in PointerEventData e)
    {
        if (fallen) return;
        fallen = true;
        fallTime = 0;
        sway = Rng.Range(-1f, 1f);
        FlowerController.instance?.CheckPetal();
    }

    public void GrowBack()
    {
        fallen = false;
        fallTime = -1;
        growTime = 0;
        Transform.LocalPosition = startPosition;
        Transform.LocalRotation = startRotation;
        if (picture != null) picture.LocalScale = new Vector3(0.01f, 0.01f, 1);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fallTime >= 0 && fallTime < FlowerController.FallSeconds)
        {
            fallTime = MathF.Min(FlowerController.FallSeconds, fallTime + dt);
            float k = fallTime / FlowerController.FallSeconds;
            // eases in like something let go, drifting sideways as it flutters down
            float drop = FlowerController.FallDistance * k * k;
            float drift = sway * 0.6f * MathF.Sin(k * MathF.PI * 2.2f);
            Transform.LocalPosition = startPosition + new Vector3(drift, -drop, 0);
            Transform.LocalRotation = startRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * k * 2.5f);
        }
        if (growTime >= 0)
        {
            growTime += dt;
            float k = MathF.Min(1, growTime / 0.45f);
            float s = Easing.Apply(Ease.OutBack, k);
            if (picture != null) picture.LocalScale = new Vector3(s, s, 1);
            if (k >= 1) growTime = -1;
        }
    }
}
