using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ClickPen;

/// <summary>Hands taps on the pen to its controller.</summary>
public sealed class PenBody : Component, IPointerDownHandler
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => PenController.instance?.Tap();
}
