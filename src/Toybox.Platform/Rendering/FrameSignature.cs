namespace Toybox.Platform;

/// <summary>
/// A fold of the change counters of everything the hosts draw: the main camera (its shake
/// among its settings), and every drawn thing of the registry in order, its own version and,
/// while it is drawn, its <see cref="IDrawn.Fold"/>. When it matches the last drawn frame's, the picture on
/// screen is still right. A volatile thing (live particles, a fading trail) makes the frame
/// volatile: always redrawn. Nothing here reads the drawn values themselves: a setter that
/// changes one bumps a version.
/// </summary>
public sealed class FrameSignature
{
    public ulong Compute(Engine engine, int width, int height, out bool isVolatile)
    {
        ulong h = ChangeFold.Start;
        isVolatile = false;
        h = ChangeFold.Add(h, width); h = ChangeFold.Add(h, height);
        h = ChangeFold.Add(h, engine.Screen.BottomStrip); // the banner strip's room moves the canvases that keep clear of it

        var cam = Camera.Main;
        if (cam != null) { h = ChangeFold.Add(h, cam); h = ChangeFold.Add(h, cam.Version); h = ChangeFold.Add(h, cam.Transform.Version); }
        else h = ChangeFold.Add(h, 0);

        var drawn = engine.Render.drawn;
        h = ChangeFold.Add(h, drawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            h = ChangeFold.Add(h, d); h = ChangeFold.Add(h, d.Version);
            if (!d.IsDrawn) { h = ChangeFold.Add(h, -1); continue; }
            h = d.Fold(h);
            if (d.IsVolatile) isVolatile = true;
        }
        return h;
    }
}
