/*
 * Checks the forced-update popup, the relay of analytics events and the install referrer, and the
 * reading of ad settings and command-line options. The popup tests start an app whose remote
 * config carries version limits and press the popup's buttons, with the host's bridge deciding
 * whether a store link can open. The other tests call the parsing or relay code directly, some
 * after building a HeadlessHost only for the services and resources it puts in place. Several
 * hooks are static, such as DeviceLanguage, Attribution.Service and AndroidReferrer.Service, so
 * they have to be set before the code that reads them runs.
 */
using Toybox.Ads.Network;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using VSDK;
using Vorlik;

namespace Toybox.Tests.Ads;

public class ForceUpdateTests
{
    /// <summary>
    /// The result is the sign of v1 against v2. Parts compare as numbers, so 1.10 beats 1.9, and a
    /// part that is not a number, is negative or is too large for an int makes the result -1.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.4", 1)]
    [InlineData("1.3", "1.4", -1)]
    [InlineData("1.4.1", "1.4", 0)] // extra parts of the longer text are ignored
    [InlineData("1.4", "1.4", 0)]
    [InlineData("2.0", "1.4", 1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.a", "1.4", -1)]
    [InlineData("", "1.4", -1)]
    [InlineData("1.-1", "1.4", -1)]
    [InlineData("99999999999.0", "1.4", -1)]
    public void Versions_compare_part_by_part_and_texts_that_do_not_parse_never_win(string v1, string v2, int expected) =>
        Assert.Equal(expected, CorePopupForceUpdate.CompareVersion(v1, v2));

    /// <summary>
    /// Starts an app at version 1.4 with the given limits in its remote config. The version has to
    /// be set before PassStartUp, because the popup's check compares against it during or after
    /// start-up.
    /// </summary>
    private static TestApp AppWithLimits(string min, string target, string language = "English")
    {
        VorlikPopupForceUpdate.DeviceLanguage = () => language;
        var settings = TestApp.Quiet();
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        settings.RemoteConfig = AdApp.RemoteConfigFile($$"""{"CMP":1,"v_core_popupUpdate_minVersion_android":"{{min}}","v_core_popupUpdate_targetVersion_android":"{{target}}"}""");
        var app = TestApp.Start(settings: settings, pastStartUp: false);
        app.Engine.App.Version = "1.4";
        app.PassStartUp();
        app.Host.Frame(2);
        return app;
    }

    /// <summary>
    /// For version 1.4, a minimum of 1.5 blocks and a target of 2.0 only offers. A limit of 0.0 is
    /// below the app and has no effect, and 1.4.1 equals 1.4 on the two parts they share.
    /// </summary>
    [Theory]
    [InlineData("1.5", "0.0", true, true)]   // below the minimum: update only
    [InlineData("1.3", "1.4.1", false, false)] // common parts equal: no popup
    [InlineData("0.0", "2.0", true, false)]  // below the target: update or cancel
    [InlineData("1.a", "", false, false)]
    public void The_update_popup_follows_the_remote_limits(string min, string target, bool shown, bool blocking)
    {
        var app = AppWithLimits(min, target);
        var popup = CorePopupForceUpdate.Popup;
        // The pattern is false for a missing popup too, so the rows without one need no separate
        // null check.
        Assert.Equal(shown, popup is { IsShown: true });
        if (!shown) return;
        Assert.Equal(blocking, popup!.IsBlocking);
        if (blocking) return;
        popup.ButtonCancel();
        Assert.False(popup.IsShown);
        app.Host.Quit();
    }

    [Theory]
    [InlineData("French", "Une nouvelle version est là", "Plus tard")]
    [InlineData("Klingon", "A new version is here", "Cancel")] // no entry: the template's texts
    public void The_popup_speaks_the_device_language(string language, string title, string cancel)
    {
        AppWithLimits("0.0", "2.0", language);
        var popup = CorePopupForceUpdate.Popup!;
        Assert.Equal((title, cancel), (popup.textTitle!.Text, popup.textCancel!.Text));
    }

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG. Region, encoding and modifier are
    /// dropped, so de_DE@euro reads as German. No locale at all gives English, while a code that is
    /// not known gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", null, null, "French")]
    [InlineData("en_GB.UTF-8", "de_DE@euro", null, "German")]  // LC_MESSAGES before LANG
    [InlineData("en_US.UTF-8", "de_DE", "pt-BR", "Portuguese")] // LC_ALL before both
    [InlineData("C.UTF-8", null, null, "English")]
    [InlineData("POSIX", null, null, "English")]
    [InlineData(null, null, null, "English")]
    [InlineData("", "", "nl", "Dutch")]
    [InlineData("tlh_KL", null, null, "Unknown")]
    public void The_desktop_language_is_read_from_the_locale_variables(string? lang, string? messages, string? all, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        // The lookup is passed in as a function, so the test never touches the variables of its
        // own process.
        Assert.Equal(expected, DesktopLanguage.NameOf(DesktopLanguage.FromEnvironment(n => env.GetValueOrDefault(n))));
    }

    /// <summary>
    /// Only https and market addresses are used as they stand. Other schemes, and an https address
    /// with spaces in it, are replaced by the market link built from the app's identifier.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.org/toybox", "https://store.example.org/toybox")]
    [InlineData("market://details?id=org.example.toybox", "market://details?id=org.example.toybox")]
    [InlineData("http://store.example.org/toybox", "market://details?id=toybox")]
    [InlineData("javascript:alert(1)", "market://details?id=toybox")]
    [InlineData("file:///etc/passwd", "market://details?id=toybox")]
    [InlineData("https://store.example.org/a b; rm -rf ~", "market://details?id=toybox")]
    [InlineData("", "market://details?id=toybox")]
    public void The_update_button_opens_only_a_safe_store_address(string remote, string opened)
    {
        VorlikPopupForceUpdate.StoreUrlSetting = "";
        Assert.Equal(opened, VorlikPopupForceUpdate.StoreAddress(remote, "toybox"));
    }

    [Fact]
    public void A_slow_handler_lookup_holds_no_frame_and_the_popup_says_when_nothing_opens()
    {
        var app = AppWithLimits("1.5", "0.0");
        var popup = CorePopupForceUpdate.Popup!;
        using var release = new ManualResetEventSlim();
        bool waitedItOut = false;
        app.Host.Bridge.UnhandledSchemes.Add("market");
        // Holds the lookup until the test releases it. If the tap itself waited for the lookup,
        // release.Set() could not be reached, the wait would run out after ten seconds and
        // waitedItOut would become true.
        app.Host.Bridge.DuringLookup = _ => waitedItOut = !release.Wait(TimeSpan.FromSeconds(10));

        var update = popup.groupOk!.Transform.Find("Update")!.SceneObject.GetComponent<Button>()!;
        app.Host.Tap(update);
        app.Host.RunSeconds(1); // frames go on while the lookup waits
        Assert.True(app.Engine.App.OpeningUrl);
        Assert.Equal("Opening the store...", popup.textNotice!.Text);
        release.Set();
        // The opening finishes apart from the frame that started it, so it has to settle before
        // the notice and the opened addresses are read.
        app.SettleOpening();
        Assert.False(waitedItOut, "the tap waited for the lookup");
        Assert.True(popup.textNotice.SceneObject.ActiveSelf);
        Assert.Equal("Nothing on this computer opens market://details?id=" + app.Engine.App.Identifier, popup.textNotice.Text);
        Assert.Empty(app.Host.Bridge.OpenedUrls);
    }

    [Fact]
    public void Without_a_store_handler_the_popup_says_so_and_a_fetch_before_the_kit_started_is_still_checked()
    {
        var app = AppWithLimits("1.5", "0.0");
        var popup = CorePopupForceUpdate.Popup!;
        app.Host.Bridge.UnhandledSchemes.Add("market");
        popup.ButtonUpdate();
        app.SettleOpening();
        Assert.Empty(app.Host.Bridge.OpenedUrls);
        Assert.True(popup.textNotice!.SceneObject.ActiveSelf);
        string storeLink = "market://details?id=" + app.Engine.App.Identifier;
        Assert.Contains(storeLink, popup.textNotice.Text);
        // With the scheme handled again, the same button must open the link and hide the notice
        // left by the first try.
        app.Host.Bridge.UnhandledSchemes.Clear();
        popup.ButtonUpdate();
        app.SettleOpening();
        Assert.Equal(new[] { storeLink }, app.Host.Bridge.OpenedUrls);
        Assert.False(popup.textNotice.SceneObject.ActiveSelf);
        Assert.True(popup.IsShown); // the popup stays

        // the check of a component that starts after the fetch has completed
        popup.SceneObject.Destroy();
        // Copied to a list first, because destroying a component can change the collection being
        // walked.
        foreach (var c in VorlikMain.Instance().SceneObject.Components.OfType<CorePopupForceUpdate>().ToList()) c.Destroy();
        // Lets the destruction take effect, so that AddIfNotExist does not find the old component
        // and add nothing.
        app.Host.Frame();
        VorlikMain.Instance().AddIfNotExist(typeof(CorePopupForceUpdate));
        app.Host.Frame(3);
        // IsDestroyed tells a newly made popup from the one destroyed above, which might still be
        // referenced.
        Assert.True(CorePopupForceUpdate.Popup is { IsShown: true, IsDestroyed: false });
    }
}

public class RelayTests
{
    /// <summary>
    /// Keeps the calls in the order they came, which lets the tests address an event by its
    /// position.
    /// </summary>
    private sealed class Recorder : IAttributionService
    {
        public readonly List<(string Name, IReadOnlyDictionary<string, string>? Parameters)> Sent = new();
        public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters) => Sent.Add((name, parameters));
    }

    /// <summary>
    /// The text is trimmed and lowered, and each inner space becomes one underscore, so two spaces
    /// give two. A hyphen or a tab inside makes the whole name invalid_name, and null gives
    /// not_specified.
    /// </summary>
    [Theory]
    [InlineData(" Pop It ", "pop_it")]
    [InlineData("Bubble Wrap", "bubble_wrap")]
    [InlineData("Slime-2", "invalid_name")]
    [InlineData("", "not_specified")]
    [InlineData(null, "not_specified")]
    [InlineData("FIDGET  Spinner", "fidget__spinner")]
    [InlineData("tab\there", "invalid_name")]
    public void Event_names_are_normalised(string? name, string expected) => Assert.Equal(expected, VSDKServices.ValidateEventName(name));

    [Fact]
    public void Events_carry_their_names_and_text_parameters()
    {
        // The wrapper is there for its Dispose, which puts the normal attribution service back
        // even when an assertion fails.
        using var host = new Disposable(new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"))));
        host.Value.Engine.App.Version = "2.3.4";
        var rec = new Recorder();
        Attribution.Service = rec;
        // The order of these six calls matters, since the checks below pick events by index from 0
        // to 5.
        LogAnalytic.LogAdShowMinorCustomEvent("interstitial", "Bubble Wrap");
        LogAnalytic.LogAdShowCustomEvent("interstitial", 4, LevelDifficulty.Normal, "Bubble Wrap");
        LogAnalytic.LogLevelPassCustomEvent(3, LevelDifficulty.Hard);
        LogAnalytic.LogPurchaseEvent(null, "gems");
        LogAnalytic.LogCompleteTutorialEvent(7, true);
        LogAnalytic.LogRewardedAdCompleteEvent();

        Assert.Equal(new[]
        {
            "vorlik_game_ad_show_interstitial_bubble_wrap", "vorlik_game_ad_show", "vorlik_game_level_pass_3_hard", "af_purchase",
            "af_tutorial_completion", "af_rewarded_ad_completed",
        }, rec.Sent.Select(s => s.Name));
        // The minor event carries the ad type in its name and leaves out level and difficulty,
        // which the full event adds. The version comes from the engine as set above.
        Assert.Equal(new Dictionary<string, string> { ["af_type"] = "interstitial", ["af_where"] = "bubble_wrap", ["app_version"] = "2.3.4" }, rec.Sent[0].Parameters);
        Assert.Equal(new Dictionary<string, string>
        {
            ["af_type"] = "interstitial", ["af_level"] = "4", ["af_difficulty"] = "normal", ["af_where"] = "bubble_wrap", ["app_version"] = "2.3.4",
        }, rec.Sent[1].Parameters);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "3", ["af_difficulty"] = "hard", ["app_version"] = "2.3.4" }, rec.Sent[2].Parameters);
        // A null price is sent as a revenue of 0, with USD and a quantity of 1 filled in.
        Assert.Equal(new Dictionary<string, string> { ["af_revenue"] = "0", ["af_content_id"] = "gems", ["af_currency"] = "USD", ["af_quantity"] = "1" }, rec.Sent[3].Parameters);
        Assert.Equal("True", rec.Sent[4].Parameters!["af_success"]);
        // An event without parameters sends null, not an empty dictionary.
        Assert.Null(rec.Sent[5].Parameters);
    }

