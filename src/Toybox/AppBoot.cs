using Toybox.Ads;
using Toybox.Ads.Network;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox;

/// <summary>Wires the app into an engine: scenes, start-up phases, the first scene and an optional mode to open.</summary>
public static class AppBoot
{
    public static IResourceSource Resources { get; } = new EmbeddedResources(typeof(AppBoot).Assembly, "Toybox.Resources");

    private static int prepared;

    /// <summary>The file in the data folder that lists the methods the last start compiled.</summary>
    public const string JitProfileFile = "start.jitprofile";

    /// <summary>
    /// Has the runtime note the methods this start compiles (those ready-to-run code cannot hold, such
    /// as the library's collections of the app's own types) into the data folder, and compile the ones
    /// the last start noted on a worker thread ahead of the main thread, which then finds them ready.
    /// A first start, or a folder that cannot be written, only runs as before. Call it once, as early
    /// as the data folder is known and held.
    /// </summary>
    public static void ProfileStart(string dataDirectory)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDirectory);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
    }

    /// <summary>
    /// Work of the start that needs no window, started on worker threads before the window opens
    /// (the pictures of the first screen's cards, the JSON readers of the records read at start, the
    /// data files' cipher); <see cref="Start"/>
    /// does it too when nobody called this first.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref prepared, 1) != 0) return;
        NativeHeap.Configure();
        // even the catalogue's first look (every toy's descriptor) is made off the main thread
        ThreadPool.UnsafeQueueUserWorkItem(_ => HomeScene.PaintPreviewsAhead(), null);
        ThreadPool.UnsafeQueueUserWorkItem(_ => PrepareJsonAndCipher(), null);
    }

    /// <summary>
    /// Builds the JSON readers and writers of the records the start reads and writes, and loads the
    /// cipher the data files use: the first use of each costs about ten milliseconds of reflection or
    /// library loading, better spent on a worker than before the first frame. Only a head start: a
    /// type that fails here fails again, and is reported, where it is used.
    /// </summary>
    private static void PrepareJsonAndCipher()
    {
        try
        {
            // the settings records as the start reads them, from the same texts (throwaway copies)
            Read<Brell.Audio>(Brell.SettingsJson.Options);
            Read<Brell.Device>(Brell.SettingsJson.Options);
            // the data files as a first start writes them, and as a later one reads them back
            RoundTrip<Brell.Audio.Data>(Brell.DataJson.Options);
            RoundTrip<MainMenu.Data>(Brell.DataJson.Options);
            RoundTrip<Brell.PlayerPrefs>(Brell.DataJson.Options);
            // the kit store's first entries
            RoundTrip<DateTime>(VJson.Options);
            RoundTrip<long>(VJson.Options);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException) { }
        Brell.Cryptography.Prepare();

        static void Read<T>(System.Text.Json.JsonSerializerOptions options)
        {
            if (Resources.TryReadText(typeof(T).Name) is { } text) System.Text.Json.JsonSerializer.Deserialize<T>(text, options);
        }
        static void RoundTrip<T>(System.Text.Json.JsonSerializerOptions options) where T : new() =>
            System.Text.Json.JsonSerializer.Deserialize<T>(System.Text.Json.JsonSerializer.Serialize(new T(), options), options);
    }

    /// <summary>Registers everything and loads the home scene. With a mode index, opens it as if its card were tapped.</summary>
    public static void Start(Engine engine, AppSettings settings, int openMode = -1)
    {
        Prepare();
        engine.App.Version = AppIdentity.Version;
        engine.App.Identifier = AppIdentity.PackageIdentifier;
        engine.Input.Developer.Enabled = settings.DeveloperKeys;
        ModeCatalog.RegisterScenes(engine.Scenes);
        PlayerOptions.Start(engine, settings);
        InstallKit(engine, settings);
        InstallOutsideServices(engine, settings);
        StartupTimeline.Mark("kit and services");

        engine.Startup.Run(StartupPhase.AfterAssembliesLoaded);
        engine.Startup.Run(StartupPhase.BeforeSplashScreen);
        engine.Startup.Run(StartupPhase.BeforeSceneLoad);
        StartupTimeline.Mark("start-up phases");
        engine.Scenes.Load(ModeCatalog.HomeIndex);
        StartupTimeline.Mark("home scene");
        engine.Startup.Run(StartupPhase.AfterSceneLoad);

        if (openMode > 0) OpenWhenReady(engine, openMode);
        else if (settings.ScriptedStart) LiftOverlayWhenReady(engine);
    }

    /// <summary>A scripted run with its consent answer given starts playable: the start-up overlay is lifted at once.</summary>
    private static void LiftOverlayWhenReady(Engine engine)
    {
        void Lift()
        {
            if (Loading.Instance == null) return;
            engine.FrameEnded -= Lift;
            Loading.Instance.HideNow();
        }
        engine.FrameEnded += Lift;
    }

    /// <summary>
    /// The service kit, hooked into the engine's start-up phases. Analytics runs only with a warehouse
    /// address; without one nothing is built, queued or sent and the mode log writes log lines.
    /// </summary>
    private static void InstallKit(Engine engine, AppSettings settings)
    {
        VorlikMain.Install(engine, new VorlikSettings
        {
            AbGatewayUrl = settings.AbGateway, WarehouseUrl = settings.Warehouse, ProductName = AppIdentity.ProductName,
        });
        if (DwhConstants.Enabled)
        {
            VorlikLogScript.Sink = VorlikLogScript.Warehouse;
            Log.Info($"Analytics: on, posting to {DwhConstants.DisplayDomain}");
        }
        else
        {
            VorlikLogScript.Sink = VorlikLogScript.LogLines;
            Log.Info("Analytics: off (no usable warehouse address); nothing is sent");
        }
    }

    /// <summary>
    /// The desktop stand-ins of the outside services: the house-ad network (with the collection's toys
    /// to promote), the consent platform, the remote-configuration source, and the ad layer's manager,
    /// which exists before the first scene.
    /// </summary>
    private static void InstallOutsideServices(Engine engine, AppSettings settings)
    {
        FirebaseRemoteConfig.Source = RemoteConfigSource.For(settings.RemoteConfig, out var refusal);
        if (refusal != null)
            Log.Error($"Remote configuration: the source {Log.Outside(settings.RemoteConfig, 200)} {refusal}; offline, built-in values");
        else
            Log.Info(FirebaseRemoteConfig.Source == null
                ? "Remote configuration: offline (no source set); built-in values"
                : $"Remote configuration: from {Log.Outside(FirebaseRemoteConfig.Source.ToString(), 200)}");
        VorlikUMP.Platform = new ConsentPlatform(engine, settings.ConsentPlatform);
        Loading.CommandLineAnswer = settings.Consent;
        AdAssignment.OnlineProbe = null;
        AdAssignment.NetworkReachable = Reachability.Current;
        if (!string.IsNullOrEmpty(settings.OnlineCheckUrl)) AdAssignment.OnlineCheckUrl = settings.OnlineCheckUrl;
        VorlikPopupForceUpdate.StoreUrlSetting = settings.StoreUrl;
        HomeScene.PrivacyPolicyUrl = settings.PrivacyPolicyUrl;
        CorePopupForceUpdate.Init();

        var network = HouseAdNetwork.Instance;
        network.Settings = settings.Ads.Clone();
        var promotions = new List<HousePromotion>();
        foreach (var m in ModeCatalog.Modes) promotions.Add(new HousePromotion(m.Name, () => HomeScene.PreviewOf(m), m.Accent, ModeCatalog.BuildIndexOf(m)));
        network.Promotions = promotions;
        // the offer to play the promoted toy is made on the home screen, where a card tap would open it
        network.CanOfferOpen = () => engine.Scenes.ActiveIndex == ModeCatalog.HomeIndex && HomeUI.instance != null;
        network.OpenPromotion = p => TapCard(p.BuildIndex);
        network.Placement = () => Mellox3DController.instance?.NameModeCurrent(-1) ?? "";
        _ = AdsManager.Instance;
        Log.Info($"Ads: {network}");
    }

    /// <summary>Opens a mode as its home card would; false when the home menu is not there.</summary>
    private static bool TapCard(int buildIndex)
    {
        if (HomeUI.instance == null || Engine.Current.Scenes.ActiveIndex != ModeCatalog.HomeIndex) return false;
        foreach (var b in HomeUI.instance.ModeButtons)
            if (b.sceneToLoad == buildIndex) { b.LoadScene(); return true; }
        return false;
    }

    /// <summary>Taps the mode's card once the home menu has started.</summary>
    private static void OpenWhenReady(Engine engine, int buildIndex)
    {
        void Tap()
        {
            if (HomeUI.instance == null || Mellox3DController.instance == null || MainMenu.instance == null) return;
            engine.FrameEnded -= Tap;
            Loading.Instance?.HideNow(); // a mode opened from the command line is not held behind the start-up overlay
            foreach (var b in HomeUI.instance.ModeButtons)
                if (b.sceneToLoad == buildIndex) { b.LoadScene(); return; }
            Log.Error($"No card opens build index {buildIndex}");
        }
        engine.FrameEnded += Tap;
    }
}
