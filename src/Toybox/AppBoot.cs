using Toybox.Platform;
using Toybox.Shell;
using Vorlik;

namespace Toybox;

/// <summary>Wires the app into an engine: scenes, start-up phases, the first scene and an optional mode to open.</summary>
public static class AppBoot
{
    public static IResourceSource Resources { get; } = new EmbeddedResources(typeof(AppBoot).Assembly, "Toybox.Resources");

    /// <summary>Registers everything and loads the home scene. With a mode index, opens it as if its card were tapped.</summary>
    public static void Start(Engine engine, AppSettings settings, int openMode = -1)
    {
        engine.App.Version = AppIdentity.Version;
        engine.App.Identifier = AppIdentity.PackageIdentifier;
        ModeCatalog.RegisterScenes(engine.Scenes);
        InstallKit(engine, settings);

        engine.Startup.Run(StartupPhase.AfterAssembliesLoaded);
        engine.Startup.Run(StartupPhase.BeforeSplashScreen);
        engine.Startup.Run(StartupPhase.BeforeSceneLoad);
        engine.Scenes.Load(ModeCatalog.HomeIndex);
        engine.Startup.Run(StartupPhase.AfterSceneLoad);

        if (openMode > 0) OpenWhenReady(engine, openMode);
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

    /// <summary>Taps the mode's card once the home menu has started.</summary>
    private static void OpenWhenReady(Engine engine, int buildIndex)
    {
        void Tap()
        {
            if (HomeUI.instance == null || Mellox3DController.instance == null || MainMenu.instance == null) return;
            engine.FrameEnded -= Tap;
            foreach (var b in HomeUI.instance.ModeButtons)
                if (b.sceneToLoad == buildIndex) { b.LoadScene(); return; }
            Log.Error($"No card opens build index {buildIndex}");
        }
        engine.FrameEnded += Tap;
    }
}
