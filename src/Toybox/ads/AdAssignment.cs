using System.Collections;
using System.Net.NetworkInformation;
using Toybox.Ads.Network;
using Toybox.Desktop;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Ads;

/// <summary>
/// The one place the app asks for ads through: interstitial and rewarded ads with game time and
/// audio frozen while they are on screen, the base and collapsible banners, the consent choice that
/// starts every ad service, and the warehouse log of each finished ad. It lives for the whole run.
/// </summary>
public sealed class AdAssignment : Brell.ManagerSingleton<AdAssignment>
{
    public const string UseCmpKey = "UseCMP_Jan2024";
    public const string GdprKey = "gdpr";
    public const float OnlineTimeoutSeconds = 10f;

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
    /// <summary>The mediation network's initialiser, looked up when the coordinator starts.</summary>
    public HouseAdNetwork? ironSourceInitilizer;
    /// <summary>Delayed callbacks that are waiting; every one of them runs.</summary>
    public int PendingDelayedCallbacks { get; private set; }

    /// <summary>The address the online check asks for.</summary>
    public static string OnlineCheckUrl { get; set; } = NetCheckRequest.GlobalProbe;

    /// <summary>Answers the online check; the default asks <see cref="OnlineCheckUrl"/> over HTTP. Tests put their own here.</summary>
    public static Func<CancellationToken, Task<bool>>? OnlineProbe { get; set; }

    /// <summary>Whether the platform sees any network at all.</summary>
    public static Func<bool> NetworkReachable { get; set; } = Reachability.Current;

    /// <summary>Raised for every ad request, before it is served: its kind, placement and level.</summary>
    public static event Action<AdRequest>? Requested;

    public bool UseCMP
    {
        get => Engine.Prefs.GetInt(UseCmpKey, 0) == 1;
        set => Engine.Prefs.SetInt(UseCmpKey, value ? 1 : 0);
    }

    protected override void Start() => StartRoutine(Launch());

    /// <summary>Once consent is stored, applies it and starts the collapsible banner.</summary>
    private IEnumerator Launch()
    {
        ironSourceInitilizer = HouseAdNetwork.Instance;
        while (!Engine.Prefs.HasKey(GdprKey)) yield return null;
        IsPlayingGame = false;
        SetConsent(Engine.Prefs.GetInt(GdprKey) == 0, UseCMP);
        yield return new WaitSeconds(0.1f);
        while (CollapsibleBannerAds.Instance == null) yield return WaitEndOfFrame.Instance;
        // the banner of the scene on screen: a mode may already be open (opened from the command line)
        if (Engine.Scenes.ActiveIndex == 0) ShowCollapsiveBanner();
        else ShowBaseBanner();
    }

    // ---- interstitial and rewarded ads ----

    public void ShowInterstitial(string where, int level)
    {
        Requested?.Invoke(new AdRequest(AdKind.Interstitial, where, level));
        if (!AdsManager.HasInit)
        {
            AdsErrorPopup.Instance?.ShowPopup();
            Log.Info("AdsManager not init");
            return;
        }
        Log.Info("Show interstitial");
        var restore = Freeze();
        AdsManager.Instance.ShowInterstitialAd(
            () =>
            {
                restore.Restore();
                LogAd(level, AdType.Interstitial, where);
            },
            restore.Restore,
            level, LevelDifficulty.Normal, where);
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
        var manager = AdsManager.Instance;
        if (!manager.IsRewardedAdReady() && !manager.IsInterstitialAdReady())
        {
            AdsErrorPopup.Instance?.ShowPopup();
            onFail?.Invoke();
            return;
        }
        Log.Info("Show rewardedVideo");
        var restore = Freeze();
        manager.ShowRewardedAd(
            () =>
            {
                restore.Restore();
                LogAd(level, AdType.Reward, where);
                onComplete?.Invoke();
            },
            () =>
            {
                restore.Restore();
                // an ad closed before its end is no failure of the network: the player is told why there is no reward
                if (HouseAdNetwork.Instance.View.LastRewardedSkipped) AdsErrorPopup.Instance?.ShowSkipped();
                else AdsErrorPopup.Instance?.ShowPopup();
                onFail?.Invoke();
            },
            level, LevelDifficulty.Hard, where);
    }

    /// <summary>Stops game time and sound for an ad; the returned handle puts back what was there, once.</summary>
    private Frozen Freeze()
    {
        var f = new Frozen(Engine, Engine.Time.TimeScale);
        Engine.Audio.Paused = true;
        Engine.Time.TimeScale = 0;
        return f;
    }

    private sealed class Frozen(Engine engine, float timeScale)
    {
        private bool done;

        public void Restore()
        {
            if (done) return;
            done = true;
            engine.Time.TimeScale = timeScale;
            engine.Audio.Paused = false;
        }
    }

    private static void LogAd(int level, AdType type, string where)
    {
        if (DwhConstants.Enabled) DWHLog.Log.AdsLog(level, type, where);
        else Log.Info($"AdsLog: level {level}, type {type}, where {where}");
    }

    // ---- banners ----

