using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>The plus half: tips the switch to (0, 103, 0).</summary>
public sealed class SwitchPlus : SwitchHalf { public SwitchPlus() => angles = new Vector3(0, 103, 0); }
