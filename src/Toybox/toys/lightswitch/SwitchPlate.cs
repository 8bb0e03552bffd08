using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LightSwitch;

/// <summary>Hands taps on the switch plate to the switch.</summary>
public sealed class SwitchPlate : Component, IPointerDownHandler
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => TurnObj.instance?.Tap();
}
