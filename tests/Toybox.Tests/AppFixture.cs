using Toybox.Toys;
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Tests;

/// <summary>The whole app in the headless host, in its own data directory.</summary>
public sealed class TestApp
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<AdRequest> Ads { get; } = new();

    private readonly AppSettings settings;

    private TestApp(string dataDir, int seed, AppSettings? settings = null)
    {
        DataDir = dataDir;
        this.settings = settings ?? new AppSettings();
        Host = new HeadlessHost(dataDir, seed, resources: AppBoot.Resources);
        AdAssignment.Requested += r => { if (Engine.HasCurrent && Engine.Current == Host.Engine) Ads.Add(r); };
        AppBoot.Start(Host.Engine, this.settings);
        Host.Frame(2);
    }

    public static TestApp Start(string? dataDir = null, int seed = 1, AppSettings? settings = null) =>
        new(dataDir ?? Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")), seed, settings);

    public Engine Engine => Host.Engine;
    public Mellox3DController Session => Mellox3DController.instance!;

    /// <summary>Quits through the normal path and starts a new run on the same data.</summary>
    public TestApp Restart()
    {
        Host.Quit();
        return new TestApp(DataDir, 2, settings);
    }

    public MHome Card(ToyDescriptor mode) => Card(ModeCatalog.BuildIndexOf(mode));

    public MHome Card(int buildIndex) => HomeUI.instance!.ModeButtons.Single(b => b.sceneToLoad == buildIndex);

    /// <summary>Taps a mode's card and lets its scene load.</summary>
    public void Open(ToyDescriptor mode) => Open(ModeCatalog.BuildIndexOf(mode));

    /// <summary>Taps the card of a build index and lets its scene load.</summary>
    public void Open(int buildIndex)
    {
        var card = Card(buildIndex).SceneObject.GetComponent<Button>()!;
        // scroll the home list until the card is in view, as a player would
        var list = card.SceneObject.GetComponentInParent<ScrollView>();
        if (list != null && !list.ScreenRect.Contains(card.ScreenRect.Center))
        {
            list.ScrollTo(0);
            list.ScrollTo(card.ScreenRect.Center.Y / (list.Canvas?.Scale ?? 1) - list.VisualRect.Center.Y);
        }
        Host.Tap(card);
        Host.Frame(3);
        Assert.Equal(buildIndex, Engine.Scenes.ActiveIndex);
    }

    public void GoHome()
    {
        Host.Tap(Find<Button>("Home"));
        Host.Frame(3);
        Assert.Equal(0, Engine.Scenes.ActiveIndex);
        DismissAdError();
    }

    /// <summary>Every ad request fails while no ad network is up; the player closes the popup.</summary>
    public void DismissAdError()
    {
        if (AdsErrorPopup.Instance is { IsShown: true } popup) Host.Tap(popup.okButton!);
    }

    public T Find<T>(string objectName) where T : class =>
        Engine.Scenes.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public static List<string> LogLines(string containing) => Log.Recent().Where(l => l.Contains(containing, StringComparison.Ordinal)).ToList();

    public Vector2 ScreenPointOf(SceneObject o) => Host.ScreenPointOf(o);
}