    public void ShowBaseBanner()
    {
        AdsManager.Instance.ShowBanner();
        Log.Info("<color=green>Show banner</color>");
    }

    public void HideBaseBanner()
    {
        AdsManager.Instance.HideBanner();
        Log.Info("<color=green>Hide banner</color>");
    }

    public void ShowCollapsiveBanner() => CollapsibleBannerAds.Instance?.TryToShowNewCollapsibleBannerAds();
    public void HideCollapsiveBanner() => CollapsibleBannerAds.Instance?.HideBannerAds();

    // ---- consent and start of the ad services ----

    public void SetConsent(bool gdpr, bool useCMP)
    {
        Log.Info($"SetConsent: {gdpr} - {useCMP}");
        if (!useCMP) HouseAdNetwork.Instance.SetMetaData("do_not_sell", gdpr ? "false" : "true");
        Log.Info($"GDPR: {gdpr}");
        Init();
    }

    public void Init()
    {
        AppOpenAdController.Instance?.Init();
        AdsManager.Instance.Init();
        CollapsibleBannerAds.Instance?.Init();
    }

    public void InitIronSourceInCMP()
    {
        var network = HouseAdNetwork.Instance;
        network.SetMetaData("do_not_sell", "false");
        network.SetMetaData("Yandex_COPPA", "true");
        network.SetConsent(true);
        network.Init(AdsManager.Instance.ads?.ConfigureData?.GetPropertyValue("AndroidKey") as string);
        Log.Info("InitIronSourceInCMP");
    }

    // ---- services lent to the ad-network layer ----

    /// <summary>Runs <paramref name="completed"/> once, <paramref name="time"/> seconds of game time later. Every request runs, however many are waiting.</summary>
    public void OnActionCompletedAfterDelay(Action? completed, float time) => Delayed(completed, time);

    public void OnActionCompletedAfterDelay2(Action? completed, float time) => Delayed(completed, time);

    private static readonly Action nothing = static () => { };
    private Action<Action>? runDelayed;

    /// <summary>Calls completed after the given seconds of game time; each call waits on its own, none is dropped.</summary>
    private void Delayed(Action? completed, float time)
    {
        runDelayed ??= c => { PendingDelayedCallbacks--; c(); };
        if (Engine.Delays.After(this, time, completed ?? nothing, runDelayed).IsPending) PendingDelayedCallbacks++;
    }

    /// <summary>
    /// Calls <paramref name="completed"/> once with whether the internet answers. The time-out is
    /// counted in real time, so it ends even while an ad has stopped game time; the request runs off
    /// the main thread and no frame waits for it. Callers that ask while a check is under way share
    /// its answer. Asking allocates nothing, as the ad retries ask every few seconds while no ad fills.
    /// </summary>
    public void CheckIsOnline(Action<bool>? completed)
    {
        if (!NetworkReachable())
        {
            Log.Error("Error. Check internet connection!");
            completed?.Invoke(false);
            return;
        }
        onlineWaiting.Add(completed);
        if (checkingOnline) return;
        checkingOnline = true;
        onlineWaited = 0;
        onlineAskedOnFrame = Time.FrameCount;
        if (OnlineProbe is { } probe)
        {
            probeCancel = new CancellationTokenSource();
            try { probeRequest = probe(probeCancel.Token); }
            catch (Exception e) { probeRequest = Task.FromException<bool>(e); }
        }
        else onlineAsk = OnlineProber.Ask(OnlineCheckUrl);
        PollOnline(); // an answer that is there already is given at once
    }

    private readonly List<Action<bool>?> onlineWaiting = new(4), onlineAnswering = new(4);
    private bool checkingOnline;
    private double onlineWaited;
    private long onlineAskedOnFrame;
    private int onlineAsk;
    private Task<bool>? probeRequest;
    private CancellationTokenSource? probeCancel;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        if (!checkingOnline || Time.FrameCount == onlineAskedOnFrame) return;
        onlineWaited += Time.UnscaledDeltaTime;
        PollOnline();
    }

    private void PollOnline()
    {
        bool answered, online;
        if (probeRequest != null)
        {
            answered = probeRequest.IsCompleted;
            online = probeRequest.IsCompletedSuccessfully && probeRequest.Result;
        }
        else answered = OnlineProber.TryAnswer(onlineAsk, out online);
        if (!answered && onlineWaited < OnlineTimeoutSeconds) return;
        // a request of our own ends by itself at the same time-out
        if (!answered) probeCancel?.Cancel();
        if (probeRequest != null)
        {
            var cancel = probeCancel!;
            _ = probeRequest.ContinueWith(t => { _ = t.Exception; cancel.Dispose(); }, TaskScheduler.Default); // observed, whatever it ends with
            probeRequest = null;
            probeCancel = null;
        }
        checkingOnline = false;
        // callbacks that ask again start a new check and wait for it
        onlineAnswering.AddRange(onlineWaiting);
        onlineWaiting.Clear();
        try
        {
            foreach (var c in onlineAnswering)
            {
                try { c?.Invoke(online); }
                catch (Exception e) { Log.Error($"Online check: a callback failed: {e}"); }
            }
        }
        finally { onlineAnswering.Clear(); }
    }
}

