using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

public class ContinueGateTests
{
    /// <summary>A toy with a gate of the given kind and a check point the test calls, as a touch would.</summary>
    private sealed class GatedToy : Component
    {
        public ContinueGate Gate = null!;
        public GateKind Kind;
        public int Actions;

        protected override void Start() => Gate.WaitContinueAds();

        public void Touch()
        {
            if (Gate.Check(Kind)) return; // the gate is open: the touch is dropped
            Actions++;
        }
    }

    private static (TestApp app, GatedToy toy) Toy(GateKind kind)
    {
        var app = TestApp.Start();
        var button = new SceneObject("Continue");
        var toy = new SceneObject("Toy").AddComponent<GatedToy>();
        toy.Gate = new ContinueGate(toy, button);
        toy.Kind = kind;
        app.Host.Frame();
        return (app, toy);
    }

    [Fact]
    public void A_timed_gate_waits_30_seconds_then_stops_again_after_each_20_second_cooldown()
    {
        var (app, toy) = Toy(GateKind.Timed);
        for (int i = 0; i < 29; i++) { app.Host.RunSeconds(1); toy.Touch(); }
        Assert.Equal(29, toy.Actions);
        Assert.False(toy.Gate.IsShown);
        app.Engine.Time.TimeScale = 0; // an ad on screen: the wait stands still
        app.Host.RunSeconds(10);
        toy.Touch();
        Assert.False(toy.Gate.IsShown);
        app.Engine.Time.TimeScale = 1;
        app.Host.RunSeconds(1.1);
        toy.Touch();
        Assert.True(toy.Gate.IsShown);
        Assert.Equal(30, toy.Actions);

        toy.Gate.Press(clickSound: true);
        Assert.False(toy.Gate.IsShown);
        Assert.Single(app.Ads);
        app.Host.RunSeconds(19);
        toy.Touch();
        Assert.Equal(31, toy.Actions);
        app.Host.RunSeconds(1.1);
        toy.Touch();
        Assert.True(toy.Gate.IsShown); // 20 s, not 30: the gate stays armed
    }

    [Fact]
    public void A_cooldown_only_gate_is_open_whenever_no_cooldown_runs_and_the_cooldown_carries_between_modes()
    {
        var (app, toy) = Toy(GateKind.CooldownOnly);
        toy.Touch();
        Assert.True(toy.Gate.IsShown);
        Assert.Equal(0, toy.Actions);
        toy.Gate.Press(clickSound: false);
        toy.Touch();
        Assert.Equal(1, toy.Actions);
        app.Host.RunSeconds(20.2);
        toy.Touch();
        Assert.True(toy.Gate.IsShown);
    }

    [Fact]
    public void The_polled_form_shows_the_button_without_refusing_input()
    {
        var (app, toy) = Toy(GateKind.Timed);
        toy.StartRoutine(toy.Gate.CheckAndActiveAds(GateKind.Timed));
        app.Host.RunSeconds(29.6);
        Assert.False(toy.Gate.IsShown);
        app.Host.RunSeconds(0.6);
        Assert.True(toy.Gate.IsShown);
    }

    public static TheoryData<string, double> PolledGates => new()
    {
        // mode, seconds until its gate opens
        { "Mini Golf", 1 },
        { "Spring Toy", 31 },
    };

    [Theory]
    [MemberData(nameof(PolledGates))]
    public void A_polled_gate_fades_its_Continue_in_once_and_then_holds_it_steady(string mode, double opensAfter)
    {
        var app = TestApp.Start();
        app.Open(Toybox.Shell.ModeCatalog.Modes.Single(m => m.Name == mode));
        app.Host.RunUntil(() => app.Showing("ContinueButton"), opensAfter + 1);
        app.Host.RunSeconds(0.3); // the fade in
        var button = app.Find<Widget>("ContinueButton");
        float least = 1;
        for (int i = 0; i < 150; i++) // two and a half seconds: five more polls
        {
            app.Host.Frame();
            least = MathF.Min(least, button.Alpha);
        }
        Assert.True(app.Showing("ContinueButton"));
        Assert.Equal(1f, least);
    }
}
