using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>A still screen presents nothing; what changes shows on the next frame.</summary>
public class IdleTests
{
    [Theory]
    [MemberData(nameof(CatalogueTests.Modes), MemberType = typeof(CatalogueTests))]
    public void A_mode_at_rest_presents_nothing_for_a_second(string name)
    {
        var app = TestApp.Start();
        app.Open(ModeCatalog.Modes.Single(m => m.Name == name));
        app.Host.RunSeconds(3); // the loading curtain lifts, the board settles
        long before = app.Host.PresentedFrames;
        app.Host.RunSeconds(1);
        Assert.Equal(before, app.Host.PresentedFrames);
    }

    [Fact]
    public void The_home_menu_comes_to_rest_when_nobody_touches_it_and_a_touch_wakes_its_bubbles()
    {
        var app = TestApp.Start();
        var bubbles = app.Find<FloatingBubbles>("Bubbles");
        var first = app.Find<Image>("Bubble 0");
        // a press on empty space (no card under it) keeps them drifting
        var empty = new System.Numerics.Vector2(app.Engine.Screen.Width * 0.9f, app.Engine.Screen.Height * 0.95f);
        void Press() { app.Host.Down(empty); app.Host.Frame(); app.Host.Up(empty); app.Host.Frame(); }
        Press();
        var start = first.AnchoredPosition;
        app.Host.RunSeconds(1);
        Assert.Equal(1f, bubbles.Liveliness);
        Assert.NotEqual(start, first.AnchoredPosition);

        app.Host.RunSeconds(FloatingBubbles.RestAfter + FloatingBubbles.SlowDown);
        Assert.Equal(0f, bubbles.Liveliness);
        long before = app.Host.PresentedFrames;
        var rest = first.AnchoredPosition;
        app.Host.RunSeconds(1);
        Assert.Equal(rest, first.AnchoredPosition);
        Assert.True(app.Find<BreathingBubble>("Breathe").Resting);
        Assert.Equal(before, app.Host.PresentedFrames);

        Press();
        app.Host.RunSeconds(0.5);
        Assert.Equal(1f, bubbles.Liveliness);
        Assert.NotEqual(rest, first.AnchoredPosition);
        Assert.True(app.Host.PresentedFrames > before);
    }
}
