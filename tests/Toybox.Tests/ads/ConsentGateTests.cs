using Toybox.Ads;
using Toybox.Ads.Network;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox.Tests.Ads;

public class ConsentGateTests
{
    /// <summary>A first launch that nobody has answered yet: quiet ads, the given remote document, and the consent mode.</summary>
    private static TestApp FirstLaunch(string? remote = null, int? mode = null, ConsentPlatformSettings? platform = null)
    {
        var settings = TestApp.Quiet();
        // Quiet answers yes in advance; null puts the question back.
        settings.Consent = null;
        if (remote != null) settings.RemoteConfig = AdApp.RemoteConfigFile(remote);
        if (platform != null) settings.ConsentPlatform = platform;
        // Running past start-up would wait for an overlay that stays until somebody answers.
        var app = TestApp.Start(settings: settings, pastStartUp: false);
        // Set after the start's two frames and before the caller runs more, so the consent step
        // still ahead reads it.
        if (mode != null) VorlikConfig.Instance<VorlikUMPConfig>().v_ump_consent = mode.Value;
        return app;
    }

    private static ConsentPlatform Platform => (ConsentPlatform)VorlikUMP.Platform!;

    /// <summary>
    /// Headless frames take almost no real time, so the short sleep keeps the simulated limit from
    /// running out while a fetch is under way.
    /// </summary>
    private static void RunUntilFetched(TestApp app, Func<bool> condition, double seconds = 10) =>
        app.Host.RunUntil(() =>
        {
            if (Config.FirebaseRemoteConfig.Instance.FetchInFlight) Thread.Sleep(2);
            return condition();
        }, seconds);

    /// <summary>
    /// Accept stores 0 and sends do_not_sell as false; Cancel stores 1 and sends true. Both start
    /// the ad services.
    /// </summary>
    [Theory]
    [InlineData("Accept", 0, "false")]
    [InlineData("Cancel", 1, "true")]
    public void With_the_remote_flag_off_the_own_popup_asks_over_a_stopped_game(string button, int gdpr, string doNotSell)
    {
        var app = FirstLaunch("""{ "CMP": 0 }""");
        RunUntilFetched(app, () => Loading.Instance!.PopupShown);
        Assert.Equal(0, app.Engine.Time.TimeScale);
        // The ad services must wait for the answer, not merely for the popup.
        Assert.False(AdsManager.HasInit);
        app.Host.RunSeconds(3);
        Assert.True(Loading.Instance!.PopupShown); // no time-out on the question
        app.Host.Tap(app.Find<Button>(button));
        Assert.False(Loading.Instance.PopupShown);
        Assert.Equal(1, app.Engine.Time.TimeScale);
        Assert.Equal(gdpr, app.Engine.Prefs.GetInt("gdpr", -1));
        Assert.False(AdAssignment.Instance.UseCMP);
        Assert.True(AdsManager.HasInit);
        Assert.Equal(doNotSell, AdApp.Network.MetaData["do_not_sell"]);
        // The overlay is due to go 5 + 2 = 7 s after the answer, so it is checked at 6.5 s and
        // again at 8 s.
        app.Host.RunSeconds(6.5);
        Assert.True(Loading.Instance.IsShown); // 5 s for the app-open ad, then 2 s more
        app.Host.RunSeconds(1.5);
        Assert.False(Loading.Instance.IsShown);
    }

    [Theory]
    [InlineData(0, true, 1, 0)] // no consent platform: consent assumed, no form
    [InlineData(1, true, 1, 1)] // the network gets consent before the form; the answer does not change it
    [InlineData(1, false, 1, 1)]
    [InlineData(2, true, 1, 1)] // the network's consent is read from the form's answer
    [InlineData(2, false, 0, 1)]
    public void With_the_remote_flag_on_the_consent_platform_decides_by_its_mode(int mode, bool answer, int gdpr, int forms)
    {
        var app = FirstLaunch(mode: mode);
        // Mode 0 shows no form, so there only the stored key ends the wait; in mode 2 the form
        // ends it.
        RunUntilFetched(app, () => Platform.FormShowing || app.Engine.Prefs.HasKey("gdpr"));
        if (mode == 1) Assert.Equal(1, app.Engine.Prefs.GetInt("gdpr", -1)); // stored before the form is answered
        if (mode == 2) Assert.False(app.Engine.Prefs.HasKey("gdpr"));
        // The button matters to the network only in mode 2, where consent stores 1 and refusal 0.
        // In mode 1 the stored 1 stands either way.
        if (Platform.FormShowing) app.Host.Tap(answer ? Platform.View!.ConsentButton : Platform.View!.RefuseButton);
        app.Host.Frame();
        Assert.Equal(forms, Platform.FormsShown);
        Assert.Equal(gdpr, app.Engine.Prefs.GetInt("gdpr", -1));
        Assert.True(AdAssignment.Instance.UseCMP);
        Assert.True(AdsManager.HasInit);
        Assert.Equal(1, app.Engine.Time.TimeScale);
        Assert.False(AdApp.Network.MetaData.ContainsKey("do_not_sell")); // left to the consent platform
        // The form's own text follows the button in both modes that show a form, even where the
        // network's value does not.
        if (forms == 1) Assert.Equal(answer ? ConsentPlatform.ConsentedText : ConsentPlatform.RefusedText, app.Engine.Prefs.GetString(VorlikUMP.TCF_TL_CONSENT));
    }

