using System.Collections;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The board itself: records its pose, tilts toward a pressed note and turns over.</summary>
public sealed class RotatePop : Component
{
    private static readonly WaitSeconds BackDelay = new(0.3f);
    private Routine? back;

    public Vector3 posStart;
    /// <summary>Recorded rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 rotStart;
    public float RotateForce = 5f;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => GetValueTransform();

    public void GetValueTransform()
    {
        posStart = Transform.Position;
        rotStart = MathUtil.ToEuler(Transform.Rotation);
    }

    public void SetValueTransform()
    {
        Transform.Position = posStart;
        Transform.Rotation = MathUtil.FromEuler(rotStart);
    }

    /// <summary>Back to the recorded pose, then half a turn about the board's own vertical axis.</summary>
    public Tween Rotate180(float duration)
    {
        back?.Stop();
        SetValueTransform();
        var target = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Transform.Rotation);
        return Engine.Tweens.Rotate(Transform, target, duration).SetEase(Ease.InOutCubic);
    }

    /// <summary>Tilts toward the world point of a press, then eases back.</summary>
    public void RotateTouchNote(Vector3 posNote)
    {
        var pos = Transform.Position;
        float dx = posNote.X - pos.X, dy = posNote.Y - pos.Y, dz = posNote.Z - pos.Z;
        float tiltX = MathF.Abs(rotStart.Y - 180f) < 0.01f ? -dy : dy;
        Log.Info("posNote" + posNote);
        Log.Info("director" + new Vector3(tiltX, -dx, dz));
        float f = RotateForce;
        // Our world is right-handed with the camera on +Z, so the same tilt turns the other way
        // round the axes: the pressed side dips away from the player.
        var target = new Vector3(rotStart.X - tiltX * f, rotStart.Y + dx * f, rotStart.Z - dz * f);
        Engine.Tweens.Rotate(Transform, target, 0.2f).SetEase(Ease.OutQuad);
        back?.Stop();
        back = StartRoutine(RotateBack());
    }

    public IEnumerator RotateBack()
    {
        yield return BackDelay;
        Engine.Tweens.Rotate(Transform, rotStart, 0.3f).SetEase(Ease.InOutSine);
        back = null;
    }
}
