using Toybox.Shell;

namespace Toybox.Toys.PopItDuel;

/// <summary>The pop-it duel's mode.</summary>
public static class PopItDuelToy
{
    // the first tap throws the die; once it has settled, pops on the player's half
    private static readonly string Gesture =
        ToyDescriptor.Tap(1.5, 0.45f, 0.36f)
        + ToyDescriptor.Tap(4.6, 0.36f, 0.40f) + ToyDescriptor.Tap(4.9, 0.45f, 0.40f) + ToyDescriptor.Tap(5.2, 0.55f, 0.40f);

    public static readonly ToyDescriptor Mode =
        new("Pop It Duel", DuelScene.Build, DuelScene.Preview, Ui.Pink, Gesture);
}
