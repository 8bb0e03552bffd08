namespace Toybox.EndToEnd;

/// <summary>A first launch in the real window: consent, the app-open ad, a rewarded unlock, Continue with an interstitial, home.</summary>
[StartsFirst(3)] // a fifty-second script
public class AdsEndToEndTests
{
    private const string Ads = "fill=1,delay=0.3,interstitial=1,rewarded=2";

    // Fractions of a 540 x 960 window: the consent form's Consent button, the ad's close button, the first
    // home card, the fourth model of the picker (the star board), slides across the star board's five rows
    // (the round's end, with the ad cooldown over, shows the Continue button), Continue, Home.
    private const string FirstLaunch = """
        7.2 0 down 0.5 0.64
        7.3 0 up 0.5 0.64
        9.0 0 down 0.904 0.053
        9.1 0 up 0.904 0.053
        10.5 0 down 0.27 0.33
        10.6 0 up 0.27 0.33
        12.0 0 down 0.365 0.80
        12.1 0 up 0.365 0.80
        15.5 0 down 0.904 0.053
        15.6 0 up 0.904 0.053
        41.0 0 down 0.12 0.230
        41.05 0 move 0.229 0.230
        41.10 0 move 0.337 0.230
        41.15 0 move 0.446 0.230
        41.20 0 move 0.554 0.230
        41.25 0 move 0.663 0.230
        41.30 0 move 0.771 0.230
        41.35 0 move 0.880 0.230
        41.4 0 up 0.88 0.230
        41.8 0 down 0.12 0.294
        41.85 0 move 0.229 0.294
        41.90 0 move 0.337 0.294
        41.95 0 move 0.446 0.294
        42.00 0 move 0.554 0.294
        42.05 0 move 0.663 0.294
        42.10 0 move 0.771 0.294
        42.15 0 move 0.880 0.294
        42.2 0 up 0.88 0.294
        42.6 0 down 0.12 0.359
        42.65 0 move 0.229 0.359
        42.70 0 move 0.337 0.359
        42.75 0 move 0.446 0.359
        42.80 0 move 0.554 0.359
        42.85 0 move 0.663 0.359
        42.90 0 move 0.771 0.359
        42.95 0 move 0.880 0.359
        43.0 0 up 0.88 0.359
        43.4 0 down 0.12 0.424
        43.45 0 move 0.229 0.424
        43.50 0 move 0.337 0.424
        43.55 0 move 0.446 0.424
        43.60 0 move 0.554 0.424
        43.65 0 move 0.663 0.424
        43.70 0 move 0.771 0.424
        43.75 0 move 0.880 0.424
        43.8 0 up 0.88 0.424
        44.2 0 down 0.12 0.489
        44.25 0 move 0.229 0.489
        44.30 0 move 0.337 0.489
        44.35 0 move 0.446 0.489
        44.40 0 move 0.554 0.489
        44.45 0 move 0.663 0.489
        44.50 0 move 0.771 0.489
        44.55 0 move 0.880 0.489
        44.6 0 up 0.88 0.489
        46.5 0 down 0.5 0.708
        46.6 0 up 0.5 0.708
        48.5 0 down 0.904 0.053
        48.6 0 up 0.904 0.053
        49.5 0 down 0.07 0.06
        49.6 0 up 0.07 0.06
        51.5 0 down 0.904 0.053
        51.6 0 up 0.904 0.053
        """;

    [Fact]
    public void A_first_launch_asks_consent_shows_its_ads_and_a_board_unlocked_by_a_rewarded_ad_stays_unlocked()
    {
        var run = AppRunner.Run(new[] { "--size", "540x960", "--seed", "5", "--consent", "ask", "--ads", Ads, "--exit-after", "53" },
            replay: FirstLaunch, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Output);
        string log = run.LogText;
        AssertInOrder(log,
            // the app-open ad is ready while the form is still up, and waits for the answer
            "ShowConsentForm", "Consent form: consented", "House ads: showing app_open", "Start-up overlay hidden",
            "Load Scene: Pop It Classic", "Show rewardedVideo", "House ads: showing rewarded_video", "AdsLog: level 0, type Reward, where Pop It Classic",
            "Show interstitial", "House ads: showing interstitial", "AdsLog: level 1, type Interstitial, where Pop It Classic",
            "Show interstitial", "House ads: showing interstitial", "SessionLog", "AdsLog: level 2, type Interstitial, where Pop It Classic");
        string events = File.ReadAllText(Path.Combine(run.DataDir, "analytics-events.jsonl"));
        Assert.Contains("\"event\":\"ad_impression\"", events);
        Assert.Contains("\"event\":\"vorlik_game_ad_show_interstitial_pop_it_classic\"", events);
        Assert.Contains("\"event\":\"af_rewarded_ad_completed\"", events);
        var home = Png.Read(run.Screenshot!);
        Assert.True(home.DistinctColours() > 200, "home is drawn");

        // A later launch: no question, and the fourth board opens without an ad.
        var again = AppRunner.Run(new[] { "--open", "Pop It Classic", "--size", "540x960", "--ads", Ads, "--exit-after", "3" },
            replay: "1.5 0 down 0.365 0.80\n1.6 0 up 0.365 0.80\n", dataDir: run.DataDir);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.DoesNotContain("ShowConsentForm", again.LogText);
        Assert.DoesNotContain("Show rewardedVideo", again.LogText);
        Assert.Contains("Load Scene: Pop It Classic", again.LogText);
    }

    private static void AssertInOrder(string text, params string[] parts)
    {
        int at = 0;
        foreach (var p in parts)
        {
            int i = text.IndexOf(p, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"'{p}' missing after position {at} in:\n{text}");
            at = i + p.Length;
        }
    }
}
