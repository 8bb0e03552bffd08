using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>A touch point: follows one finger over the slime.</summary>
public sealed class TouchPoint : Component
{
    public int ID;
    protected override UpdateKinds Wants => UpdateKinds.None;
}
