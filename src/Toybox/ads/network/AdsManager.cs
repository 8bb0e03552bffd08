/*
 * Runs one ad request at a time between the game and an IAdvertisement network. A show method
 * stores the caller's two callbacks and the placement, then asks the network to show. The network
 * answers through the AdsServices fields, which Init points at the handlers here. A close leads to
 * CheckReward, which settles the request one frame later from isFinishWatchAds; a failed show
 * settles it at once. Init has to run before shows, because it prepares the network and connects
 * those handlers.
 */
using Toybox.Platform;
using VSDK;

namespace Toybox.Ads.Network;

/// <summary>
/// The ad-network layer: starts the network, shows interstitial and rewarded ads with success and
/// failure callbacks, falls back from rewarded to interstitial, reloads after failures and reports
/// every ad step to the analytics relay. One per run, on the object "[AdsManager]".
/// </summary>
public sealed class AdsManager : Component
{
    public const string BannerAdType = "banner";
    public const string RewardedAdType = "rewarded_video";
    public const string InterstitialAdType = "interstitial";

    private static Brell.RunLocal<AdsManager> current;

    public IAdvertisement? ads = new IronSourceAds();
    /// <summary>
    /// The callbacks of the pending request. Both are cleared together when it is settled, so one
    /// request cannot be answered twice.
    /// </summary>
    public Action? OnReward, OnFail;
    /// <summary>
    /// True once the current ad has earned its reward. For an interstitial closing is enough; a
    /// rewarded video needs the network's rewarded event.
    /// </summary>
    public bool isFinishWatchAds;
    private bool hasInit;
    private bool checkPending;
    private string where = "";

    /// <summary>The run's manager, made on first use on its own object that lives for the whole run.</summary>
    public static AdsManager Instance
    {
        get
        {
            var m = current.Value;
            // A destroyed manager counts as none, so the search and, failing that, the creation
            // below take over.
            if (m != null && !m.IsDestroyed) return m;
            var found = Engine.Current.Scenes.FindComponent<AdsManager>();
            if (found != null) return found;
            var o = new SceneObject("[AdsManager]");
            return o.AddComponent<AdsManager>();
        }
    }

    public static bool HasInit => current.Value is { IsDestroyed: false, hasInit: true };

