using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The gear: turns with the finger's sideways travel, whirring while held.</summary>
public sealed class BanhRang : CubeControl
{
    protected override void Began() { if (audioSource != null) audioSource.Volume = 1; }
    protected override void Moved() => TurnZ(direction.X * Speed);
    protected override void Ended() { if (audioSource != null) audioSource.Volume = 0; }
}
