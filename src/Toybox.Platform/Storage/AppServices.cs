using System.Reflection;

namespace Toybox.Platform;

/// <summary>What the host does for the app that the engine cannot: open a browser, vibrate, quit.</summary>
public interface IHostBridge
{
    /// <summary>Hands an address to the desktop's handler. Called off the main thread (it may start a program).</summary>
    void OpenUrl(string url);
    void Vibrate(long milliseconds);
    void RequestQuit();
    /// <summary>Whether the machine has a program that opens addresses of this scheme. Called off the main
    /// thread: it may ask another program, within a time limit of its own.</summary>
    bool CanOpenScheme(string scheme) => true;
}

public sealed class NullHostBridge : IHostBridge
{
    private readonly List<string> openedUrls = new();

    /// <summary>The addresses handed over so far (a copy).</summary>
    public List<string> OpenedUrls
    {
        get { lock (openedUrls) return openedUrls.ToList(); }
    }

    public void ClearOpenedUrls()
    {
        lock (openedUrls) openedUrls.Clear();
    }

    /// <summary>Schemes this bridge pretends to have no program for (tests of the "cannot open" path).</summary>
    public HashSet<string> UnhandledSchemes { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Runs in the handler lookup before its answer (tests of a slow lookup).</summary>
    public Action<string>? DuringLookup { get; set; }

    public bool CanOpenScheme(string scheme)
    {
        DuringLookup?.Invoke(scheme);
        lock (UnhandledSchemes) return !UnhandledSchemes.Contains(scheme);
    }

    public List<long> Vibrations { get; } = new();
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url)
    {
        lock (openedUrls) openedUrls.Add(url);
    }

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
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Action<bool> done, bool opened)> openResults = new();
    private int opening;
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
        while (openResults.TryDequeue(out var result))
        {
            try { result.done(result.opened); }
            catch (Exception e) { Log.Error($"Address handler failed: {e}"); }
        }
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

    /// <summary>Addresses being handed to the desktop's handler: the lookup and the start run off the main thread.</summary>
    public bool OpeningUrl => Volatile.Read(ref opening) > 0;

    /// <summary>
    /// Opens an address with the desktop's handler (the browser for web pages). Only http, https and
    /// app-store links are passed on; false at once for any other. Finding the handler and starting it
    /// may wait on other programs, so both run on a worker, never in a frame; <paramref name="opened"/>
    /// then hears at the start of a later frame whether a handler took the address.
    /// </summary>
    public bool OpenUrl(string url, Action<bool>? opened = null)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and market addresses are opened");
            return false;
        }
        var host = engine.Host;
        string scheme = uri!.Scheme;
        string target = scheme == MarketScheme ? url : uri.AbsoluteUri;
        Interlocked.Increment(ref opening);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            bool done = false;
            try
            {
                if (!host.CanOpenScheme(scheme)) Log.Warning($"Not opening '{url}': nothing on this machine opens {scheme} addresses");
                else
                {
                    host.OpenUrl(target);
                    done = true;
                }
            }
            catch (Exception e) { Log.Warning($"Could not open '{url}': {e.Message}"); }
            finally
            {
                if (opened != null) openResults.Enqueue((opened, done));
                Interlocked.Decrement(ref opening);
            }
        }, null);
        return true;
    }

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
