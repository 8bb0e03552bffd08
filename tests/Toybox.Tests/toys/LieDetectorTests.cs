/*
 * Plays the lie detector by holding, releasing and swiping on a simulated screen, then reads the
 * game state, panels, lights, sounds and vibrations. Open brings a new app past the first-visit
 * instructions to a round in START; from there a held pad leads through PLAYING to GAMEOVER, and
 * an early release to CANCELE. Expected times follow from sweeps of half a second, six to a scan.
 * Sound checks count clips in the audio history, so tests clear it first where older sounds would
 * matter.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Toys.LieDetector;

namespace Toybox.Tests.Toys;

public class LieDetectorTests
{
    /// <summary>Opens the mode on a first visit and starts a round from the instructions.</summary>
    private static (TestApp app, LieDetectorController c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(LieDetectorToy.Mode);
        app.Host.RunSeconds(0.4);
        var c = LieDetectorController.Instance!;
        Assert.True(c.instructionPanel!.ActiveSelf);
        app.Host.Tap(app.Find<Button>("InstructionOk"));
        Assert.True(c.inGameScreen!.ActiveSelf);
        Assert.Equal(GameState.START, c.gameState);
        return (app, c);
    }

    private static Vector2 PadPoint(TestApp app) => app.Host.ScreenPointOf(app.Find<Button>("ScanBtn"));

    private static int Played(TestApp app, string clip) => app.Engine.Audio.History().Count(p => p.Clip == clip);

    [Fact]
    public void A_held_scan_sweeps_six_times_with_six_buzzes_then_beeps_half_a_second_each_and_lights_its_verdict()
    {
        var (app, c) = Open();
        app.Host.Bridge.Vibrations.Clear();
        app.Engine.Audio.ClearHistory();
        app.Host.Down(PadPoint(app));
        app.Host.Frame();
        Assert.Equal(GameState.PLAYING, c.gameState);
        Assert.True(c.heartBeatImage!.ActiveSelf);
        // The sixth sweep is already counted at 2.9 s, while it is still running, and its buzz has
        // been logged; the scan itself ends at about 3.0 s, which the next 0.2 s passes.
        app.Host.RunSeconds(2.9);
        Assert.Equal(6, c.Sweeps);
        Assert.Equal(Enumerable.Repeat(40L, 6), app.Host.Bridge.Vibrations);
        app.Host.RunSeconds(0.2);
        Assert.False(c.heartBeatImage.ActiveSelf);
        Assert.Equal(GameState.GAMEOVER, c.gameState);
        int beeps = LieDetectorScene.Beeps.Length;
        // The clock stands at about 3.1 s and the beeps began at about 3.0 s, so this stops 0.1 s
        // before the last beep's half second is over: every beep has sounded but the button is
        // still hidden. The 0.3 s that follows crosses that end.
        app.Host.RunSeconds(beeps * 0.5 - 0.2);
        Assert.Equal(beeps, Played(app, "Detector Beep"));
        Assert.False(c.okBtn!.ActiveSelf);
        app.Host.RunSeconds(0.3);
        Assert.True(c.okBtn.ActiveSelf);
        // The exclusive or demands exactly one notice: both showing fails just as neither does.
        Assert.True(c.truthNotify!.ActiveSelf ^ c.lieNotify!.ActiveSelf);
        Assert.Equal(c.resultValue ? c.greenLS : c.grayLS, c.greenLight!.Color);
        Assert.Equal(c.resultValue ? c.grayLS : c.redLS, c.redLight!.Color);
        Assert.Equal(1, Played(app, c.resultValue ? "Chime" : "Detector Lie"));
        app.Host.Up(PadPoint(app));
        app.Host.Frame();
        Assert.Equal(GameState.GAMEOVER, c.gameState); // letting go after the verdict cancels nothing

        app.Host.Tap(app.Find<Button>("OkBtn")); // a new round
        Assert.Equal(GameState.START, c.gameState);
        Assert.False(c.okBtn.ActiveSelf);
        Assert.Equal(c.grayLS, c.greenLight.Color);
        Assert.True(c.noneNotifys[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0.2)] // in the first half-sweep
    [InlineData(0.7)] // in the second
    public void Letting_go_early_finishes_the_up_and_down_pair_then_cancels_and_rests_the_pad_two_seconds(double heldFor)
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        app.Host.Down(PadPoint(app));
        app.Host.RunSeconds(heldFor);
        app.Host.Up(PadPoint(app));
        app.Host.Frame();
        Assert.Equal(GameState.CANCELE, c.gameState);
        Assert.False(c.canceledNotify!.ActiveSelf);
        // Brings the time since the press to 1.05 s whatever the hold was: 0.2 s held leaves 0.85
        // s to run, 0.7 s leaves 0.35 s. Two half-second sweeps are then complete, and a third
        // would show in the count.
        app.Host.RunSeconds(1.05 - heldFor);
        Assert.Equal(2, c.Sweeps);
        Assert.True(c.canceledNotify.ActiveSelf);
        Assert.Equal(1, Played(app, "Detector Cancel"));
        Assert.Equal(0, Played(app, "Detector Beep"));

        app.Host.Tap(PadPoint(app)); // the pad rests
        Assert.Equal(GameState.CANCELE, c.gameState);
        // The rest is measured from the release, not from the cancel notice. 1.05 - heldFor has
        // already passed since letting go, so this brings the total to 2.05 s: after a 0.2 s hold,
        // 0.85 s plus 1.2 s.
        app.Host.RunSeconds(2.05 - (1.05 - heldFor));
        app.Host.Down(PadPoint(app));
        app.Host.Frame();
        Assert.Equal(GameState.PLAYING, c.gameState); // a new press scans again
        Assert.False(c.canceledNotify.ActiveSelf);
    }

    [Theory]
    [InlineData(-0.15f, false, true)]  // up: truth
    [InlineData(0.15f, false, false)]  // down: lie
    [InlineData(-0.08f, true, false)]  // too short: still random
    [InlineData(0.08f, true, false)]
    public void A_secret_swipe_of_more_than_a_tenth_of_the_height_fixes_the_verdict(float share, bool random, bool truth)
    {
        // A random verdict could agree with the expected one by luck, so a fixed verdict is tried
        // under three seeds. The too-short swipes check only the flag, and one seed is enough.
        for (int seed = 1; seed <= (random ? 1 : 3); seed++)
        {
            var (app, c) = Open(seed);
            var size = app.Engine.Screen;
            var from = new Vector2(size.Width * 0.5f, size.Height * 0.45f);
            // Screen Y grows downward, so a negative share is a swipe up: -0.15 goes from 0.45 of
            // the height to 0.30.
            app.Host.Drag(from, from + new Vector2(0, share * size.Height), 4);
            Assert.Equal(random, c.randomResult);
            if (random) continue;
            Assert.Equal(truth, c.resultValue);
            app.Host.Down(PadPoint(app));
            // Five seconds cover the three-second scan and the beeps, so the verdict is showing
            // while the pad is still held.
            app.Host.RunSeconds(5);
            Assert.Equal(truth, c.truthNotify!.ActiveSelf);
            Assert.Equal(!truth, c.lieNotify!.ActiveSelf);
            app.Host.Up(PadPoint(app));
            app.Host.Frame();
            app.Host.Tap(app.Find<Button>("OkBtn"));
            Assert.Equal(GameState.START, c.gameState);
            Assert.True(c.randomResult); // the secret holds for one round
        }
    }

    [Fact]
    public void Rounds_started_less_than_45_s_apart_ask_for_one_interstitial_and_a_later_one_asks_again()
    {
        var (app, c) = Open();
        // Counted after Open has started a round, so a request made by that first start is part of
        // the baseline and later counts show only what is added.
        int first = app.Ads.Count(a => a.Kind == AdKind.Interstitial);
        Assert.True(c.isFirstStart);
        Assert.True(c.waittingAds);
        app.Host.RunSeconds(10);
        app.Host.Tap(PadPoint(app));
        app.Engine.Input.PostBack();
        app.Host.Frame();
        app.Host.Tap(app.Find<Button>("StartBtn"));
        Assert.Equal(first, app.Ads.Count(a => a.Kind == AdKind.Interstitial));
        // About 46 s have now passed since the first start but only 36 s since the second. The
        // wait being over shows that the second start did not restart the 45 s.
        app.Host.RunSeconds(36);
        Assert.False(c.waittingAds);
        app.Engine.Input.PostBack();
        app.Host.Frame();
        app.Host.Tap(app.Find<Button>("StartBtn"));
        app.DismissAdError();
        Assert.Equal(first + 1, app.Ads.Count(a => a.Kind == AdKind.Interstitial));
    }

    [Fact]
    public void Escape_in_a_scan_goes_to_the_modes_home_and_stops_the_scan_so_nothing_of_it_reaches_the_next_round_then_Escape_goes_home()
    {
        var (app, c) = Open();
        // The scene index tells the two meanings of back apart: from a round it stays in this
        // scene and shows the mode's own home screen, from there it loads scene 0.
        int mode = app.Engine.Scenes.ActiveIndex;
        var pad = PadPoint(app);
        app.Host.Down(pad);
        app.Host.RunSeconds(1.2);
        app.Engine.Input.PostBack();
        app.Host.Frame();
        Assert.Equal(mode, app.Engine.Scenes.ActiveIndex);
        Assert.True(c.homeScreen!.ActiveSelf);
        Assert.False(c.inGameScreen!.ActiveSelf);
        Assert.False(c.Scanning);
        app.Host.Up(pad);

        app.Host.Tap(app.Find<Button>("StartBtn"));
        app.Engine.Audio.ClearHistory();
        // The scan was left at 1.2 s, so five more seconds would be long enough for a surviving
        // one to finish, or to cancel after the release, and leave its sounds or notices in this
        // round.
        app.Host.RunSeconds(5);
        Assert.Equal(GameState.START, c.gameState);
        Assert.Equal(0, Played(app, "Detector Beep"));
        Assert.Equal(0, Played(app, "Detector Cancel"));
        Assert.False(c.truthNotify!.ActiveSelf || c.lieNotify!.ActiveSelf || c.okBtn!.ActiveSelf || c.lineScan!.SceneObject.ActiveSelf);

        // a scan, then a new round straight from its verdict's button cannot be touched by the old one either
        app.Host.Down(PadPoint(app));
        app.Host.RunSeconds(4.9);
        app.Host.Up(PadPoint(app));
        app.Host.Frame();
        app.Host.Tap(app.Find<Button>("OkBtn"));
        Assert.Equal(GameState.START, c.gameState);
        app.Engine.Input.PostBack();
        app.Host.Frame();
        Assert.True(c.homeScreen.ActiveSelf);
        app.Engine.Input.PostBack();
        app.Host.Frame(3);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_instructions_show_on_the_very_first_visit_only()
    {
        var (app, c) = Open();
        Assert.Equal(1, app.Engine.Prefs.GetInt(LieDetectorController.FirstPlayKey));
        app.GoHome();
        app.Open(LieDetectorToy.Mode);
        app.Host.RunSeconds(0.4);
        // The mode was left and opened again, so the controller is fetched anew instead of using
        // the one from the first visit. The app is the same, which keeps the stored first-play
        // mark.
        c = LieDetectorController.Instance!;
        Assert.False(c.instructionPanel!.ActiveSelf);
        Assert.True(c.homeScreen!.ActiveSelf);
        app.Host.Tap(app.Find<Button>("InstructionBtn"));
        Assert.True(c.instructionPanel.ActiveSelf);
        app.Engine.Input.PostBack(); // back closes the panel first
        app.Host.Frame();
        Assert.False(c.instructionPanel.ActiveSelf);
        Assert.True(c.homeScreen.ActiveSelf);
    }
}
