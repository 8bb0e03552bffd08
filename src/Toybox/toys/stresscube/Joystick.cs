using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The little joystick: tilts towards the finger while held and rolls back upright on a spring when let go, with a soft roll.</summary>
public sealed class Joystick : CubeControl
{
    public AudioClip? audioClip;
    public Quaternion defaultRotation;
    public const float MaxTilt = 28;

    protected override void Awake() => defaultRotation = Transform.LocalRotation;

    protected override void Began()
    {
        ToyFeedback.Tap();
        Engine.Tweens.KillFor(Transform);
        BendTowardsFinger(defaultRotation, MaxTilt);
    }

    protected override void Moved() => BendTowardsFinger(defaultRotation, MaxTilt);

    protected override void Ended()
    {
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.RotateLocal(Transform, defaultRotation, 0.5f).SetEase(Ease.OutElastic);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip, 0.5f);
    }
}
