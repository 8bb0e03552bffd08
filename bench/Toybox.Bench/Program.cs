namespace Toybox.Bench;

public static class Program
{
    /// <summary>Benchmarks by name: the first argument picks one, the rest go to it.</summary>
    private static readonly Dictionary<string, Func<string[], int>> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["kit"] = KitBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("usage: Toybox.Bench <" + string.Join("|", benches.Keys) + "> [options]");
            return 2;
        }
        return bench(args[1..]);
    }
}
