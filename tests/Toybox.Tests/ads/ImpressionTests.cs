using System.Text.Json;
using Toybox.Desktop;
using Toybox.Shell;

namespace Toybox.Tests.Ads;

public class ImpressionTests
{
    private static string? UnitOf(Dictionary<string, string> p) =>
        p.TryGetValue("ad_format", out var f) ? f : p.TryGetValue("ad_unit", out var u) ? u : null;

    [Fact]
    public void Each_ad_reports_its_impressions_under_its_own_network_with_its_placement_in_the_order_they_happened()
    {
        var app = AdApp.Start(AdApp.Settings(failLoad: null));
        app.Host.RunUntil(() => AdApp.View.ShowingKind == HouseAdKinds.AppOpen, 3);
        app.CloseAd();
        app.Host.RunSeconds(16); // the collapsible banner is renewed at home every 15 s

        string mode = ModeCatalog.ListNameMode()[1];
        app.Open(1);
        AdApp.Network.LoadBanner(); // a base banner filled while it is displayed in the mode
        app.Host.RunSeconds(1);
        app.Session.showInterstitialAds();
        app.Host.Frame();
        app.CloseAd();
        app.Host.RunSeconds(1);

        var events = app.Events();
        // the mediation network's impressions and revenue are of its own ads only
        Assert.Equal(new[] { "banner", "interstitial" },
            events.Where(e => e.Event == "ad_impression").Select(e => e.Parameters["ad_format"]));
        Assert.All(events.Where(e => e.Event == "ad_impression"), e => Assert.Equal("ironSource", e.Parameters["ad_platform"]));
        var revenue = events.Where(e => e.Event == "ad_revenue").Select(e => (e.Parameters["ad_unit"], e.Parameters["placement"]));
        Assert.Equal(new[] { ("banner", mode), ("interstitial", mode) }, revenue);

        // the app-open ad and the collapsible banner are the mobile-ads service's own
        var mobile = events.Where(e => e.Service == HouseAdNetwork.MobileAdsService).Select(e => (e.Parameters["ad_format"], e.Parameters["placement"])).ToList();
        Assert.Equal(("app_open", "Home"), mobile[0]);
        Assert.True(mobile.Count(m => m == ("collapsible_banner", "Home")) >= 2, string.Join(", ", mobile));
        Assert.Equal(mobile.Count, events.Count(e => e.Event == "impression"));

        // written in the order they happened: the ad opened, its impression, its close, then its revenue 0.1 s of game time on
        int At(string name, string? unit = null) =>
            events.FindIndex(e => e.Event == name && (unit == null || UnitOf(e.Parameters) == unit));
        Assert.True(At("af_inters_ad_eligible") < At("af_inters_displayed"));
        Assert.True(At("af_inters_displayed") < At("ad_impression", "interstitial"));
        Assert.True(At("ad_impression", "interstitial") < At("vorlik_game_ad_complete_interstitial"));
        Assert.True(At("vorlik_game_ad_complete_interstitial") < At("ad_revenue", "interstitial"));
        var times = File.ReadAllLines(AnalyticsEvents.PathIn(app.DataDir))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetDateTimeOffset()).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
    }
}
