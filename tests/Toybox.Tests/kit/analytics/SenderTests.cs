/*
 * Follows messages from the sender's queue to the warehouse's acknowledgement, and through
 * failure, stop, restart and quit. Log calls put wrapped messages on kit.Sender; passes move the
 * clock on until a flush posts them, and a wrapper that is not acknowledged goes back on the
 * queue. A stop writes the queue to the store file, and a continue or a later start on the same
 * directory loads it again. The tests steer this by swapping the warehouse's handler between
 * phases. Queued posts run off the test thread, so results are awaited before they are asserted.
 */
using System.Text.Json;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

public class SenderTests
{
    /// <summary>
    /// Logs the levels from up to from + count - 1; the level number identifies each message in the
    /// later checks.
    /// </summary>
    private static void LogLevels(int count, int from = 0)
    {
        for (int i = from; i < from + count; i++)
            DWHLog.Log.LevelLog(i, TimeSpan.FromSeconds(1), 0, "d", LevelStatus.Pass);
    }

    /// <summary>
    /// Gives the levels in the order they arrived, including posts the warehouse refused, so
    /// callers sort or take distinct values where retries play a part.
    /// </summary>
    private static List<int> Levels(IEnumerable<Posted> posts) =>
        posts.Where(p => p.MessageType == nameof(DwhLevelLog)).Select(p => (int)p.Number("level")).ToList();

    [Fact]
    public void The_queue_keeps_the_newest_101_wrappers_which_arrive_once_the_warehouse_answers()
    {
        using var warehouse = new FakeWarehouse(_ => new Reply(503, "busy"));
        using var kit = WarehouseKit.Start(warehouse.Url);
        // Enqueued in one go with no pass between, so no flush can take any: 150 wrappers in a
        // queue that holds 101 lose levels 0 to 48 and keep 49 to 149.
        for (int i = 0; i < 150; i++) kit.Sender.Enqueue(new DwhLevelLog(i, TimeSpan.Zero, 0, "d", LevelStatus.Pass, 0));
        Assert.Equal(MessageSender.QueueLimit + 1, kit.Sender.Count);
        Assert.Equal(Enumerable.Range(49, 101), kit.Sender.waitingQueue.Select(w => JsonDocument.Parse(w.Data).RootElement.GetProperty("level").GetInt32()));

        warehouse.Handler = _ => Reply.Ok("SS");
        kit.PassUntil(() => kit.Sender.Count == 0, passes: 8);
        // Compared without sorting, so the queue has to go out oldest first and without repeats.
        Assert.Equal(Enumerable.Range(49, 101), Levels(warehouse.Posts()));
    }

    [Fact]
    public void Three_failed_posts_in_a_row_end_the_flush_requeue_the_wrappers_and_slow_the_flushes_to_30_seconds()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Start(warehouse.Url);
        // The retention message of the start has to be out of the way first, or it would take part
        // in the failure counts below.
        kit.PassUntil(() => warehouse.Posts(nameof(DwhRetentionLog)).Count == 1);
        int before = warehouse.RequestCount;

        warehouse.Handler = _ => new Reply(500, "down");
        LogLevels(5);
        kit.PassUntil(() => warehouse.RequestCount > before, passes: 8);
        // Five messages wait, but the third failure in a row ends the flush, so two are not tried.
        Assert.Equal(before + 3, warehouse.RequestCount);
        Assert.Equal(MessageSender.SlowFlushPeriod, kit.Sender.Period);
        // The two untried wrappers now lead the queue with no failure, and the three refused ones
        // follow at the back with one each.
        Assert.Equal([0, 0, 1, 1, 1], kit.Sender.waitingQueue.Select(w => w.failCount));

