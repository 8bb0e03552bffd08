/*
 * Turns the argument array into one options object that other code can only read. Parse walks the
 * array once, letting its local function Value take the argument after an option, and stores each
 * result or notes an error. The first error is kept, since later ones go through ??=, and parsing
 * still runs to the end. A caller must therefore test the error text before using the object,
 * which may be partly filled. A repeated option overwrites its earlier value.
 */
using System.Globalization;

namespace Toybox;

/// <summary>The app's command-line options.</summary>
public sealed class CommandLine
{
    public bool ListModes { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? Open { get; private set; }
    public string? Replay { get; private set; }
    /// <summary>
    /// Stays null unless a finite number above zero was given, so null means no timed exit was
    /// asked for.
    /// </summary>
    public double? ExitAfter { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when the option is absent; Main then seeds from the system tick count, so runs repeat
    /// only with an explicit number.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Set together with Height or not at all, so checking one of the pair is enough.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public string? AbGateway { get; private set; }
    public string? Warehouse { get; private set; }
    /// <summary>
    /// Null both when the option is absent and when it is "ask"; the two cannot be told apart
    /// afterwards.
    /// </summary>
    public bool? Consent { get; private set; }
    /// <summary>
    /// Holds the raw settings text, which Parse has already tried out but not applied to the live
    /// settings.
    /// </summary>
    public string? Ads { get; private set; }
    public string? RemoteConfig { get; private set; }
    public bool CheckRedraw { get; private set; }

    public const string Usage = """
        Usage: Toybox [options]

          --list-modes           print every mode (build index and name) and exit
          --open MODE            open a mode by name or index, as if its card were tapped
          --replay FILE          play timed events: "seconds finger down|move|up x y" per line, x and y
                                 as fractions of the window, or "seconds key NAME [down|up]" with
                                 NAME one of Escape, Left, Right, Up, Down, F11
          --exit-after SECONDS   quit through the normal quit path (everything is saved)
          --screenshot FILE      write a PNG of the last frame when the app quits
          --data-dir DIR         keep every saved file, the settings and the logs under DIR
          --size WxH             initial window size in pixels
          --seed N               seed of the random source (repeatable runs)
          --ab-gateway URL       base address of the A/B configuration gateway
          --warehouse URL        base address of the analytics warehouse
          --consent yes|no|ask   answers the first-launch consent question (scripted runs); ask leaves it to the player
          --ads SETTINGS         house-ad network settings, for example fill=0.5,delay=2,fail-show=rewarded
                                 (fill, delay, fail-load, fail-show, interstitial, rewarded)
          --remote-config SRC    remote-configuration document: a JSON file or an http(s) address
          --check-redraw         draw every partly redrawn frame whole as well and log where they differ (slow)
          --version              print the product name and version and exit
          --help                 show this text
        """;

    /// <summary>Parses the arguments; a bad option gives an error text instead.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        // The index is shared with Value, which moves it past a consumed argument so the loop does
        // not read that value as an option.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Gives null and consumes nothing when the next argument is missing or starts with
            // "--". For "--open --help", open gets an error and --help is still handled in the
            // next round. A single dash is allowed, so "--seed -5" reads -5. Each call that
            // succeeds advances the index, so a case must call it just once.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--list-modes": c.ListModes = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--check-redraw": c.CheckRedraw = true; break;
                case "--open": c.Open = Value() ?? Missing(a, ref error); break;
                case "--replay": c.Replay = Value() ?? Missing(a, ref error); break;
                case "--screenshot": c.Screenshot = Value() ?? Missing(a, ref error); break;
                case "--data-dir":
                    c.DataDir = Value() ?? Missing(a, ref error);
                    // An empty or blank argument gets through Value because it is not null, so it
                    // is refused here. A missing value is already null and keeps the error set by
                    // Missing.
                    if (c.DataDir is { } d && string.IsNullOrWhiteSpace(d)) { c.DataDir = null; error ??= "--data-dir needs a folder, not an empty name"; }
                    break;
                case "--ab-gateway": c.AbGateway = Url(a, Value(), ref error); break;
                case "--warehouse": c.Warehouse = Url(a, Value(), ref error); break;
                case "--remote-config": c.RemoteConfig = Value() ?? Missing(a, ref error); break;
                case "--consent":
                    // A missing value reaches the default branch as null and gives the same error
                    // as an unknown word. Case does not matter.
                    switch (Value()?.ToLowerInvariant())
                    {
                        case "yes": c.Consent = true; break;
                        case "no": c.Consent = false; break;
                        case "ask": c.Consent = null; break; // the question is asked as on any first launch
                        default: error ??= "--consent needs yes, no or ask"; break;
                    }
                    break;
                case "--ads":
                    var adSettings = Value();
                    // The settings are applied to a throwaway object only to check them, so a
                    // typing error stops the start early. Main later applies the stored text to
                    // the loaded settings.
                    if (adSettings == null) error ??= "--ads needs settings such as fill=0.5,delay=2";
                    else if (!new Desktop.HouseAdSettings().TryApply(adSettings, out var adsError)) error ??= "--ads: " + adsError;
                    else c.Ads = adSettings;
                    break;
                case "--exit-after":
                    // The invariant culture makes "2.5" mean the same under every system locale.
                    // NaN fails the s > 0 test, and "Infinity", which parses and is above zero, is
                    // stopped by IsFinite. A missing value fails TryParse.
                    if (double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) c.ExitAfter = s;
                    else error ??= "--exit-after needs a positive number of seconds";
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) c.Seed = seed;
                    else error ??= "--seed needs an integer";
                    break;
                case "--size":
                    var v = Value()?.Split('x', 'X');
                    // "1280x720" splits into two parts and passes, while "1280" gives one part and
                    // "1280x720x2" three, so both fail. The limits are inclusive, and a missing
                    // value fails the length pattern.
                    if (v is { Length: 2 } && int.TryParse(v[0], out var w) && int.TryParse(v[1], out var h) && w >= 200 && h >= 200 && w <= 8192 && h <= 8192)
                    { c.Width = w; c.Height = h; }
                    else error ??= "--size needs WIDTHxHEIGHT, each from 200 to 8192";
                    break;
                default:
                    // A stray value lands here too, for example the "yes" in "--version yes",
                    // because options without a value do not consume one.
                    error ??= $"unknown option '{a}'";
                    break;
            }
        }
        return c;
    }

    /// <summary>
    /// Returns null so that it can stand to the right of ?? in Parse: the property becomes null and
    /// the error is noted in one expression.
    /// </summary>
    private static string? Missing(string option, ref string? error)
    {
        error ??= $"{option} needs a value";
        return null;
    }

    private static string? Url(string option, string? value, ref string? error)
    {
        // Uri lower-cases the scheme, so "HTTPS" is accepted as well. What is returned is the text
        // as typed, less any trailing slashes, and not the normalised Uri.
        if (value != null && Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return value.TrimEnd('/');
        error ??= $"{option} needs an http or https address";
        return null;
    }
}
