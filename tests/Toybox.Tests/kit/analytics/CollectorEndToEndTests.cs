/*
 * Runs the kit, alone or inside the app, against a collector on loopback and checks which messages
 * it has stored. Messages go from the log calls into the sender's queue and from there to the
 * collector in posts; the tests disturb that path by stopping the collector, setting faults on it
 * or killing the app's process. Delivery depends on pump threads, so the tests repeat passes or
 * frames until the expected messages show up, within a limit. Level numbers serve as identities,
 * which makes loss and duplicates visible.
 */
using Toybox.Shell;
using Toybox.Toys.PopIt;
using System.Text.Json;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

/// <summary>The kit and the app against the real collector process on loopback.</summary>
public class CollectorEndToEndTests
{
    /// <summary>
    /// Logs the levels from "from" up to from + count - 1; a count of 10 from 3 gives 3 to 12. A
    /// later batch thus never shares a number with an earlier one.
    /// </summary>
    private static void LogLevels(int count, int from = 0)
    {
        for (int i = from; i < from + count; i++)
            DWHLog.Log.LevelLog(i, TimeSpan.FromSeconds(1), 0, "d", LevelStatus.Pass);
    }

    private static List<int> Levels(LiveCollector collector) =>
        collector.Messages(nameof(DwhLevelLog)).Select(m => m.Json.GetProperty("level").GetInt32()).ToList();

    [Fact]
    public void A_session_of_the_app_reaches_the_collector_in_the_exact_wire_format()
    {
        using var collector = LiveCollector.Start();
        using var clock = new TestClock();
        var app = TestApp.Start(settings: TestApp.Quiet(warehouse: collector.Url));
        try
        {
            void Pass()
            {
                // Moves the test clock and the game on by the same second, then waits for the
                // pump's running actions, so that posts already begun have ended before the next
                // check.
                clock.Advance(TimeSpan.FromSeconds(1));
                app.Host.RunSeconds(1);
                KitRun.Settle();
            }

            TestAppKit.WaitForKit(app);
            DataWrapperConfig.SwitchActionLogs(on: true);
            app.Open(PopItToy.Classic);
            // These two seconds are the session time checked below. Pass runs only after GoHome,
            // so it adds nothing to them.
            app.Host.RunSeconds(2);
            var log = DWHLog.Log;
            log.ActionLog("Pop");
            log.AdsLog(1, AdType.Interstitial, "Pop It Classic");
            log.AdsLog(AdType.Reward, "Pop It Classic", "exact", "VN", 0.0125, "network", "mediation");
            // The quotes and the letters outside ASCII have to survive being nested as a string in
            // the message's own JSON.
            log.DefineLog("board", "{\"notes\":24,\"name\":\"quote \\\" and ünïcode\"}");
            log.FunnelLog("tutorial", "first pop", 0);
            // The price is given as shown to a player; the collector has to receive it as
            // "60000.00", without currency sign and thousands separator but with two decimals.
            log.InAppLog(1, "gems", "KRW", "₩60,000", "t-1", "token", "shop");
            log.PropertyLog("theme", "mint", 1);
            log.ResourceLog(FlowType.Sink, "coin", "bag", "gold", 7);
            app.GoHome();
            // Once the first action message is built, stops and continues are reported too.
            for (int i = 0; i < 5 && DwhActionLog.LastAction != "Pop"; i++) Pass();
            Assert.Equal("Pop", DwhActionLog.LastAction);
            // Losing and regaining focus adds GameStop and GameContinue to the "Pop" action, which
            // makes the three action messages waited for below.
            app.Engine.App.PostFocus(false);
            app.Host.Frame();
            app.Engine.App.PostFocus(true);
            app.Host.Frame();

            var types = new[]
            {
                nameof(DwhActionLog), nameof(DwhAdLog), nameof(DwhDefineLog), nameof(DwhFunnelLog), nameof(DwhInAppLog),
                nameof(DwhLevelLog), nameof(DwhPropertyLog), nameof(DwhResourceLog), nameof(DwhRetentionLog), nameof(DwhSessionLog),
            };
            // Gives up after 60 passes; the assertions that follow then show which message is
            // missing.
            for (int i = 0; i < 60 && !(types.All(t => collector.Messages(t).Count > 0) && collector.Messages(nameof(DwhActionLog)).Count == 3); i++)
                Pass();

            var stored = collector.Messages();
            Assert.All(types, t => Assert.Contains(stored, m => m.MessageType == t));
            Assert.All(stored, m => Assert.True(m.Notes == null, $"{m.MessageType}: {m.Notes}"));
            // Each message carries the address it is meant for, which has to match the path it was
            // posted to.
            Assert.All(stored, m => Assert.Equal(collector.Url + m.Path, JsonDocument.Parse(m.Raw).RootElement.GetProperty("URL").GetString()));

            // More than one session message can arrive, so the one for this game is picked by its
            // mode.
            var session = collector.Messages(nameof(DwhSessionLog)).Select(m => m.Json).First(j => j.GetProperty("gameMode").GetString() == "Pop It Classic");
            Assert.Equal(2, session.GetProperty("sessionTime").GetInt64());
            var define = collector.Messages(nameof(DwhDefineLog)).Single().Json;
            Assert.Equal("{\"notes\":24,\"name\":\"quote \\\" and ünïcode\"}", define.GetProperty("jsonContent").GetString());
            Assert.Equal("60000.00", collector.Messages(nameof(DwhInAppLog)).Single().Json.GetProperty("price").GetString());
            Assert.Equal(new[] { "GameStop", "GameContinue", "Pop" }.Order(),
                         collector.Messages(nameof(DwhActionLog)).Select(m => m.Json.GetProperty("aTo").GetString()).Order());
        }
        finally
        {
            // Runs when an assertion fails too, so that the app doesn't live on into the next
            // test.
            app.Host.Quit();
        }
    }

