using System.Numerics;

namespace Toybox.Platform.Hosting;

/// <summary>
/// Runs the frame loop without a window: a clock that advances a fixed step per frame, scripted
/// touches at screen points or at the screen point of a scene object or widget, seeded randomness.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(string dataDirectory, int seed = 12345, int width = 540, int height = 960,
                        IResourceSource? resources = null, double step = 1.0 / 60.0)
    {
        Bridge = new NullHostBridge();
        Step = step;
        Engine = new Engine(new EngineConfig
        {
            Seed = seed, ScreenWidth = width, ScreenHeight = height, DataDirectory = dataDirectory,
            Resources = resources, Host = Bridge,
        });
    }

    public Engine Engine { get; }
    public NullHostBridge Bridge { get; }
    public double Step { get; }

    /// <summary>
    /// Frames a window host would have drawn and put on screen: those where something drawn
    /// changed (the frame signature moved) or particles were alive. A still screen adds none.
    /// </summary>
    public long PresentedFrames { get; private set; }

    private readonly FrameSignature signature = new();
    private ulong lastSignature;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Frame(Step);
            ulong sig = signature.Compute(Engine, Engine.Screen.Width, Engine.Screen.Height, out bool isVolatile);
            if (PresentedFrames == 0 || isVolatile || sig != lastSignature) PresentedFrames++;
            lastSignature = sig;
        }
    }

    public void RunSeconds(double seconds) => Frame(Math.Max(1, (int)Math.Ceiling(seconds / Step - 1e-9)));

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        int limit = (int)Math.Ceiling(maxSeconds / Step);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxSeconds} s");
    }

    public void Down(Vector2 screen, int finger = 0) => Engine.Input.Post(new PointerInput(finger, PointerAction.Down, screen));
    public void Move(Vector2 screen, int finger = 0) => Engine.Input.Post(new PointerInput(finger, PointerAction.Move, screen));
    public void Up(Vector2 screen, int finger = 0) => Engine.Input.Post(new PointerInput(finger, PointerAction.Up, screen));
    /// <summary>The touch is lost rather than lifted (it reaches the toys as cancelled).</summary>
    public void Cancel(Vector2 screen, int finger = 0) => Engine.Input.Post(new PointerInput(finger, PointerAction.Cancel, screen));

    /// <summary>Presses and releases at a point, one frame apart, and runs a frame after.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        Down(screen, finger); Frame();
        Up(screen, finger); Frame();
    }

    /// <summary>Presses at one point, slides to another over some frames, and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int finger = 0, bool release = true)
    {
        Down(from, finger); Frame();
        for (int i = 1; i <= steps; i++) { Move(Vector2.Lerp(from, to, (float)i / steps), finger); Frame(); }
        if (release) { Up(to, finger); Frame(); }
    }

    /// <summary>Plays a replay script as real input, its times counted from now, for the given seconds.</summary>
    public void Play(IReadOnlyList<ReplayEvent> events, double seconds)
    {
        var player = new ReplayScript.Player(events);
        var size = Engine.Screen;
        double t = 0;
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / Step - 1e-9));
        for (int i = 0; i < frames; i++)
        {
            player.Feed(Engine.Input, t, size.Width, size.Height);
            Frame();
            t += Step;
        }
    }

    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("no camera");
        var p = cam.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenPointOf(Widget w) => w.ScreenRect.Center;

    public void Tap(SceneObject obj, int finger = 0) => Tap(ScreenPointOf(obj), finger);
    public void Tap(Widget w, int finger = 0) => Tap(ScreenPointOf(w), finger);

    /// <summary>The normal quit path: quit notification, then saves.</summary>
    public void Quit() => Engine.Shutdown();
}
