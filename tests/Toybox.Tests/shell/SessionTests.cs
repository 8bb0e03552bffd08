/*
 * Plays visits to modes through a started TestApp and checks what the session keeps of them: play
 * time, level numbers, ad requests and the cooldown after an ad. Time is moved by running the host
 * for some seconds, with TimeScale set to 0 where the game should stand still. The back key tests
 * then follow one key through its possible takers: an open popup, a mode that owns the key, the
 * way home, and the quit request from home.
 */
using Toybox.Toys.PopIt;
using Toybox.Ads;
using Toybox.Config;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

public class SessionTests
{
    [Fact]
    public void Opening_and_leaving_modes_counts_play_time_in_game_seconds_and_logs_each_visit()
    {
        var app = TestApp.Start();
        // Lines logged while starting are dropped, so the Single check below counts this visit
        // alone.
        Log.ClearRecent();
        app.Open(PopItToy.Classic);
        Assert.True(app.Session.IsPlayingModeGame);
        Assert.Equal("Pop It Classic", app.Session.CurrentModeGameName);
        Assert.Single(TestApp.LogLines("Load Scene: Pop It Classic"));

        app.Host.RunSeconds(2.5);
        app.Engine.Time.TimeScale = 0; // an ad on screen: play time stands still
        app.Host.RunSeconds(5);
        app.Engine.Time.TimeScale = 1;
        app.Host.RunSeconds(0.6);
        // 2.5 s and 0.6 s make 3.1 s of game time, counted as 3 whole seconds; the 5 s at time
        // scale 0 add nothing.
        Assert.Equal(3, app.Session.TimePlayMode);

        app.GoHome();
        Assert.False(app.Session.IsPlayingModeGame);
        Assert.Equal("Home", app.Session.CurrentModeGameName);
        Assert.Equal(3, app.Session.TimePlayMode); // kept until the next mode opens
        Assert.Contains("SessionLog: time 3 s, mode Pop It Classic", TestApp.LogLines("SessionLog"));
        Assert.Contains("LevelLog: level 1, time 3 s, wave 0, difficulty Pop It Classic, status Pass", TestApp.LogLines("LevelLog"));

        // A second visit left within a second logs level 2 and no play time.
        app.Open(PopItToy.Shapes);
        // Opening the next mode clears both the play time and the request count, which the way
        // home had left standing.
        Assert.Equal(0, app.Session.TimePlayMode);
        Assert.Equal(0, app.Session.maxPassedLevel);
        app.GoHome();
        Assert.Contains("LevelLog: level 2, time 0 s, wave 0, difficulty Pop It Shapes, status Pass", TestApp.LogLines("LevelLog"));

        // The way home asked for an interstitial where the mode was, even though the ad layer is not up.
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Pop It Classic", 0), app.Ads[0]);
        // Events have to be flushed before the file is read, or the line looked for may not be
        // there yet.
        Assert.True(Toybox.Desktop.AnalyticsEvents.Flush());
        Assert.Single(File.ReadAllLines(Path.Combine(app.DataDir, "analytics-events.jsonl")), l => l.Contains("\"OpenPop It Classic\""));
    }

    [Fact]
    public void Ad_requests_count_per_mode_and_start_a_twenty_second_cooldown_in_game_time()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var s = app.Session;
        s.showInterstitialAds();
        s.ShowRewardedVideo(null, null);
        s.showInterstitialAds();
        // The requests carry levels 0, 0 and 2 while the count ends at 3: the rewarded one adds to
        // the count but doesn't carry it.
        Assert.Equal(new[] { 0, 0, 2 }, app.Ads.Select(a => a.Level));
        Assert.Equal(3, s.maxPassedLevel);
        Assert.True(s.waittingAds);

        app.Host.RunSeconds(15);
        // The first cooldown would end at 20 s. Restarted at 15 s, it runs to 35 s, so it is still
        // on at 34 s, after the next 19 s.
        s.showInterstitialAds(); // a second ad inside the cooldown restarts it at 20
        app.Host.RunSeconds(19);
        Assert.True(s.waittingAds);
        app.Engine.Time.TimeScale = 0;
        app.Host.RunSeconds(30);
        Assert.True(s.waittingAds); // frozen while the game is
        app.Engine.Time.TimeScale = 1;
        // About 1 s was left when time froze, so 1.2 s of running time ends it.
        app.Host.RunSeconds(1.2);
        Assert.False(s.waittingAds);

