using System.Globalization;
using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>A toy of the collection that the house ads promote.</summary>
public sealed record HousePromotion(string Name, Func<Texture> Preview, Color Accent, int BuildIndex);

/// <summary>What the network reports for each paid impression.</summary>
public sealed record HouseImpression(
    string AdNetwork, string InstanceName, string AdUnit, double Revenue, string Country, string Placement, string EncryptedCpm);

/// <summary>
/// The desktop's ad network: our own house ads for the other toys of the collection, standing in for
/// the mediation and mobile-ads services. Loads take a while (real time, as a network would), are
/// filled at the configured rate and can be made to fail; full-screen ads are drawn by
/// <see cref="HouseAdView"/>. Every event is delivered on the main thread, from this component's update.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    private static Brell.RunLocal<HouseAdNetwork> current;
    private readonly List<(double due, Action done)> pending = new();
    private readonly List<(double due, Action done)> ready = new();
    private readonly Dictionary<string, string> metaData = new();
    private Random rng = new(1);
    private int promotionTurn;
    private double clock;

    /// <summary>The run's network, made on first use on an object of its own that lives for the whole run.</summary>
    public static HouseAdNetwork Instance
    {
        get
        {
            var n = current.Value;
            if (n != null && !n.IsDestroyed) return n;
            var o = new SceneObject("[HouseAdNetwork]");
            o.KeepAlive();
            n = o.AddComponent<HouseAdNetwork>();
            current.Set(n);
            return n;
        }
    }

    public static bool Exists => current.Value is { IsDestroyed: false };

    public HouseAdSettings Settings { get; set; } = new();
    public IReadOnlyList<HousePromotion> Promotions { get; set; } = Array.Empty<HousePromotion>();
    /// <summary>Opens a promoted toy when the player asks for it after an ad; none hides the offer.</summary>
    public Func<HousePromotion, bool>? OpenPromotion { get; set; }
    /// <summary>Whether the offer to open the promoted toy may be shown now.</summary>
    public Func<bool>? CanOfferOpen { get; set; }
    /// <summary>Where the player is now (a mode's name, or "Home"): the placement of the ads shown without one of their own.</summary>
    public Func<string>? Placement { get; set; }

    private string CurrentPlacement => Placement?.Invoke() is { Length: > 0 } p ? p : "Home";

    public HouseAdView View { get; private set; } = null!;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        rng = new Random(Engine.Config.Seed ^ 0x5AD5);
        promotionTurn = rng.Next(1000);
        View = new HouseAdView(this);
    }

    protected override void OnDestroy()
    {
        if (current.Value == this) current.Set(null);
    }

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        View.Step(Time.UnscaledDeltaTime);
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].due <= clock + 1e-9) { ready.Add(pending[i]); pending.RemoveAt(i--); }
        for (int i = 0; i < ready.Count; i++)
        {
            try { ready[i].done(); }
            catch (Exception e) { Log.Error($"House ads: an event handler failed: {e}"); }
        }
        ready.Clear();
    }

    /// <summary>Runs an action after the load delay, on the main thread.</summary>
    private void After(double seconds, Action done) => pending.Add((clock + seconds, done));

    /// <summary>Whether a load of this kind is filled: never when loads of the kind are set to fail, else at the fill rate.</summary>
    private bool Fills(HouseAdKinds kind) =>
        (Settings.FailLoad & kind) == 0 && (Settings.FillRate >= 1 || rng.NextDouble() < Settings.FillRate);

    private bool ShowFails(HouseAdKinds kind) => (Settings.FailShow & kind) != 0;

    /// <summary>The next toy to promote, in turn through the collection, skipping the one open now and the last full-screen one.</summary>
    public HousePromotion? NextPromotion()
    {
        if (Promotions.Count == 0) return null;
        int active = Engine.Scenes.ActiveIndex;
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < Promotions.Count; k++)
            {
                var p = Promotions[promotionTurn++ % Promotions.Count];
                if (p.BuildIndex == active && Promotions.Count > 1) continue;
                if (pass == 0 && p == View.lastPromoted && Promotions.Count > 2) continue;
                return p;
            }
        return Promotions[0];
    }

    // ---- mediation facet: initialisation, metadata and consent ----

    public bool Initialized { get; private set; }
    public string? AppKey { get; private set; }
    public bool? Consent { get; private set; }
    public bool Paused { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => metaData;

    public void Init(string? appKey)
    {
        Initialized = true;
        AppKey = appKey;
        View.Prepare();
        Log.Info($"House ads: initialised{(string.IsNullOrEmpty(appKey) ? " without an app key" : "")}");
        if (RewardedAutoLoad) LoadRewarded();
    }

    public void ValidateIntegration() => Log.Info("House ads: integration is complete (desktop house network)");
    public void ShouldTrackNetworkState(bool track) { }
    public void SetMetaData(string key, string value) => metaData[key] = value;
    public void SetConsent(bool consent) => Consent = consent;
    public void OnApplicationPause(bool pause) => Paused = pause;

    /// <summary>The mediation facet's paid impressions (interstitials, rewarded videos, the base banner).</summary>
    public event Action<HouseImpression>? ImpressionDataReady;

    /// <summary>The events-file service under which the mobile-ads facet records its own impressions.</summary>
    public const string MobileAdsService = "mobile-ads";

    /// <summary>An impression of the mediation facet, handed to whoever listens to it (the mediation layer).</summary>
    private void ReportImpression(HouseAdKinds kind, string placement) => ImpressionDataReady?.Invoke(NewImpression(kind, placement));

    /// <summary>
    /// An impression of the mobile-ads facet (app-open ads, the collapsible banner): these ads do not come
    /// through the mediation network, so they are not its impressions; the facet records them itself,
    /// under its own service in the events file.
    /// </summary>
    private void ReportMobileAdsImpression(HouseAdKinds kind, string adUnitId, string placement, string service = MobileAdsService)
    {
        var data = NewImpression(kind, placement);
        Log.Info($"House ads: {service} impression of {data.AdUnit} at {placement}");
        AnalyticsEvents.Write(service, "impression", new Dictionary<string, object?>
        {
            ["ad_unit_id"] = adUnitId,
            ["ad_format"] = data.AdUnit,
            ["placement"] = placement,
            ["currency"] = "USD",
            ["value"] = data.Revenue,
        });
    }

    private HouseImpression NewImpression(HouseAdKinds kind, string placement)
    {
        string unit = UnitName(kind);
        double revenue = Math.Round(0.002 + rng.NextDouble() * 0.018, 6);
        return new HouseImpression("house", "House " + unit, unit, revenue, "ZZ", placement,
            Convert.ToBase64String(BitConverter.GetBytes(revenue * 1000)));
    }

    public static string UnitName(HouseAdKinds kind) => kind switch
    {
        HouseAdKinds.Interstitial => "interstitial",
        HouseAdKinds.Rewarded => "rewarded_video",
        HouseAdKinds.AppOpen => "app_open",
        HouseAdKinds.CollapsibleBanner => "collapsible_banner",
        _ => "banner",
    };

    // ---- the bottom banner of the mediation facet ----

    public bool BannerLoaded { get; private set; }
    public bool BannerDisplayed { get; private set; }
    public int BannerLoads { get; private set; }
    public event Action<string>? BannerAdLoadFailed;
    public event Action? BannerAdLoaded;

    public void LoadBanner()
    {
        BannerLoads++;
        After(Settings.LoadDelay, bannerLoadDone ??= BannerLoadDone);
    }

    // the ends of the loads are made once: a network that does not fill is asked again and again
    private Action? bannerLoadDone, interstitialLoadDone, rewardedLoadDone, loadRewarded;

    private void BannerLoadDone()
    {
        if (!Fills(HouseAdKinds.Banner))
        {
            BannerLoaded = false;
            View.SetBanner(null, BannerDisplayed);
            BannerAdLoadFailed?.Invoke("no fill");
            return;
        }
        BannerLoaded = true;
        View.SetBanner(NextPromotion(), BannerDisplayed);
        if (BannerDisplayed) ReportImpression(HouseAdKinds.Banner, CurrentPlacement);
        BannerAdLoaded?.Invoke();
    }

    public void DisplayBanner()
    {
        BannerDisplayed = true;
        // a banner loaded elsewhere does not promote the toy that is open now
        if (BannerLoaded && View.BannerPromotion is { } p && p.BuildIndex == Engine.Scenes.ActiveIndex) View.SetBanner(NextPromotion(), true);
        View.ShowBannerStrip(true);
    }

    public void HideBanner()
    {
        BannerDisplayed = false;
        View.ShowBannerStrip(false);
    }

    // ---- interstitials ----

    public bool InterstitialReady { get; private set; }
    private bool interstitialLoading;
    public int InterstitialLoads { get; private set; }
    public event Action? InterstitialAdReady;
    public event Action<string>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdOpened;
    public event Action<string>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClosed;

    public void LoadInterstitial()
    {
        if (InterstitialReady || interstitialLoading) return;
        interstitialLoading = true;
        InterstitialLoads++;
        After(Settings.LoadDelay, interstitialLoadDone ??= InterstitialLoadDone);
    }

    private void InterstitialLoadDone()
    {
        interstitialLoading = false;
        if (!Fills(HouseAdKinds.Interstitial)) { InterstitialAdLoadFailed?.Invoke("no fill"); return; }
        InterstitialReady = true;
        InterstitialAdReady?.Invoke();
    }

    public bool IsInterstitialReady() => InterstitialReady;

    public void ShowInterstitial(string placement = "")
    {
        if (!InterstitialReady || View.IsShowing || ShowFails(HouseAdKinds.Interstitial))
        {
            string reason = View.IsShowing ? "another ad is on screen" : !InterstitialReady ? "no ad loaded" : "show failed";
            if (reason == "show failed") InterstitialReady = false; // a failed show uses the ad up
            After(0, () => InterstitialAdShowFailed?.Invoke(reason));
            return;
        }
        InterstitialReady = false;
        View.ShowFullScreen(HouseAdKinds.Interstitial, NextPromotion(), Settings.InterstitialSeconds, onEarned: null,
            onClosed: () => InterstitialAdClosed?.Invoke());
        InterstitialAdOpened?.Invoke();
        ReportImpression(HouseAdKinds.Interstitial, placement);
    }

    // ---- rewarded videos: the network loads them by itself ----

    /// <summary>Rewarded videos are loaded by the network once it is initialised and after every show or failure.</summary>
    public bool RewardedAutoLoad { get; set; } = true;
    public bool RewardedAvailable { get; private set; }
    private bool rewardedLoading;
    public event Action? RewardedVideoAdReady;
    public event Action<string>? RewardedVideoAdLoadFailed;
    public event Action? RewardedVideoAdOpened;
    public event Action<string>? RewardedVideoAdShowFailed;
    public event Action? RewardedVideoAdRewarded;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    private void LoadRewarded()
    {
        if (!Initialized || RewardedAvailable || rewardedLoading) return;
        rewardedLoading = true;
        After(Settings.LoadDelay, rewardedLoadDone ??= RewardedLoadDone);
    }

    private void RewardedLoadDone()
    {
        rewardedLoading = false;
        if (!Fills(HouseAdKinds.Rewarded))
        {
            RewardedVideoAdLoadFailed?.Invoke("no fill");
            // try again a little later, as the network does on its own
            After(Math.Max(2, Settings.LoadDelay * 3), loadRewarded ??= LoadRewarded);
            return;
        }
        RewardedAvailable = true;
        RewardedVideoAdReady?.Invoke();
        RewardedVideoAvailabilityChanged?.Invoke(true);
    }

    public bool IsRewardedVideoAvailable() => RewardedAvailable;

    public void ShowRewardedVideo(string placement = "")
    {
        if (!RewardedAvailable || View.IsShowing || ShowFails(HouseAdKinds.Rewarded))
        {
            string reason = View.IsShowing ? "another ad is on screen" : !RewardedAvailable ? "no ad loaded" : "show failed";
            if (reason == "show failed")
            {
                RewardedAvailable = false;
                RewardedVideoAvailabilityChanged?.Invoke(false);
                After(Settings.LoadDelay, LoadRewarded);
            }
            After(0, () => RewardedVideoAdShowFailed?.Invoke(reason));
            return;
        }
        RewardedAvailable = false;
        RewardedVideoAvailabilityChanged?.Invoke(false);
        View.ShowFullScreen(HouseAdKinds.Rewarded, NextPromotion(), Settings.RewardedSeconds,
            onEarned: () => RewardedVideoAdRewarded?.Invoke(),
            onClosed: () =>
            {
                RewardedVideoAdClosed?.Invoke();
                if (RewardedAutoLoad) LoadRewarded();
            });
        RewardedVideoAdOpened?.Invoke();
        ReportImpression(HouseAdKinds.Rewarded, placement);
    }

    // ---- mobile-ads facet: app-open ads and the collapsible banner ----

    public bool MobileAdsInitialized { get; private set; }
    public int MobileAdsInitializations { get; private set; }

    public void InitializeMobileAds(Action? onComplete)
    {
        MobileAdsInitializations++;
        MobileAdsInitialized = true;
        After(0, () => onComplete?.Invoke());
    }

    public int AppOpenLoads { get; private set; }

    public void LoadAppOpenAd(string adUnitId, Action<HouseAppOpenAd?, string?> callback)
    {
        AppOpenLoads++;
        After(Settings.LoadDelay, () =>
        {
            if (!Fills(HouseAdKinds.AppOpen)) callback(null, "no fill");
            else callback(new HouseAppOpenAd(this, adUnitId), null);
        });
    }

    internal bool ShowAppOpen(HouseAppOpenAd ad, Action closed)
    {
        if (ShowFails(HouseAdKinds.AppOpen) || View.IsShowing) return false;
        View.ShowFullScreen(HouseAdKinds.AppOpen, NextPromotion(), Settings.InterstitialSeconds, onEarned: null, onClosed: closed);
        ReportMobileAdsImpression(HouseAdKinds.AppOpen, ad.AdUnitId, CurrentPlacement);
        return true;
    }

    public HouseBannerView CreateBannerView(string adUnitId) => new(this, adUnitId);

    internal void LoadCollapsible(HouseBannerView view, IReadOnlyDictionary<string, string> extras)
    {
        After(Settings.LoadDelay, () =>
        {
            if (view.Destroyed) return;
            if (!Fills(HouseAdKinds.CollapsibleBanner)) { view.Failed(); return; }
            view.Loaded(NextPromotion());
            ReportMobileAdsImpression(HouseAdKinds.CollapsibleBanner, view.AdUnitId, CurrentPlacement);
        });
    }

    // ---- a mode's own mobile-ads package: its banner in place of the base one, its interstitial ----

    /// <summary>The events-file service under which a mode's own ads package records its impressions.</summary>
    public const string ModePackageService = "mode-ads";

    public int ModePackageInitializations { get; private set; }

    public void InitializeModePackage(Action? onComplete)
    {
        ModePackageInitializations++;
        After(0, () => onComplete?.Invoke());
    }

    /// <summary>
    /// A banner request of the mode's package: when it fills, the strip shows it in place of the base
    /// banner until it is removed. The end of each load is reported to <see cref="HouseModeAd.Loaded"/>.
    /// </summary>
    public void LoadModeBanner(HouseModeAd banner) => After(Settings.LoadDelay, banner.loadEnd ??= ModeBannerEnd(banner));

    // the closures are made in methods of their own, so a load that reuses one makes nothing
    private Action ModeBannerEnd(HouseModeAd banner) => () => ModeBannerDone(banner);

    private Action ModeInterstitialEnd(HouseModeAd ad) => () => { if (!ad.Destroyed) ad.Loaded?.Invoke(Fills(HouseAdKinds.Interstitial)); };

    private void ModeBannerDone(HouseModeAd banner)
    {
        if (banner.Destroyed) return;
        if (!Fills(HouseAdKinds.Banner)) { banner.Loaded?.Invoke(false); return; }
        View.SetModeBanner(banner, NextPromotion());
        ReportMobileAdsImpression(HouseAdKinds.Banner, banner.AdUnitId, CurrentPlacement, ModePackageService);
        banner.Loaded?.Invoke(true);
    }

    public void RemoveModeBanner(HouseModeAd banner) => View.RemoveModeBanner(banner);

    public void LoadModeInterstitial(HouseModeAd ad) => After(Settings.LoadDelay, ad.loadEnd ??= ModeInterstitialEnd(ad));

    /// <summary>Shows a loaded interstitial of the mode's package; false when it cannot be shown now.</summary>
    public bool ShowModeInterstitial(HouseModeAd ad, Action closed)
    {
        if (ad.Destroyed || View.IsShowing || ShowFails(HouseAdKinds.Interstitial)) return false;
        View.ShowFullScreen(HouseAdKinds.Interstitial, NextPromotion(), Settings.InterstitialSeconds, onEarned: null, onClosed: closed);
        ReportMobileAdsImpression(HouseAdKinds.Interstitial, ad.AdUnitId, CurrentPlacement, ModePackageService);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"house ads (fill {Settings.FillRate}, delay {Settings.LoadDelay} s)");
}

