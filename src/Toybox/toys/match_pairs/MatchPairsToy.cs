using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

public static class MatchPairsToy
{
    // the two apples of the first level: a lift, then the match and its pop
    private static readonly string Taps = ToyDescriptor.Tap(1.0, 0.5f, 0.41f) + ToyDescriptor.Tap(1.5, 0.75f, 0.54f);

    public static readonly ToyDescriptor Mode = new("Match Pairs", MatchPairsScene.Build, MatchPairsScene.Preview, Ui.Peach, Taps);
}
