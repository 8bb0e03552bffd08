using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>A push button on the cube: a click, a short buzz and its press clip.</summary>
public class ButtonCubeStress : Component, IPointerDownHandler
{
    public const string Go = "Go";
    public ClipPlayer? ani;
    public AudioSource? audioSource;
    public AudioClip? audioClip;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        Log.Info("Deeeee");
        Vibration.Vibrate(30);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ani?.Trigger(Go);
    }

    /// <summary>The press: in and back out.</summary>
    public static Clip Press() => new(Go,
        new ClipKey(0.05f, Position: new Vector3(0, 0, -0.12f), Ease: Ease.OutQuad),
        new ClipKey(0.22f, Position: Vector3.Zero, Ease: Ease.OutBack));
}
