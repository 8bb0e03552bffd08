using System.Text.Json;
using Toybox.Desktop;

namespace Toybox.Tests.Ads;

/// <summary>The app with a house-ad network that fills, and what the events file says.</summary>
internal static class AdApp
{
    /// <summary>Fill 1 with short loads and short ads; the start-up ad is left out unless asked for.</summary>
    public static AppSettings Settings(string? failLoad = "appopen", string? failShow = null, double fill = 1)
    {
        var s = TestApp.Quiet();
        s.Ads = new HouseAdSettings { FillRate = fill, LoadDelay = 0.2, InterstitialSeconds = 1, RewardedSeconds = 2 };
        if (failLoad != null) Assert.True(s.Ads.TryApply("fail-load=" + failLoad, out _));
        if (failShow != null) Assert.True(s.Ads.TryApply("fail-show=" + failShow, out _));
        return s;
    }

    public static TestApp Start(AppSettings? settings = null)
    {
        Toybox.Platform.Log.ClearRecent(); // log lines asserted on are this run's
        var app = TestApp.Start(settings: settings ?? Settings());
        app.Host.RunSeconds(0.5); // loads of the ads that fill
        return app;
    }

    /// <summary>A remote-configuration document in a file of its own.</summary>
    public static string RemoteConfigFile(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    public static HouseAdNetwork Network => HouseAdNetwork.Instance;
    public static HouseAdView View => HouseAdNetwork.Instance.View;

    /// <summary>Waits for the close button of the ad on screen and taps it; the frame after it is run.</summary>
    public static void CloseAd(this TestApp app)
    {
        app.Host.RunUntil(() => View.CanClose, 30);
        app.Host.Tap(View.CloseButton!);
        app.Host.Frame();
    }

    /// <summary>Every line of the events file: service, event name and its parameters as text.</summary>
    public static List<(string Service, string Event, Dictionary<string, string> Parameters)> Events(this TestApp app)
    {
        var path = AnalyticsEvents.PathIn(app.DataDir);
        Assert.True(AnalyticsEvents.Flush(), "the events file was written");
        var list = new List<(string, string, Dictionary<string, string>)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var p = new Dictionary<string, string>();
            foreach (var e in root.GetProperty("parameters").EnumerateObject())
                p[e.Name] = e.Value.ValueKind == JsonValueKind.String ? e.Value.GetString()! : e.Value.GetRawText();
            list.Add((root.GetProperty("service").GetString()!, root.GetProperty("event").GetString()!, p));
        }
        return list;
    }

    public static List<string> EventNames(this TestApp app, string service) =>
        app.Events().Where(e => e.Service == service).Select(e => e.Event).ToList();
}
