using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

public static class MatchPairsToy
{
    // Play on the start panel, then the two apples of the first level once it is up: a lift, then
    // the match and its pop; a tap on the bare table later keeps the run going while the cubes tumble
    private static readonly string Taps = ToyDescriptor.TapButton(0.8, "Play")
        + ToyDescriptor.Tap(4.4, 0.5f, 0.36f) + ToyDescriptor.Tap(4.9, 0.7f, 0.47f) + ToyDescriptor.Tap(7, 0.6f, 0.6f);

    public static readonly ToyDescriptor Mode = new("Match Pairs", MatchPairsScene.Build, MatchPairsScene.Preview, Ui.Peach, Taps);
}
