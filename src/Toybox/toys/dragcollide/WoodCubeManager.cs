using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>The set of wooden cubes: the timed gate that every cube checks.</summary>
public sealed class WoodCubeManager : GatedToy<WoodCubeManager>
{
    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;
}
