using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The dial: spins while dragged, with a ratchet heard only while it is held (its loop runs silent otherwise).</summary>
public sealed class QuayController : CubeControl
{
    protected override void Began() { if (audioSource != null) audioSource.Volume = 1; }
    protected override void Moved() => TurnZ((direction.Y - direction.X) * Speed);
    protected override void Ended() { if (audioSource != null) audioSource.Volume = 0; }
}
