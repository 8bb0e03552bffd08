/*
 * Runs the ad layer in a headless app and checks what a player and the analytics would notice.
 * Most tests start an app through AdApp, open a toy, ask for an ad through the session or
 * AdAssignment, step frames on the host, and then read the view, the clock, the sound, the log and
 * the recorded events. Nothing moves between host calls, so the number of frames or seconds run
 * before an assertion is part of what is tested. The online check is steered through the static
 * NetworkReachable and OnlineProbe hooks, which a test sets before it asks. OnlineProber and
 * Reachability are tested without an app, against a loopback server and a hand-driven clock.
 */
using Toybox.Ads;
using Toybox.Ads.Network;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Tests.Ads;

public class CoordinatorTests
{
    [Fact]
    public void Continue_shows_an_interstitial_with_game_time_and_sound_stopped_then_restored_and_reported()
    {
        var app = AdApp.Start();
        app.Open(1);
        app.Engine.Time.TimeScale = 0.5f; // whatever the toy had set comes back
        app.Session.showInterstitialAds();

        Assert.Equal(HouseAdKinds.Interstitial, AdApp.View.ShowingKind);
        Assert.Equal(0, app.Engine.Time.TimeScale);
        Assert.True(app.Engine.Audio.Paused);
        // Read while the scale is 0, so half a second of frames must add nothing and the later
        // comparison can be exact.
        double gameTime = app.Engine.Time.GameTime;
        Assert.False(AdApp.View.CanClose); // the countdown runs first
        app.Host.RunSeconds(0.5);
        Assert.Equal(gameTime, app.Engine.Time.GameTime);
        app.CloseAd();

        Assert.False(AdApp.View.IsShowing);
        Assert.Equal(0.5f, app.Engine.Time.TimeScale);
        Assert.False(app.Engine.Audio.Paused);
        Assert.NotEmpty(TestApp.LogLines("AdsLog: level 0, type Interstitial, where Pop It Classic"));
        app.Host.RunSeconds(0.5);
        // The half second before this gives the network time to load again. Both conditions must
        // hold: no ad on screen, and the next interstitial ready.
        Assert.True(AdApp.View.ShowingKind == HouseAdKinds.None && AdApp.Network.IsInterstitialReady(), "reloaded after the close");

        var events = app.Events();
        var attribution = events.Where(e => e.Service == AnalyticsEvents.AttributionService).Select(e => e.Event).ToList();
        // Checks presence only, not order or count. The Single calls below are stricter and fail
        // if an event was sent twice.
        foreach (var name in new[]
        {
            "af_inters_api_called", "af_inters_ad_eligible", "af_inters_displayed", "vorlik_game_ad_opened_interstitial",
            "vorlik_game_ad_show_interstitial_pop_it_classic", "vorlik_game_ad_show", "vorlik_game_ad_complete_interstitial", "ad_revenue",
        })
            Assert.Contains(name, attribution);
        var show = events.Single(e => e.Event == "vorlik_game_ad_show").Parameters;
        Assert.Equal(("interstitial", "0", "normal", "pop_it_classic", app.Engine.App.Version),
            (show["af_type"], show["af_level"], show["af_difficulty"], show["af_where"], show["app_version"]));
        // Filtered by format because the event name alone does not say which kind of ad made the
        // impression.
        var impression = events.Single(e => e.Event == "ad_impression" && e.Parameters["ad_format"] == "interstitial");
        Assert.Equal(AnalyticsEvents.AnalyticsService, impression.Service);
        Assert.Equal(("ironSource", "USD"), (impression.Parameters["ad_platform"], impression.Parameters["currency"]));
        // Event values are text with a decimal point, so the parse must not follow the machine's
        // own culture.
        Assert.True(double.Parse(impression.Parameters["value"], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void The_way_home_shows_an_interstitial_that_keeps_game_time_stopped_over_the_home_scene()
    {
        var app = AdApp.Start();
        app.Open(1);
        app.Host.Tap(app.Find<Button>("Home"));
        app.Host.Frame(3);
        Assert.Equal(0, app.Engine.Scenes.ActiveIndex);
        Assert.Equal(HouseAdKinds.Interstitial, AdApp.View.ShowingKind);
        // The stopped scale has to survive the scene change. The test never set a scale of its
        // own, so the close must bring back 1.
        Assert.Equal(0, app.Engine.Time.TimeScale);
        app.CloseAd();
        Assert.Equal(1, app.Engine.Time.TimeScale);
        // The place logged is still the toy that was left, although the home scene is already
        // active.
        Assert.NotEmpty(TestApp.LogLines("AdsLog: level 0, type Interstitial, where Pop It Classic"));
    }

    /// <summary>
    /// Kinds are joined with "+" in the fail columns. A fill of 0 leaves nothing ready, while a
    /// fill of 1 lets through whatever fail-load does not name, so the fifth row has an
    /// interstitial but no rewarded ad.
    /// </summary>
    public static TheoryData<string, string?, string?, double, bool> Paths => new()
    {
        // path, fail-load, fail-show, fill, rewarded
        { "interstitial, nothing ready", null, null, 0, false },
        { "interstitial, show fails", "appopen", "interstitial", 1, false },
        { "rewarded, nothing ready", null, null, 0, true },
        { "rewarded, show fails", "appopen", "rewarded", 1, true },
        { "rewarded falls back to an interstitial", "appopen+rewarded", null, 1, true },
        { "rewarded, watched", "appopen", null, 1, true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_gives_back_the_time_scale_and_the_sound(string path, string? failLoad, string? failShow, double fill, bool rewarded)
    {
        var app = AdApp.Start(AdApp.Settings(failLoad, failShow, fill));
        app.Open(1);
        // 0.75 is neither the stopped 0 nor the default 1, so both a missed restore and a plain
        // reset to 1 would fail. It is also exact in binary, which makes the == below reliable.
        app.Engine.Time.TimeScale = 0.75f;
        int done = 0, failed = 0;
        if (rewarded) app.Session.ShowRewardedVideo(() => done++, () => failed++);
        else app.Session.showInterstitialAds();
        app.Host.Frame(2);
        // Paths with nothing ready or a failed show have no ad to close, yet they must pass the
        // same checks.
        if (AdApp.View.IsShowing) app.CloseAd();
        app.Host.Frame(2);
        Assert.True(app.Engine.Time.TimeScale == 0.75f, path);
        Assert.False(app.Engine.Audio.Paused, path);
        Assert.False(AdApp.View.IsShowing, path);
        // The sum catches a lost outcome (0) as well as a doubled one (2). Which of the two
        // callbacks ran is left to the other tests.
        if (rewarded) Assert.True(done + failed == 1, $"{path}: one outcome, not {done} + {failed}");
    }

    [Fact]
    public void A_rewarded_ad_earns_only_when_watched_to_the_end()
    {
        var app = AdApp.Start();
        app.Open(1);
        int done = 0, failed = 0;

        app.Session.ShowRewardedVideo(() => done++, () => failed++);
        Assert.Equal(HouseAdKinds.Rewarded, AdApp.View.ShowingKind);
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        Assert.Equal((0, 0), (done, failed)); // the reward waits for the close
        app.CloseAd();
        // The outcome is read one frame after the close, which gives a reward event that arrives
        // around the close time to count.
        app.Host.Frame();
        Assert.Equal((1, 0), (done, failed));
        Assert.False(AdsErrorPopup.Instance!.IsShown);
        Assert.Contains("af_rewarded_ad_completed", app.EventNames(AnalyticsEvents.AttributionService));

        // closed early: the skip button is there before the end, and it fails the reward
        app.Host.RunUntil(() => AdApp.Network.IsRewardedVideoAvailable(), 5);
        app.Session.ShowRewardedVideo(() => done++, () => failed++);
        app.Host.RunUntil(() => AdApp.View.CanClose, 5);
        Assert.False(AdApp.View.RewardEarned);
        app.Host.Tap(AdApp.View.CloseButton!);
        app.Host.Frame();
        // The counters carry on from the first ad: done stays at 1 and only failed goes up.
        Assert.Equal((1, 1), (done, failed));
        Assert.True(AdsErrorPopup.Instance.IsShown);
        // the popup says why there is no reward, not that no ad could be shown
        Assert.Equal(AdsErrorPopup.SkippedTitle, app.Find<Label>("Title").Text);
        // a reward event that comes after the close and its frame changes nothing
        AdsServices.OnRewardedAdRewardedEvent?.Invoke();
        app.Host.Frame(2);
        Assert.Equal((1, 1), (done, failed));
    }

    [Fact]
    public void A_rewarded_request_with_only_an_interstitial_ready_shows_it_and_its_close_rewards()
    {
        // Failing the rewarded load as well leaves the interstitial as the only thing the request
        // can fall back to.
        var app = AdApp.Start(AdApp.Settings(failLoad: "appopen+rewarded"));
        app.Open(1);
        int done = 0;
        app.Session.ShowRewardedVideo(() => done++, null);
        Assert.Equal(HouseAdKinds.Interstitial, AdApp.View.ShowingKind);
        Assert.NotEmpty(TestApp.LogLines("RewardedAd is not ready, show InterstitialAd instead"));
        app.CloseAd();
        app.Host.Frame();
        Assert.Equal(1, done);
        // The log keeps the type that was asked for, Reward, although an interstitial was shown.
        Assert.NotEmpty(TestApp.LogLines("AdsLog: level 0, type Reward, where Pop It Classic"));
    }

    [Fact]
    public void Before_consent_the_ad_layer_is_not_started_and_requests_fail_with_the_popup()
    {
        var settings = AdApp.Settings();
        settings.Consent = null;
        Log.ClearRecent();
        var app = TestApp.Start(settings: settings, pastStartUp: false);
        Assert.False(AdsManager.HasInit);
        int failed = 0;
        // Goes straight to AdAssignment, passing place and level by hand, because no toy is open.
        // The failure must come inside the call, as no frame runs before the count is checked.
        AdAssignment.Instance.ShowRewardedVideo(null, () => failed++, "Home", 0);
        Assert.Equal(1, failed);
        Assert.True(AdsErrorPopup.Instance!.IsShown);
        Assert.NotEmpty(TestApp.LogLines("AdsManager not init"));
        Assert.False(AdApp.View.IsShowing);
    }

    [Fact]
    public void A_failed_interstitial_show_is_retried_three_game_seconds_later_once_online()
    {
        var app = AdApp.Start(AdApp.Settings(failShow: "interstitial"));
        AdAssignment.NetworkReachable = () => true;
        int probes = 0;
        AdAssignment.OnlineProbe = _ => { probes++; return Task.FromResult(true); };
        // Taken after the start, which may already have loaded interstitials, so that only the
        // retry's load is counted.
        int loads = AdApp.Network.InterstitialLoads;
        app.Open(1);
        app.Session.showInterstitialAds();
        // Stops half a second short of the three-second delay, then the next second goes past it.
        // The probe has to answer true before the one extra load is made.
        app.Host.RunSeconds(2.5);
        Assert.Equal(0, probes);
        app.Host.RunSeconds(1);
        Assert.Equal(1, probes);
        Assert.Equal(loads + 1, AdApp.Network.InterstitialLoads);
    }

    [Fact]
    public void Every_delayed_callback_runs_however_many_wait_so_no_revenue_report_is_lost()
    {
        var app = AdApp.Start();
        var ran = new List<int>();
        AdAssignment.Instance.OnActionCompletedAfterDelay(() => ran.Add(1), 0.3f);
        AdAssignment.Instance.OnActionCompletedAfterDelay2(() => ran.Add(2), 0.1f);
        AdAssignment.Instance.OnActionCompletedAfterDelay(() => ran.Add(3), 0.1f);
        app.Host.RunSeconds(0.5);
        // Order follows the due time, and equal times keep the order of the requests: 2 and 3 are
        // both due at 0.1 s, 1 at 0.3 s. The two methods must not displace each other's callbacks.
        Assert.Equal(new[] { 2, 3, 1 }, ran);

        // an impression's revenue report waits 0.1 s (game time, so until the ad has closed) beside another request
        int before = app.EventNames(AnalyticsEvents.AttributionService).Count(e => e == "ad_revenue");
        app.Open(1);
        app.Session.showInterstitialAds();
        int other = 0;
        AdAssignment.Instance.OnActionCompletedAfterDelay(() => other++, 0.05f);
        app.Host.Frame();
        // The two are the impression's revenue report and the 0.05 s request. Neither can come due
        // while the ad holds game time at 0.
        Assert.Equal(2, AdAssignment.Instance.PendingDelayedCallbacks);
        app.CloseAd();
        // 0.2 s of game time after the close covers both waits, 0.05 s and 0.1 s.
        app.Host.RunSeconds(0.2);
        Assert.Equal(1, other);
        Assert.Equal(before + 1, app.EventNames(AnalyticsEvents.AttributionService).Count(e => e == "ad_revenue"));
        var revenue = app.Events().Last(e => e.Event == "ad_revenue").Parameters;
        Assert.Equal(("interstitial", "Pop It Classic", "USD", "1"), (revenue["ad_unit"], revenue["placement"], revenue["currency"], revenue["af_quantity"]));
    }

    [Fact]
    public void The_online_check_times_out_in_real_time_while_an_ad_has_stopped_game_time()
    {
        var app = AdApp.Start();
        AdAssignment.NetworkReachable = () => true;
        // Never completed, so only the time limit can end the check.
        var never = new TaskCompletionSource<bool>();
        AdAssignment.OnlineProbe = _ => never.Task;
        bool? answer = null;
        app.Engine.Time.TimeScale = 0;
        AdAssignment.Instance.CheckIsOnline(ok => answer = ok);
        // No answer at 9.5 s and one by 10.5 s puts the limit between them, counted in real time
        // since the scale is 0.
        app.Host.RunSeconds(9.5);
        Assert.Null(answer);
        app.Host.RunSeconds(1);
        Assert.False(answer);

        AdAssignment.NetworkReachable = () => false;
        // Cleared so that the next assertion cannot pass on the timeout's answer; Assert.False
        // also fails on null.
        answer = null;
        AdAssignment.Instance.CheckIsOnline(ok => answer = ok);
        Assert.False(answer); // no network at all: answered at once
        Assert.NotEmpty(TestApp.LogLines("Error. Check internet connection!"));
    }

    [Fact]
    public void Callers_that_ask_while_an_online_check_runs_share_its_one_request_and_a_later_ask_makes_a_new_one()
    {
        var app = AdApp.Start();
        AdAssignment.NetworkReachable = () => true;
        int probes = 0;
        var reply = new TaskCompletionSource<bool>();
        // The lambda reads the variable, not the task it held at first, so assigning a new source
        // to reply further down changes what the next probe returns.
        AdAssignment.OnlineProbe = _ => { probes++; return reply.Task; };
        var answers = new List<(string who, bool online)>();
        AdAssignment.Instance.CheckIsOnline(ok => answers.Add(("interstitial retry", ok)));
        app.Host.Frame();
        AdAssignment.Instance.CheckIsOnline(ok => answers.Add(("rewarded retry", ok)));
        app.Host.RunSeconds(1);
        Assert.Empty(answers);
        reply.SetResult(true);
        // A completed task is noticed when a frame runs, not inside SetResult. Both callers are
        // then answered in the order they asked.
        app.Host.Frame();
        Assert.Equal(new[] { ("interstitial retry", true), ("rewarded retry", true) }, answers);
        Assert.Equal(1, probes);

        reply = new TaskCompletionSource<bool>();
        reply.SetResult(false);
        AdAssignment.Instance.CheckIsOnline(ok => answers.Add(("again", ok)));
        Assert.Equal(("again", false), answers[^1]); // an answer already there is given at once
        Assert.Equal(2, probes);
    }
}

public class RewardedUnlockTests
{
    [Fact]
    public void A_locked_board_unlocks_through_a_watched_rewarded_ad_and_stays_unlocked_after_a_restart()
    {
        var app = AdApp.Start();
        app.Open(1);
        // Fetched after the toy has opened, and again after the restart, because the controller
        // belongs to the running app.
        var c = Toybox.Toys.PopIt.PopToyController.instance!;
        Assert.True(c.iconAds[3]!.ActiveSelf);
        // On a locked board the click asks for a rewarded ad; the board changes only once that ad
        // is watched and closed.
        c.OnClick_Model_3_Btn();
        Assert.Equal(HouseAdKinds.Rewarded, AdApp.View.ShowingKind);
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        app.CloseAd();
        app.Host.Frame();
        Assert.False(c.iconAds[3]!.ActiveSelf);
        Assert.Equal("Board Star", c.popIt!.Name);

        var again = app.Restart();
        again.Open(1);
        var d = Toybox.Toys.PopIt.PopToyController.instance!;
        Assert.False(d.iconAds[3]!.ActiveSelf);
        // The same click now changes the board at once, which shows that the unlock was stored and
        // not just held in memory.
        d.OnClick_Model_3_Btn();
        Assert.False(AdApp.View.IsShowing);
        Assert.Equal("Board Star", d.popIt!.Name);
    }
}

public class OnlineProberTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(503, false)]
    [InlineData(0, false)] // nothing listens: the connection is refused
    public void The_online_request_answers_by_the_number_of_its_ask(int status, bool expected)
    {
        // The row with status 0 starts a server too but never calls it, because its address is one
        // that refuses connections.
        using var server = new Toybox.Tests.Kit.LoopbackServer(new Toybox.Tests.Kit.Reply(status == 0 ? 200 : status));
        string url = status == 0 ? Toybox.Tests.Kit.LoopbackServer.RefusingUrl() : server.BaseUrl + "/generate_204";
        int ask = OnlineProber.Ask(url);
        // Starts as the wrong answer, so the test passes only if TryAnswer writes the right one.
        bool online = !expected;
        Assert.True(SpinWait.SpinUntil(() => OnlineProber.TryAnswer(ask, out online), TimeSpan.FromSeconds(20)), "answered");
        Assert.Equal(expected, online);
        Assert.False(OnlineProber.TryAnswer(ask + 1, out _)); // the next ask's answer is not this one
    }
}

public class ReachabilityTests
{
    /// <summary>A system whose answers are counted, with its change notifications (or none) in the test's hands.</summary>
    private sealed class FakeSystem
    {
        /// <summary>
        /// Counted with Interlocked and read with Volatile because the question may be asked on a
        /// thread other than the test's.
        /// </summary>
        public int Asked;
        public volatile bool Up = true;
        public Action? Changed;
        public long Clock;

        /// <summary>
        /// The value returned by the subscribe function tells Reachability whether change
        /// notifications will come. The clock counts milliseconds and moves only when a test adds
        /// to it.
        /// </summary>
        public Reachability Make(bool notifies) => new(() => { Interlocked.Increment(ref Asked); return Up; },
                                                       c => { Changed = c; return notifies; }, () => Clock);
    }

    /// <summary>
    /// Waits for at least n questions, so callers check the exact count separately afterwards.
    /// </summary>
    private static void AwaitAsked(FakeSystem s, int n) =>
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref s.Asked) >= n, TimeSpan.FromSeconds(10)), $"asked {n} times");