    /// <summary>
    /// Replies inside the call, so the test can read the outcome without running any frames.
    /// </summary>
    private sealed class Referrer(InstallReferrerAnswer answer) : IInstallReferrerService
    {
        public void GetInstallReferrer(Action<InstallReferrerAnswer> reply) => reply(answer);
    }

    [Theory]
    [InlineData(null, "fail:not available", "Error occurred!|Exception message: not available|Response code: FeatureNotSupported")] // the desktop
    [InlineData("utm_source=shop", "success:utm_source=shop", "")]
    [InlineData("", "", "")] // no referrer text: nothing to report
    [InlineData("error", "fail:Unknown", "Error occurred!|Response code: ServiceUnavailable")]
    public void The_install_referrer_is_reported_or_its_failure_logged(string? referrer, string heard, string errors)
    {
        // Built before the fake service is set. The null row keeps the service already in place,
        // which answers that the feature is not supported.
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")));
        Log.ClearRecent();
        if (referrer != null)
            AndroidReferrer.Service = new Referrer(referrer == "error" ? new InstallReferrerAnswer(ReferrerResponse.ServiceUnavailable)
                : new InstallReferrerAnswer(ReferrerResponse.Ok, referrer.Length > 0 ? referrer : null));
        var got = new List<string>();
        // Collects both callbacks in one list, so a call that reported twice, or both success and
        // failure, would show in the joined text.
        AndroidReferrer.GetInstallReferrer(r => got.Add("success:" + r), m => got.Add("fail:" + m));
        Assert.Equal(heard, string.Join(",", got));
        string[] parts = { "Error occurred!", "Exception message: ", "Response code: " };
        // Keeps only the lines with one of the three prefixes, in log order, so other messages
        // logged by the host do not matter.
        Assert.Equal(errors, string.Join("|", Log.Recent().Where(l => parts.Any(l.StartsWith))));
    }

