using Toybox.Toys;
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Config;

namespace Toybox.Tests;

/// <summary>The whole app in the headless host, in its own data directory.</summary>
public sealed class TestApp
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<AdRequest> Ads { get; } = new();

    private readonly AppSettings settings;

    private TestApp(string dataDir, int seed, AppSettings? settings, bool pastStartUp)
    {
        DataDir = dataDir;
        this.settings = settings ?? Quiet();
        Host = new HeadlessHost(dataDir, seed, resources: AppBoot.Resources);
        AdAssignment.Requested += r => { if (Engine.HasCurrent && Engine.Current == Host.Engine) Ads.Add(r); };
        AppBoot.Start(Host.Engine, this.settings);
        Host.Frame(2);
        if (pastStartUp) PassStartUp();
    }

    /// <summary>
    /// The settings most tests run with: consent answered yes as a player would, and a house-ad network
    /// that never fills, so that no ad covers the screen and every ad request takes its failure path.
    /// </summary>
    public static AppSettings Quiet(string? warehouse = null) =>
        new() { Consent = true, Ads = new Desktop.HouseAdSettings { FillRate = 0, LoadDelay = 0.5 }, Warehouse = warehouse };

    /// <summary>The app with the given settings (default <see cref="Quiet"/>); unless told otherwise, run until the start-up overlay has gone.</summary>
    public static TestApp Start(string? dataDir = null, int seed = 1, AppSettings? settings = null, bool pastStartUp = true) =>
        new(dataDir ?? Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")), seed, settings, pastStartUp);

    /// <summary>Runs until the start-up overlay has hidden (consent settled and the app-open ad wait over).</summary>
    public void PassStartUp(double maxSeconds = 20)
    {
        Host.RunUntil(() =>
        {
            // a remote-configuration fetch takes real time, which headless frames do not
            if (Config.FirebaseRemoteConfig.Instance.FetchInFlight) Thread.Sleep(2);
            return Loading.Instance is { IsShown: false } && AdAssignment.Instance.IsPlayingGame;
        }, maxSeconds);
        Host.Frame(2);
    }

    /// <summary>Runs until the addresses handed to the desktop's handler have been dealt with (off the main thread), and a frame more for the answers.</summary>
    public void SettleOpening()
    {
        Host.RunUntil(() =>
        {
            if (Engine.App.OpeningUrl) Thread.Sleep(1);
            return !Engine.App.OpeningUrl;
        }, 10);
        Host.Frame();
    }

    public Engine Engine => Host.Engine;
    public Mellox3DController Session => Mellox3DController.instance!;

    /// <summary>Quits through the normal path and starts a new run on the same data.</summary>
    public TestApp Restart()
    {
        Host.Quit();
        return new TestApp(DataDir, 2, settings, pastStartUp: true);
    }

    public MHome Card(ToyDescriptor mode) => Card(ModeCatalog.BuildIndexOf(mode));

    public MHome Card(int buildIndex) => HomeUI.instance!.ModeButtons.Single(b => b.sceneToLoad == buildIndex);

    /// <summary>Taps a mode's card and lets its scene load.</summary>
    public void Open(ToyDescriptor mode) => Open(ModeCatalog.BuildIndexOf(mode));

    /// <summary>Taps the card of a build index and lets its scene load.</summary>
    public void Open(int buildIndex)
    {
        var button = Card(buildIndex).SceneObject.GetComponent<Button>()!;
        ScrollIntoView(button);
        Host.Tap(button);
        Host.Frame(3);
        Assert.Equal(buildIndex, Engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Opens a scene that is not in the catalogue (the toy template, a test's own toy) the way every
    /// mode opens: a build index after the catalogue's, and a home card pointed at it.
    /// </summary>
    public void OpenExtra(string name, Toybox.Toys.Common.ToyBuilder build)
    {
        int index = Engine.Scenes.Register(name, Toybox.Toys.Common.ToyScene.Builder(build));
        var card = Card(1);
        card.sceneToLoad = index;
        Host.Tap(card.SceneObject.GetComponent<Button>()!);
        Host.Frame(3);
        card.sceneToLoad = 1; // the card is the first mode's again when the player comes back
        Assert.Equal(index, Engine.Scenes.ActiveIndex);
    }

    /// <summary>Scrolls the home grid until the widget lies wholly inside its view, as a player would.</summary>
    public void ScrollIntoView(Widget w)
    {
        var view = w.SceneObject.GetComponentInParent<ScrollView>();
        if (view == null) return;
        Host.Frame();
        for (float offset = 0; offset <= view.MaxOffset + 1; offset += 120)
        {
            var r = w.ScreenRect; var v = view.ScreenRect;
            if (r.Y >= v.Y && r.Y + r.Height <= v.Y + v.Height) return;
            view.ScrollTo(MathF.Min(offset, view.MaxOffset));
            Host.Frame();
        }
    }

    public void GoHome()
    {
        Host.Tap(Find<Button>("Home"));
        Host.Frame(3);
        Assert.Equal(0, Engine.Scenes.ActiveIndex);
        DismissAdError();
    }

    /// <summary>A rewarded request that no ad can serve shows the ad-error popup; the player closes it.</summary>
    public void DismissAdError()
    {
        if (AdsErrorPopup.Instance is { IsShown: true } popup) Host.Tap(popup.okButton!);
    }

    public T Find<T>(string objectName) where T : class =>
        Engine.Scenes.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    /// <summary>Whether an object of that name is on screen (it and its parents active).</summary>
    public bool Showing(string objectName) => Engine.Scenes.Find(objectName) != null;

    public static List<string> LogLines(string containing) => Log.Recent().Where(l => l.Contains(containing, StringComparison.Ordinal)).ToList();

    public Vector2 ScreenPointOf(SceneObject o) => Host.ScreenPointOf(o);
}
