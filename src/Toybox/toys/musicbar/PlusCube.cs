using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MusicBar;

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
