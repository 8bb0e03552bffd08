using System.Collections;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Golf;

/// <summary>The touch zone around the ball: a press on it starts a pull.</summary>
public sealed class Golf : Component, IPointerDownHandler
{
    public GoflControl? goflControl;
    protected override UpdateKinds Wants => UpdateKinds.None;
    public void OnPointerDown(in PointerEventData e) => goflControl?.BeginTouch();
}