    [Fact]
    public void Messages_logged_while_the_collector_is_down_arrive_once_it_is_started_again()
    {
        var first = LiveCollector.Start();
        // Kept for the second collector, which has to listen where the kit goes on sending.
        int port = first.Port;
        using var kit = WarehouseKit.Start(first.Url);
        LogLevels(3);
        kit.PassUntil(() => Levels(first).Count == 3, passes: 8);
        first.Dispose();

        LogLevels(10, from: 3);
        kit.Pass(8);
        // After failed posts the sender changes to its slow period, and all ten messages are still
        // queued.
        Assert.Equal(MessageSender.SlowFlushPeriod, kit.Sender.Period);
        Assert.Equal(10, kit.Sender.Count);

        using var second = LiveCollector.Start(port);
        // an empty queue is not yet a delivery: the last post may still be on its way
        kit.PassUntil(() => kit.Sender.Count == 0 && Levels(second).Count == 10, passes: 60);
        // Sorted before the comparison, because messages that failed and were queued again may
        // arrive in another order.
        Assert.Equal(Enumerable.Range(3, 10), Levels(second).Order());
    }

    [Fact]
    public void Of_150_messages_logged_while_the_collector_is_down_the_newest_101_arrive()
    {
        string url = LoopbackServer.RefusingUrl();
        using var kit = WarehouseKit.Start(url);
        // One call per pump pass, so that the order of the calls is the order of the queue.
        for (int i = 0; i < 150; i++)
        {
            LogLevels(1, from: i);
            kit.Pass();
        }
        // The queue holds one more than its limit. With the 101 expected below the limit is 100,
        // so 49 of the 150 levels are gone at this point.
        Assert.Equal(MessageSender.QueueLimit + 1, kit.Sender.Count);

        // Nothing has listened on this port so far; the collector now takes it over, so the kit's
        // address becomes reachable.
        using var collector = LiveCollector.Start(new Uri(url).Port);
        kit.PassUntil(() => kit.Sender.Count == 0 && Levels(collector).Count >= 101, passes: 60);
        var arrived = Levels(collector);
        Assert.Equal(101, arrived.Count);
        // Shows that no message was posted twice while the sender tried again.
        Assert.Equal(arrived.Count, arrived.Distinct().Count());
        // The newest always arrive; the ones dropped are old ones (only a wrapper that failed and went back to the end outlives its age).
        Assert.Subset(arrived.ToHashSet(), Enumerable.Range(100, 50).ToHashSet());
        // The start's retention message is older than the levels, so it is among those that were
        // dropped.
        Assert.Empty(collector.Messages(nameof(DwhRetentionLog)));
    }