    /// <summary>The placement of the ad being asked for, passed on with the show request.</summary>
    public static string CurrentWhere => current.Value?.where ?? "";

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        // A second live manager removes its own object and returns before subscribing to anything,
        // so the first one keeps the role.
        if (current.Value is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }
        current.Set(this);
        SceneObject.KeepAlive();
        Enabled = true;
        Engine.App.PauseChanged += OnPause;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also ends up here. It never became current, so it must not clear
        // the real manager's registration.
        if (current.Value != this) return;
        Engine.App.PauseChanged -= OnPause;
        ads?.OnDestroy();
        // Null makes late calls harmless no-ops: the banner methods, OnPause and the online
        // answers all go through a null check on ads.
        ads = null;
        current.Set(null);
    }

    private void OnPause(bool pause) => ads?.OnPause(pause);

    public void Init()
    {
        // A repeated call does nothing, so the network is set up once per manager.
        if (hasInit || ads == null) return;
        ads.Init();
        ads.InitBanner();
        ads.InitInterstitial();
        ads.InitRewardedVideo();
        // Plain assignment, not +=, so these handlers replace whatever an earlier manager left in
        // the static fields.
        AdsServices.OnInterstitialAdOpenEvent = OnInterstitialOpened;
        AdsServices.OnInterstitialAdCloseEvent = OnInterstitialClosed;
        AdsServices.OnInterstitialAdReadyEvent = LogAnalytic.LogInterstitialAdApiCalledEvent;
        AdsServices.OnRewardedAdOpenEvent = OnRewardedOpened;
        AdsServices.OnRewardedAdCloseEvent = CheckReward;
        AdsServices.OnRewardedAdReadyEvent = LogAnalytic.LogRewardedAdApiCalledEvent;
        AdsServices.OnRewardedAdLoadFailedEvent = OnRewardedLoadFailed;
        AdsServices.OnRewardedAdRewardedEvent = OnRewarded;
        AdsServices.OnAdShowFailedEvent = OnShowFailed;
        ads.HideBanner();
        hasInit = true;
        Log.Info("Init AdsManager");
    }

    public void ShowBanner() => ads?.ShowBanner();
    public void HideBanner() => ads?.HideBanner();
    public void ShowBannerCustom() => ShowBanner();
    public bool IsInterstitialAdReady() => ads?.IsInterstitialReady() ?? false;
    public bool IsRewardedAdReady() => ads?.IsRewardedVideoReady() ?? false;

    public void ShowInterstitialAd(Action? onReward, Action? onFail, int level, LevelDifficulty difficulty, string where)
    {
        LogAnalytic.LogInterstitialAdCallEvent();
        isFinishWatchAds = false;
        // When no ad is ready, onFail runs before this method returns, and callbacks already
        // stored for another request are not overwritten.
        if (IsInterstitialAdReady())
        {
            // Callbacks and placement are stored before the show call, because the network reads
            // CurrentWhere during it and may report a failure before it returns.
            OnReward = onReward;
            OnFail = onFail;
            this.where = where;
            Log.Warning("ShowInterstitialAd");
            ads!.ShowInterstitial();
            LogAnalytic.LogAdShowMinorCustomEvent(InterstitialAdType, where);
            LogAnalytic.LogAdShowCustomEvent(InterstitialAdType, level, difficulty, where);
        }
        else onFail?.Invoke();
    }

    public void ShowInterstitialAdCustom(Action? onReward, Action? onFail, int level, LevelDifficulty difficulty, string where) =>
        ShowInterstitialAd(onReward, onFail, level, difficulty, where);

    public void ShowRewardedAd(Action? onReward, Action? onFail, int level, LevelDifficulty difficulty, string where)
    {
        LogAnalytic.LogRewardedAdCallEvent();
        if (IsRewardedAdReady())
        {
            isFinishWatchAds = false;
            OnReward = onReward;
            OnFail = onFail;
            this.where = where;
            Log.Warning("ShowRewardedAd");
            ads!.ShowRewardedVideo();
            LogAnalytic.LogAdShowMinorCustomEvent(RewardedAdType, where);
            LogAnalytic.LogAdShowCustomEvent(RewardedAdType, level, difficulty, where);
            return;
        }
        // The fallback passes the same callbacks on, so closing the interstitial pays the rewarded
        // video's reward. If no interstitial is ready either, onFail runs at once.
        Log.Warning("RewardedAd is not ready, show InterstitialAd instead");
        if (ads != null && hasInit)
            AdAssignment.Instance.CheckIsOnline(online => { if (online) ads?.LoadRewardedVideo(); });
        ShowInterstitialAd(onReward, onFail, level, difficulty, where);
    }

    // ---- handlers of the network's events ----

    private void OnInterstitialOpened()
    {
        LogAnalytic.LogInterstitialAdDisplayedEvent();
        LogAnalytic.LogAdOpenCustomEvent(InterstitialAdType);
    }

    private void OnInterstitialClosed()
    {
        // Has to be set before CheckReward is scheduled to read it: a closed interstitial always
        // counts as watched.
        isFinishWatchAds = true;
        LogAnalytic.LogAdCompleteCustomEvent(InterstitialAdType);
        CheckReward();
        if (ads != null && hasInit) ads.LoadInterstitial();
        Log.Warning("Watched Interstitial Ad and Load Interstitial Ad");
    }

    private void OnRewardedOpened()
    {
        LogAnalytic.LogRewardedAdDisplayedEvent();
        LogAnalytic.LogAdOpenCustomEvent(RewardedAdType);
    }

    private void OnRewardedLoadFailed() => AdAssignment.Instance.CheckIsOnline(reloadRewardedIfOnline ??= ReloadRewardedIfOnline);

    // made once: while no rewarded video fills, the network fails a load every few seconds
    private Action<bool>? reloadRewardedIfOnline;

    private void ReloadRewardedIfOnline(bool online) { if (online) ads?.LoadRewardedVideo(); }

    private void OnRewarded()
    {
        // Only marks the reward as earned. The callback itself waits for the close event, which
        // starts CheckReward.
        isFinishWatchAds = true;
        LogAnalytic.LogRewardedAdCompleteEvent();
        LogAnalytic.LogAdCompleteCustomEvent(RewardedAdType);
        Log.Warning("Watched Rewarded Ad and reload it");
    }

    /// <summary>A show the network reports as failed ends the pending request through its failure callback.</summary>
    private void OnShowFailed()
    {
        // Copied and cleared before the call, so that a failure callback which asks for another ad
        // does not have its new callbacks wiped.
        var fail = OnFail;
        OnReward = null;
        OnFail = null;
        fail?.Invoke();
    }

    /// <summary>On the next frame: the reward if the ad earned it, else the failure; the outcome is fixed then.</summary>
    private void CheckReward()
    {
        // Several close events before the check runs share one check, so the outcome is delivered
        // once.
        if (checkPending) return;
        checkPending = true;
        StartRoutine(NextFrameCheck());
    }

    private System.Collections.IEnumerator NextFrameCheck()
    {
        // The frame's wait lets a rewarded event that arrives just after the close event still
        // count. Close, then rewarded within the same frame, gives the reward and not the failure.
        yield return null;
        // Reset before the callbacks run, so that an ad shown from inside one of them can schedule
        // its own check.
        checkPending = false;
        var reward = OnReward;
        var fail = OnFail;
        OnReward = null;
        OnFail = null;
        if (isFinishWatchAds) reward?.Invoke();
        else fail?.Invoke();
    }
}