    /// <summary>
    /// The first case fails while the consent information is updated, the second while the form is
    /// loaded; both must end with a stored value rather than an endless wait.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failing_consent_platform_still_settles_consent_without_its_answer(bool failUpdate, bool failForm)
    {
        var app = FirstLaunch(mode: 2, platform: new ConsentPlatformSettings { FailUpdate = failUpdate, FailForm = failForm });
        RunUntilFetched(app, () => app.Engine.Prefs.HasKey("gdpr"));
        // The default of -1 tells a stored 0 from no value at all.
        Assert.Equal(0, app.Engine.Prefs.GetInt("gdpr", -1)); // no additional-consent text: no consent for the network
        Assert.False(Platform.FormShowing);
        Assert.NotEmpty(TestApp.LogLines(failUpdate ? "OnConsentInfoUpdated === Error Code: 2" : "LoadAndShowConsentFormIfRequired ===  Error Code: 4"));
    }

    [Fact]
    public void A_later_launch_asks_nothing_and_the_overlay_only_waits_for_the_app_open_ad()
    {
        var app = FirstLaunch("""{ "CMP": 0 }""");
        RunUntilFetched(app, () => Loading.Instance!.PopupShown);
        app.Host.Tap(app.Find<Button>("Accept"));
        // Longer than the overlay's 7 s, so the first run has finished starting before it quits.
        app.Host.RunSeconds(8);
        app.Host.Quit();

        var settings = TestApp.Quiet();
        settings.Consent = null;
        settings.RemoteConfig = AdApp.RemoteConfigFile("""{ "CMP": 0 }""");
        // Restart would run past the start-up, and the next assert looks at the state right after
        // it.
        var again = TestApp.Start(app.DataDir, settings: settings, pastStartUp: false);
        Assert.True(AdsManager.HasInit); // the stored answer started the ad services at once
        RunUntilFetched(again, () => !Loading.Instance!.IsShown, 12);
        Assert.False(Loading.Instance!.PopupShown);
        Assert.Equal(1, again.Engine.Time.TimeScale);
        // The 0 that Accept stored in the first run is still there.
        Assert.Equal(0, again.Engine.Prefs.GetInt("gdpr", -1));
    }

    /// <summary>
    /// The kit's consent step over the desktop form, launch after launch on one data directory: the
    /// form answered at once, the forms each launch showed. (The app itself runs the step only while no
    /// answer is stored, so this is the step's own promise to whoever calls it.)
    /// </summary>
    [Theory]
    [InlineData("off off", "1 0")]          // a consented answer is kept: a later launch asks nothing
    [InlineData("off on on", "1 1 0")]      // the reset flag clears a kept answer once, not at each start
    [InlineData("on on off", "1 0 0")]      // a first launch under the flag spends the reset on nothing
    public void The_consent_step_keeps_the_answer_across_launches_and_the_reset_flag_clears_it_once(string resetFlags, string formsPerLaunch)
    {
        using var dir = new Kit.TempDir();
        var shown = new List<int>();
        foreach (var flag in resetFlags.Split(' '))
        {
            using var run = Kit.KitRun.Started(dataDir: dir.Path);
            var platform = new ConsentPlatform(run.Engine) { AutoAnswer = true };
            VorlikUMP.Platform = platform;
            var ump = VorlikConfig.Instance<VorlikUMPConfig>();
            ump.v_ump_consent = 2;
            ump.v_reset_cmp = flag == "on";
            bool? networkConsent = null;
            VorlikUMP.ShowConsentForm(c => networkConsent = c, null, () => { });
            run.RunUntil(() => networkConsent != null);
            Assert.True(networkConsent);
            Assert.True(platform.CanRequestAds);
            shown.Add(platform.FormsShown);
            run.Host.Quit();
        }
        VorlikUMP.Platform = null;
        Assert.Equal(formsPerLaunch, string.Join(' ', shown));
    }

    [Fact]
    public void The_privacy_options_control_opens_the_form_when_the_platform_requires_it_else_the_popup()
    {
        var app = FirstLaunch(mode: 2);
        RunUntilFetched(app, () => Platform.FormShowing);
        app.Host.Tap(Platform.View!.ConsentButton);
        // The overlay has to be gone before the home screen's button can be tapped.
        app.PassStartUp();
        app.Host.Tap(app.Find<Button>("Privacy Options"));
        Assert.True(Platform.FormShowing);
        app.Host.Tap(Platform.View.RefuseButton);
        // The second answer replaces the consent text stored by the first.
        Assert.Equal(ConsentPlatform.RefusedText, app.Engine.Prefs.GetString(VorlikUMP.TCF_TL_CONSENT));

        var own = TestApp.Start(); // consent given through the own popup: no consent platform in charge
        own.Host.Tap(own.Find<Button>("Privacy Options"));
        Assert.True(Loading.Instance!.PopupShown);
    }

