// The catalogue's smoke runs go side by side, each app on a virtual screen of its own; the tests
// that time signals, ads or start-up run alone, after them (see Alone).
[assembly: CollectionBehavior(MaxParallelThreads = Toybox.EndToEnd.ModeSmokeTests.Parts)]

namespace Toybox.EndToEnd
{
    /// <summary>Tests that measure time (signals, ad countdowns, start-up) run with no other app beside them.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class Alone
    {
        public const string Name = "Alone";
    }
}
