using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Window;

/// <summary>How the app wants its window run.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Antistress Toybox";
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Initial size; when unset the remembered size or a portrait size that fits the screen.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public double? ExitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public IReadOnlyList<ReplayEvent>? Replay { get; init; }
    public IResourceSource? Resources { get; init; }
    /// <summary>Folder holding the bundled fonts.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}

/// <summary>The desktop window: draws the scene model, turns mouse and keys into touches, plays audio.</summary>
public static class WindowHost
{
    /// <summary>Whether an X display can be opened (raylib crashes inside window creation without one).</summary>
    public static bool DisplayAvailable() => throw new NotImplementedException();

    /// <summary>Opens the window, calls setup with the engine, runs until quit; returns the exit code.</summary>
    public static int Run(WindowOptions options, Action<Engine> setup) => throw new NotImplementedException();
}
