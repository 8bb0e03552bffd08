using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The app's use of the device vibration facility.</summary>
public static class Vibration
{
    public static bool Initialized { get; private set; }

    public static void Init() => Initialized = true;

    public static void Vibrate(long milliseconds) => Haptics.Vibrate(milliseconds);
}
