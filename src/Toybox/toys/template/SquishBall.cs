/*
 * Passes a pointer press on the ball to the controller's Squish; SquishController attaches this
 * component in its Awake and sets Controller itself.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ToyTemplate;

/// <summary>Hands taps on the ball to its controller.</summary>
public sealed class SquishBall : Component, IPointerDownHandler
{
    public SquishController? Controller;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Controller?.Squish();
}