        // Nothing for the next 29 seconds, then the next flush delivers everything.
        warehouse.Handler = _ => Reply.Ok("SS");
        kit.Pass(28);
        Assert.Equal(before + 3, warehouse.RequestCount);
        kit.PassUntil(() => kit.Sender.Count == 0, passes: 4);
        // Requeueing changed the order, hence the sort; Skip leaves out the three refused posts,
        // which the warehouse lists as well.
        Assert.Equal(Enumerable.Range(0, 5), Levels(warehouse.Posts().Skip(before + 3)).Order());
    }

    [Theory]
    // What counts as delivered: a success status answered with "SS" (control characters ignored).
    [InlineData(200, "SS", true)]
    [InlineData(200, "SS\r\n", true)]
    [InlineData(200, "", false)]
    [InlineData(200, "ss", false)]
    [InlineData(200, "OK", false)]
    [InlineData(500, "SS", false)]
    [InlineData(404, "", false)]
    public void A_post_raises_unless_the_warehouse_acknowledges_it(int status, string answer, bool delivered)
    {
        using var warehouse = new FakeWarehouse(_ => new Reply(status, answer));
        using var kit = WarehouseKit.Start(warehouse.Url);
        // Send is called straight on the wrapper, without the queue, so the outcome shows as an
        // exception and the single request shows that Send itself does not retry.
        var wrapper = new DwhPropertyLog("p", "v", 0, 0).Wrap();
        var error = Record.Exception(wrapper.Send);
        Assert.Equal(delivered, error == null);
        if (error != null) Assert.IsType<DwhMessageException>(error);
        Assert.Equal(1, warehouse.RequestCount);
    }

    [Fact]
    public void A_refused_connection_raises_too()
    {
        using var kit = WarehouseKit.Start(LoopbackServer.RefusingUrl());
        Assert.Throws<DwhMessageException>(new DwhPropertyLog("p", "v", 0, 0).Wrap().Send);
    }

    [Fact]
    public void A_stop_moves_the_queue_into_the_store_file_and_a_continue_brings_it_back()
    {
        using var warehouse = new FakeWarehouse(_ => new Reply(500, ""));
        using var kit = WarehouseKit.Start(warehouse.Url);
        LogLevels(10);
        kit.Pass(2);
        int queued = kit.Sender.Count;
        Assert.True(queued >= 10);

        int requests = warehouse.RequestCount;
        kit.Stop();
        var stored = StoredQueue(kit.Run.StoreFile);
        Assert.Equal(queued, stored.GetArrayLength());
        // Just these three members are stored, so a failure count does not survive the stop.
        // Ordinal order puts the capitals before data.
        Assert.All(stored.EnumerateArray(), e =>
            Assert.Equal(["MessageType", "URL", "data"], e.EnumerateObject().Select(m => m.Name).Order(StringComparer.Ordinal)));

        // The play-time message of the stop is posted at once, fails, and waits on the queue instead.
        Threads.WaitFor(() => warehouse.RequestCount > requests && kit.Sender.Count == 1);
        var playTime = JsonDocument.Parse(kit.Sender.waitingQueue.Single().Data).RootElement;
        Assert.Equal(PlayTimeCounter.TotalTimeKey, playTime.GetProperty("gameMode").GetString());

        kit.Continue();
        Assert.Equal(queued + 1, kit.Sender.Count);
        // Once loaded, the store's entry is overwritten with null, so another continue cannot load
        // the same wrappers a second time.
        Assert.True(VSingleton<VData>.Instance().cache.TryGetValue(MessageSender.CachedRequestList, out var consumed));
        Assert.Equal("null", consumed);
    }

    [Fact]
    public void After_a_kill_the_wrappers_saved_at_the_last_stop_go_to_the_address_rebuilt_from_their_type()
    {
        using var data = new TempDir();
        using var warehouse = new FakeWarehouse();
        // The refusing address keeps the ten messages from leaving before the stop.
        using (var first = WarehouseKit.Start(LoopbackServer.RefusingUrl(), data.Path))
        {
            LogLevels(10);
            first.Pass(2);
            first.Stop(); // written to disk here; the process then dies without another word
        }
        // Someone (or some damage) points the stored addresses elsewhere, and one entry is not even a message.
        string file = Path.Combine(data.Path, "data", "Sdk", "Data.txt");
        var store = JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetString()!);
        // The store maps names to strings, and the queue's string is JSON again, so it takes a
        // second parse. GetRawText carries quotes and escapes over unchanged into the rebuilt
        // entries.
        var queue = JsonDocument.Parse(store[MessageSender.CachedRequestList]).RootElement.EnumerateArray()
            .Select(e => $"{{\"MessageType\":{e.GetProperty("MessageType").GetRawText()},\"URL\":\"http://elsewhere.example/steal\",\"data\":{e.GetProperty("data").GetRawText()}}}")
            .Append("{\"MessageType\":\"NoSuchLog\",\"URL\":\"x\",\"data\":\"{}\"}");
        store[MessageSender.CachedRequestList] = "[" + string.Join(",", queue) + "]";
        File.WriteAllText(file, JsonSerializer.Serialize(store));

        using var second = WarehouseKit.Start(warehouse.Url, data.Path);
        second.PassUntil(() => Levels(warehouse.Posts()).Count == 10, passes: 8);
        // The stored address counts for nothing: the type and the current warehouse decide where a
        // wrapper goes, and the unknown type does not hold up the ten real ones.
        Assert.All(warehouse.Posts(), p => Assert.StartsWith(warehouse.Url + "/", p.Url));
        Assert.Equal(Enumerable.Range(0, 10), Levels(warehouse.Posts()).Order());
    }

    [Fact]
    public void Action_messages_go_out_only_while_the_remote_switch_is_on()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Start(warehouse.Url);
        DWHLog.Log.ActionLog("first");
        kit.Pass(7);
        Assert.Empty(warehouse.Posts(nameof(DwhActionLog)));
        // An empty queue shows that the message was dropped, not just kept for a later flush.
        Assert.Equal(0, kit.Sender.Count);

        DataWrapperConfig.SwitchActionLogs(on: true);
        DWHLog.Log.ActionLog("second");
        kit.PassUntil(() => warehouse.Posts(nameof(DwhActionLog)).Count == 1, passes: 8);
        var action = warehouse.Posts(nameof(DwhActionLog)).Single();
        Assert.Equal("second", action.Text("aTo"));
        // The unsent action is still remembered as the one before.
        Assert.Equal("first", action.Text("aFrom"));
        Assert.Equal(DwhActionLog.SessionGuid, action.Text("sessionUid"));

        // From its first use on, a stop sends "GameStop" at once and a continue queues "GameContinue".
        kit.Stop();
        // No pass runs before this wait, so the message cannot have come from a flush.
        Threads.WaitFor(() => warehouse.Posts(nameof(DwhActionLog)).Any(p => p.Text("aTo") == DwhActionLog.StopAction));
        kit.Continue();
        kit.PassUntil(() => warehouse.Posts(nameof(DwhActionLog)).Any(p => p.Text("aTo") == DwhActionLog.ContinueAction), passes: 8);
    }

    /// <summary>
    /// None of these is a valid acknowledgement: the short body starts with SS but breaks off
    /// before its 100 bytes, and the huge one is a complete success whose text is not exactly SS.
    /// </summary>
    public static TheoryData<string, string> OddAnswers => new()
    {
        { "no HTTP at all", "\u0000\u00ff garbage\r\n\r\n" },
        { "a body shorter than its length", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nSS" },
        { "a broken status line", "HTTP/1.1 twohundred\r\n\r\n" },
        { "a redirect to nowhere", "HTTP/1.1 307 Temporary Redirect\r\nLocation: http://127.0.0.1:9/x\r\nContent-Length: 0\r\nConnection: close\r\n\r\n" },
        { "a huge answer", "HTTP/1.1 200 OK\r\nContent-Length: 4000000\r\nConnection: close\r\n\r\n" + new string('S', 4_000_000) },
        { "nothing", "" },
    };

    [Theory]
    [MemberData(nameof(OddAnswers))]
    public void Whatever_the_warehouse_answers_the_kit_keeps_the_message_and_delivers_it_later(string what, string answer)
    {
        using var odd = new RawServer(Bytes.Ascii(answer));
        using var data = new TempDir();
        using (var kit = WarehouseKit.Start(odd.Url, data.Path))
        {
            LogLevels(2);
            kit.PassUntil(() => odd.Connections >= 3);
            Assert.True(kit.Sender.Count >= 2, what);
            kit.Stop();
        }
        using var warehouse = new FakeWarehouse();
        using var again = WarehouseKit.Start(warehouse.Url, data.Path);
        again.PassUntil(() => Levels(warehouse.Posts()).Count == 2, passes: 8);
    }

    [Fact]
    public void Failures_that_are_not_in_a_row_do_not_slow_the_flushes()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Start(warehouse.Url);
        kit.PassUntil(() => warehouse.Posts(nameof(DwhRetentionLog)).Count == 1);
        int n = 0;
        // Posts 1, 3, 5 fail and 2, 4, 6 succeed, so failures add up but no two come in a row.
        // Interlocked keeps the count right when the handler runs off the test thread.
        warehouse.Handler = _ => Interlocked.Increment(ref n) % 2 == 1 ? new Reply(500, "down") : Reply.Ok("SS");
        LogLevels(4);
        kit.PassUntil(() => Levels(warehouse.Posts()).Distinct().Count() == 4 && kit.Sender.Count == 0, passes: 8);
        Assert.True(n >= 6, $"failures came between deliveries ({n} posts)");
        Assert.Equal(MessageSender.FlushPeriod, kit.Sender.Period);
    }

    [Fact]
    public void A_post_hanging_at_quit_is_cancelled_kept_in_the_store_and_nothing_the_run_started_outlives_it()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Start(warehouse.Url);
        kit.PassUntil(() => warehouse.Posts(nameof(DwhRetentionLog)).Count == 1);
        warehouse.Handler = r => r.Path == DwhConstants.LevelLogPath ? new Reply(200, "SS", DelaySeconds: 60) : Reply.Ok("SS");
        LogLevels(1, from: 7);
        // frames without waiting for the pump's work, which hangs on the warehouse
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (warehouse.Posts(nameof(DwhLevelLog)).Count == 0 && DateTime.UtcNow < limit)
        {
            kit.Clock.Advance(TimeSpan.FromSeconds(1));
            // One simulated second split into engine steps: a step of 0.02 s would give 50 frames,
            // with rounding to absorb floating-point error.
            kit.Run.Host.Frame((int)Math.Round(1 / kit.Run.Host.Step));
            Thread.Sleep(20);
        }
        Assert.Single(warehouse.Posts(nameof(DwhLevelLog)));
        Assert.Equal(0, kit.Sender.Count); // the level message is in flight, off the queue

        var quitting = System.Diagnostics.Stopwatch.StartNew();
        kit.Quit();
        // The warehouse would answer after 60 seconds, so a quit within 10 must have cancelled the
        // post.
        Assert.True(quitting.Elapsed < TimeSpan.FromSeconds(10), "the quit does not wait for the hanging warehouse");
        Assert.Equal(0, VAction.Running);
        Assert.Equal(0, KitWork.Running);
        var levels = StoredQueue(kit.Run.StoreFile).EnumerateArray()
            .Where(e => e.GetProperty("MessageType").GetString() == nameof(DwhLevelLog))
            .Select(e => JsonDocument.Parse(e.GetProperty("data").GetString()!).RootElement.GetProperty("level").GetInt32());
        Assert.Equal([7], levels);
    }

    [Fact]
    public void A_post_at_once_still_hanging_when_its_run_ends_is_joined_and_never_reaches_the_next_run()
    {
        using var warehouse = new FakeWarehouse();
        // Not a using, because this run has to end in the middle of the test.
        var first = WarehouseKit.Start(warehouse.Url);
        first.PassUntil(() => warehouse.Posts(nameof(DwhRetentionLog)).Count == 1);
        warehouse.Handler = r => r.Path == DwhConstants.SessionLogPath ? new Reply(200, "SS", DelaySeconds: 60) : Reply.Ok("SS");
        first.Stop(); // the play time of the stop is posted at once, on a thread of its own
        Threads.WaitFor(() => warehouse.Posts(nameof(DwhSessionLog)).Count == 1);
        Assert.Equal(1, KitWork.Running);
        var oldSender = first.Sender;
        first.Dispose();

        using var next = WarehouseKit.Create(LoopbackServer.RefusingUrl());
        Assert.Equal(0, KitWork.Running); // the new install waited for it
        var stopMessage = Assert.Single(oldSender.waitingQueue); // cancelled, back on its own run's queue
        Assert.Equal(nameof(DwhSessionLog), stopMessage.MessageType);
        // Each run has its own sender, so the late return must not land in the new queue.
        Assert.Equal(0, next.Sender.Count);
    }

    private static JsonElement StoredQueue(string storeFile)
    {
        // Parsed twice because the store keeps the queue as JSON text inside a string; GetProperty
        // throws when no queue was stored. Clone detaches the result from its document.
        var store = JsonDocument.Parse(File.ReadAllText(storeFile)).RootElement;
        return JsonDocument.Parse(store.GetProperty(MessageSender.CachedRequestList).GetString()!).RootElement.Clone();
    }
}