/// <summary>A loaded app-open ad: it can be shown once.</summary>
public sealed class HouseAppOpenAd(HouseAdNetwork network, string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;
    private bool shown, destroyed;
    public event Action? Closed;

    public bool CanShowAd() => !shown && !destroyed;

    public void Show()
    {
        if (!CanShowAd()) return;
        shown = true;
        if (!network.ShowAppOpen(this, () => Closed?.Invoke())) Log.Warning("House ads: the app-open ad could not be shown");
    }

    public void Destroy() => destroyed = true;
}

/// <summary>One collapsible banner at the bottom of the screen: loads a request, shows it expanded with a collapse control.</summary>
public sealed class HouseBannerView(HouseAdNetwork network, string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;
    public bool Destroyed { get; private set; }
    public bool IsLoaded { get; private set; }
    public IReadOnlyDictionary<string, string>? Extras { get; private set; }
    public event Action? OnBannerAdLoaded;
    public event Action? OnBannerAdLoadFailed;

    public void LoadAd(IReadOnlyDictionary<string, string> extras)
    {
        if (Destroyed) return;
        Extras = extras;
        network.LoadCollapsible(this, extras);
    }

    internal void Loaded(HousePromotion? promotion)
    {
        IsLoaded = true;
        network.View.SetCollapsible(this, promotion);
        OnBannerAdLoaded?.Invoke();
    }

    internal void Failed() => OnBannerAdLoadFailed?.Invoke();

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        network.View.RemoveCollapsible(this);
    }
}

/// <summary>One ad unit of a mode's own package (its banner or its interstitial), loaded again and again; destroyed with the mode.</summary>
public sealed class HouseModeAd(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;
    public bool Destroyed { get; private set; }
    /// <summary>The end of each load: whether it filled.</summary>
    public Action<bool>? Loaded { get; set; }
    // the end of a load, made once: a unit that does not fill is asked again and again
    internal Action? loadEnd;

    public void Destroy() => Destroyed = true;
}
