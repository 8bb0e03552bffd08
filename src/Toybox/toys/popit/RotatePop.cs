using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The board itself: records its pose, tilts toward a pressed note and turns over.</summary>
public sealed class RotatePop : Component
{
    private const float BackDelay = 0.3f;
    private Delay back;

    public Vector3 posStart;
    /// <summary>Recorded rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 rotStart;
    public float RotateForce = 5f;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => GetValueTransform();

    public void GetValueTransform()
    {
        // a hop still on its way down is not part of the pose
        posStart = Transform.Position - hopOffset;
        rotStart = MathUtil.ToEuler(Transform.Rotation);
    }

    public void SetValueTransform()
    {
        Transform.Position = posStart;
        Transform.Rotation = MathUtil.FromEuler(rotStart);
    }

    /// <summary>How high the board hops toward the player while it turns over.</summary>
    public float HopHeight = 0.45f;

    /// <summary>
    /// Back to the recorded pose, then half a turn about the board's own vertical axis with a small
    /// hop toward the player and a springy settle. The blob shadow fades while the board stands on
    /// its edge, where it would otherwise cut a dark band across it.
    /// </summary>
    public Tween Rotate180(float duration)
    {
        back.Cancel();
        hop?.Kill();
        SetValueTransform();
        hopShadow = SceneObject.GetComponent<BlobShadow>();
        shadowOpacity ??= hopShadow?.Opacity;
        hopStart = posStart;
        hop = Engine.Tweens.Value(this, 0, 1, duration, static (board, t) => board.Hop(t));
        var target = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Transform.Rotation);
        return Engine.Tweens.Rotate(Transform, target, duration).SetEase(Ease.OutBack);
    }

    private Tween? hop;
    private Vector3 hopOffset, hopStart;
    private BlobShadow? hopShadow;
    private float? shadowOpacity;

    /// <summary>The hop at t (0..1 of the turn-over): up toward the player and back, the shadow fading at the top.</summary>
    private void Hop(float t)
    {
        float lift = MathF.Sin(MathF.PI * t);
        hopOffset = new Vector3(0, lift * HopHeight * 0.4f, lift * HopHeight);
        Transform.Position = hopStart + hopOffset;
        if (hopShadow != null && shadowOpacity is float o) hopShadow.Opacity = o * (1 - lift * 0.95f);
    }

    /// <summary>Tilts toward the world point of a press, then eases back.</summary>
    public void RotateTouchNote(Vector3 posNote)
    {
        var pos = Transform.Position;
        float dx = posNote.X - pos.X, dy = posNote.Y - pos.Y, dz = posNote.Z - pos.Z;
        float tiltX = MathF.Abs(rotStart.Y - 180f) < 0.01f ? -dy : dy;
        Log.Info("posNote", posNote);
        Log.Info("director", new Vector3(tiltX, -dx, dz));
        float f = RotateForce;
        // Our world is right-handed with the camera on +Z, so the same tilt turns the other way
        // round the axes: the pressed side dips away from the player.
        var target = new Vector3(rotStart.X - tiltX * f, rotStart.Y + dx * f, rotStart.Z - dz * f);
        Engine.Tweens.Rotate(Transform, target, 0.2f).SetEase(Ease.OutQuad);
        back.Cancel();
        back = Engine.Delays.After(this, BackDelay, static board => board.RotateBack());
    }

    /// <summary>A moment after the last press: eases back to the recorded pose.</summary>
    public void RotateBack()
    {
        back = default;
        Engine.Tweens.Rotate(Transform, rotStart, 0.3f).SetEase(Ease.InOutSine);
    }
}
