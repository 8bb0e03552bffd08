using Toybox.Shell;

namespace Toybox.Toys.Breakables;

/// <summary>The breakables mode as the catalogue lists it.</summary>
public static class BreakablesToy
{
    // a finger held a second in the middle, then dragged across
    private static readonly string Smash =
        "1.0 0 down 0.5 0.45\n1.8 0 move 0.45 0.5\n2.1 0 move 0.4 0.55\n2.4 0 move 0.35 0.6\n2.7 0 up 0.35 0.6\n";

    public static readonly ToyDescriptor Mode =
        new("Breakables", BreakablesScene.Build, BreakablesScene.Preview, Ui.Lavender, Smash);
}
