// Every test class goes side by side with the others, each app on a virtual screen of its own; the
// classes that take longest start first (see StartsFirst), so that the last to finish is not one
// that began late.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
[assembly: TestCollectionOrderer("Toybox.EndToEnd.LongestFirst", "Toybox.EndToEnd")]

namespace Toybox.EndToEnd
{
    using Xunit.Abstractions;

    /// <summary>A test class that runs long, started before the others; a higher rank starts earlier.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class StartsFirstAttribute(int rank) : Attribute
    {
        public int Rank { get; } = rank;
    }

    /// <summary>Orders the test collections (one a class) by their class's <see cref="StartsFirstAttribute"/>, then by name.</summary>
    public sealed class LongestFirst : ITestCollectionOrderer
    {
        private const string Prefix = "Test collection for ";

        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            testCollections.OrderByDescending(Rank).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

        internal static int Rank(ITestCollection collection)
        {
            string name = collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal) ? collection.DisplayName[Prefix.Length..] : collection.DisplayName;
            var type = typeof(LongestFirst).Assembly.GetType(name);
            return type?.GetCustomAttributes(typeof(StartsFirstAttribute), false).OfType<StartsFirstAttribute>().FirstOrDefault()?.Rank ?? 0;
        }
    }
}
