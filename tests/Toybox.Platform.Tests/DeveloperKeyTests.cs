using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class DeveloperKeyTests
{
    private sealed class Watcher : Component
    {
        public int Presses;
        protected override void Update() { if (Input.Developer.EPressed) Presses++; }
    }

    /// <summary>A posted E counts in exactly one frame, and never while developer keys are off (as shipped).</summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_E_key_counts_once_and_only_behind_the_setting(bool enabled, int presses)
    {
        var host = TestHost.Create();
        var w = new SceneObject("watcher").AddComponent<Watcher>();
        Assert.False(host.Engine.Input.Developer.Enabled);
        host.Engine.Input.Developer.Enabled = enabled;
        host.Frame();
        host.Engine.Input.Developer.PostE();
        host.Frame(5);
        Assert.Equal(presses, w.Presses);
    }
}
