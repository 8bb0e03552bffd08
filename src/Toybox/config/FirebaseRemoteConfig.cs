using System.Globalization;
using System.Text.Json;
using Toybox.Desktop;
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

    /// <summary>Where fetches read from; none means offline (every fetch fails and the defaults stand).</summary>
    public static IRemoteConfigSource? Source { get; set; }

    public string ConfigVersion { get; private set; } = "0.0.1";
    public string MinVersion { get; private set; } = "0.0";
    public string TargetVersion { get; private set; } = "0.0";
    public bool CMP { get; private set; } = true;
    public bool ShowInterstitialAds { get; set; } = true;
    public int DelayIntervalCollapsibleBanner { get; private set; } = 15;

    /// <summary>Fetches that have ended (successfully or not) in this run.</summary>
    public int CompletedFetches { get; private set; }
    public bool FetchInFlight => inFlight != null;

    public event Action? OnFetchComplete;

    private Task<RemoteValues?>? inFlight;
    private Action<bool>? pendingHandler;
    private Engine? engine;

    /// <summary>
    /// Starts a fetch and returns at once. The document is read and parsed off the main thread; the
    /// handler and <see cref="OnFetchComplete"/> run on the main thread at the end of the frame in
    /// which it arrived. A failed fetch (offline, an error, a document that is not a JSON object)
    /// reports false and leaves every value as it was.
    /// </summary>
    public void fetch(Action<bool>? completionHandler)
    {
        Log.Info("starting fetch");
        var source = Source;
        if (inFlight != null)
        {
            pendingHandler += completionHandler;
            return;
        }
        pendingHandler = completionHandler;
        inFlight = source == null
            ? Task.FromResult<RemoteValues?>(null)
            : Task.Run(async () =>
            {
                try { return RemoteValues.Parse(await source.FetchAsync(CancellationToken.None).ConfigureAwait(false)); }
                catch (Exception e) { Log.Warning($"Remote configuration from {Log.Outside(source.ToString(), 200)} could not be fetched: {e.Message}"); return null; }
            });
        engine = Engine.Current;
        engine.FrameEnded += Poll;
    }

    private void Poll()
    {
        var task = inFlight;
        if (task == null || !task.IsCompleted) return;
        engine!.FrameEnded -= Poll;
        inFlight = null;
        var handler = pendingHandler;
        pendingHandler = null;
        var values = task.IsCompletedSuccessfully ? task.Result : null;
        CompletedFetches++;
        if (values == null)
        {
            Raise(handler, false);
            return;
        }
        Apply(values);
        Raise(handler, true);
    }

    private void Raise(Action<bool>? handler, bool ok)
    {
        try { handler?.Invoke(ok); }
        catch (Exception e) { Log.Error($"Remote configuration handler failed: {e}"); }
        if (OnFetchComplete == null) return;
        foreach (var d in OnFetchComplete.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"Remote configuration subscriber failed: {e}"); }
        }
    }

    /// <summary>Reads every key into its property, in the fixed order, and logs the values.</summary>
    internal void Apply(RemoteValues v)
    {
        string? version = v.Text("version", null);
        if (version != null) ConfigVersion = version;
        MinVersion = v.Text("v_core_popupUpdate_minVersion_android", MinVersion)!;
        TargetVersion = v.Text("v_core_popupUpdate_targetVersion_android", TargetVersion)!;
        CMP = v.Number("CMP", CMP ? 1 : 0) is double cmp ? cmp == 1 : CMP;
        ShowInterstitialAds = v.Bool("v_core_popupUpdate_showInterstitialAds_android", ShowInterstitialAds);
        double delay = v.Number("delay_interval_collapsible_banner", DelayIntervalCollapsibleBanner) ?? DelayIntervalCollapsibleBanner;
        if (delay >= 0 && delay < int.MaxValue) DelayIntervalCollapsibleBanner = (int)Math.Truncate(delay);
        // the texts come from the server: quoted and cut short in the log
        if (version != null) Log.Info("config version = " + Log.Outside(version));
        Log.Info("min version = " + Log.Outside(MinVersion));
        Log.Info("target version = " + Log.Outside(TargetVersion));
        Log.Info("CMP = " + CMP);
        Log.Info("DelayIntervalCollapsibleBanner = " + DelayIntervalCollapsibleBanner.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// A fetched remote-configuration document: one JSON object of keys and values. A key the document
/// does not hold reads as the service's static default (empty text, number 0, false); a value of
/// the wrong kind leaves the property's current value.
/// </summary>
public sealed class RemoteValues
{
    private readonly Dictionary<string, JsonElement> values;

    private RemoteValues(Dictionary<string, JsonElement> values) => this.values = values;

    /// <summary>The values of a document, or none when it is not a JSON object.</summary>
    public static RemoteValues? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.Clone();
            return new RemoteValues(map);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The key as text: strings as they are, numbers and bools as written. Missing: "" (or <paramref name="ifWrongKind"/> for a version key read only when present).</summary>
    public string? Text(string key, string? ifWrongKind)
    {
        if (!values.TryGetValue(key, out var e)) return ifWrongKind == null ? null : "";
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => ifWrongKind,
        };
    }

    /// <summary>The key as a number: a JSON number or a text that is one. Missing: 0; wrong kind: <paramref name="ifWrongKind"/>.</summary>
    public double? Number(string key, double ifWrongKind)
    {
        if (!values.TryGetValue(key, out var e)) return 0;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
        return ifWrongKind;
    }

    /// <summary>The key as a bool: a JSON bool, or "true"/"false"/1/0. Missing: false; wrong kind: <paramref name="ifWrongKind"/>.</summary>
    public bool Bool(string key, bool ifWrongKind)
    {
        if (!values.TryGetValue(key, out var e)) return false;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number when e.TryGetDouble(out var d) && (d == 0 || d == 1): return d == 1;
            case JsonValueKind.String:
                var s = e.GetString();
                if (bool.TryParse(s, out var b)) return b;
                if (s == "1") return true;
                if (s == "0") return false;
                return ifWrongKind;
            default: return ifWrongKind;
        }
    }
}
