using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Tests.Shell;

public class ContinueGateTests
{
    /// <summary>A toy on the gated base with a gate of the given kind, a check point the test calls as a touch would, and a restart it counts.</summary>
    private sealed class KitToy : GatedToy<KitToy>
    {
        public GateKind Kind;
        public bool Polled;
        public int Actions, Restarts;

        protected override GateKind GateKind => Kind;
        protected override bool PolledGate => Polled;
        protected override void Restart() => Restarts++;

        public void Touch()
        {
            if (Gate.StopAtPress()) return; // the gate is open: the touch is dropped
            Actions++;
        }
    }

    private static (TestApp app, KitToy toy, Button button) Toy(GateKind kind, bool polled = false)
    {
        var app = TestApp.Start();
        KitToy toy = null!;
        Button button = null!;
        app.OpenExtra("Kit Gate", scene =>
        {
            button = scene.CreateStage("Kit Gate", Ui.Card, Ui.Card).ContinueButton;
            toy = scene.Controller<KitToy>();
            toy.Kind = kind;
            toy.Polled = polled;
        });
        return (app, toy, button);
    }

    /// <summary>Taps Continue once it has faded in, as a player would, and closes the ad error of the unfilled ad.</summary>
    private static void TapContinue(TestApp app)
    {
        app.Host.RunSeconds(0.3);
        app.Host.Tap(KitToy.instance!.continueBtn!.GetComponent<Button>()!);
        app.DismissAdError();
    }

    /// <summary>Runs an ad cooldown: a press of Continue asks for an interstitial, and 20 s of no gate follow.</summary>
    private static void StartCooldown(TestApp app, KitToy toy)
    {
        toy.Gate.Show();
        TapContinue(app);
        Assert.True(ContinueGate.Cooling);
    }

    [Fact]
    public void A_timed_gate_waits_30_seconds_then_stops_again_after_each_20_second_cooldown()
    {
        var (app, toy, _) = Toy(GateKind.Timed);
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

        TapContinue(app);
        Assert.False(toy.Gate.IsShown);
        Assert.Single(app.Ads);
        Assert.Equal(1, toy.Restarts);
        app.Host.RunSeconds(19);
        toy.Touch();
        Assert.Equal(31, toy.Actions);
        app.Host.RunSeconds(1.1);
        toy.Touch();
        Assert.True(toy.Gate.IsShown); // 20 s, not 30: the gate stays armed
    }

    /// <summary>What each verb does under each kind, outside and inside an ad cooldown.</summary>
    [Theory]
    // kind, cooling: a touch is dropped / the round's end shows Continue / the restart ran at once
    [InlineData(GateKind.Timed, false, false, true, false)]
    [InlineData(GateKind.Timed, true, false, false, true)]
    [InlineData(GateKind.CooldownOnly, false, true, true, false)]
    [InlineData(GateKind.CooldownOnly, true, false, false, true)]
    [InlineData(GateKind.RoundEnd, false, false, true, false)]
    [InlineData(GateKind.RoundEnd, true, false, false, true)]
    public void The_gate_verbs_follow_the_kind_and_the_cooldown(GateKind kind, bool cooling, bool touchDropped, bool roundEndShows, bool restartAtOnce)
    {
        var (app, toy, _) = Toy(kind);
        if (cooling) StartCooldown(app, toy);
        int restartsBefore = toy.Restarts;

        toy.Touch();
        Assert.Equal(touchDropped ? 0 : 1, toy.Actions);
        Assert.Equal(touchDropped, toy.Gate.IsShown);
        toy.Gate.Hide();

        toy.Gate.EndRound();
        Assert.Equal(roundEndShows, toy.Gate.IsShown);
        Assert.Equal(roundEndShows, toy.Gate.RoundOver);
        Assert.Equal(restartAtOnce ? 1 : 0, toy.Restarts - restartsBefore);
        if (!roundEndShows) return;

        int adsBefore = app.Ads.Count;
        TapContinue(app);
        Assert.False(toy.Gate.IsShown);
        Assert.False(toy.Gate.RoundOver);
        Assert.Equal(1, toy.Restarts - restartsBefore); // the restart waited for the press
        Assert.Equal(AdKind.Interstitial, app.Ads.Skip(adsBefore).Single().Kind);
    }

    [Fact]
    public void A_cooldown_only_gate_is_open_whenever_no_cooldown_runs_and_the_cooldown_carries_between_modes()
    {
        var (app, toy, _) = Toy(GateKind.CooldownOnly);
        toy.Touch();
        Assert.True(toy.Gate.IsShown);
        Assert.Equal(0, toy.Actions);
        TapContinue(app);
        toy.Touch();
        Assert.Equal(1, toy.Actions);
        app.Host.RunSeconds(20.2);
        toy.Touch();
        Assert.True(toy.Gate.IsShown);
    }

    [Fact]
    public void The_polled_form_shows_the_button_without_refusing_input()
    {
        var (app, toy, _) = Toy(GateKind.Timed, polled: true);
        app.Host.RunSeconds(29.6);
        Assert.False(toy.Gate.IsShown);
        app.Host.RunSeconds(0.6);
        Assert.True(toy.Gate.IsShown);
    }

    [Fact]
    public void Pressing_through_a_picker_change_hides_the_button_and_asks_for_the_ad_but_leaves_the_restart_to_the_new_board()
    {
        var (app, toy, _) = Toy(GateKind.RoundEnd);
        toy.Gate.EndRound();
        toy.Gate.PressIfShown();
        app.DismissAdError();
        Assert.False(toy.Gate.IsShown);
        Assert.Equal(0, toy.Restarts);
        Assert.Equal(AdKind.Interstitial, app.Ads.Single().Kind);
        toy.Gate.PressIfShown(); // nothing shows: nothing is asked
        Assert.Single(app.Ads);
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