    private sealed class Disposable(HeadlessHost value) : IDisposable
    {
        public HeadlessHost Value { get; } = value;
        public void Dispose() => Attribution.Service = AttributionEvents.Instance;
    }
}

public class AdSettingsTests
{
    /// <summary>
    /// Gives null for a name it does not hold, so the host is built with just the one settings
    /// text.
    /// </summary>
    private sealed class Resources(Dictionary<string, string> texts) : IResourceSource
    {
        public string? TryReadText(string name) => texts.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// Both broken text and valid JSON that is not an object leave the built-in values alone. A
    /// value of the wrong kind is passed over by itself: "no" is not a boolean and 5 is not text.
    /// </summary>
    [Theory]
    [InlineData("not json", true, "toybox-house-android")]
    [InlineData("[true]", true, "toybox-house-android")]
    [InlineData("""{"UseBanner":false,"AndroidKey":"key-1","BannerPosition":0}""", false, "key-1")]
    [InlineData("""{"UseBanner":"no","AndroidKey":5}""", true, "toybox-house-android")] // wrong kinds keep the defaults
    public void The_network_settings_resource_overrides_the_built_in_values_only_when_it_parses(string json, bool useBanner, string key)
    {
        // The settings class takes no arguments and finds its resource through the host, so the
        // host has to exist first.
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")),
            resources: new Resources(new() { ["ironsource_conf"] = json }));
        var data = new IronSourceConfigureData();
        Assert.Equal(useBanner, data.GetPropertyValue("UseBanner"));
        Assert.Equal(key, data.GetPropertyValue("AndroidKey"));
        Assert.Null(data.GetPropertyValue("NoSuchSetting"));
    }

