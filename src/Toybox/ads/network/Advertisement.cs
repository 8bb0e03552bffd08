/*
 * Defines what the ad manager and a network agree on: the operations in IAdvertisement, the
 * settings in IConfigureData and the static AdsServices fields that carry events back. Calls go
 * from manager to network through the interface, and results return through those fields. Settings
 * classes fill a dictionary with defaults in their constructors and then call BindData, which
 * overlays a JSON resource on them. Two simple networks, one that reads its settings and one that
 * logs, implement the same interface.
 */
using System.Text.Json;
using Toybox.Platform;

namespace Toybox.Ads.Network;

public enum LevelDifficulty { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>
/// The numbers are part of the settings format: a JSON value of 0 selects Top and 1 selects Bottom.
/// </summary>
public enum BannerPosition { Top = 0, Bottom = 1 }

/// <summary>One ad network behind the manager: banner, interstitial and rewarded operations.</summary>
public interface IAdvertisement
{
    IConfigureData? ConfigureData { get; }
    bool UseBanner { get; }
    void Init();
    void InitBanner();
    void ShowBanner();
    void HideBanner();
    void InitInterstitial();
    /// <summary>
    /// AdsManager asks this right before each show and, on false, takes its failure or fallback
    /// path without calling the show method.
    /// </summary>
    bool IsInterstitialReady();
    void LoadInterstitial();
    void ShowInterstitial();
    void InitRewardedVideo();
    bool IsRewardedVideoReady();
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    void OnPause(bool pause);
    /// <summary>
    /// AdsManager calls this when it is destroyed and then drops its reference, so a network has to
    /// detach its event handlers here.
    /// </summary>
    void OnDestroy();
}

/// <summary>The settings an ad network reads, bound from a JSON resource of the app.</summary>
public interface IConfigureData
{
    void BindData();
    void StoreData();
    IReadOnlyDictionary<string, object?> GetProperties();
    object? GetPropertyValue(string propertyName);
}

/// <summary>
/// Settings with built-in defaults, overwritten member by member from a JSON text resource when it
/// parses into an object; members of the wrong kind keep their defaults.
/// </summary>
public abstract class ConfigureDataBase : IConfigureData
{
    /// <summary>
    /// The defaults put in here do two jobs: their keys decide which JSON members are accepted, and
    /// their types decide how each one is read. Keys compare by exact case.
    /// </summary>
    protected readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);
    protected abstract string ResourceName { get; }

    public void BindData()
    {
        // Without a running engine or without the resource, the defaults stand and nothing is
        // logged.
        var text = Engine.HasCurrent ? Engine.Current.Resources.LoadText(ResourceName) : null;
        if (text == null) return;
        try
        {
            // The whole text is parsed before any member is applied, so a syntax error leaves
            // every default in place instead of half of them.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"Resource '{ResourceName}' is not an object; built-in ad settings kept"); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names without a default are ignored, so a new setting needs a default in the
                // constructor before the resource can change it.
                if (!values.TryGetValue(p.Name, out var current)) continue;
                // The type of the present value picks the conversion. With the default Bottom, the
                // number 0 gives Top, the number 7 is not defined and keeps Bottom, and the string
                // "top" keeps Bottom because names match by case. For a bool default, the string
                // "false" is the wrong kind and is ignored.
                object? v = current switch
                {
                    bool when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False => p.Value.GetBoolean(),
                    BannerPosition when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n) && Enum.IsDefined((BannerPosition)n) => (BannerPosition)n,
                    BannerPosition when p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<BannerPosition>(p.Value.GetString(), out var bp) => bp,
                    string when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString(),
                    _ => current,
                };
                // If the JSON repeats a name, the last usable value wins, since an unusable one
                // only writes the current value back.
                values[p.Name] = v;
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Resource '{ResourceName}' does not parse ({e.Message}); built-in ad settings kept");
        }
    }

    public void StoreData() { }
    /// <summary>
    /// Hands out the live dictionary, not a copy, so a later BindData shows through to whoever
    /// holds it.
    /// </summary>
    public IReadOnlyDictionary<string, object?> GetProperties() => values;
    /// <summary>
    /// Null means that the name is unknown. Callers test the type with a pattern, which also covers
    /// null.
    /// </summary>
    public object? GetPropertyValue(string propertyName) => values.TryGetValue(propertyName, out var v) ? v : null;
}

/// <summary>The mediation network's settings: app keys, application ids, banner use and position.</summary>
public sealed class IronSourceConfigureData : ConfigureDataBase
{
    protected override string ResourceName => "ironsource_conf";

    public IronSourceConfigureData()
    {
        values["AndroidKey"] = "toybox-house-android";
        values["IOSKey"] = "toybox-house-ios";
        values["AndroidAdmobAppID"] = "toybox-house-app-android";
        values["IOSAdmobAppID"] = "toybox-house-app-ios";
        values["UseBanner"] = true;
        values["BannerPosition"] = BannerPosition.Bottom;
        // Must come after the defaults: BindData skips names that are not in the dictionary yet.
        // It runs inside the constructor, so ResourceName must not depend on state that is set
        // later.
        BindData();
    }
}

