/*
 * Tests the retention, play-time and resource counters by the messages that arrive at a fake
 * warehouse. Each test starts a kit on a temporary data directory, moves its clock or logs flows,
 * runs passes, and reads the posts back by message type. Starting several kits in turn on one
 * directory plays an install being restarted, so messages stored at a quit show up after a later
 * start. A kit has to quit or be disposed before the next one starts, because the counters are
 * read through static members.
 */
using System.Text.Json;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

public class CounterTests
{
    /// <summary>An install whose first start was at noon today (local time), on a clock at that moment.</summary>
    private static readonly DateTime Noon = DateTime.Today.AddHours(12);

    /// <summary>
    /// Writes the install date into the store file before any kit exists, so that the first kit
    /// started here finds it. The date is serialized twice because the store is a JSON object of
    /// strings whose values are JSON themselves. The caller disposes the directory.
    /// </summary>
    private static (TempDir data, TestClock clock) InstalledAtNoon()
    {
        var data = new TempDir();
        var noon = Noon;
        Directory.CreateDirectory(Path.Combine(data.Path, "data", "Sdk"));
        File.WriteAllText(Path.Combine(data.Path, "data", "Sdk", "Data.txt"),
            JsonSerializer.Serialize(new Dictionary<string, string> { [VDeviceInfo.FirstDateKey] = JsonSerializer.Serialize(noon) }));
        return (data, new TestClock(new DateTimeOffset(noon).ToUnixTimeMilliseconds()));
    }

    [Fact]
    public void A_retention_message_goes_out_on_the_first_start_of_each_calendar_day_with_the_days_since_install()
    {
        var (data, clock) = InstalledAtNoon();
        using var _ = data;
        using var warehouse = new FakeWarehouse();
        string installDay = VTime.DateToString(DateTime.Today);
        var days = new List<int>();

        // Starts, by hours after the first one: the same day, the next day, twice three days later,
        // and with the device clock set back before the install.
        foreach (double hours in new[] { 0, 5, 24, 72, 73, -240 })
        {
            // Noon plus 0 or 5 hours stays on the install day, 24 is day 1, 72 and 73 are day 3,
            // and -240 is ten days before the install.
            clock.Set(Noon.AddHours(hours));
            // The warehouse lives through the whole loop, so the count before the start separates
            // this start's posts from earlier ones.
            int before = warehouse.Posts(nameof(DwhRetentionLog)).Count;
            using var kit = WarehouseKit.Start(warehouse.Url, data.Path, clock);
            kit.Pass(2);
            var sent = warehouse.Posts(nameof(DwhRetentionLog)).Skip(before).ToList();
            Assert.True(sent.Count <= 1);
            days.AddRange(sent.Select(p => (int)p.Number("day")));
            Assert.All(sent, p => Assert.Equal(installDay, p.Text("localDate")));
            // The date difference would be -10 here; the counter holds it at 0.
            if (hours < 0) Assert.Equal(0, RetentionCounter.Retention);
            kit.Quit();
        }
        Assert.Equal([0, 1, 3], days);
    }

    [Fact]
    public void Each_foreground_period_is_reported_at_its_stop_and_one_that_ends_with_the_quit_after_the_next_start()
    {
        using var data = new TempDir();
        using var warehouse = new FakeWarehouse();
        List<Posted> PlayTime() => warehouse.Posts(nameof(DwhSessionLog)).Where(p => p.Text("gameMode") == PlayTimeCounter.TotalTimeKey).ToList();

        using (var kit = WarehouseKit.Start(warehouse.Url, data.Path))
        {
            Assert.Equal(kit.Clock.Seconds, PlayTimeCounter.SessionStartTime);
            kit.Clock.Advance(TimeSpan.FromSeconds(42));
            kit.Stop(); // posted at once, without waiting for a flush
            Threads.WaitFor(() => PlayTime().Count == 1);

            // These 100 seconds pass while stopped, so the second period is 30 and not 130.
            kit.Clock.Advance(TimeSpan.FromSeconds(100));
            kit.Continue();
            kit.Clock.Advance(TimeSpan.FromSeconds(30));
            kit.Stop();
            Threads.WaitFor(() => PlayTime().Count == 2);
            // A quit while stopped raises no second stop.
            kit.Quit();

            Assert.Equal([42L, 30L], PlayTime().Select(p => p.Number("sessionTime")));
            Assert.All(PlayTime(), p => Assert.Equal(PlayerParams.SessionId, (int)p.Number("sessionId")));
        }

        using (var again = WarehouseKit.Start(warehouse.Url, data.Path))
        {
            again.Clock.Advance(TimeSpan.FromSeconds(7));
            again.Quit();
            // A real pause gives a wrongly sent post time to arrive; the 7 seconds have to stay in
            // the store until the next start.
            Thread.Sleep(200);
            Assert.Equal(2, PlayTime().Count);
        }
        using var third = WarehouseKit.Start(warehouse.Url, data.Path);
        third.PassUntil(() => PlayTime().Count == 3, passes: 8);
        Assert.Equal(7, PlayTime()[2].Number("sessionTime"));
    }

    [Fact]
    public void Resource_flows_are_summed_per_item_and_currency_and_reported_every_5_seconds_and_at_the_stop()
    {
        using var data = new TempDir();
        using var warehouse = new FakeWarehouse();
        List<Posted> Resources() => warehouse.Posts(nameof(DwhResourceLog));

        using (var kit = WarehouseKit.Start(warehouse.Url, data.Path))
        {
            for (int i = 0; i < 100; i++) DWHLog.Log.ResourceLog(FlowType.Source, "coin", "bag", "gold", 3);
            DWHLog.Log.ResourceLog(FlowType.Source, "coin", "bag", "gem", 1);
            DWHLog.Log.ResourceLog(FlowType.Sink, "coin", "bag", "gold", 5);
            // This brings the Sink sum to 5 - 5 = 0, and a sum of zero is still reported, which
            // makes the third message.
            DWHLog.Log.ResourceLog(FlowType.Sink, "coin", "bag", "gold", -5);
            kit.PassUntil(() => Resources().Count == 3, passes: 8);
            // ToDictionary throws on a repeated key, so this also checks that each pair of flow
            // and currency came in one message.
            var sums = Resources().ToDictionary(p => (p.Text("flowType"), p.Text("currency")), p => p.Number("amount"));
            Assert.Equal(300, sums[("Source", "gold")]);
            Assert.Equal(1, sums[("Source", "gem")]);
            Assert.Equal(0, sums[("Sink", "gold")]);

            // Within 5 seconds nothing new goes out; a quit reports what was summed meanwhile, after the next start.
            DWHLog.Log.ResourceLog(FlowType.Source, "coin", "chest", "gold", 50);
            kit.Pass(1);
            kit.Quit();
        }
        Assert.Equal(3, Resources().Count);
        using var again = WarehouseKit.Start(warehouse.Url, data.Path);
        again.PassUntil(() => Resources().Count == 4, passes: 8);
        Assert.Equal(50, Resources()[3].Number("amount"));
        Assert.Equal("chest", Resources()[3].Text("itemId"));
    }
}
