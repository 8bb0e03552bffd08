using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>The bubble-wrap mode as the catalogue lists it.</summary>
public static class BubbleWrapToy
{
    // A tap on the sheet, then a slide across a row of bubbles.
    public static readonly ToyDescriptor Mode = new("Bubble Wrap", BubbleWrapScene.Build, BubbleWrapScene.Preview, Ui.Sky,
        ToyDescriptor.Tap(1.0, 0.5f, 0.3f) + ToyDescriptor.Slide(1.3, 0.18f, 0.45f, 0.82f, 0.45f, 0.6, 8));
}
