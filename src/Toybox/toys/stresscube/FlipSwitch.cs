using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The flip switch: a tap flips its lever over with a click; the lever's clip holds it flipped while on.</summary>
public sealed class FlipSwitch : Component, IPointerDownHandler
{
    public const string On = "On";
    public ClipPlayer? ani;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public bool isOn;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId != 0) return;
        isOn = !isOn;
        ani?.SetFlag(On, isOn);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
    }

    /// <summary>The lever thrown from one side to the other (it starts leaning the other way).</summary>
    public static Clip Flip(float lean) => new(On,
        new ClipKey(0.12f, Euler: new Vector3(lean, 0, 0), Ease: Ease.OutBack));
}
