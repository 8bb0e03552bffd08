using System.Reflection;

namespace Toybox.Platform;

/// <summary>What the host does for the app that the engine cannot: open a browser, vibrate, quit.</summary>
public interface IHostBridge
{
    void OpenUrl(string url);
    void Vibrate(long milliseconds);
    void RequestQuit();
    /// <summary>Whether the machine has a program that opens addresses of this scheme.</summary>
    bool CanOpenScheme(string scheme) => true;
}

public sealed class NullHostBridge : IHostBridge
{
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Schemes this bridge pretends to have no program for (tests of the "cannot open" path).</summary>
    public HashSet<string> UnhandledSchemes { get; } = new(StringComparer.OrdinalIgnoreCase);
    public bool CanOpenScheme(string scheme) => !UnhandledSchemes.Contains(scheme);
    public List<long> Vibrations { get; } = new();
    public bool QuitRequested { get; private set; }
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Vibrate(long milliseconds) => Vibrations.Add(milliseconds);
    public void RequestQuit() => QuitRequested = true;
}

/// <summary>
/// The app's place on the machine and its lifecycle notifications: focus, pause (minimised) and
/// quit. Hosts post window events; they are delivered at the start of the next frame, and quit
/// is raised once.
/// </summary>
public sealed class AppServices
{
    private readonly Engine engine;
    private readonly Queue<(int kind, bool value)> pending = new();
    private bool quitRaised;

    internal AppServices(Engine engine, string dataDirectory)
    {
        this.engine = engine;
        DataDirectory = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(DataDirectory);
    }

    /// <summary>The persistent data directory: every saved file lives under it.</summary>
    public string DataDirectory { get; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsQuitting => quitRaised;
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "toybox";

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    public void PostFocus(bool focused) => pending.Enqueue((0, focused));
    public void PostPause(bool paused) => pending.Enqueue((1, paused));

    internal void DeliverPendingEvents()
    {
        while (pending.Count > 0)
        {
            var (kind, value) = pending.Dequeue();
            if (kind == 0)
            {
                if (IsFocused == value) continue;
                IsFocused = value;
                if (!value) engine.Input.ReleaseAll();
                Raise(FocusChanged, value);
            }
            else
            {
                if (IsPaused == value) continue;
                IsPaused = value;
                Raise(PauseChanged, value);
            }
        }
    }

    internal void RaiseQuit()
    {
        if (quitRaised) return;
        quitRaised = true;
        if (Quitting == null) return;
        foreach (var d in Quitting.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"Quit handler failed: {e}"); }
        }
    }

    private static void Raise(Action<bool>? ev, bool value)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Log.Error($"Lifecycle handler failed: {e}"); }
        }
    }

    /// <summary>Asks the host to quit through the normal path (saves happen).</summary>
    public void Quit() => engine.Host.RequestQuit();

    /// <summary>The app-store link scheme, opened like web addresses.</summary>
    public const string MarketScheme = "market";

    /// <summary>Whether an address is one the app passes on: http, https or an app-store link.</summary>
    public static bool IsOpenable(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == MarketScheme);

    /// <summary>Opens an address with the desktop's handler (the browser for web pages). Only http, https and app-store links are passed on.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and market addresses are opened");
            return false;
        }
        if (!engine.Host.CanOpenScheme(uri!.Scheme))
        {
            Log.Warning($"Not opening '{url}': nothing on this machine opens {uri.Scheme} addresses");
            return false;
        }
        engine.Host.OpenUrl(uri.Scheme == MarketScheme ? url : uri.AbsoluteUri);
        return true;
    }

    /// <summary>Whether the desktop has a handler for addresses of this scheme.</summary>
    public bool CanOpenScheme(string scheme) => engine.Host.CanOpenScheme(scheme);
}

/// <summary>The vibration facility. The host turns it into a short screen shake and a gamepad rumble.</summary>
public static class Haptics
{
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        Engine.Current.Host.Vibrate(milliseconds);
    }
}

/// <summary>A source of read-only resources by name (settings records shipped with the app).</summary>
public interface IResourceSource
{
    string? TryReadText(string name);
}

/// <summary>Resources embedded in an assembly under a prefix: name "Device" reads "prefix.Device.json".</summary>
public sealed class EmbeddedResources(Assembly assembly, string prefix) : IResourceSource
{
    public string? TryReadText(string name)
    {
        using var s = assembly.GetManifestResourceStream($"{prefix}.{name}.json");
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

public sealed class ResourceStore(IResourceSource? source)
{
    private readonly Dictionary<string, string?> cache = new(StringComparer.Ordinal);

    /// <summary>The text of a resource, or null when the app ships none of that name.</summary>
    public string? LoadText(string name)
    {
        if (cache.TryGetValue(name, out var t)) return t;
        string? text = null;
        try { text = source?.TryReadText(name); }
        catch (Exception e) { Log.Error($"Resource '{name}' could not be read: {e.Message}"); }
        cache[name] = text;
        return text;
    }
}
