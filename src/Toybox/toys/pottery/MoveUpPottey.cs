using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

/// <summary>
/// Raises and lowers the clay: a vertical drag on the working surface moves the clay up or down
/// by the height dragged since touch-down times the frame time, between −5 and −2.
/// </summary>
public sealed class MoveUpPottey : Component
{
    public const float Lowest = -5f, Highest = -2f;

    public Transform? clay;
    public Vector3 beganPos, movePos;
    private bool onSurface;
    private FingerRay ray = new(RayMasks.Surface);

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        if (Engine.Input.TouchCount == 0 || clay == null) return;
        var t = Engine.Input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // only a drag that starts on the working surface moves the clay (not one on a band or a widget)
                ray.Point = beganPos;
                bool landed = ray.Cast(Engine, t.Position);
                onSurface = !t.OverWidget && landed;
                beganPos = ray.Point;
                break;
            case TouchPhase.Moved:
                if (!onSurface) break;
                movePos = rayCast(t.Position, movePos);
                var p = clay.LocalPosition;
                p.Y = Math.Clamp(p.Y + (movePos.Y - beganPos.Y) * Time.DeltaTime, Lowest, Highest);
                clay.LocalPosition = p;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                onSurface = false;
                break;
        }
    }

    /// <summary>Where the pointer's ray meets the working surface; the fallback when it meets something else or nothing.</summary>
    public Vector3 rayCast(Vector2 screen, Vector3 fallback)
    {
        ray.Point = fallback;
        return ray.Follow(Engine, screen);
    }
}
