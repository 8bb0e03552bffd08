using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// The whole reach of a piece the player drags (a world box), declared by the toy so that its
/// framing can be checked: the stage frames the play area so that all of it lies in the free band.
/// </summary>
public sealed class DragTravel : Component
{
    public Vector3 Min { get; set; }
    public Vector3 Max { get; set; }

    protected override UpdateKinds Wants => UpdateKinds.None;
}
