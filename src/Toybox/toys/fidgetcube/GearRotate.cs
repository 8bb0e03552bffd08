using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>The gear: turns with the finger's sideways travel.</summary>
public sealed class GearRotate : HingedSpinner
{
    protected override float Push(Vector2 screen) => -x + y;
}
