/*
 * Connects the house-ad service to the ad manager. The Init methods subscribe to the service's
 * events and start the first banner and interstitial loads; the handlers pass each event on
 * through AdsServices, where AdsManager picks it up. Interstitial failures also start a delayed
 * retry that first checks for a connection. Impressions take their own path, to analytics and to
 * the attribution service. OnDestroy detaches everything, so the service no longer calls into this
 * object.
 */
using Toybox.Desktop;
using Toybox.Platform;
using VSDK;

namespace Toybox.Ads.Network;

/// <summary>The network in use: the mediation service (on the desktop, the house-ad network) with impression reporting.</summary>
public sealed class IronSourceAds : IAdvertisement
{
    private IronSourceConfigureData? data;
    private HouseAdNetwork? service;
    private bool useBanner = true;
    /// <summary>
    /// One flag per group of events. A repeated Init call would otherwise attach the same handlers
    /// twice, and each event would be reported twice.
    /// </summary>
    private bool subscribedBanner, subscribedInterstitial, subscribedRewarded, subscribedImpressions;

    /// <summary>
    /// Fetched once and kept, so OnDestroy unsubscribes from the very object that was subscribed
    /// to.
    /// </summary>
    private HouseAdNetwork Service => service ??= HouseAdNetwork.Instance;

    public IConfigureData? ConfigureData => data ??= new IronSourceConfigureData();
    public bool UseBanner => useBanner;

    public void Init()
    {
        // Banners are on unless the setting is exactly false; a missing value counts as on.
        useBanner = ConfigureData?.GetPropertyValue("UseBanner") is not false;
        _ = ConfigureData?.GetPropertyValue("BannerPosition");
        string? key = ConfigureData?.GetPropertyValue("AndroidKey") as string;
        Service.Init(key);
        Service.ValidateIntegration();
        Service.ShouldTrackNetworkState(true);
        if (!subscribedImpressions) { Service.ImpressionDataReady += OnImpressionDataReady; subscribedImpressions = true; }
    }

    public void InitBanner()
    {
        Service.LoadBanner(); // the smart banner at the bottom, whatever the position setting says
        if (!subscribedBanner) { Service.BannerAdLoadFailed += OnBannerLoadFailed; subscribedBanner = true; }
    }

    private void OnBannerLoadFailed(string error) => Service.LoadBanner();

    public void ShowBanner() => Service.DisplayBanner();
    public void HideBanner() => Service.HideBanner();

    public void InitInterstitial()
    {
        // The flag guards only the subscriptions. The load below runs on every call, and comes
        // after them so that an early failure already reaches the retry.
        if (!subscribedInterstitial)
        {
            Service.InterstitialAdOpened += OnInterstitialOpened;
            Service.InterstitialAdLoadFailed += OnInterstitialLoadFailed;
            Service.InterstitialAdShowFailed += OnInterstitialShowFailed;
            Service.InterstitialAdClosed += OnInterstitialClosed;
            Service.InterstitialAdReady += OnInterstitialReady;
            subscribedInterstitial = true;
        }
        Service.LoadInterstitial();
    }

    public bool IsInterstitialReady() => Service.IsInterstitialReady();

    public void LoadInterstitial()
    {
        Service.LoadInterstitial();
        Log.Info("[IronSource] Interstitial automatically load");
    }

    /// <summary>
    /// The placement is not a parameter: AdsManager stores it before calling this, and CurrentWhere
    /// reads it back. Without a manager it is an empty string.
    /// </summary>
    public void ShowInterstitial() => Service.ShowInterstitial(AdsManager.CurrentWhere);

    public void InitRewardedVideo()
    {
        // No load is requested here, so the subscriptions are all there is to do and a second call
        // can return at once.
        if (subscribedRewarded) return;
        Service.RewardedVideoAdOpened += OnRewardedOpened;
        Service.RewardedVideoAdClosed += OnRewardedClosed;
        Service.RewardedVideoAdReady += OnRewardedReady;
        Service.RewardedVideoAdLoadFailed += OnRewardedLoadFailed;
        Service.RewardedVideoAdShowFailed += OnRewardedShowFailed;
        Service.RewardedVideoAdRewarded += OnRewardedRewarded;
        Service.RewardedVideoAvailabilityChanged += OnRewardedAvailability;
        subscribedRewarded = true;
    }

    public bool IsRewardedVideoReady() => Service.IsRewardedVideoAvailable();
    /// <summary>
    /// Writes a log line and sends no request to the service, so the reloads that AdsManager asks
    /// for end here.
    /// </summary>
    public void LoadRewardedVideo() => Log.Info("[IronSource] RewardedAd automatically load");
    public void ShowRewardedVideo() => Service.ShowRewardedVideo(AdsManager.CurrentWhere);
    public void OnPause(bool pause) => Service.OnApplicationPause(pause);

