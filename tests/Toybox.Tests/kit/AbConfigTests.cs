/*
 * Tests the remote configuration round trip: the request sent, the answer applied to the config
 * records, its cache in the store, and the running test reported back on a later start. Most tests
 * go through StartApp, which seeds the store file if asked, boots the kit and waits until the
 * update has succeeded or failed. A LoopbackServer plays the gateway and records what it receives.
 * The later tests skip the full boot and call the address check or the value conversion directly.
 * Results are read from static members of VorlikConfig, which reflect the most recent run.
 */
using System.Net;
using System.Text.Json;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class AbConfigTests
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why file paths below spell out the full
    /// name.
    /// </summary>
    private const string Path = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    /// <summary>
    /// The values deliberately mix types: a string for an int field, a number for a bool field, an
    /// entry without abTesting, and a name no record has. Two entries are marked as tests, and just
    /// those should be reported back.
    /// </summary>
    private const string Answer =
        "{\"runningABTesting\":\"exp_42\",\"configs\":[" +
        "{\"name\":\"v_ump_consent\",\"value\":\"0\",\"abTesting\":true}," +
        "{\"name\":\"v_reset_cmp\",\"value\":true,\"abTesting\":false}," +
        "{\"name\":\"vCoreAnalyticActionLogEnable\",\"value\":1,\"abTesting\":false}," +
        "{\"name\":\"v_core_popupUpdate_url_store_android\",\"value\":\"https://store.example/app\"}," +
        "{\"name\":\"unknown_name\",\"value\":5,\"abTesting\":true}]}";

    /// <summary>
    /// Gives the request its numbers: 2 interstitial and 3 reward ads make 5 videos, the level is
    /// 7, and the creation time in milliseconds is cut to 1700000000 seconds.
    /// </summary>
    private const string SeededStore =
        "{\"Analytic_SDK_Data_Interstitial_Ad_Count\":\"2\",\"Analytic_SDK_Data_Reward_Ad_Count\":\"3\"," +
        "\"Analytic_SDK_Data_Max_Level\":\"7\",\"CREATE_DATE\":\"1700000000123\"}";

    /// <summary>
    /// Holds the thread id of each update event, so it shows both how many were raised and where.
    /// It spans all the starts made within one test.
    /// </summary>
    private readonly List<int> updateEvents = new();

    /// <summary>One start of the app with the given gateway, the update event subscribed at the
    /// earliest start-up phase as the warehouse wrapper does.</summary>
    private KitRun StartApp(string dataDir, string? gateway, string? seed = null)
    {
        var run = KitRun.Create(new VorlikSettings { AbGatewayUrl = gateway }, dataDir);
        // The store file has to be on disk before Boot, or the run would start without the seeded
        // values.
        if (seed != null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(run.StoreFile)!);
            File.WriteAllText(run.StoreFile, seed);
        }
        VorlikModules.AtCodeLoaded("test subscriber", () =>
            VorlikConfig.OnUpdateFromNet += (_, _) => { lock (updateEvents) updateEvents.Add(Environment.CurrentManagedThreadId); });
        run.Boot();
        run.RunUntil(() => VorlikMain.InitComplete);
        // InitComplete does not imply that the gateway has answered, so the update is awaited
        // separately. The frames after it give an event handed to the main thread time to arrive.
        run.RunUntil(() => VorlikConfig.UpdateFromNet != ExecState.Processing);
        run.Host.Frame(3);
        return run;
    }

    /// <summary>
    /// Both arguments are raw JSON, so the caller supplies quotes, null or brackets. The body is
    /// compared as text, which makes property order and types count: level is a number at the top
    /// but a string among the properties.
    /// </summary>
    private static string ExpectedBody(string running, string abConfigs) =>
        "{\"NumberOfVideo\":5,\"Level\":7,\"createdDate\":1700000000,\"runningABTesting\":" + running + "," +
        "\"properties\":[{\"name\":\"deviceName\",\"value\":\"" + Dns.GetHostName().ToLowerInvariant() + "\"}," +
        "{\"name\":\"numberOfVideos\",\"value\":\"5\"},{\"name\":\"platform\",\"value\":\"android\"}," +
        "{\"name\":\"appversion\",\"value\":\"1.0.0\"},{\"name\":\"level\",\"value\":\"7\"}]," +
        "\"abTestingConfigs\":" + abConfigs + "}";

    [Fact]
    public void The_first_start_posts_the_request_applies_the_answer_caches_it_and_raises_the_update_on_the_main_thread()
    {
        using var server = new LoopbackServer(Reply.Ok(Answer));
        using var dir = new TempDir();
        // The extra slash checks that joining the address and the path does not double it.
        using var run = StartApp(dir.Path, server.BaseUrl + "/", SeededStore);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(Path, request.Path);
        Assert.Equal("toybox", request.Header("Game-Id"));
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(ExpectedBody("null", "[]"), request.BodyText);

        Assert.Equal(ExecState.Succeed, VorlikConfig.UpdateFromNet);
        var ump = VorlikConfig.Instance<VorlikUMPConfig>();
        Assert.Equal((0, true), (ump.v_ump_consent, ump.v_reset_cmp));
        Assert.True(VorlikConfig.Instance<ActionLogConfig>().vCoreAnalyticActionLogEnable);
        Assert.Equal("https://store.example/app", VorlikConfig.Instance<ForceUpdateConfig>().v_core_popupUpdate_url_store_android);
        // The answer has no entry for this field, so it keeps its default.
        Assert.Equal("", VorlikConfig.Instance<ForceUpdateConfig>().v_core_popupUpdate_minVersion_android);
        Assert.Equal("exp_42", VorlikConfig.RunningAbTesting);
        // Entries are picked by their abTesting flag alone, so the unknown name stays in the list
        // although no field takes its value.
        Assert.Equal(new[] { "v_ump_consent", "unknown_name" }, VorlikConfig.TestingConfigs!.Select(c => c.Name));
        Assert.Equal("exp_42", PlayerParams.AbTestingVariable);
        Assert.Equal("v_ump_consent:0_unknown_name:5", PlayerParams.AbTestingValue);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, updateEvents);

        // The answer is cached in the store and written with it at the next stop.
        run.Engine.App.PostPause(true);
        run.Host.Frame();
        using var file = JsonDocument.Parse(File.ReadAllText(run.StoreFile));
        // The store keeps the answer as a string containing JSON, so it needs a second parse after
        // the file's own.
        var cached = ReceiveConfig.Parse(file.RootElement.GetProperty("VORLIK_CONFIG").GetString());
        Assert.Equal("exp_42", cached.RunningAbTesting);
        Assert.Equal(5, cached.Configs.Count);
    }

    [Fact]
    public void A_later_offline_start_uses_the_cache_and_the_next_online_start_sends_the_running_test_back()
    {
        using var server = new LoopbackServer(Reply.Ok(Answer));
        using var dir = new TempDir();
        using (var first = StartApp(dir.Path, server.BaseUrl, SeededStore))
        {
            // The next start shares nothing but the directory, so the cached answer must have
            // reached the store file by the time this run ends.
            first.Engine.Shutdown();
        }

        using (var offline = StartApp(dir.Path, gateway: null))
        {
            // The update counts as failed, yet the cached values and the running test are in
            // force.
            Assert.Equal(ExecState.Failed, VorlikConfig.UpdateFromNet);
            Assert.Equal(0, VorlikConfig.Instance<VorlikUMPConfig>().v_ump_consent);
            Assert.Equal("exp_42", VorlikConfig.RunningAbTesting);
            Assert.Single(updateEvents); // only the first, online start raised it
            offline.Engine.Shutdown();
        }

        using var online = StartApp(dir.Path, server.BaseUrl);
        Assert.Equal(2, server.Requests.Count);
        // The cache preserves value types: the consent value goes back as the string "0" and the
        // other as the number 5. Only two requests were received, so the offline start sent none.
        Assert.Equal(ExpectedBody("\"exp_42\"", "[{\"name\":\"v_ump_consent\",\"value\":\"0\"},{\"name\":\"unknown_name\",\"value\":5}]"),
                     server.Requests.Last().BodyText);
    }

    /// <summary>
    /// Covers empty, broken and truncated text, valid JSON of the wrong shape, and failing
    /// statuses. Several bodies carry a consent value of 5, which would show if an answer were
    /// applied in part. The 500 and 307 cases send the good answer, so they must be refused for
    /// their status alone.
    /// </summary>
    public static TheoryData<int, string> BadAnswers => new()
    {
        { 200, "" },
        { 200, "   " },
        { 200, "this is not JSON" },
        { 200, "{\"runningABTesting\":\"exp_1\",\"configs\":[{\"name\":\"v_ump_consent\",\"value\":\"5\"" },
        { 200, "null" },
        { 200, "[{\"name\":\"v_ump_consent\",\"value\":5}]" },
        { 200, "{\"runningABTesting\":\"exp_1\"}" },
        { 200, "{\"runningABTesting\":\"exp_1\",\"configs\":{\"v_ump_consent\":5}}" },
        { 200, "{\"runningABTesting\":\"exp_1\",\"configs\":[{\"value\":5}]}" },
        { 200, "{\"runningABTesting\":7,\"configs\":[]}" },
        { 500, Answer },
        { 404, "" },
        { 307, Answer },
        // a valid answer past the size limit is refused, so never cached
        { 200, Answer.Replace("\"unknown_name\",\"value\":5", "\"unknown_name\",\"value\":\"" + new string('x', SendConfig.MaxAnswerBytes) + "\"") },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_leaves_the_cached_or_default_values_in_force(int status, string body)
    {
        foreach (bool withCache in new[] { false, true })
        {
            // The list outlives each pass of the loop, so events from the pass without a cache
            // must not count in the next.
            updateEvents.Clear();
            using var server = new LoopbackServer(new Reply(status, body));
            using var dir = new TempDir();
            // Serialize turns the inner JSON into an escaped string, the form in which the store
            // holds the cached answer. Its value 3 differs from both the default 1 and the 5 in
            // the bad answers, so the source of the final value is clear.
            string? seed = withCache
                ? "{\"VORLIK_CONFIG\":" + JsonSerializer.Serialize("{\"runningABTesting\":\"old\",\"configs\":[{\"name\":\"v_ump_consent\",\"value\":3,\"abTesting\":false}]}") + "}"
                : null;
            using var run = StartApp(dir.Path, server.BaseUrl, seed);
            Assert.Single(server.Requests);
            Assert.Equal(ExecState.Failed, VorlikConfig.UpdateFromNet);
            Assert.Equal(withCache ? 3 : 1, VorlikConfig.Instance<VorlikUMPConfig>().v_ump_consent);
            Assert.Equal(withCache ? "old" : null, VorlikConfig.RunningAbTesting);
            // A bad answer neither creates a cache entry nor removes an existing one.
            Assert.Equal(withCache, VData.HasKey(VorlikConfig.Config));
            Assert.Empty(updateEvents);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ftp://gateway.example")]
    [InlineData("not an address")]
    [InlineData("refused")]
    public void Without_a_reachable_gateway_the_start_up_goes_on_with_the_defaults(string? gateway)
    {
        using var dir = new TempDir();
        // "refused" is only a marker: an attribute can hold constants alone, so the refusing
        // address is obtained here at run time.
        using var run = StartApp(dir.Path, gateway == "refused" ? LoopbackServer.RefusingUrl() : gateway);
        Assert.True(VorlikMain.InitComplete);
        Assert.Equal(ExecState.Failed, VorlikConfig.UpdateFromNet);
        var ump = VorlikConfig.Instance<VorlikUMPConfig>();
        Assert.Equal((1, false), (ump.v_ump_consent, ump.v_reset_cmp));
        Assert.Null(VorlikConfig.RunningAbTesting);
        Assert.Equal("", PlayerParams.AbTestingVariable);
        Assert.Equal("", PlayerParams.AbTestingValue);
        Assert.Empty(updateEvents);
    }

    [Fact]
    public void An_oversized_answer_cached_by_an_earlier_version_is_dropped_at_start()
    {
        using var dir = new TempDir();
        // The padding alone is as long as the limit, so the JSON around it pushes the text over.
        // The consent value 3 is well formed and would replace the default 1 if the cache were
        // used.
        var huge = "{\"runningABTesting\":\"old\",\"configs\":[{\"name\":\"v_ump_consent\",\"value\":3},{\"name\":\"pad\",\"value\":\""
                   + new string('x', SendConfig.MaxAnswerBytes) + "\"}]}";
        using var run = StartApp(dir.Path, null, "{\"VORLIK_CONFIG\":" + JsonSerializer.Serialize(huge) + "}");
        Assert.False(VData.HasKey(VorlikConfig.Config));
        Assert.Equal(1, VorlikConfig.Instance<VorlikUMPConfig>().v_ump_consent);
    }

    /// <summary>
    /// A private network address is refused over plain http just like a public one; only loopback
    /// is exempt. An address with a query is refused even over https, as appending the path would
    /// place it inside the query.
    /// </summary>
    [Theory]
    [InlineData("http://gateway.example", false)]
    [InlineData("http://10.1.2.3:5080", false)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://gateway.example/", true)]
    [InlineData("https://gateway.example/?x=1", false)]
    public void The_gateway_takes_https_or_plain_http_on_loopback_only(string address, bool taken)
    {
        using var run = KitRun.Create(new VorlikSettings { AbGatewayUrl = address });
        var url = SendConfig.GatewayUrl(out var refusal);
        Assert.Equal(taken, url != null);
        // Trailing slashes are trimmed before the path is added. A refused address gives a null
        // url and a reason instead.
        if (taken) Assert.Equal(address.TrimEnd('/') + Path, url);
        else Assert.NotNull(refusal);
    }

    /// <summary>
    /// The int field defaults to 1, so an expected "1" there means the value was skipped: "1,5" is
    /// not read as 15, "1.5" is not rounded, and 1e12 does not fit an int. For the bool, 1 counts
    /// as true while "yes" is skipped and leaves False. Numbers sent to a text field become text,
    /// with a point as the decimal sign.
    /// </summary>
    public static TheoryData<string, object?, string> Values => new()
    {
        // field, received value, field value after (as text)
        { "v_reset_cmp", true, "True" },
        { "v_reset_cmp", "true", "True" },
        { "v_reset_cmp", 1L, "True" },
        { "v_reset_cmp", "yes", "False" },
        { "v_ump_consent", "12", "12" },
        { "v_ump_consent", 12L, "12" },
        { "v_ump_consent", "1,5", "1" },
        { "v_ump_consent", "1.5", "1" },
        { "v_ump_consent", "abc", "1" },
        { "v_ump_consent", 1e12, "1" },
        { "v_ump_consent", null, "1" },
        { "v_core_popupUpdate_minVersion_android", 1L, "1" },
        { "v_core_popupUpdate_minVersion_android", 1.25, "1.25" },
        { "v_core_popupUpdate_minVersion_android", "2.0.1", "2.0.1" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Received_values_convert_to_the_field_type_with_the_invariant_culture_or_are_skipped(string field, object? value, string after)
    {
        using var run = KitRun.Create();
        run.PhasesBeforeScene();
        VorlikConfig.InitConfig();
        // The second entry follows the one under test, so it shows that a skipped value does not
        // stop the rest from being applied.
        VorlikConfig.UpdateFromReceivedConfigObjList(new[]
        {
            new ReceiveConfigObject(field, value, false),
            new ReceiveConfigObject("v_core_popupUpdate_url_store_ios", "still applied", false),
        });
        var ump = VorlikConfig.Instance<VorlikUMPConfig>();
        var update = VorlikConfig.Instance<ForceUpdateConfig>();
        string actual = field switch
        {
            "v_reset_cmp" => ump.v_reset_cmp.ToString(),
            "v_ump_consent" => ump.v_ump_consent.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => update.v_core_popupUpdate_minVersion_android,
        };
        Assert.Equal(after, actual);
        Assert.Equal("still applied", update.v_core_popupUpdate_url_store_ios);
        // Neither entry is marked as a test, which yields an empty list and not null.
        Assert.Empty(VorlikConfig.TestingConfigs!);
    }

    /// <summary>
    /// Shares a field name with VorlikUMPConfig, so an update that also reached unregistered types
    /// would change it to 9.
    /// </summary>
    private sealed class NotARecord
    {
        public int v_ump_consent = 1;
    }

    [Fact]
    public void Only_registered_records_are_kept_and_updated_in_place()
    {
        using var run = KitRun.Create();
        run.PhasesBeforeScene();
        // Both objects are fetched before the update, so the checks below can tell a change in
        // place from a replacement.
        var ump = VorlikConfig.Instance<VorlikUMPConfig>();
        var stranger = VorlikConfig.Instance<NotARecord>();
        VorlikConfig.UpdateFromReceivedConfigObjList(new[] { new ReceiveConfigObject("v_ump_consent", 9L, true) });
        Assert.Same(ump, VorlikConfig.Instance<VorlikUMPConfig>());
        Assert.Equal(9, ump.v_ump_consent);
        Assert.Equal(1, stranger.v_ump_consent);
        // An unregistered type gets a new object on each request.
        Assert.NotSame(stranger, VorlikConfig.Instance<NotARecord>());
        // Applying a list directly leaves the network state alone, so it still reads Processing.
        Assert.Equal(ExecState.Processing, VorlikConfig.UpdateFromNet);
    }
}
