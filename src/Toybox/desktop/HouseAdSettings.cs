using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Toybox.Desktop;

/// <summary>The kinds of ad the house network serves.</summary>
[Flags]
[JsonConverter(typeof(JsonStringEnumConverter<HouseAdKinds>))]
public enum HouseAdKinds
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
    Banner = 4,
    AppOpen = 8,
    CollapsibleBanner = 16,
    All = Interstitial | Rewarded | Banner | AppOpen | CollapsibleBanner,
}

/// <summary>
/// How the house-ad network behaves: how often a load is filled, how long it takes, which kinds
/// fail to load or to show on purpose, and how long its full-screen ads run. From "ads" in
/// settings.json and the --ads option.
/// </summary>
public sealed class HouseAdSettings
{
    /// <summary>The longest load delay and ad length, in seconds.</summary>
    public const double MaxSeconds = 600;

    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    [JsonPropertyName("fill"), Range(0.0, 1.0)] public double FillRate { get; set; } = 1;
    /// <summary>Seconds (real time) a load takes.</summary>
    [JsonPropertyName("delay"), Range(0.0, MaxSeconds)] public double LoadDelay { get; set; } = 1;
    /// <summary>Kinds whose every load fails.</summary>
    [JsonPropertyName("failLoad")] public HouseAdKinds FailLoad { get; set; }
    /// <summary>Kinds whose every show fails after the request was accepted.</summary>
    [JsonPropertyName("failShow")] public HouseAdKinds FailShow { get; set; }
    /// <summary>Seconds before an interstitial or app-open ad can be closed.</summary>
    [JsonPropertyName("interstitialSeconds"), Range(0.0, MaxSeconds)] public double InterstitialSeconds { get; set; } = 3;
    /// <summary>Seconds a rewarded ad must be watched to earn its reward.</summary>
    [JsonPropertyName("rewardedSeconds"), Range(0.1, MaxSeconds)] public double RewardedSeconds { get; set; } = 6;

    public HouseAdSettings Clone() => (HouseAdSettings)MemberwiseClone();

    public const string OptionHelp =
        "fill=0..1, delay=SECONDS, fail-load=KINDS, fail-show=KINDS, interstitial=SECONDS, rewarded=SECONDS " +
        "(KINDS: interstitial, rewarded, banner, appopen, collapsible, all or none, joined by +)";

    /// <summary>Applies an option text such as "fill=0.5,delay=2,fail-show=rewarded"; false with an error text when it does not parse.</summary>
    public bool TryApply(string text, out string? error)
    {
        error = null;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) { error = $"'{part}' is not key=value"; return false; }
            string key = part[..eq].Trim().ToLowerInvariant(), value = part[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill":
                    if (!Number(value, nameof(FillRate), out var f, out var rangef)) { error = "fill needs a number " + rangef; return false; }
                    FillRate = f; break;
                case "delay":
                    if (!Number(value, nameof(LoadDelay), out var d, out var ranged)) { error = "delay needs seconds " + ranged; return false; }
                    LoadDelay = d; break;
                case "interstitial":
                    if (!Number(value, nameof(InterstitialSeconds), out var i, out var rangei)) { error = "interstitial needs seconds " + rangei; return false; }
                    InterstitialSeconds = i; break;
                case "rewarded":
                    if (!Number(value, nameof(RewardedSeconds), out var r, out var ranger)) { error = "rewarded needs seconds " + ranger; return false; }
                    RewardedSeconds = r; break;
                case "fail-load":
                    if (!Kinds(value, out var fl)) { error = $"fail-load: unknown kind in '{value}'"; return false; }
                    FailLoad = fl; break;
                case "fail-show":
                    if (!Kinds(value, out var fs)) { error = $"fail-show: unknown kind in '{value}'"; return false; }
                    FailShow = fs; break;
                default:
                    error = $"unknown ad setting '{key}'"; return false;
            }
        }
        return true;
    }

    /// <summary>A number within the property's range (the one settings.json is held to as well); else the range as text.</summary>
    private static bool Number(string s, string property, out double v, out string range)
    {
        var limits = typeof(HouseAdSettings).GetProperty(property)!.GetCustomAttribute<RangeAttribute>()!;
        double min = (double)limits.Minimum, max = (double)limits.Maximum;
        range = string.Create(CultureInfo.InvariantCulture, $"from {min} to {max}");
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= min && v <= max;
    }

    private static bool Kinds(string s, out HouseAdKinds kinds)
    {
        kinds = HouseAdKinds.None;
        foreach (var k in s.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            HouseAdKinds one = k.ToLowerInvariant() switch
            {
                "interstitial" => HouseAdKinds.Interstitial,
                "rewarded" => HouseAdKinds.Rewarded,
                "banner" => HouseAdKinds.Banner,
                "appopen" => HouseAdKinds.AppOpen,
                "collapsible" => HouseAdKinds.CollapsibleBanner,
                "all" => HouseAdKinds.All,
                "none" => HouseAdKinds.None,
                _ => (HouseAdKinds)(-1),
            };
            if ((int)one < 0) return false;
            kinds |= one;
        }
        return true;
    }
}
