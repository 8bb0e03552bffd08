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
    public const float MaxBend = 55;

    protected override void Awake() => defaultRotation = Transform.LocalRotation;

    protected override void Began()
    {
        Check?.SetActive(true);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
        Engine.Tweens.KillFor(Transform);
        Look();
    }

    protected override void Moved() => Look();

    protected override void Ended()
    {
        Check?.SetActive(false);
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.RotateLocal(Transform, defaultRotation, 0.6f).SetEase(Ease.OutElastic);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip, 0.6f);
    }

    /// <summary>Bends towards the finger's point, as far as a spring can.</summary>
    private void Look()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var to = parent.InverseTransformPoint(currentPoint) - Transform.LocalPosition;
        if (to.LengthSquared() < 1e-6f) return;
        var dir = Vector3.Normalize(to);
        var rest = Vector3.Transform(Vector3.UnitZ, defaultRotation);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(rest, dir), -1, 1));
        var axis = Vector3.Cross(rest, dir);
        if (axis.LengthSquared() < 1e-8f) return;
        float bend = MathF.Min(angle, MaxBend * MathF.PI / 180);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), bend) * defaultRotation;
    }
}
