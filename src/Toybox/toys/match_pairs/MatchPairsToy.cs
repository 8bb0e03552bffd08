using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

public static class MatchPairsToy
{
    // two taps on pieces of the first level: a lift, then a check
    private static readonly string Taps = ToyDescriptor.Tap(1.0, 0.3f, 0.4f) + ToyDescriptor.Tap(1.6, 0.7f, 0.6f);

    public static readonly ToyDescriptor Mode = new("Match Pairs", MatchPairsScene.Build, MatchPairsScene.Preview, Ui.Peach, Taps);
}
