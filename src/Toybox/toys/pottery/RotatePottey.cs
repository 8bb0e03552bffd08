using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

/// <summary>The wheel: spins the wheel head and the clay, and holds the timed Continue gate of the mode.</summary>
public sealed class RotatePottey : GatedToy<RotatePottey>
{
    public const float DegreesPerSecond = 300f;

    /// <summary>What turns with the wheel (the wheel head, the clay).</summary>
    public List<Transform> spinning = new();

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        float step = DegreesPerSecond * Time.DeltaTime;
        foreach (var t in spinning) t.RotateLocal(Vector3.UnitY, step);
    }

    public void WaitContinueAds() => Gate.WaitContinueAds();
}
