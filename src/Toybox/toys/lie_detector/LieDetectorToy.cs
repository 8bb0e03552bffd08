using Toybox.Shell;

namespace Toybox.Toys.LieDetector;

/// <summary>The lie detector mode as the catalogue lists it.</summary>
public static class LieDetectorToy
{
    // past the first visit's instructions, start, and hold the pad for a whole scan
    private static readonly string Gesture =
        ToyDescriptor.TapButton(0.8, "InstructionOk") + ToyDescriptor.TapButton(1.2, "StartBtn") + ToyDescriptor.TapButton(1.4, "StartBtn")
        + "1.8 0 down 0.5 0.76\n4.2 0 up 0.5 0.76\n";

    public static readonly ToyDescriptor Mode =
        new("Lie Detector", LieDetectorScene.Build, LieDetectorScene.Preview, Ui.Lavender, Gesture);
}
