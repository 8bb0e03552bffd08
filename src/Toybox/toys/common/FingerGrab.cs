using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// A piece held by a finger: the grab offset and screen depth taken when it is pressed, and the
/// pointer's world point at that depth.
/// </summary>
public struct FingerGrab
{
    public Vector3 mOffset;
    public float mZcoord;

    public void Grab(Camera cam, Transform piece, Vector2 screen)
    {
        mZcoord = GrabDepth.Measure(cam, piece.Position);
        mOffset = piece.Position - GrabDepth.PointerWorld(cam, screen, mZcoord);
    }

    public readonly Vector3 GetMouseWorldPos(Camera cam, Vector2 screen) => GrabDepth.PointerWorld(cam, screen, mZcoord);
}