    /// <summary>
    /// Each fault spoils four answers and is then used up: by a 503 status, an empty body, an error
    /// text or a dropped connection.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "{\"mode\":\"error500\",\"status\":503,\"count\":4}",
        "{\"mode\":\"notSS\",\"body\":\"\",\"count\":4}",
        "{\"mode\":\"notSS\",\"body\":\"ERR: try later\",\"count\":4}",
        "{\"mode\":\"drop\",\"count\":4}",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_collector_that_refuses_posts_for_a_while_gets_every_message_once_when_it_recovers(string fault)
    {
        using var collector = LiveCollector.Start();
        using var kit = WarehouseKit.Start(collector.Url);
        // Lets the start's own message through first, so that the four faulted answers all fall on
        // posts of the levels.
        kit.PassUntil(() => collector.Messages(nameof(DwhRetentionLog)).Count == 1, passes: 8);

        collector.Fault(fault);
        LogLevels(5);
        kit.PassUntil(() => Levels(collector).Count == 5, passes: 45);
        // Exactly four means that the fault was fully used up, so the levels arrived in spite of
        // it and not around it.
        Assert.Equal(4, collector.FaultedAnswers());
        Assert.Equal(Enumerable.Range(0, 5), Levels(collector).Order());
    }

    [Fact]
    public void While_a_slow_collector_holds_a_post_the_game_runs_on_and_stops_and_continues_without_waiting()
    {
        using var collector = LiveCollector.Start();
        using var clock = new TestClock();
        var app = TestApp.Start(settings: TestApp.Quiet(warehouse: collector.Url));
        try
        {
            // The start's message has to be through before the collector turns slow; otherwise it
            // would be the one held up.
            TestAppKit.RunUntil(app, () => collector.Messages(nameof(DwhRetentionLog)).Count == 1);
            collector.Fault("{\"mode\":\"slow\",\"delayMs\":4000,\"target\":\"warehouse\"}");
            app.Open(PopItToy.Classic);
            app.Host.RunSeconds(1);
            app.GoHome();
            app.Host.RunSeconds(2); // the session and level messages are built and queued

            // The next flush starts on a pump thread and waits for the collector; the frames go on meanwhile.
            clock.Advance(TimeSpan.FromSeconds(6));
            // Waits until a pump action is really running, so that the frames counted below
            // overlap with the flush.
            app.Host.RunUntil(() => VAction.Running > 0, maxSeconds: 5);
            int frames = 0;
            bool stoppedAndContinued = false;
            // The frame limit ends the loop if the message never arrives; the assertion after it
            // then fails.
            while (collector.Messages(nameof(DwhLevelLog)).Count == 0 && frames < 20_000)
            {
                for (int i = 0; i < 30; i++)
                {
                    app.Host.Frame();
                    // Logs in each frame while the post is held, which shows that the log calls
                    // don't wait for the sender either.
                    DWHLog.Log.ResourceLog(FlowType.Source, "coin", "tap", "gold", 1);
                    Thread.Sleep(1);
                }
                frames += 30;
                clock.Advance(TimeSpan.FromSeconds(0.5));
                // The count grows by 30 a round, so it equals 120 just once, after the fourth
                // round.
                if (frames == 120)
                {
                    app.Engine.App.PostFocus(false);
                    app.Host.Frame();
                    app.Engine.App.PostFocus(true);
                    app.Host.Frame();
                    stoppedAndContinued = true;
                }
            }
            Assert.True(stoppedAndContinued);
            Assert.True(collector.Messages(nameof(DwhLevelLog)).Count == 1, "the level message arrived");
            // A game that waited for the post would have got through few frames; this asks for at
            // least nine rounds, or 270 frames.
            Assert.True(frames > 240, $"only {frames} frames ran while the posts were held");
            collector.ClearFault();
        }
        finally
        {
            app.Host.Quit();
        }
    }

