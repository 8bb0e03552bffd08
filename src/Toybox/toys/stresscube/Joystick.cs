using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The little joystick: tilts the way the finger pushes it while held and rolls back upright on a spring when let go, with a soft roll.</summary>
public sealed class Joystick : CubeControl
{
    public AudioClip? audioClip;
    public Quaternion defaultRotation;
    /// <summary>Where on the screen the finger took hold of the stick.</summary>
    private Vector2 grabbed;
    public const float MaxTilt = 35;
    /// <summary>How far across the face from the stick the finger tilts it fully.</summary>
    public const float FullTiltReach = 0.4f;

    protected override void Awake() => defaultRotation = Transform.LocalRotation;

    protected override void Began()
    {
        ToyFeedback.Tap();
        Engine.Tweens.KillFor(Transform);
        grabbed = screenPoint;
    }

    protected override void Moved() => Tilt();

    /// <summary>
    /// How far the finger has pushed the stick across its face since it took hold, in the face's
    /// units: the finger's travel on the screen read along the face's two axes as they appear at
    /// the stick, so a push right on the screen leans it right however the cube is turned.
    /// </summary>
    private Vector2 Pushed()
    {
        var parent = Transform.Parent;
        if (parent == null || Camera.Main is not { } cam) return Vector2.Zero;
        var at = Transform.LocalPosition;
        var o = cam.WorldToScreenPoint(parent.TransformPoint(at));
        var x = cam.WorldToScreenPoint(parent.TransformPoint(at + Vector3.UnitX));
        var y = cam.WorldToScreenPoint(parent.TransformPoint(at + Vector3.UnitY));
        var sx = new Vector2(x.X - o.X, x.Y - o.Y);
        var sy = new Vector2(y.X - o.X, y.Y - o.Y);
        float det = sx.X * sy.Y - sx.Y * sy.X;
        if (MathF.Abs(det) < 1e-3f) return Vector2.Zero; // the face seen edge on
        var d = screenPoint - grabbed;
        return new Vector2((d.X * sy.Y - d.Y * sy.X) / det, (sx.X * d.Y - sx.Y * d.X) / det);
    }

    /// <summary>Leans the stick the way the finger has pushed it since it took hold, fuller the further it pushed.</summary>
    private void Tilt()
    {
        var off = Pushed();
        float reach = off.Length();
        if (reach < 1e-4f) { Transform.LocalRotation = defaultRotation; return; }
        off /= reach;
        float tilt = MathF.Min(MaxTilt, reach / FullTiltReach * MaxTilt) * MathF.PI / 180;
        // the stick's top goes towards the finger: about the face's axis square to the way to it
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(-off.Y, off.X, 0), tilt) * defaultRotation;
    }

    protected override void Ended()
    {
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.RotateLocal(Transform, defaultRotation, 0.5f).SetEase(Ease.OutElastic);
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip, 0.5f);
    }
}
