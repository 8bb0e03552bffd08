using Toybox.Platform;

namespace Toybox.Config;

/// <summary>Remote switches and version limits, with built-in defaults until a fetch succeeds.</summary>
public sealed class FirebaseRemoteConfig
{
    private static Brell.RunLocal<FirebaseRemoteConfig> instance;

    /// <summary>The run's instance, made on first use with the built-in defaults.</summary>
    public static FirebaseRemoteConfig Instance
    {
        get
        {
            var i = instance.Value;
            if (i == null) instance.Set(i = new FirebaseRemoteConfig());
            return i;
        }
    }

    public string ConfigVersion { get; private set; } = "0.0.1";
    public string MinVersion { get; private set; } = "0.0";
    public string TargetVersion { get; private set; } = "0.0";
    public bool CMP { get; private set; } = true;
    public bool ShowInterstitialAds { get; set; } = true;
    public int DelayIntervalCollapsibleBanner { get; private set; } = 15;

    public event Action? OnFetchComplete;

    /// <summary>Starts a fetch. No remote source is wired in yet, so it ends at once as an offline start does.</summary>
    public void fetch(Action<bool>? completionHandler)
    {
        Log.Info("starting fetch");
        completionHandler?.Invoke(false);
        OnFetchComplete?.Invoke();
    }
}
