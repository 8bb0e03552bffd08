using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MusicBar;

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
