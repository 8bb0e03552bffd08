namespace Toybox.Bench;

/// <summary>Benchmarks that print their figures. The first argument picks one.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "help";
        var rest = args.Skip(1).ToArray();
        switch (which)
        {
            case "popit": return PopItFrameBench.Run(rest);
            case "warehouse": return WarehouseBench.Run(rest);
            default:
                Console.WriteLine("Usage: dotnet run -c Release --project bench/Toybox.Bench -- <benchmark> [args]");
                Console.WriteLine("  popit [frames]    headless frame cost of the pop-it modes");
                Console.WriteLine("  warehouse [calls] warehouse facade call cost, level message build, delivery rate to the collector");
                return which == "help" ? 0 : 2;
        }
    }
}
