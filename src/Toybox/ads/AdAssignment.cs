using Toybox.Ads.Network;
using Toybox.Platform;

namespace Toybox.Ads;

/// <summary>The one place the app asks for ads through. It lives for the whole run.</summary>
public sealed class AdAssignment : Brell.ManagerSingleton<AdAssignment>
{

    /// <summary>The running instance; made on first use when the scene has none.</summary>
    public static AdAssignment Instance
    {
        get
        {
            if (instance != null) return instance;
            var found = Engine.Current.Scenes.FindComponent<AdAssignment>();
            if (found != null) return found;
            var o = new SceneObject(nameof(AdAssignment));
            return o.AddComponent<AdAssignment>();
        }
    }

    public bool IsPlayingGame;

    /// <summary>Raised for every ad request, before it is served: its kind, placement and level.</summary>
    public static event Action<AdRequest>? Requested;

    public void ShowInterstitial(string where, int level)
    {
        Requested?.Invoke(new AdRequest(AdKind.Interstitial, where, level));
        if (!AdsManager.HasInit)
        {
            AdsErrorPopup.Instance?.ShowPopup();
            Log.Info("AdsManager not init");
            return;
        }
    }

    public void ShowRewardedVideo(Action? onComplete, Action? onFail, string where, int level)
    {
        Requested?.Invoke(new AdRequest(AdKind.Rewarded, where, level));
        if (!AdsManager.HasInit)
        {
            AdsErrorPopup.Instance?.ShowPopup();
            onFail?.Invoke();
            Log.Info("AdsManager not init");
            return;
        }
    }

    public void ShowBaseBanner() => Log.Info("<color=green>Show banner</color>");
    public void HideBaseBanner() => Log.Info("<color=green>Hide banner</color>");

    /// <summary>The collapsible banner service does not exist yet: nothing happens.</summary>
    public void ShowCollapsiveBanner() { }
    public void HideCollapsiveBanner() { }
}

public enum AdKind { Interstitial, Rewarded }

public readonly record struct AdRequest(AdKind Kind, string Where, int Level);
