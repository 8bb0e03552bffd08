/*
 * Checks three ways to reach one shared object: ManagerSingleton keeps the first component placed
 * in a scene, Scripton makes its object on first use, and ScriptableSingleton reads a settings
 * record from the resources. The rest covers the native bridge, scene loading by name or index,
 * and the pointer events of a button. The counters in Keeper and Probe are static and outlive a
 * test, so a test that reads one sets it to 0 first. Run starts a fresh BrellRun, optionally with
 * scene content and a Knobs text.
 */
using Toybox.Shell;
using Toybox.Toys.PopIt;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Tests.BrellTests;

public sealed class Keeper : Brell.ManagerSingleton<Keeper>
{
    public static int Awoken;
    protected override void OnAwake() => Awoken++;
}

public sealed class Probe : Brell.Scripton<Probe>
{
    public static int Made;
    protected override void Awake() => Made++;
}

/// <summary>
/// The initial values double as the fallback when no record can be read.
/// </summary>
public sealed class Knobs : Brell.ScriptableSingleton<Knobs>
{
    public int level = 3;
    public string label = "built-in";
}

public class SingletonTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// With knobs left null no record is registered at all, which is a different case from
    /// registering the JSON text null.
    /// </summary>
    private BrellRun Run(Action<Scene>? build = null, string? knobs = null) =>
        new(dir.Path, null, r => { if (knobs != null) r.Add("Knobs", knobs); }, build);

    [Fact]
    public void The_first_manager_is_kept_across_scene_loads_and_later_copies_destroy_themselves()
    {
        Keeper.Awoken = 0;
        SceneObject? a = null, b = null;
        var run = Run(_ => { a = new SceneObject("A"); a.AddComponent<Keeper>(); b = new SceneObject("B"); b.AddComponent<Keeper>(); });
        Assert.Same(a!.GetComponent<Keeper>(), Keeper.instance);
        Assert.True(a.KeptAlive);
        // B comes second, finds A in place and loses its whole scene object, not just the
        // component. The count of 1 at the end shows that OnAwake does not run for such a copy.
        Assert.True(b!.IsDestroyed);

        run.Engine.Scenes.Register("Again", _ => new SceneObject("C").AddComponent<Keeper>());
        run.Engine.Scenes.Load(ModeCatalog.BuildIndexOf(PopItToy.Shapes));
        run.Host.Frame();
        Assert.False(a.IsDestroyed);
        Assert.Null(run.Engine.Scenes.Find("C"));
        Assert.Equal(1, Keeper.Awoken);
    }

    [Fact]
    public void A_scripton_makes_one_persistent_object_and_Init_logs_only_when_it_makes_it()
    {
        Probe.Made = 0;
        var run = Run();
        Brell.Scripton<Probe>.Init();
        Brell.Scripton<Probe>.Init();
        var p = Probe.instance;
        Assert.Same(p, Probe.instance);
        Assert.Equal(1, Probe.Made);
        Assert.Equal("----------Probe----------", p.SceneObject.Name);
        Assert.True(p.SceneObject.KeptAlive);
        Assert.Equal(1, BrellRun.CountLines("<color=#0000ffff>----------Probe---------- Initialized.</color>"));

        run.Engine.Scenes.Load(ModeCatalog.BuildIndexOf(PopItToy.Classic));
        Assert.Same(p, Probe.instance);
        // Destroying the object leaves no dead reference behind: the next read makes a new one,
        // which raises Made to 2.
        p.SceneObject.Destroy();
        Assert.NotSame(p, Probe.instance);
        Assert.Equal(2, Probe.Made);
    }

    [Fact]
    public void A_settings_record_loads_once_and_initialises_once()
    {
        // The comment and the trailing comma are not strict JSON; the reader has to accept both.
        Run(knobs: """{"level": 7, /* tuned */ "label": "shipped",}""");
        var k = Knobs.instance;
        Assert.Equal((7, "shipped"), (k.level, k.label));
        Assert.Same(k, Knobs.instance);
        // Reading the record loads it but does not initialise it; that takes a call to Init.
        Assert.False(Knobs.IsInitialized);
        Knobs.Init();
        Knobs.Init();
        Assert.True(Knobs.IsInitialized);
        Assert.Equal(1, BrellRun.CountLines("----------Knobs---------- Initialized"));
        Assert.Equal("<color=#0000ffff>----------Knobs---------- Initialized</color>", BrellRun.LogLines().Single(l => l.Contains("Knobs")));

        // A new run drops both the loaded record and its initialised flag, so level is read
        // afresh.
        Run(knobs: """{"level": 8}""");
        Assert.Equal(8, Knobs.instance.level);
        Assert.False(Knobs.IsInitialized);
    }

    /// <summary>
    /// The rows are a missing record, a value of the wrong type, and the JSON literal null, which
    /// parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData(null, "is not in the resources")]
    [InlineData("{\"level\": \"high\"}", "could not be read")]
    [InlineData("null", "could not be read")]
    public void A_missing_or_unreadable_settings_record_falls_back_to_its_defaults(string? text, string line)
    {
        Run(knobs: text);
        Assert.Equal((3, "built-in"), (Knobs.instance.level, Knobs.instance.label));
        // The instance is read twice above but the line is logged once, so the fallback is kept
        // and not built again.
        Assert.Equal(1, BrellRun.CountLines("Settings record \"Knobs\" " + line));
    }

    [Fact]
    public void The_native_bridge_vibrates_through_the_platform_and_the_stand_in_only_logs()
    {
        var run = Run();
        Brell.Native.instance.Vibrate(40);
        Assert.Equal(new long[] { 40 }, run.Host.Bridge.Vibrations);

        Brell.EditorNative.instance.Share("hi", "Toys");
        Brell.EditorNative.instance.Vibrate(40);
        Assert.Contains("Dummy share called.\n Text: hi, Subject: Toys", BrellRun.LogLines());
        Assert.Contains("Dummy vibrate called.", BrellRun.LogLines());
        Assert.Single(run.Host.Bridge.Vibrations);
    }

    [Fact]
    public void LoadScene_runs_the_start_callback_first_then_loads()
    {
        var run = Run();
        var order = new List<string>();
        // Subscribed after the run has started, so the run's own first scene is not in the list.
        run.Engine.Scenes.SceneLoaded += s => order.Add("loaded " + s.Name);
        Assert.True(Brell.SceneManagement.SceneManager.LoadScene("Other", () => order.Add("start")));
        Assert.True(Brell.SceneManagement.SceneManager.LoadScene(0, null));
        Assert.False(Brell.SceneManagement.SceneManager.LoadScene("Nowhere", null));
        Assert.False(Brell.SceneManagement.SceneManager.LoadScene(9, null));
        // Checked without stepping a frame, so a load completes within its call. The two failed
        // loads added no entry.
        Assert.Equal(new[] { "start", "loaded Other", "loaded Main" }, order);
        Assert.Equal(1, BrellRun.CountLines("Scene 'Nowhere' couldn't be loaded"));
    }
}

