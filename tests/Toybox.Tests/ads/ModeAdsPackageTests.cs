/*
 * Checks on a headless app how a mode's own ads behave beside the base banner. Each test starts
 * the app with AdApp.Start, opens the Hand Trade mode, runs game time past
 * HandTradeManager.BannerDelay, then compares AdApp.View with the height kept at the bottom of the
 * screen. AdApp.View is static, so it is read only after the start.
 */
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Toys.HandTrade;

namespace Toybox.Tests.Ads;

public class ModeAdsPackageTests
{
    [Fact]
    public void The_modes_own_banner_takes_the_base_banners_strip_without_moving_the_toy_and_the_base_banner_is_back_on_leaving()
    {
        var app = AdApp.Start();
        app.Open(HandTradeToy.Mode);
        app.Host.RunSeconds(1);
        Assert.True(AdApp.Network.BannerDisplayed && AdApp.View.BannerStripShown);
        Assert.False(AdApp.View.ModeBannerShown);
        var tray = app.Find<Panel>("Picker Tray");
        var before = tray.LayoutRect;
        Assert.Equal(HouseAdView.StripHeight, app.Engine.Screen.BottomStrip);

        // Half a second past the delay, so the mode's banner is due; up to here only the base
        // banner was showing.
        app.Host.RunSeconds(HandTradeManager.BannerDelay + 0.5);
        Assert.True(AdApp.View.ModeBannerShown);
        Assert.Equal(HouseAdView.StripHeight, app.Engine.Screen.BottomStrip); // one strip, the same height
        Assert.Equal(before, tray.LayoutRect);
        Assert.Single(app.Events(), e => e.Service == HouseAdNetwork.ModePackageService && e.Parameters["ad_format"] == "banner");
        Assert.Single(TestApp.LogLines("Mode ads: initialise"));

        app.GoHome();
        // Going home may or may not bring up an ad, and either is accepted; one that is showing is
        // closed before the next mode is opened.
        if (AdApp.View.IsShowing) app.CloseAd();
        app.Host.RunSeconds(0.5);
        Assert.False(AdApp.View.ModeBannerShown);
        app.Open(1);
        app.Host.RunSeconds(1);
        Assert.True(AdApp.View.BannerStripShown && !AdApp.View.ModeBannerShown);
        Assert.NotNull(AdApp.View.BannerPromotion);
    }

    [Fact]
    public void Without_a_fill_the_package_shows_nothing_and_its_interstitial_ends_at_once()
    {
        var app = AdApp.Start(AdApp.Settings(fill: 0));
        app.Open(HandTradeToy.Mode);
        app.Host.RunSeconds(HandTradeManager.BannerDelay + 1);
        Assert.False(AdApp.View.ModeBannerShown || AdApp.View.BannerStripShown);
        Assert.Equal(HouseAdView.StripHeight, app.Engine.Screen.BottomStrip); // the room stays kept
        bool closed = false;
        // No frame runs between this call and the asserts, so the callback has to come from inside
        // the call itself.
        HandTradeManager.instance!.ads!.ShowInterstitial("Hand Trade", 1, () => closed = true);
        Assert.True(closed);
        Assert.False(AdApp.View.IsShowing);
        Assert.Equal(1, app.Engine.Time.TimeScale);
    }
}
