using System.Collections;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Ads;

/// <summary>
/// The app-open ad: one is kept loaded and shown when the app comes back to the foreground, and once
/// at start-up when the start-up overlay asks for it.
/// </summary>
public sealed class AppOpenAdController : Brell.ManagerSingleton<AppOpenAdController>
{
    public static AppOpenAdController? Instance => instance;

    public string adUnitId = "toybox-house-app-open";
    public HouseAppOpenAd? appOpenAd;
    public bool isInit;
    private bool subscribed;

    public bool IsAdAvailable => appOpenAd != null && appOpenAd.CanShowAd();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        HouseAdNetwork.Instance.InitializeMobileAds(LoadAppOpenAd);
        if (!subscribed)
        {
            // the window's focus stands for the phone's foreground and background
            Engine.App.FocusChanged += OnAppStateChanged;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed) Engine.App.FocusChanged -= OnAppStateChanged;
        subscribed = false;
    }

    public void LoadAppOpenAd()
    {
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        HouseAdNetwork.Instance.LoadAppOpenAd(adUnitId, (ad, error) =>
        {
            if (ad != null && error == null) appOpenAd = ad;
        });
    }

    /// <summary>
    /// Shows the loaded ad if it can be shown, then calls <paramref name="onAdClosed"/> at once (not when
    /// the ad closes). While a consent question is on screen the ad is kept for a later occasion.
    /// </summary>
    public void ShowAppOpenAd(Action? onAdClosed)
    {
        if (IsAdAvailable && Shell.Loading.ConsentQuestionShown) Log.Info("App-open ad held back: the consent question is on screen");
        else if (IsAdAvailable) appOpenAd!.Show();
        onAdClosed?.Invoke();
    }

    private void OnAppStateChanged(bool foreground)
    {
        Log.Info("App State changed to : " + (foreground ? "Foreground" : "Background"));
        if (foreground) StartRoutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitSeconds(0.1f);
        ShowOpenAdsInForeground();
    }

    public void ShowOpenAdsInForeground()
    {
        if (IsAdAvailable) ShowAppOpenAd(null);
        else LoadAppOpenAd();
    }
}