        // With interstitials switched off no request is made, yet the cooldown still starts.
        FirebaseRemoteConfig.Instance.ShowInterstitialAds = false;
        int before = app.Ads.Count;
        s.ShowInterstitialAdsCustom();
        Assert.Equal(before, app.Ads.Count);
        Assert.True(s.waittingAds);
    }

    [Fact]
    public void A_rewarded_request_with_no_ad_ready_calls_its_failure_action()
    {
        var app = TestApp.Start();
        int failed = 0, done = 0;
        app.Session.ShowRewardedVideo(() => done++, () => failed++);
        // No frame has run since the request, so the failure action must be called within it,
        // once, and the success action not at all.
        Assert.Equal((0, 1), (done, failed));
        Assert.True(AdsErrorPopup.Instance!.IsShown);
        app.Host.Tap(AdsErrorPopup.Instance.okButton!);
        Assert.False(AdsErrorPopup.Instance.IsShown);
    }

    [Fact]
    public void Long_lived_objects_keep_the_first_instance_across_scene_loads()
    {
        var app = TestApp.Start();
        var session = app.Session;
        var home = HomeUI.instance;
        app.Open(PopItToy.Rainbow);
        app.GoHome();
        Assert.Same(session, app.Session);
        Assert.Same(home, HomeUI.instance);
        // a copy made later destroys its own object
        var copy = new SceneObject("Mellox3DController copy");
        copy.AddComponent<Mellox3DController>();
        // No frame runs before this check, so the copy has to give way while its component is
        // being added.
        Assert.True(copy.IsDestroyed);
        Assert.Same(session, Mellox3DController.instance);
    }
}

/// <summary>
/// Back is posted to the input and acts when a frame runs. Three frames follow where the scene may
/// change, and one where a popup closes or a quit is requested.
/// </summary>
public class BackKeyTests
{
    [Fact]
    public void Back_closes_the_popup_then_leaves_the_toy_then_asks_to_quit_from_home()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        app.Engine.Input.PostBack();
        app.Host.Frame(3);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);
        Assert.False(Toybox.Ads.AdsErrorPopup.Instance!.IsShown); // the way home's interstitial had none ready: silent
        app.Session.ShowRewardedVideo(null, null); // a rewarded request with nothing ready shows the popup
        Assert.True(Toybox.Ads.AdsErrorPopup.Instance.IsShown);
        app.Engine.Input.PostBack();
        app.Host.Frame();
        Assert.False(Toybox.Ads.AdsErrorPopup.Instance.IsShown);
        // The press that closed the popup must not also count as a request to quit; only the next
        // one does.
        Assert.False(app.Host.Bridge.QuitRequested);
        app.Engine.Input.PostBack();
        app.Host.Frame();
        Assert.True(app.Host.Bridge.QuitRequested);
    }

    /// <summary>A mode with a screen of its own: back on the game screen goes to the mode's own home screen.</summary>
    private sealed class TwoScreens : Component, IBackKeyOwner
    {
        public bool OnGameScreen = true;
        /// <summary>
        /// Ownership lasts as long as the component is enabled, so it ends with the mode's scene
        /// and later modes don't inherit it.
        /// </summary>
        protected override void OnEnable() => BackKey.Own(this);
        protected override void OnDisable() => BackKey.Release(this);

        /// <summary>
        /// True means the press was used here; false passes it on, and the app goes home. The first
        /// press clears OnGameScreen, so the second returns false.
        /// </summary>
        public bool OnBack()
        {
            if (!OnGameScreen) return false;
            OnGameScreen = false;
            return true;
        }
    }

    [Fact]
    public void A_mode_that_owns_back_steps_through_its_own_screens_first_and_other_modes_go_home_at_once()
    {
        var app = TestApp.Start();
        // Assigned inside the callback that builds the scene, so it may be used only after
        // OpenExtra has run it.
        TwoScreens screens = null!;
        app.OpenExtra("Two Screens", scene =>
        {
            scene.CreateStage("Two Screens", Ui.Card, Ui.Card);
            screens = new SceneObject("Screens").AddComponent<TwoScreens>();
        });
        // Kept to show that the first back press stays in this scene and changes only the mode's
        // own screen.
        int mode = app.Engine.Scenes.ActiveIndex;
        app.Engine.Input.PostBack();
        app.Host.Frame(3);
        Assert.Equal(mode, app.Engine.Scenes.ActiveIndex);
        Assert.False(screens.OnGameScreen);
        app.Engine.Input.PostBack();
        app.Host.Frame(3);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);

        app.Open(PopItToy.Classic); // the owner is gone with its scene: back goes home at once
        app.Engine.Input.PostBack();
        app.Host.Frame(3);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);
    }
}
