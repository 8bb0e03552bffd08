/*
 * Holds one nail's state for the board's controller, which calls Stand when a round starts and
 * Sink for a knock that hits, and reads Spot, Flush and Counted to space the nails, skip sunk ones
 * and count each once.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Hammer;

/// <summary>A nail standing in the board: sunk one step per knock until its head is flush.</summary>
public sealed class Nail : Component
{
    public const string NailName = "Nail";
    /// <summary>How far a standing nail's head stands above the board.</summary>
    public const float Stands = 0.7f;

    public RigidBody? Body;
    public Vector2 Spot { get; private set; }
    public int Knocked { get; private set; }
    public bool Flush { get; private set; }
    public bool Counted;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Stand(Vector2 spot, float boardX, float boardZ, float surfaceY)
    {
        Spot = spot;
        // Counted has to be cleared along with Flush, or the nail would not count in the next
        // round and that round could not end.
        Knocked = 0; Flush = false; Counted = false;
        var at = new Vector3(boardX + spot.X, surfaceY + Stands, boardZ + spot.Y);
        if (Body != null) Body.Teleport(at, Quaternion.Identity);
        else Transform.Position = at;
        Transform.LocalScale = new Vector3(0.2f);
        Engine.Tweens.Scale(Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    public void Sink(float surfaceY, int knocksToDrive)
    {
        if (Flush) return;
        Knocked++;
        // With five knocks the head stands at 0.56, 0.42, 0.28, 0.14 and then 0 above the surface.
        float height = Stands * (1 - Knocked / (float)knocksToDrive);
        if (Knocked >= knocksToDrive) { height = 0; Flush = true; }
        var at = new Vector3(Transform.Position.X, surfaceY + height, Transform.Position.Z);
        if (Body != null) Body.MovePosition(at);
        else Transform.Position = at;
    }
}
