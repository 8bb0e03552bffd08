using Toybox.Shell;

namespace Toybox.Toys.Darts;

/// <summary>The darts mode as the catalogue lists it.</summary>
public static class DartsToy
{
    // two quick flicks up the screen, the second a little to the right
    private static readonly string Flicks =
        ToyDescriptor.Slide(1.0, 0.5f, 0.85f, 0.5f, 0.62f, 0.15, 3) + ToyDescriptor.Slide(2.4, 0.5f, 0.85f, 0.58f, 0.6f, 0.15, 3);

    public static readonly ToyDescriptor Mode =
        new("Darts", DartsScene.Build, DartsScene.Preview, Ui.Sky, Flicks);
}