    /// <summary>
    /// The answer has three states, and null stands for asking the player. Since a refused value
    /// has no answer to compare, "maybe" is judged by its error alone.
    /// </summary>
    [Theory]
    [InlineData("yes", true, true)]
    [InlineData("no", true, false)]
    [InlineData("ask", true, null)]
    [InlineData("maybe", false, null)]
    public void The_consent_option_takes_yes_no_or_ask(string value, bool ok, bool? answer)
    {
        var c = CommandLine.Parse(new[] { "--consent", value }, out var error);
        Assert.Equal(ok, error == null);
        if (ok) Assert.Equal(answer, c.Consent);
    }

    [Fact]
    public void The_shipped_network_settings_parse()
    {
        // Uses the app's real resources instead of a fake, so a mistake in the shipped settings
        // files fails here.
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")), resources: AppBoot.Resources);
        Assert.Equal("toybox-house-android", new IronSourceConfigureData().GetPropertyValue("AndroidKey"));
        Assert.Equal(BannerPosition.Bottom, new MaxConfigureData().GetPropertyValue("BannerPosition"));
    }

    /// <summary>
    /// Entries are separated by commas, with a space allowed after one, and kinds joined by "+"
    /// become combined flags. Fill and delay stay at 1 when not named. A fill above 1, an unknown
    /// kind, an unknown key and a key without a value are each refused.
    /// </summary>
    [Theory]
    [InlineData("fill=0.5,delay=2", true, 0.5, 2.0, HouseAdKinds.None, HouseAdKinds.None)]
    [InlineData("fail-load=interstitial+rewarded, fail-show=all", true, 1.0, 1.0, HouseAdKinds.Interstitial | HouseAdKinds.Rewarded, HouseAdKinds.All)]
    [InlineData("fill=1.5", false, 1.0, 1.0, HouseAdKinds.None, HouseAdKinds.None)]
    [InlineData("fail-show=video", false, 1.0, 1.0, HouseAdKinds.None, HouseAdKinds.None)]
    [InlineData("speed=3", false, 1.0, 1.0, HouseAdKinds.None, HouseAdKinds.None)]
    [InlineData("fill", false, 1.0, 1.0, HouseAdKinds.None, HouseAdKinds.None)]
    public void The_ad_option_sets_the_network_or_says_what_is_wrong(string option, bool ok, double fill, double delay, HouseAdKinds failLoad, HouseAdKinds failShow)
    {
        var s = new HouseAdSettings();
        Assert.Equal(ok, s.TryApply(option, out var error));
        Assert.Equal(ok, error == null);
        if (ok) Assert.Equal((fill, delay, failLoad, failShow), (s.FillRate, s.LoadDelay, s.FailLoad, s.FailShow));
        // The command line must accept and refuse the same options as TryApply, but it keeps the
        // text as typed and leaves the values to be applied later.
        var parsed = CommandLine.Parse(new[] { "--ads", option }, out var clError);
        Assert.Equal(ok, clError == null);
        if (ok) Assert.Equal(option, parsed.Ads);
    }
}
