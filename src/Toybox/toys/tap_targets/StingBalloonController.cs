using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The balloons: each pops once when tapped or slid over; 0.2 s after the last pop the round ends
/// and the bunch refills with new colours. The refill waits for Continue only when the timed gate's
/// 30 s have passed and no ad cooldown runs.
/// </summary>
public sealed class StingBalloonController : GatedToy<StingBalloonController>
{
    public const float ResetDelay = 0.2f;

    public readonly RoundCounter round = new();
    public readonly List<Balloon> listBalloon = new();
    /// <summary>The balloon looks, cells of one sheet.</summary>
    public SpriteSheet? balloonSprites;
    public int LookCount => balloonSprites?.Cells.Count ?? 0;
    public ParticleSystem? burst;
    /// <summary>Torn rubber flung from a pop, in the balloon's colour, and the white flash of the bang.</summary>
    public ParticleSystem? shreds, flash;
    public AudioSource? audioSource;
    public AudioClip? popClip, roundClip;

    public int countPetal => round.Count;

    /// <summary>A refill stops for Continue once the timed wait has passed; Continue is silent and refills.</summary>
    protected override GateKind GateKind => GateKind.Timed;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        OnGameStart();
    }

    public void OnGameStart()
    {
        listBalloon.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Balloon>() is { } bl) listBalloon.Add(bl);
        Reset(first: true);
    }

    public void CheckPetal()
    {
        if (round.Press()) Engine.Delays.After(this, ResetDelay, static c => c.Reset());
    }

    public void Reset() => Reset(first: false);

    private void Reset(bool first)
    {
        if (Gate.StopAtPress()) return;
        round.Reset(listBalloon.Count);
        for (int i = 0; i < listBalloon.Count; i++)
            listBalloon[i].SetSprite(Rng.Range(0, LookCount), first ? 0 : i * 0.04f);
        if (!first && audioSource != null && roundClip != null) audioSource.PlayOneShot(roundClip, 0.7f);
    }

    /// <summary>A pop: the burst in the balloon's colour and the sound, from where it was.</summary>
    public void Popped(Balloon b)
    {
        if (burst != null)
        {
            burst.Emit(b.Transform.Position + new Vector3(0, 0.45f, 0.2f), 18, TapPictures.BalloonColors[b.look]);
        }
        shreds?.Emit(b.Transform.Position + new Vector3(0, 0.45f, 0.25f), 12, TapPictures.BalloonColors[b.look]);
        flash?.Emit(b.Transform.Position + new Vector3(0, 0.45f, 0.3f), 1);
        if (audioSource != null && popClip != null)
        {
            audioSource.Pitch = Rng.Range(0.85f, 1.2f);
            audioSource.PlayOneShot(popClip);
        }
        ToyFeedback.Tap();
        CheckPetal();
    }

    protected override void Restart() => Reset();
}
