namespace Toybox.Platform;

/// <summary>
/// How the player wants the window to look and move, as the app last set it: the host reads it every
/// frame, so a change shows at once. Reduce motion turns the view shake off whatever the shake
/// setting says.
/// </summary>
public sealed class ViewSettings
{
    /// <summary>Vibration also shakes the view a little.</summary>
    public bool Shake { get; set; } = true;
    /// <summary>3D edges anti-aliased by multisampling.</summary>
    public bool AntiAliasing { get; set; } = true;
    /// <summary>The window covers the screen.</summary>
    public bool FullScreen { get; set; }
    /// <summary>Less movement on screen: no ambient drifting, no view shake, shorter transitions.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Whether a vibration shakes the view now.</summary>
    public bool ShakesView => Shake && !ReduceMotion;
}
