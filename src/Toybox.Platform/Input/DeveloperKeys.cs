namespace Toybox.Platform;

/// <summary>
/// Keys kept for the developers of the modes (the E key skips or reloads a level): the host posts
/// every press, and a press counts only while <see cref="Enabled"/> is on, which the app takes from
/// its developer setting, off as shipped.
/// </summary>
public sealed class DeveloperKeys
{
    private bool queuedE;

    /// <summary>Whether developer keys act at all.</summary>
    public bool Enabled { get; set; }

    /// <summary>The E key went down in this frame (and developer keys are on).</summary>
    public bool EPressed { get; private set; }

    /// <summary>A press of the E key; it counts in the next frame's input phase.</summary>
    public void PostE() => queuedE = true;

    internal void BeginFrame()
    {
        EPressed = Enabled && queuedE;
        queuedE = false;
    }
}
