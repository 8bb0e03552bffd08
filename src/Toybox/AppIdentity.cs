using System.Reflection;

namespace Toybox;

/// <summary>
/// Who the app is: product name, version and package identifier, all set in Toybox.csproj and read
/// back from the assembly, so the window title, <c>--version</c>, the home menu, the service kit and
/// the forced-update check all see the same values.
/// </summary>
public static class AppIdentity
{
    private static readonly Assembly assembly = typeof(AppIdentity).Assembly;

    public static string ProductName { get; } = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Antistress Toybox";

    /// <summary>Dotted whole numbers, such as "1.4.2" (the build refuses any other form).</summary>
    public static string Version { get; } = Metadata("AppVersion") ?? "0.0.0";

    /// <summary>Reverse-domain identifier of the app: its store page, its desktop entry, its bundle.</summary>
    public static string PackageIdentifier { get; } = Metadata("AppPackageIdentifier") ?? "toybox";

    /// <summary>What <c>--version</c> prints: product name and version.</summary>
    public static string VersionLine => $"{ProductName} {Version}";

    private static string? Metadata(string key) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
}
