using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Hammer;

/// <summary>
/// The hammer: a grip end (this object) with the handle and head hanging off it towards the board.
/// It turns about its own x axis (down is negative) and rises or falls, each over a given time.
/// </summary>
public sealed class HammerSwing : Component
{
    /// <summary>From the grip's pivot to the head's middle.</summary>
    public const float HandleLength = 2.4f;
    /// <summary>At rest the head is raised a little; 30° down from there at the knocking height it meets a standing nail's head.</summary>
    public const float RestAngle = 4f, RestHeight = 3f;

    private float angle = RestAngle, fromAngle = RestAngle, toAngle = RestAngle;
    private float height = RestHeight, fromHeight = RestHeight, toHeight = RestHeight;
    private float t = 1, length = 1;
    private float surface;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Puts the grip where the head, swung down 30° from its rest at its knocking height, lands on <paramref name="landing"/>.</summary>
    public static void Place(Transform hammer, Vector3 landing, float surfaceY)
    {
        var s = hammer.SceneObject.GetComponent<HammerSwing>();
        if (s == null) return;
        s.surface = surfaceY;
        float down = (RestAngle - 30) * MathF.PI / 180;
        hammer.Position = new Vector3(landing.X, hammer.Position.Y, landing.Z + HandleLength * MathF.Cos(down));
        s.Pose();
    }

    /// <summary>Turns by <paramref name="degrees"/> (down is negative) and, unless 0, moves to <paramref name="toHeightAbove"/> over <paramref name="seconds"/>.</summary>
    public void Swing(float degrees, float toHeightAbove, float seconds)
    {
        fromAngle = angle; toAngle = angle + degrees;
        fromHeight = height; toHeight = toHeightAbove > 0 ? toHeightAbove : height;
        t = 0; length = MathF.Max(1e-3f, seconds);
    }

    protected override void Update()
    {
        if (t >= 1) return;
        t = MathF.Min(1, t + Engine.Time.DeltaTime / length);
        float e = 1 - (1 - t) * (1 - t);
        angle = fromAngle + (toAngle - fromAngle) * e;
        height = fromHeight + (toHeight - fromHeight) * e;
        Pose();
    }

    private void Pose()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, surface + height, p.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180);
    }
}
