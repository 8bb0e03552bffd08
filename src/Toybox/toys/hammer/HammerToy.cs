using Toybox.Shell;

namespace Toybox.Toys.Hammer;

/// <summary>The hammer mode as the catalogue lists it.</summary>
public static class HammerToy
{
    // two swings on the board, the second after the first has come back up
    private static readonly string Knocks = ToyDescriptor.Tap(1.0, 0.5f, 0.5f) + ToyDescriptor.Tap(1.8, 0.4f, 0.6f);

    public static readonly ToyDescriptor Mode =
        new("Hammer", HammerScene.Build, HammerScene.Preview, Ui.Mint, Knocks);
}