/// <summary>The second network's settings (not selected).</summary>
public sealed class MaxConfigureData : ConfigureDataBase
{
    protected override string ResourceName => "max_conf";

    public MaxConfigureData()
    {
        values["SDKKey"] = "";
        values["BannerAdUnitId"] = "";
        values["InterstitialAdUnitId"] = "";
        values["RewardedAdUnitId"] = "";
        values["AndroidAdmobAppID"] = "";
        values["IOSAdmobAppID"] = "";
        values["UseBanner"] = true;
        values["BannerPosition"] = BannerPosition.Bottom;
        // Last for the same reason as in the other settings class: the entries above decide what
        // the resource may overwrite.
        BindData();
    }
}

/// <summary>The events through which a network reports to the manager; each holds one handler.</summary>
public static class AdsServices
{
    /// <summary>
    /// These are fields and not events, so an assignment replaces the previous handler. Networks
    /// raise them with a null check, and a report without a handler is dropped.
    /// </summary>
    public static Action? OnInterstitialAdOpenEvent;
    public static Action? OnInterstitialAdCloseEvent;
    public static Action? OnInterstitialAdReadyEvent;
    public static Action? OnRewardedAdOpenEvent;
    public static Action? OnRewardedAdCloseEvent;
    public static Action? OnRewardedAdReadyEvent;
    public static Action? OnRewardedAdLoadFailedEvent;
    public static Action? OnRewardedAdRewardedEvent;
    public static Action<bool>? OnRewardedAdAvailabilityChangedEvent;
    /// <summary>A show that the network reports as failed, interstitial or rewarded.</summary>
    public static Action? OnAdShowFailedEvent;

    /// <summary>
    /// Static fields hold on to their handlers, and through them the manager, until they are
    /// overwritten or cleared here. A newly added field needs a line here too.
    /// </summary>
    internal static void Clear()
    {
        OnInterstitialAdOpenEvent = OnInterstitialAdCloseEvent = OnInterstitialAdReadyEvent = null;
        OnRewardedAdOpenEvent = OnRewardedAdCloseEvent = OnRewardedAdReadyEvent = OnRewardedAdLoadFailedEvent = OnRewardedAdRewardedEvent = null;
        OnRewardedAdAvailabilityChangedEvent = null;
        OnAdShowFailedEvent = null;
    }
}

/// <summary>The placeholder of the second network: reads its settings and does nothing else.</summary>
public sealed class ApplovinMaxAds : IAdvertisement
{
    private MaxConfigureData? data;
    /// <summary>
    /// Created on first use, so the resource is read then and not when the network object is built.
    /// Init touches the property just to force that.
    /// </summary>
    public IConfigureData? ConfigureData => data ??= new MaxConfigureData();
    /// <summary>
    /// Only a stored true counts; a missing value or another type reads as false.
    /// </summary>
    public bool UseBanner => ConfigureData?.GetPropertyValue("UseBanner") is true;
    public void Init() { _ = ConfigureData; }
    public void InitBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void InitInterstitial() { }
    public bool IsInterstitialReady() => true;
    public void LoadInterstitial() { }
    public void ShowInterstitial() { }
    public void InitRewardedVideo() { }
    public bool IsRewardedVideoReady() => true;
    public void LoadRewardedVideo() => Log.Info("[MAX] RewardedAd load");
    public void ShowRewardedVideo() { }
    public void OnPause(bool pause) { }
    public void OnDestroy() { }
}

/// <summary>A network that only logs.</summary>
public sealed class DummyAds : IAdvertisement
{
    /// <summary>
    /// There are no settings, so callers must accept null here.
    /// </summary>
    public IConfigureData? ConfigureData => null;
    public bool UseBanner => false;
    public void Init() => Log.Info("[Dummy] Init");
    public void InitBanner() => Log.Info("[Dummy] Init Banner");
    public void ShowBanner() => Log.Info("[Dummy] Show Banner");
    public void HideBanner() => Log.Info("[Dummy] Hide Banner");
    public void InitInterstitial() => Log.Info("[Dummy] Init Interstitial");
    public bool IsInterstitialReady() => true;
    public void LoadInterstitial() => Log.Info("[Dummy] Load Interstitial");
    public void ShowInterstitial() => Log.Info("[Dummy] Show Interstitial");
    public void InitRewardedVideo() => Log.Info("[Dummy] Init Rewarded Video");
    public bool IsRewardedVideoReady() => true;
    public void LoadRewardedVideo() => Log.Info("[Dummy] Load Rewarded Video");
    public void ShowRewardedVideo() => Log.Info("[Dummy] Show Rewarded Video");
    public void OnPause(bool pause) => Log.Info("[Dummy] OnPause");
    public void OnDestroy() => Log.Info("[Dummy] OnDestroy");
}