    public void OnDestroy()
    {
        // If the service was never used there is nothing to detach, and going through the Service
        // property would fetch it just for that.
        if (service == null) return;
        // Removing a handler that was never added has no effect, so the flags need no check. Each
        // += in the Init methods needs its match here.
        service.ImpressionDataReady -= OnImpressionDataReady;
        service.BannerAdLoadFailed -= OnBannerLoadFailed;
        service.InterstitialAdOpened -= OnInterstitialOpened;
        service.InterstitialAdLoadFailed -= OnInterstitialLoadFailed;
        service.InterstitialAdShowFailed -= OnInterstitialShowFailed;
        service.InterstitialAdClosed -= OnInterstitialClosed;
        service.InterstitialAdReady -= OnInterstitialReady;
        service.RewardedVideoAdOpened -= OnRewardedOpened;
        service.RewardedVideoAdClosed -= OnRewardedClosed;
        service.RewardedVideoAdReady -= OnRewardedReady;
        service.RewardedVideoAdLoadFailed -= OnRewardedLoadFailed;
        service.RewardedVideoAdShowFailed -= OnRewardedShowFailed;
        service.RewardedVideoAdRewarded -= OnRewardedRewarded;
        service.RewardedVideoAvailabilityChanged -= OnRewardedAvailability;
        // Cleared so that the Init methods can subscribe again after a teardown.
        subscribedBanner = subscribedInterstitial = subscribedRewarded = subscribedImpressions = false;
    }

    // ---- events of the service, routed to the manager ----

    private static void OnInterstitialOpened() => AdsServices.OnInterstitialAdOpenEvent?.Invoke();
    private static void OnInterstitialReady() => AdsServices.OnInterstitialAdReadyEvent?.Invoke();

    private void OnInterstitialClosed()
    {
        // The next interstitial is requested before the manager hears of the close. The reward
        // callback comes a frame later, from CheckReward.
        LoadInterstitial();
        AdsServices.OnInterstitialAdCloseEvent?.Invoke();
    }

    private void OnInterstitialLoadFailed(string error)
    {
        Log.Info("[IronSource] OnInterstitialAdLoadFailedEvent");
        // A failed load leads to a wait, a connection check and a new load, whose failure comes
        // back here. The delay keeps this cycle from spinning.
        RetryInterstitial();
    }

    private void OnInterstitialShowFailed(string error)
    {
        Log.Info("[IronSource] OnInterstitialAdShowFailedEvent");
        // The pending request fails first, so the caller's failure callback does not wait for the
        // retry's delay.
        AdsServices.OnAdShowFailedEvent?.Invoke();
        RetryInterstitial();
    }

    /// <summary>Three seconds of game time later, and once online, the interstitial is asked for again.</summary>
    private void RetryInterstitial() =>
        AdAssignment.Instance.OnActionCompletedAfterDelay(retryInterstitial ??= () => AdAssignment.Instance.CheckIsOnline(loadIfOnline ??= LoadIfOnline), 3f);

    // made once: while no ad fills, the retry comes round every few seconds
    private Action? retryInterstitial;
    private Action<bool>? loadIfOnline;

    /// <summary>
    /// An offline answer ends this round without a load and schedules no further one.
    /// </summary>
    private void LoadIfOnline(bool online) { if (online) LoadInterstitial(); }

    private static void OnRewardedOpened() => AdsServices.OnRewardedAdOpenEvent?.Invoke();
    private static void OnRewardedClosed() => AdsServices.OnRewardedAdCloseEvent?.Invoke();
    private static void OnRewardedReady() => AdsServices.OnRewardedAdReadyEvent?.Invoke();
    private static void OnRewardedLoadFailed(string error) => AdsServices.OnRewardedAdLoadFailedEvent?.Invoke();
    /// <summary>
    /// Shares its event with interstitial show failures: the manager has a single pending request,
    /// so it need not know which kind failed. The error text is not passed on.
    /// </summary>
    private static void OnRewardedShowFailed(string error) => AdsServices.OnAdShowFailedEvent?.Invoke();
    private static void OnRewardedRewarded() => AdsServices.OnRewardedAdRewardedEvent?.Invoke();
    private static void OnRewardedAvailability(bool available) => AdsServices.OnRewardedAdAvailabilityChangedEvent?.Invoke(available);

    // ---- impressions ----

    private static void OnImpressionDataReady(HouseImpression? impression)
    {
        Log.Info("ImpressionData: " + (impression?.ToString() ?? "none"));
        // A missing impression is logged as "none" and then dropped, because both reports below
        // read its fields.
        if (impression == null) return;
        // The check covers the analytics event alone. The attribution event is sent whether or not
        // Firebase is available.
        if (Config.FirebaseInit.IsFirebaseAvailable())
            AnalyticsEvents.Log("ad_impression", new Dictionary<string, object?>
            {
                ["ad_platform"] = "ironSource",
                ["ad_source"] = impression.AdNetwork,
                ["ad_unit_name"] = impression.InstanceName,
                ["ad_format"] = impression.AdUnit,
                ["currency"] = "USD",
                ["value"] = impression.Revenue,
            });
        // The dictionary is built when the delay ends, from the impression the lambda holds. Its
        // values are strings, so revenue is formatted with the invariant culture: 0.0125 stays
        // "0.0125" on a device whose language writes a decimal comma.
        AdAssignment.Instance.OnActionCompletedAfterDelay2(() => Attribution.Service.SendEvent("ad_revenue", new Dictionary<string, string>
        {
            ["ad_network"] = impression.AdNetwork,
            ["mediation_network"] = "IronSource",
            ["revenue"] = impression.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["currency"] = "USD",
            ["country"] = impression.Country,
            ["ad_unit"] = impression.AdUnit,
            ["placement"] = impression.Placement,
            ["ecpm_payload"] = impression.EncryptedCpm,
            ["custom"] = "foo",
            ["custom_2"] = "bar",
            ["af_quantity"] = "1",
        }), 0.1f);
    }
}