    /// <summary>
    /// The id looked for is 2878. It counts only between the first and the second ~, as a whole
    /// item between dots: 12878 and 28780 merely contain it, and after dv. it is not consented. The
    /// last part may be missing, but not the leading number and its ~. Empty and null text give
    /// false.
    /// </summary>
    [Theory]
    [InlineData("2~1301.2878.2891~dv.33", true)]
    [InlineData("2~2878~dv.", true)]
    [InlineData("1~2878", true)]
    [InlineData("2~12878.28780~dv.2878", false)]
    [InlineData("2~~dv.2878", false)]
    [InlineData("2878", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_network_id_is_found_only_as_a_whole_id_among_the_consented_ones(string? text, bool consent) =>
        Assert.Equal(consent, VorlikUMP.HasProvider(text, VorlikUMP.IS_CONSENT_VALUE));
}

public class FirstLaunchWaitTests
{
    private const string GatewayPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    private static TestApp FirstLaunch(string? gateway = null, HouseAdSettings? ads = null)
    {
        var settings = TestApp.Quiet();
        settings.Consent = null;
        settings.AbGateway = gateway;
        if (ads != null) settings.Ads = ads;
        Log.ClearRecent(); // log lines asserted on are this run's
        return TestApp.Start(settings: settings, pastStartUp: false);
    }

    private static ConsentPlatform Platform => (ConsentPlatform)VorlikUMP.Platform!;

    [Fact]
    public void The_remote_consent_mode_applies_on_a_first_launch_while_the_question_holds_the_game()
    {
        using var server = new Kit.LoopbackServer(r => r.Path == GatewayPath
            ? Kit.Reply.Ok("""{"configs":[{"name":"v_ump_consent","value":"2"}]}""")
            : new Kit.Reply(404));
        var app = FirstLaunch(server.BaseUrl + "/");
        app.Host.RunUntil(() =>
        {
            Thread.Sleep(2); // the gateway answers in real time
            return Platform.FormShowing;
        }, 8);
        Assert.Equal(2, VorlikUMP.ConfigResultValue);
        Assert.Single(server.Requests);
        Assert.Empty(TestApp.LogLines("A/B configuration not updated"));
        Assert.False(app.Engine.Prefs.HasKey(AdAssignment.GdprKey)); // this mode waits for the form's answer
    }

    [Fact]
    public void On_a_default_first_launch_no_ad_shows_over_the_unanswered_form_and_the_app_open_ad_waits_for_the_answer()
    {
        var app = FirstLaunch(ads: AdApp.Settings(failLoad: null).Ads);
        app.Host.RunUntil(() => Platform.FormShowing, 8);
        Assert.Equal(1, app.Engine.Prefs.GetInt(AdAssignment.GdprKey, -1)); // this mode assumes consent and stores it at once
        Assert.True(AdsManager.HasInit);
        app.Host.RunSeconds(9);
        Assert.True(AppOpenAdController.Instance!.IsAdAvailable);
        Assert.Equal(HouseAdKinds.None, AdApp.View.ShowingKind);
        Assert.True(Loading.Instance!.IsShown && Platform.FormShowing);

        // nor when the window comes back to the foreground meanwhile
        app.Engine.App.PostFocus(false);
        app.Host.Frame();
        app.Engine.App.PostFocus(true);
        app.Host.RunSeconds(0.5);
        Assert.Equal(HouseAdKinds.None, AdApp.View.ShowingKind);

        app.Host.Tap(Platform.View!.ConsentButton);
        app.Host.RunUntil(() => AdApp.View.ShowingKind == HouseAdKinds.AppOpen, 1);
        Assert.True(Loading.Instance.IsShown);
        app.Host.RunUntil(() => !Loading.Instance.IsShown, 3);
        Assert.True(AdAssignment.Instance.IsPlayingGame);
    }

    [Fact]
    public void A_slow_remote_fetch_does_not_hold_the_consent_question_which_shows_no_tick_before_the_answer()
    {
        // an address that takes the connection and never answers
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var settings = TestApp.Quiet();
            settings.Consent = null;
            settings.RemoteConfig = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/config.json";
            var app = TestApp.Start(settings: settings, pastStartUp: false);
            app.Host.RunUntil(() => Loading.ConsentQuestionShown, Loading.MostConsentWait + 0.5);
            Assert.True(Config.FirebaseRemoteConfig.Instance.FetchInFlight, "asked while the fetch still runs");
            app.Host.Frame();
            var card = app.Engine.Scenes.Find(VorlikUMP.Platform?.FormShowing == true ? "Dim" : "GDPR Popup")!.Transform.Find("Card")!;
            var icons = new List<Image>();
            card.SceneObject.GetComponentsInChildren(icons);
            Assert.DoesNotContain(icons, i => i.Icon == IconKind.Check);
            Assert.False(app.Find<Image>("Spinner").Alpha > 0, "the splash's spinner ring is hidden behind the question");
        }
        finally { listener.Stop(); }
    }
}
