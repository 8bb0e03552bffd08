/*
 * Checks the logging calls on DWHLog.Log and the rules for the warehouse address behind them.
 * Calls made before start-up update PlayerParams at once, while their messages wait until the kit
 * has booted and run some passes. Posts caught by a fake warehouse show which time, level and
 * session length a message carries. With an unusable address the same calls have to leave no trace
 * in the queue or the store file.
 */
using System.Text.Json;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

public class FacadeTests
{
    [Fact]
    public void Calls_before_the_kit_has_started_count_at_once_and_are_sent_after_start_up_with_the_time_of_the_call()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Create(warehouse.Url);
        // Taken before the clock moves on by 10 seconds, so a message stamped at sending would be
        // 10,000 ms off.
        long calledAt = kit.Clock.Millis;
        DWHLog.Log.AdsLog(5, AdType.Reward, "Pop It Classic");
        DWHLog.Log.LevelLog(2, TimeSpan.FromSeconds(30), 0, "Pop It Classic", LevelStatus.Pass);
        // The ad was logged at level 5, and the later pass of level 2 does not lower the maximum.
        Assert.Equal(5, PlayerParams.MaxPassedLevel);
        Assert.Equal(1, PlayerParams.RewardAdCount);
        Assert.Equal(0, PlayerParams.InterstitialAdCount);

        kit.Clock.Advance(TimeSpan.FromSeconds(10));
        kit.Run.Boot();
        kit.Run.RunUntil(() => VorlikMain.InitComplete);
        kit.PassUntil(() => warehouse.Posts(nameof(DwhLevelLog)).Count == 1 && warehouse.Posts(nameof(DwhAdLog)).Count == 1, passes: 8);

        var level = warehouse.Posts(nameof(DwhLevelLog)).Single();
        Assert.Equal(calledAt, level.Number("clientCreateDate"));
        var ad = warehouse.Posts(nameof(DwhAdLog)).Single();
        Assert.Equal("Reward", ad.Text("type"));
        Assert.Equal(calledAt, ad.Number("clientCreateDate"));
        Assert.Equal(5, ad.Number("level"));
    }

    [Fact]
    public void Session_time_in_seconds_or_as_a_time_span_gives_the_same_message()
    {
        using var warehouse = new FakeWarehouse();
        using var kit = WarehouseKit.Start(warehouse.Url);
#pragma warning disable CS0618 // the integer form is the one under test
        DWHLog.Log.SessionLog(90, "Pop It Shapes");
#pragma warning restore CS0618
        // Each post is awaited before the next call so that posts[0] to posts[2] follow the order
        // of the calls.
        kit.PassUntil(() => warehouse.Posts(nameof(DwhSessionLog)).Count == 1, passes: 8);
        DWHLog.Log.SessionLog(3, TimeSpan.FromSeconds(90), "Pop It Shapes");
        kit.PassUntil(() => warehouse.Posts(nameof(DwhSessionLog)).Count == 2, passes: 8);
        // The fraction is cut off, not rounded: 59.9 seconds are reported as 59.
        DWHLog.Log.SessionLog(TimeSpan.FromSeconds(59.9), "Pop It Shapes");
        kit.PassUntil(() => warehouse.Posts(nameof(DwhSessionLog)).Count == 3, passes: 8);

        var posts = warehouse.Posts(nameof(DwhSessionLog));
        // Turns a message into comparable text after dropping members that may differ between two
        // calls, such as the level given only to the second one.
        string Without(Posted p, params string[] members) =>
            JsonSerializer.Serialize(p.Data.EnumerateObject().Where(m => !members.Contains(m.Name)).ToDictionary(m => m.Name, m => m.Value.ToString()));
        Assert.Equal(Without(posts[0], "apiId", "level", "clientCreateDate"), Without(posts[1], "apiId", "level", "clientCreateDate"));
        Assert.Equal(90, posts[0].Number("sessionTime"));
        Assert.Equal(3, posts[1].Number("level"));
        Assert.Equal(59, posts[2].Number("sessionTime"));
    }

    /// <summary>
    /// Covers a missing or empty address, a scheme other than HTTP, plain http to a host that is
    /// not loopback, text that is no URL, and a query string.
    /// </summary>
    public static TheoryData<string?> AddressesThatTurnAnalyticsOff => new()
    {
        null,
        "",
        "ftp://127.0.0.1:5080",
        "http://warehouse.example",
        "not an address",
        "https://warehouse.example/?to=elsewhere",
    };

    [Theory]
    [MemberData(nameof(AddressesThatTurnAnalyticsOff))]
    public void Without_a_usable_warehouse_address_nothing_is_built_queued_or_sent(string? address)
    {
        using var kit = WarehouseKit.Start(address);
        Assert.False(DwhConstants.Enabled);
        var log = DWHLog.Log;
        log.LevelLog(1, TimeSpan.FromSeconds(5), 0, "Pop It Classic", LevelStatus.Pass);
        log.SessionLog(TimeSpan.FromSeconds(5), "Pop It Classic");
        log.ActionLog("tap");
        log.ResourceLog(FlowType.Source, "coin", "bag", "gold", 1);
        log.InAppLog("gems", "USD", 1m, "t", "p", "shop");
        new DwhExceptionLog("boom").Send();
        kit.Pass(6);
        kit.Stop();
        kit.Continue();
        kit.Quit();

        // Read after the quit, so keys written by the passes, the stop or the quit would show up
        // here.
        var keys = JsonDocument.Parse(File.ReadAllText(kit.Run.StoreFile)).RootElement.EnumerateObject().Select(m => m.Name).ToList();
        Assert.DoesNotContain(keys, k => k.EndsWith(DwhMessage.ApiIdSuffix, StringComparison.Ordinal));
        Assert.DoesNotContain(MessageSender.CachedRequestList, keys);
        Assert.DoesNotContain(RetentionCounter.LatestDateKey, keys);
        Assert.Empty(VAction.ActionQueue);
    }

    [Fact]
    public void A_loopback_warehouse_may_be_plain_http_and_its_address_loses_a_trailing_slash()
    {
        Assert.Equal("http://127.0.0.1:5080", DwhConstants.Resolve("http://127.0.0.1:5080/"));
        // Resolve also trims spaces around the address; a path such as /base is kept and only its
        // last slash goes.
        Assert.Equal("http://localhost:5080", DwhConstants.Resolve(" http://localhost:5080 "));
        Assert.Equal("https://warehouse.example/base", DwhConstants.Resolve("https://warehouse.example/base/"));
    }
}
