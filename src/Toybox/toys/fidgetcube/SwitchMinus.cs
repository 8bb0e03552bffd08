using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>The minus half: tips the switch to (0, 77, 0).</summary>
public sealed class SwitchMinus : SwitchHalf { public SwitchMinus() => angles = new Vector3(0, 77, 0); }
