using Toybox.Platform;

namespace Brell;

/// <summary>The framework's log lines: the platform log, with the framework's colour markup where asked.</summary>
internal static class BrellLog
{
    /// <summary>Blue at full alpha, the colour of initialisation lines.</summary>
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public static void Info(string line) => Log.Info(line);
    public static void Error(string line) => Log.Error(line);
    public static void InfoBlue(string line) => Log.Info(String.color(line, Blue));
}
