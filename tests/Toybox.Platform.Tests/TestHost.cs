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
}