public class BrellButtonTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Press_hold_and_release_raise_their_events(bool releaseInside, int ups)
    {
        Brell.UI.Button? button = null;
        var run = new BrellRun(dir.Path, null, build: _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            button = new SceneObject("Btn", canvas.Transform).AddComponent<Brell.UI.Button>();
            button.Layout(Anchor.Center, size: new Vector2(400, 200), offset: Vector2.Zero);
        });
        run.Host.Frame();
        int downs = 0, hovers = 0, upCount = 0, clicks = 0;
        // Adds 100 so that a listener surviving RemoveAllListeners would show in the count. The
        // listener that counts real clicks is added after the removal, or it would go too.
        button!.Clicked += () => clicks += 100;
        button.RemoveAllListeners();
        button.onPointerDown += () => downs++;
        button.onPointerHover += () => hovers++;
        button.onPointerUp += () => upCount++;
        button.Clicked += () => clicks++;

        var centre = run.Host.ScreenPointOf(button);
        run.Host.Down(centre);
        run.Host.Frame(3);
        // The press is raised once, but hover once per frame while held, counting the frame of the
        // press itself.
        Assert.Equal((1, 3, 0), (downs, hovers, upCount));
        Assert.True(button.IsHeld);

        // The point (5, 5) lies off the button: releasing there ends the hold but raises neither
        // onPointerUp nor Clicked.
        run.Host.Up(releaseInside ? centre : new Vector2(5, 5));
        run.Host.Frame(3);
        Assert.Equal((1, 3, ups, ups), (downs, hovers, upCount, clicks));
        Assert.False(button.IsHeld);
    }
}
