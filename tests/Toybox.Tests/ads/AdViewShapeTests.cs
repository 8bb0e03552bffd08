using System.Numerics;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Tests.Ads;

/// <summary>The house-ad views laid out for the window, in every shape.</summary>
public class AdViewShapeTests
{
    private static bool Inside(Rect r, float w, float h) => r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f;

    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_full_screen_ad_and_the_expanded_banner_fit_the_window(int width, int height)
    {
        var app = AdApp.Start();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(2);
        // expanded at home, the banner takes at most a quarter of the window
        Assert.True(AdApp.View.CollapsibleExpanded);
        var banner = app.Find<Panel>("Banner").ScreenRect;
        Assert.True(banner.Height <= height * HouseAdView.MostExpandedShare + 1, $"the expanded banner is {banner.Height} px tall");

        Toybox.Shell.LoadingUI.Instance!.LoadAsyncnScene(1);
        app.Host.Frame(3);
        app.Session.ShowRewardedVideo(null, null);
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        app.Host.RunSeconds(0.5); // the card's grow-in is over
        var card = app.Find<Panel>("Card").ScreenRect;
        Assert.True(Inside(card, width, height), $"the card {card} leaves the {width}x{height} window");
        foreach (var name in new[] { "Countdown", "AD Label", "Kind", "Close Ad", "Play Promoted" })
        {
            if (!app.Showing(name)) continue; // Play is offered only where the promoted toy can open
            var r = app.Find<Widget>(name).ScreenRect;
            Assert.True(Inside(r, width, height), $"{name} {r} leaves the window");
            Assert.True(WindowShapes.Apart(r, card), $"{name} {r} lies over the card {card}");
        }
        Assert.True(WindowShapes.Apart(app.Find<Widget>("Countdown").ScreenRect, app.Find<Widget>("Kind").ScreenRect), "the countdown covers the ad's kind");
    }
}
