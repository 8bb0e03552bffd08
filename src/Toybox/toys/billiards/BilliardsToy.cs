using Toybox.Shell;

namespace Toybox.Toys.Billiards;

public static class BilliardsToy
{
    // Press on the cue ball at the bottom of the table, pull down and let go: a break shot.
    public static readonly ToyDescriptor Mode = new("Billiards", BilliardsScene.Build, BilliardsScene.Preview, Ui.Sky,
        ToyDescriptor.Slide(1.2, 0.5f, 0.6f, 0.52f, 0.76f, 0.5));
}
