using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.PopIt;

namespace Toybox.Tests.Shell;

/// <summary>A still screen presents nothing; what changes shows on the next frame.</summary>
public class IdleTests
{
    /// <summary>The boards, which rest once their notes have settled (some other toys keep moving by design).</summary>
    public static TheoryData<string> Boards() => new() { PopItToy.Classic.Name, PopItToy.Shapes.Name, PopItToy.Rainbow.Name };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_left_alone_comes_to_rest_and_then_presents_nothing_for_a_second(string name)
    {
        var app = TestApp.Start();
        app.Open(ModeCatalog.Modes.Single(m => m.Name == name));
        // the loading curtain lifts and whatever moves settles: a second without a presented frame
        long last = app.Host.PresentedFrames;
        double still = 0;
        for (double t = 0; t < 30 && still < 1; t += app.Host.Step)
        {
            app.Host.Frame();
            still = app.Host.PresentedFrames == last ? still + app.Host.Step : 0;
            last = app.Host.PresentedFrames;
        }
        Assert.True(still >= 1, $"{name} still presents frames after 30 s left alone");
    }

    [Fact]
    public void The_home_menu_comes_to_rest_when_nobody_touches_it_and_a_touch_wakes_its_bubbles()
    {
        var app = TestApp.Start();
        var bubbles = app.Find<FloatingBubbles>("Bubbles");
        var first = app.Find<Image>("Bubble 0");
        // a press on the title (nothing to click there) keeps them drifting
        var empty = new System.Numerics.Vector2(app.Engine.Screen.Width * 0.2f, app.Engine.Screen.Height * 0.065f);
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
