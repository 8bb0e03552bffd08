using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

public static class MatchPairsToy
{
    // Play on the start panel, then a lift of the first level's near apple once the level is up
    private static readonly string Taps = ToyDescriptor.TapButton(0.8, "Play") + ToyDescriptor.Tap(4.4, 0.7f, 0.47f);

    public static readonly ToyDescriptor Mode = new("Match Pairs", MatchPairsScene.Build, MatchPairsScene.Preview, Ui.Peach, Taps);
}
