/*
 * Bends the spring from the rest rotation stored on waking, never from its current pose, so
 * repeated drags don't accumulate; CubeControl refreshes currentPoint before calling Began or
 * Moved.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The big spring: bends its head towards the finger while held and snaps back on release.</summary>
public sealed class BigSpring : CubeControl
{
    public AudioClip? audioClip;
    public Quaternion defaultRotation;
    /// <summary>Shown while the spring is held.</summary>
    public SceneObject? Check;
    /// <summary>
    /// In degrees from rest: a finger 80 off the axis bends it 55, one 30 off bends it 30.
    /// </summary>
    public const float MaxBend = 55;

    protected override void Awake() => defaultRotation = Transform.LocalRotation;

    protected override void Began()
    {
        Check?.SetActive(true);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
        // A snap-back still running from the last release would otherwise keep turning the spring
        // against the finger.
        Engine.Tweens.KillFor(Transform);
        BendTowardsFinger(defaultRotation, MaxBend);
    }

    protected override void Moved() => BendTowardsFinger(defaultRotation, MaxBend);

    protected override void Ended()
    {
        Check?.SetActive(false);
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.RotateLocal(Transform, defaultRotation, 0.6f).SetEase(Ease.OutElastic);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip, 0.6f);
    }
}
