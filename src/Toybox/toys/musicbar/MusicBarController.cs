using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MusicBar;

/// <summary>
/// The music bar: bars that play a bar of music and bounce with a glow, cubes that play a beat and
/// slide their way. The taps are never gated; the Continue button shows by itself within half a
/// second whenever no ad cooldown runs, and pressing it asks for the interstitial.
/// </summary>
public sealed class MusicBarController : GatedToy<MusicBarController>
{
    public const long TapVibrationMs = 30;

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override bool PolledGate => true;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The Continue button's press (the base binds it once).</summary>
    public void Continue() => OnClick_ContinueBtn();
}

/// <summary>A bouncing bar: a tap plays its clip once and sets the trigger "Go".</summary>
public sealed class PlusBar : Component, IPointerDownHandler
{
    public const string Go = "Go";

    public ClipPlayer? ani;
    public AudioSource? audioSource;
    public AudioClip? audioClip;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Vibration.Vibrate(MusicBarController.TapVibrationMs);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ani?.Trigger(Go);
    }

    /// <summary>The bounce: up and glowing, then back with a wobble as the glow fades.</summary>
    public static Clip Bounce() => new(Go,
        new ClipKey(0.08f, Scale: new Vector3(0.92f, 1.22f, 0.92f), Value: 1f, Ease: Ease.OutQuad),
        new ClipKey(0.5f, Scale: Vector3.One, Ease: Ease.OutElastic),
        new ClipKey(0.7f, Value: 0f, Ease: Ease.OutQuad));
}

/// <summary>A sliding cube: a tap plays its clip once and slides it the way <see cref="Number"/> says (0 left, 1 right, 2 up, 3 down; any other: no slide).</summary>
public sealed class PlusCube : Component, IPointerDownHandler
{
    public static readonly string[] Triggers = { "GoLeft", "GoRight", "GoUp", "GoDown" };
    private static readonly Vector3[] Ways = { -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
    public const float Slide = 0.45f;

    public ClipPlayer? ani;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public int Number;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Vibration.Vibrate(MusicBarController.TapVibrationMs);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        if ((uint)Number < (uint)Triggers.Length) ani?.Trigger(Triggers[Number]);
    }

    /// <summary>The four slides of a cube resting at <paramref name="rest"/>: out its way and back.</summary>
    public static Clip[] Slides(Vector3 rest)
    {
        var clips = new Clip[Triggers.Length];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = new Clip(Triggers[i],
                new ClipKey(0.1f, Position: rest + Ways[i] * Slide, Ease: Ease.OutCubic),
                new ClipKey(0.45f, Position: rest, Ease: Ease.OutBack));
        return clips;
    }
}
