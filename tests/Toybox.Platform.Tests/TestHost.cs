using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

/// <summary>A headless host in a fresh temporary data directory with one empty scene loaded.</summary>
public static class TestHost
{
    public static HeadlessHost Create(Action<Scene>? build = null, int seed = 7)
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir, seed);
        host.Engine.Scenes.Register("Test", s => build?.Invoke(s));
        host.Engine.Scenes.Load(0);
        return host;
    }

    /// <summary>One frame, then its damage as a window would work it out (the widget draw list, then the tracker).</summary>
    public static void FrameWithDamage(HeadlessHost host, DamageTracker tracker, WidgetDrawList widgets)
    {
        host.Frame();
        int w = host.Engine.Screen.Width, h = host.Engine.Screen.Height;
        widgets.Build(host.Engine.Render, w, h);
        tracker.Compute(host.Engine, w, h, widgets);
    }
}