/// <summary>
/// The online check's own request: one at a time, made by a thread of its own, so that asking and
/// reading the answer allocate nothing on the main thread. Each ask has a number; an answer is read
/// back by the number it belongs to, so a late answer to an ask that timed out is never taken for
/// the next one.
/// </summary>
internal static class OnlineProber
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(AdAssignment.OnlineTimeoutSeconds) };
    private static readonly AutoResetEvent wake = new(false);
    private static readonly object gate = new();
    private static Thread? thread;
    private static int asked;
    private static volatile string url = "";
    // the number of the last ask answered, shifted left one, with the answer in the lowest bit
    private static long answer;

    public static int Ask(string address)
    {
        url = address;
        int n = Interlocked.Increment(ref asked);
        if (thread == null)
            lock (gate)
                if (thread == null) { thread = new Thread(Run) { IsBackground = true, Name = "Online check" }; thread.Start(); }
        wake.Set();
        return n;
    }

    public static bool TryAnswer(int ask, out bool online)
    {
        long a = Volatile.Read(ref answer);
        online = (a & 1) != 0;
        return a >> 1 == ask;
    }

    private static void Run()
    {
        int handled = 0;
        while (true)
        {
            wake.WaitOne();
            int n;
            while ((n = Volatile.Read(ref asked)) != handled)
            {
                handled = n;
                bool ok;
                try
                {
                    using var reply = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
                    ok = reply.IsSuccessStatusCode;
                }
                catch (Exception) { ok = false; } // no answer in time, or a refused request: offline
                Volatile.Write(ref answer, ((long)n << 1) | (ok ? 1L : 0L));
            }
        }
    }
}

/// <summary>
/// Whether the machine has a network. One answer costs about 70 kB of garbage, too much to ask on
/// every check of a retry loop that asks every few seconds while ads cannot load, so the answer is
/// kept and asked again, on a worker thread, only when the system says its network addresses
/// changed. Where the system cannot tell (no change notifications), it is asked at most every five
/// seconds instead. Until the first answer it says yes; the online check that follows finds out for real.
/// </summary>
internal sealed class Reachability
{
    /// <summary>The machine's own: the system's network interfaces, asked again on its address-change notifications.</summary>
    public static readonly Reachability Default = new(NetworkInterface.GetIsNetworkAvailable, SubscribeToAddressChanges);

    public static bool Current() => Default.Now();

    private const long PollMilliseconds = 5000;
    private readonly Func<bool> ask;
    private readonly Func<Action, bool> subscribe;
    private readonly Func<long> clock;
    private volatile bool reachable = true;
    private int started, refreshing, stale;
    private bool notified;
    private long nextRefresh;
    // one work item for every refresh (only one runs at a time), so asking allocates nothing
    private readonly Refresh refresh;

    /// <param name="ask">Asks the system (on a worker thread).</param>
    /// <param name="subscribe">Calls its argument on every change of the network from now on; false when the system cannot tell.</param>
    /// <param name="clock">Milliseconds, for the polling fallback.</param>
    internal Reachability(Func<bool> ask, Func<Action, bool> subscribe, Func<long>? clock = null)
    {
        this.ask = ask;
        this.subscribe = subscribe;
        this.clock = clock ?? (static () => Environment.TickCount64);
        refresh = new Refresh(this);
    }

    /// <summary>The last answer; the first call starts listening and asks.</summary>
    public bool Now()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            try { notified = subscribe(Changed); }
            catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException or InvalidOperationException) { notified = false; }
            Interlocked.Exchange(ref nextRefresh, clock() + PollMilliseconds);
            Changed();
        }
        else if (!notified)
        {
            long now = clock();
            if (now >= Interlocked.Read(ref nextRefresh)) { Interlocked.Exchange(ref nextRefresh, now + PollMilliseconds); Changed(); }
        }
        return reachable;
    }

    /// <summary>Asks again on a worker thread; a change while an answer is under way asks once more after it.</summary>
    private void Changed()
    {
        Volatile.Write(ref stale, 1);
        if (Interlocked.CompareExchange(ref refreshing, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(refresh, preferLocal: false);
    }

    private static bool SubscribeToAddressChanges(Action changed)
    {
        NetworkChange.NetworkAddressChanged += (_, _) => changed();
        return true;
    }

    private sealed class Refresh(Reachability owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                Volatile.Write(ref owner.stale, 0);
                try { owner.reachable = owner.ask(); }
                catch (Exception) { owner.reachable = true; }
                Volatile.Write(ref owner.refreshing, 0);
                // a change that came while asking, not picked up by a refresh of its own
                if (Volatile.Read(ref owner.stale) == 0 || Interlocked.CompareExchange(ref owner.refreshing, 1, 0) != 0) return;
            }
        }
    }
}

public enum AdKind { Interstitial, Rewarded }

public readonly record struct AdRequest(AdKind Kind, string Where, int Level);
