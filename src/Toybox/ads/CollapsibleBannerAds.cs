/*
 * Keeps a collapsible banner on screen by replacing it in a loop. Init must set the ad unit id
 * before TryToShowNewCollapsibleBannerAds starts the Refresh routine, which destroys the old view,
 * creates a new one, then waits timeDelay. The remote configuration can change that delay while
 * the loop runs, and HideBannerAds ends both loop and view.
 */
using System.Collections;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Ads;

/// <summary>The home screen's collapsible banner, replaced by a fresh request at the remote interval.</summary>
public sealed class CollapsibleBannerAds : Brell.ManagerSingleton<CollapsibleBannerAds>
{
    private static readonly WaitSeconds TenSeconds = new(10f);

    public static CollapsibleBannerAds? Instance => instance;

    public string adUnitId = "";
    public HouseBannerView? bannerView;
    /// <summary>
    /// The wait between two banners; 0 pauses new requests. A change counts from the next turn:
    /// going from 15 to 30 mid-wait still ends the current wait at 15.
    /// </summary>
    public float timeDelay = 15;
    private Routine? refresh;
    private bool subscribed;

    public bool IsRefreshing => refresh is { IsDone: false };

    protected override void Start()
    {
        FirebaseRemoteConfig.Instance.OnFetchComplete += OnFetchComplete;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) FirebaseRemoteConfig.Instance.OnFetchComplete -= OnFetchComplete;
    }

    public void Init()
    {
        adUnitId = "toybox-house-collapsible-banner";
        HouseAdNetwork.Instance.InitializeMobileAds(null);
    }

    public void OnFetchComplete() => timeDelay = FirebaseRemoteConfig.Instance.DelayIntervalCollapsibleBanner;

    public void TryToShowNewCollapsibleBannerAds()
    {
        if (IsRefreshing) return;
        refresh = StartRoutine(Refresh());
    }

    public void HideBannerAds()
    {
        DestroyBannerView();
        // The loop must stop as well, or its next turn would create the banner again. Clearing
        // refresh lets a later show request start a new loop.
        StopAllRoutines();
        refresh = null;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            // With a delay of 0 no banner is requested, but the loop keeps checking every ten
            // seconds, so a later non-zero value takes effect without a restart.
            if (timeDelay != 0)
            {
                CreateBannerView();
                yield return new WaitSeconds(timeDelay);
            }
            else yield return TenSeconds;
        }
    }

    public void CreateBannerView()
    {
        Log.Info("CollapsibleBanner > CreateBannerView");
        if (bannerView != null) DestroyBannerView();
        bannerView = HouseAdNetwork.Instance.CreateBannerView(adUnitId);
        var extras = new Dictionary<string, string>
        {
            ["collapsible"] = "bottom",
            ["collapsible_request_id"] = Guid.NewGuid().ToString("D"),
        };
        Log.Info(" <color=blue> CollapsibleBanner > Loading banner ad. </color>");
        bannerView.LoadAd(extras);
    }

    public void DestroyBannerView()
    {
        Log.Info("<color=blue> CollapsibleBanner > DestroyBannerView </color>");
        bannerView?.Destroy();
        bannerView = null;
    }
}