    [Fact]
    public void The_app_killed_while_messages_wait_posts_what_its_last_stop_saved_after_the_next_start()
    {
        using var collector = LiveCollector.Start();
        using var data = new TempDir();
        Directory.CreateDirectory(data.Path);
        // Has no count, so it lasts over the first two runs until ClearFault is called.
        collector.Fault("{\"mode\":\"error500\",\"target\":\"warehouse\"}");
        string[] warehouse = ["--warehouse", collector.Url];

        // First run: open the first toy, go home, quit. Nothing gets through; the quit saves the queue.
        string script = Path.Combine(data.Path, "home.txt");
        // Two taps: the one at 1.0 opens the toy and the one at 3.0 goes home, both before the app
        // exits after 5 seconds.
        File.WriteAllText(script, "1.0 0 down 0.27 0.33\n1.1 0 up 0.27 0.33\n3.0 0 down 0.07 0.06\n3.1 0 up 0.07 0.06\n");
        using (var first = AppProcess.Start(data.Path, [.. warehouse, "--replay", script, "--exit-after", "5"]))
            Assert.True(first.WaitForExit() == 0, first.Output);
        var saved = StoredTypes(data.Path);
        // Two session messages are expected: one for the toy and one for the total play time, as
        // the last assertions show.
        Assert.Equal([nameof(DwhLevelLog), nameof(DwhRetentionLog), nameof(DwhSessionLog), nameof(DwhSessionLog)], saved.Order());

        // Second run: the saved messages come back on the queue and fail again; then SIGKILL.
        long faulted = collector.FaultedAnswers();
        using (var second = AppProcess.Start(data.Path, warehouse))
        {
            // Polls for up to 600 times 100 ms, or about a minute, until the count rises above
            // that of the first run. Only then have the saved messages been posted again.
            for (int i = 0; i < 600 && collector.FaultedAnswers() == faulted; i++) Thread.Sleep(100);
            Assert.True(collector.FaultedAnswers() > faulted, "the second run posted the saved messages");
            second.KillHard();
        }
        // Nothing was stored in either run, so whatever the third run delivers can only come from
        // the saved queue.
        Assert.Empty(collector.Messages());

        // Third run with the collector well again: every saved message arrives, once.
        collector.ClearFault();
        using (var third = AppProcess.Start(data.Path, [.. warehouse, "--exit-after", "4"]))
            Assert.True(third.WaitForExit() == 0, third.Output);
        var arrived = collector.Messages();
        // Compares the types with their repeats, so a message lost or doubled by the kill would
        // show.
        Assert.Equal(saved.Order(), arrived.Select(m => m.MessageType).Order());
        Assert.Contains(arrived, m => m.MessageType == nameof(DwhSessionLog) && m.Json.GetProperty("gameMode").GetString() == "Pop It Classic");
        Assert.Contains(arrived, m => m.MessageType == nameof(DwhSessionLog) && m.Json.GetProperty("gameMode").GetString() == PlayTimeCounter.TotalTimeKey);
        Assert.All(arrived, m => Assert.Null(m.Notes));
    }

    /// <summary>
    /// Reads the sender's queue from the store file and returns the type of each waiting message.
    /// It has to run after the process has ended, when the last stop has written the file.
    /// </summary>
    private static List<string> StoredTypes(string dataDir)
    {
        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "data", "Sdk", "Data.txt"))).RootElement;
        // The member's value is itself JSON text, so it is parsed a second time to reach the array
        // of messages.
        var queue = JsonDocument.Parse(store.GetProperty(MessageSender.CachedRequestList).GetString()!).RootElement;
        return queue.EnumerateArray().Select(e => e.GetProperty("MessageType").GetString()!).ToList();
    }
}
