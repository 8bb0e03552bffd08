using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The cube's own body: a finger down on it keeps the cube still until the finger leaves it.</summary>
public sealed class CubeStressBody : Component, IPointerDownHandler, IPointerExitHandler
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (RotateCubeStress.instance is { } c) c.isTouch = true;
    }

    void IPointerExitHandler.OnPointerExit(in PointerEventData e)
    {
        if (RotateCubeStress.instance is { } c) c.isTouch = false;
    }
}
