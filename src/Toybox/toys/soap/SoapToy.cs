using Toybox.Shell;

namespace Toybox.Toys.Soap;

/// <summary>The soap cutting mode as the catalogue lists it.</summary>
public static class SoapToy
{
    // the knife dragged down through the block and back up, then another look
    private static readonly string Gesture =
        ToyDescriptor.Slide(1.0, 0.5f, 0.36f, 0.5f, 0.62f) + ToyDescriptor.TapButton(2.4, "Soap 2");

    public static readonly ToyDescriptor Mode =
        new("Soap Cutting", SoapScene.Build, SoapScene.Preview, Ui.Pink, Gesture);
}
