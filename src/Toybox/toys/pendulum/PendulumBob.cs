using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pendulum;

/// <summary>The pendulum's bob, on a kinematic body, ticking as it enters the trigger in the middle.</summary>
public sealed class PendulumBob : Component, ITriggerEnterHandler
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => HypnosisController.instance?.Tick();
}