    [Fact]
    public void The_system_is_asked_again_only_when_it_says_the_network_changed()
    {
        var s = new FakeSystem();
        var r = s.Make(notifies: true);
        Assert.True(r.Now());
        AwaitAsked(s, 1);
        // a retry loop asking for minutes: no answer is asked for again
        for (int i = 0; i < 1000; i++) { s.Clock += 3000; r.Now(); }
        // Leaves time for an unwanted question to show up before the count is read.
        Thread.Sleep(50);
        Assert.Equal(1, Volatile.Read(ref s.Asked));

        s.Up = false;
        s.Changed!();
        AwaitAsked(s, 2);
        // The count goes up before the answer is returned, so Now() can still give the old one for
        // a moment and has to be polled.
        Assert.True(SpinWait.SpinUntil(() => !r.Now(), TimeSpan.FromSeconds(10)), "the new answer is kept");
        Assert.Equal(2, Volatile.Read(ref s.Asked));
    }

    [Fact]
    public void Without_notifications_it_asks_at_most_every_five_seconds()
    {
        var s = new FakeSystem();
        var r = s.Make(notifies: false);
        r.Now();
        AwaitAsked(s, 1);
        // 40 steps of 1000 ms make 40 seconds, or eight five-second waits on top of the first
        // question: nine at most. The short sleep gives a running question time to finish before
        // the clock moves on.
        for (int i = 0; i < 40; i++) { s.Clock += 1000; r.Now(); Thread.Sleep(2); }
        AwaitAsked(s, 8);
        Thread.Sleep(50);
        Assert.InRange(Volatile.Read(ref s.Asked), 8, 9);
    }
}
