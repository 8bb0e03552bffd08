namespace Toybox.Platform;

/// <summary>
/// Something the hosts draw: a renderer, a blob shadow, a particle system, a line, a trail, a text
/// in the world, a canvas of widgets. Each registers itself in the engine's
/// <see cref="RenderRegistry"/> while it is enabled; the frame signature (is the picture on screen
/// still right?) and the damage tracker (which parts of it changed?) both walk that one list and
/// learn everything they need through this interface. A new kind implements it and is picked up
/// by both.
/// </summary>
public interface IDrawn
{
    /// <summary>
    /// Its own change counter, bumped by every setter that changes a drawn value, whether or not it
    /// is drawn just now (what it draws next may follow from it).
    /// </summary>
    int Version { get; }

    /// <summary>Whether it puts anything on screen now (visible, with something to draw).</summary>
    bool IsDrawn { get; }

    /// <summary>
    /// Whether its picture changes by itself from one frame to the next (live particles, a fading
    /// ribbon), with no counter to say so: every frame is redrawn while it is.
    /// </summary>
    bool IsVolatile { get; }

    /// <summary>
    /// Whether it lies in the world, seen through the camera, so that a new view moves it on the
    /// screen; a canvas lies on the screen itself.
    /// </summary>
    bool InWorld { get; }

    /// <summary>
    /// Folds every change counter its picture depends on into the hash (its own version, its
    /// transform's, those of its mesh, material and picture): when nothing it draws changed, the
    /// fold is the same.
    /// </summary>
    ulong Fold(ulong hash);

    /// <summary>
    /// Tells the view where it lies on the screen: each rectangle it covers (<see cref="ScreenView.Add"/>,
    /// one box or a few round clusters), or that its extent is not known here
    /// (<see cref="ScreenView.Unbounded"/>, the whole screen). Called only while it is drawn.
    /// </summary>
    void Measure(ScreenView view);
}
