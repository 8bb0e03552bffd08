using Toybox.Ads.Network;
using Toybox.Desktop;
using Toybox.Platform;
using Vorlik;
using VSDK;

namespace Toybox.Ads;

/// <summary>
/// A mode's own mobile-ads package, which the mode drives itself: initialise, a bottom banner and an
/// interstitial. The banner takes the base banner's place in the same bottom strip while the mode is
/// open (never a second strip) and the base banner is back as soon as the package goes with the mode's
/// scene. Its interstitial stops game time and sound while it is on screen, and is relayed to the
/// analytics relay and logged to the warehouse as the coordinator's ads are.
/// </summary>
public sealed class ModeAdsPackage : Component
{
    public const string BannerUnit = "toybox-house-mode-banner", InterstitialUnit = "toybox-house-mode-interstitial";

    private HouseModeAd? banner, interstitial;
    private bool interstitialReady, interstitialLoading, bannerWanted, bannerLoading, bannerUp;

    public bool Initialized { get; private set; }
    public bool InterstitialReady => interstitialReady;
    /// <summary>Interstitials this package has shown.</summary>
    public int InterstitialsShown { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Starts the package and loads its first interstitial.</summary>
    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info("Mode ads: initialise");
        HouseAdNetwork.Instance.InitializeModePackage(LoadInterstitial);
    }

    /// <summary>Asks for the bottom banner, which replaces the base banner once it has loaded.</summary>
    public void ShowBanner()
    {
        if (!Initialized) Initialize();
        bannerWanted = true;
        if (bannerLoading || bannerUp || IsDestroyed) return;
        if (banner == null)
        {
            banner = new HouseModeAd(BannerUnit);
            banner.Loaded = BannerDone;
        }
        bannerLoading = true;
        HouseAdNetwork.Instance.LoadModeBanner(banner);
    }

    private void BannerDone(bool filled)
    {
        bannerLoading = false;
        if (filled)
        {
            bannerUp = true;
            Log.Info("Mode ads: banner shown in place of the base banner");
            if (!bannerWanted) HideBanner();
            return;
        }
        if (bannerWanted) ShowBanner(); // asked again at once, as the base banner is: the load itself takes its time
    }

    /// <summary>Takes the banner down; the base banner shows again in its strip.</summary>
    public void HideBanner()
    {
        bannerWanted = false;
        if (!bannerUp || banner == null) return;
        bannerUp = false;
        if (HouseAdNetwork.Exists) HouseAdNetwork.Instance.RemoveModeBanner(banner);
        Log.Info("Mode ads: banner removed, the base banner is back");
    }

    private void LoadInterstitial()
    {
        if (interstitialReady || interstitialLoading || IsDestroyed) return;
        if (interstitial == null)
        {
            interstitial = new HouseModeAd(InterstitialUnit);
            interstitial.Loaded = InterstitialDone;
        }
        interstitialLoading = true;
        HouseAdNetwork.Instance.LoadModeInterstitial(interstitial);
    }

    private void InterstitialDone(bool filled)
    {
        interstitialLoading = false;
        interstitialReady = filled;
    }

    /// <summary>
    /// Shows the interstitial when one is loaded (and loads the next); <paramref name="closed"/> runs when
    /// it closes, or at once when there is none to show.
    /// </summary>
    public void ShowInterstitial(string where, int level, Action? closed = null)
    {
        LogAnalytic.LogInterstitialAdCallEvent();
        if (!interstitialReady || interstitial == null || IsDestroyed)
        {
            Log.Info("Mode ads: no interstitial loaded");
            LoadInterstitial();
            closed?.Invoke();
            return;
        }
        var restore = AdAssignment.Instance.Freeze();
        var ad = interstitial;
        bool shown = HouseAdNetwork.Instance.ShowModeInterstitial(ad, () =>
        {
            restore.Restore();
            LogAnalytic.LogAdCompleteCustomEvent(AdsManager.InterstitialAdType);
            AdAssignment.LogAd(level, AdType.Interstitial, where);
            Log.Info($"Mode ads: interstitial closed at {where}");
            closed?.Invoke();
        });
        interstitialReady = false;
        if (!shown)
        {
            restore.Restore();
            Log.Info("Mode ads: the interstitial could not be shown");
            closed?.Invoke();
        }
        else
        {
            InterstitialsShown++;
            LogAnalytic.LogAdShowMinorCustomEvent(AdsManager.InterstitialAdType, where);
            LogAnalytic.LogAdShowCustomEvent(AdsManager.InterstitialAdType, level, LevelDifficulty.Normal, where);
            LogAnalytic.LogInterstitialAdDisplayedEvent();
            LogAnalytic.LogAdOpenCustomEvent(AdsManager.InterstitialAdType);
            Log.Info($"Mode ads: interstitial shown at {where}");
        }
        LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        HideBanner();
        banner?.Destroy();
        interstitial?.Destroy();
    }
}
