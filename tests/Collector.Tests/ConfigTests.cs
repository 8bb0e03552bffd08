/*
 * Checks how the collector serves its two configuration documents, with files given and without.
 * ConfigCollector writes both files before the start and names them on the command line;
 * ConfigTests shares that one process and restores files and message store before each test.
 * DefaultConfigTests starts a collector of its own, because it needs one without those arguments.
 * The gateway tests also read back what was stored, since a request there is recorded as well as
 * answered.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Toybox.Collector.Testing;

namespace Toybox.Collector.Tests;

public sealed class ConfigCollector : CollectorFixture
{
    /// <summary>
    /// The answer is compared as text, so spaces and line breaks count as much as the values.
    /// </summary>
    public const string AbAnswer = """
        {"runningABTesting":"banner_test","configs":[
          {"name":"vCoreAnalyticActionLogEnable","value":true,"abTesting":false},
          {"name":"banner_delay","value":"short","abTesting":true}]}
        """;
    /// <summary>
    /// These values differ from the defaults expected in DefaultConfigTests (2.0.0 against 0.0.1,
    /// 7.9 against 15), so an answer made from defaults would not pass for this file.
    /// </summary>
    public const string RemoteDocument = """{"version":"2.0.0","CMP":0,"delay_interval_collapsible_banner":7.9}""";

    /// <summary>
    /// Usable only once the collector has started; Arguments runs earlier, so it builds the same
    /// paths from its folder parameter.
    /// </summary>
    public string AbFile => Path.Combine(Collector.Folder, "ab.json");
    public string RemoteFile => Path.Combine(Collector.Folder, "remote.json");

    protected override IEnumerable<string> Arguments(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "ab.json"), AbAnswer);
        File.WriteAllText(Path.Combine(folder, "remote.json"), RemoteDocument);
        return ["--ab-config", Path.Combine(folder, "ab.json"), "--remote-config", Path.Combine(folder, "remote.json")];
    }
}

public sealed class ConfigTests(ConfigCollector c) : IClassFixture<ConfigCollector>, IAsyncLifetime
{
    private const string Gateway = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    /// <summary>
    /// Has the members and types the gateway looks for, so it is stored without notes; dropping
    /// createdDate, for instance, would add one.
    /// </summary>
    private const string Request = """
        {"NumberOfVideo":3,"Level":2,"createdDate":1740830400,"runningABTesting":null,
         "properties":[{"name":"deviceName","value":"desk"},{"name":"numberOfVideos","value":"3"},{"name":"platform","value":"android"},{"name":"appversion","value":"1.4.0"},{"name":"level","value":"2"}],
         "abTestingConfigs":[]}
        """;

    /// <summary>
    /// xUnit creates a new instance for each test and runs this first. Tests here overwrite the
    /// files and add messages, so without the reset the outcome would depend on their order.
    /// </summary>
    public async Task InitializeAsync()
    {
        await c.ClearAsync();
        await File.WriteAllTextAsync(c.AbFile, ConfigCollector.AbAnswer);
        await File.WriteAllTextAsync(c.RemoteFile, ConfigCollector.RemoteDocument);
    }

    public Task DisposeAsync() => Task.CompletedTask;

    private async Task<HttpResponseMessage> AskGatewayAsync(string body, string? gameId = "com.example.toybox")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Gateway) { Content = Messages.Json(body) };
        // A null gameId leaves the header out altogether, which is not the same as sending it
        // empty.
        if (gameId is not null)
            request.Headers.Add("Game-Id", gameId);
        return await c.Http.SendAsync(request);
    }

    [Fact]
    public async Task The_gateway_answers_with_the_config_file_and_records_the_request()
    {
        using var answer = await AskGatewayAsync(Request);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(ConfigCollector.AbAnswer, await answer.Content.ReadAsStringAsync());
        var stored = Assert.Single(await c.MessagesAsync());
        // Data must equal the body exactly as sent, and null notes show that nothing was found
        // missing.
        Assert.Equal((Gateway, "SendConfig", Request, (string?)null), (stored.Path, stored.MessageType, stored.Data, stored.Notes));
    }

    /// <summary>
    /// Faults inside a JSON object do not cause a refusal: the answer is still 200, and the stored
    /// message lists the faults. This body has a string for Level and lacks two members, and the
    /// header is missing too, giving the four notes checked.
    /// </summary>
    [Fact]
    public async Task A_gateway_request_without_its_header_or_members_is_answered_and_noted()
    {
        using var answer = await AskGatewayAsync("""{"Level":"two"}""", gameId: null);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        string notes = Assert.Single(await c.MessagesAsync()).Notes!;
        foreach (string note in new[] { "no Game-Id header", "body.Level should be a 32-bit integer", "body lacks \"createdDate\"", "body lacks \"properties\"" })
            Assert.Contains(note, notes);
    }

    /// <summary>
    /// Covers an empty body, text that is not JSON, and valid JSON of the wrong kind. Unlike a
    /// faulty object, these are refused and leave nothing in the store.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("level=2")]
    [InlineData("[]")]
    public async Task A_gateway_request_that_is_no_JSON_object_gets_400(string body)
    {
        using var answer = await AskGatewayAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Empty(await c.MessagesAsync());
    }

    [Fact]
    public async Task The_remote_config_document_is_served_and_read_afresh()
    {
        Assert.Equal(ConfigCollector.RemoteDocument, await c.Http.GetStringAsync("/remote-config"));

        // Both files change while the collector runs, so an answer kept from the start or from the
        // first request would fail the checks below.
        await File.WriteAllTextAsync(c.RemoteFile, """{"CMP":1}""");
        await File.WriteAllTextAsync(c.AbFile, """{"runningABTesting":"","configs":[]}""");

        Assert.Equal("""{"CMP":1}""", await c.Http.GetStringAsync("/remote-config"));
        using var answer = await AskGatewayAsync(Request);
        Assert.Equal("""{"runningABTesting":"","configs":[]}""", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_file_broken_while_running_gives_500_and_the_collector_goes_on()
    {
        // Invalid JSON: the name is unquoted and the closing brace is missing. The health request
        // afterwards shows that only the one answer failed, not the process.
        await File.WriteAllTextAsync(c.RemoteFile, "{ CMP: 1");

        Assert.Equal(HttpStatusCode.InternalServerError, (await c.Http.GetAsync("/remote-config")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await c.Http.GetAsync("/health")).StatusCode);
    }
}

public sealed class DefaultConfigTests
{
    [Fact]
    public async Task Without_files_the_app_defaults_and_an_empty_answer_are_served()
    {
        // Disposal runs in reverse order, so the client closes before the collector is stopped and
        // its folder deleted.
        await using var collector = await CollectorProcess.StartAsync();
        using var http = new HttpClient { BaseAddress = collector.Address };

        var remote = (await http.GetFromJsonAsync<JsonObject>("/remote-config"))!;
        // The nullable casts turn a missing member into null, so its absence shows up as a failed
        // assertion.
        Assert.Equal("0.0.1", (string?)remote["version"]);
        Assert.Equal("0.0", (string?)remote["v_core_popupUpdate_minVersion_android"]);
        Assert.Equal("0.0", (string?)remote["v_core_popupUpdate_targetVersion_android"]);
        Assert.Equal(1, (int?)remote["CMP"]);
        Assert.True((bool?)remote["v_core_popupUpdate_showInterstitialAds_android"]);
        Assert.Equal(15, (int?)remote["delay_interval_collapsible_banner"]);

        using var answer = await http.PostAsync(
            "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters", Messages.Json("{}"));
        var ab = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        // An empty JSON object is enough to get an answer here, and its configs must be present as
        // an array, though empty.
        Assert.Empty(ab["configs"]!.AsArray());
    }
}
