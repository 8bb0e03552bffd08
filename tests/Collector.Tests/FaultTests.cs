/*
 * Drives a running collector over HTTP to check its fault injection: a post to /admin/fault arms a
 * fault, /admin/fault/clear removes it, and the posts that follow show the effect. The cases in
 * FaultTests share one collector through the class fixture, so the fault is cleared before and
 * after each of them. CommandLineTests and the last case in FaultTests start collector processes
 * of their own, because what they check is settled at start-up: arguments, exit codes and standard
 * error.
 */
using System.Net;
using System.Text.Json.Nodes;
using Toybox.Collector.Testing;

namespace Toybox.Collector.Tests;

public sealed class FaultTests(CollectorFixture c) : IClassFixture<CollectorFixture>, IAsyncLifetime
{
    private const string Gateway = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    /// <summary>
    /// Leaves each case with no fault and an empty store; checks such as Assert.Single would
    /// otherwise count messages of an earlier case.
    /// </summary>
    public async Task InitializeAsync()
    {
        await AdminAsync("/admin/fault/clear");
        await c.ClearAsync();
    }

    /// <summary>
    /// Runs after a failed test too, so a fault armed without a count does not outlive its case.
    /// </summary>
    public async Task DisposeAsync() => await AdminAsync("/admin/fault/clear");

    /// <summary>
    /// Posts "{}" when no body is given, so a clear is still a JSON post. The status is handed
    /// back, not checked: a caller that ignores it learns of a refused fault only from its later
    /// assertions.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> AdminAsync(string path, string? body = null)
    {
        using var answer = await c.Http.PostAsync(path, Messages.Json(body ?? "{}"));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    private Task<(int Status, string Text)> PostLevelAsync() =>
        c.PostAsync("/level-log", Messages.Wrapper(c.Address, "/level-log").ToJsonString());

    /// <summary>
    /// A null text means the answer's body is not checked. The rows pair defaults with explicit
    /// values: status 500 against 503, and body "ERR" against an empty one, which must not fall
    /// back to the default. "OK\r\n" must arrive with its line end.
    /// </summary>
    [Theory]
    [InlineData("""{"mode":"error500"}""", 500, null)]
    [InlineData("""{"mode":"error500","status":503}""", 503, null)]
    [InlineData("""{"mode":"notSS"}""", 200, "ERR")]
    [InlineData("""{"mode":"notSS","body":""}""", 200, "")]
    [InlineData("""{"mode":"notSS","body":"OK\r\n"}""", 200, "OK\r\n")]
    public async Task A_failing_answer_stores_nothing_until_the_fault_is_cleared(string fault, int status, string? text)
    {
        Assert.Equal(HttpStatusCode.OK, (await AdminAsync("/admin/fault", fault)).Status);

        var answer = await PostLevelAsync();
        Assert.Equal(status, answer.Status);
        if (text is not null)
            Assert.Equal(text, answer.Text);
        // Matters most for the notSS rows, where status 200 alone could pass for success.
        Assert.Empty(await c.MessagesAsync());

        // The same post succeeds once the fault is gone, and the single stored message is that
        // one, not the failed one.
        await AdminAsync("/admin/fault/clear");
        Assert.Equal((200, "SS"), await PostLevelAsync());
        Assert.Single(await c.MessagesAsync());
    }

    [Fact]
    public async Task A_dropped_connection_gets_no_answer()
    {
        // With a count of 1 the first post uses the fault up, so the second succeeds without a
        // clear.
        await AdminAsync("/admin/fault", """{"mode":"drop","count":1}""");

        // HttpClient reports a connection closed without an answer as HttpRequestException.
        await Assert.ThrowsAsync<HttpRequestException>(PostLevelAsync);
        Assert.Equal((200, "SS"), await PostLevelAsync());
    }

    [Fact]
    public async Task A_slow_answer_outlasts_a_short_client_limit_and_then_stores()
    {
        // The delay of 20 s is far beyond the client's 300 ms, so the timeout wins even on a slow
        // machine; the count of 1 limits the long delay to that one post.
        await AdminAsync("/admin/fault", """{"mode":"slow","delayMs":20000,"count":1}""");
        using var impatient = new HttpClient { BaseAddress = c.Address, Timeout = TimeSpan.FromMilliseconds(300) };

        // HttpClient signals its own timeout as a TaskCanceledException.
        await Assert.ThrowsAsync<TaskCanceledException>(() =>
            impatient.PostAsync("/level-log", Messages.Json(Messages.Wrapper(c.Address, "/level-log"))));

        // A 50 ms delay stays within the client's limit, so the post is answered as usual. The
        // single message afterwards shows that the abandoned post was not stored.
        await AdminAsync("/admin/fault", """{"mode":"slow","delayMs":50}""");
        Assert.Equal((200, "SS"), await PostLevelAsync());
        Assert.Single(await c.MessagesAsync());
    }

    [Fact]
    public async Task A_counted_fault_switches_itself_off()
    {
        // Five posts against a count of 3: the first three get 500, the fourth and fifth get 200.
        await AdminAsync("/admin/fault", """{"mode":"error500","count":3}""");

        var statuses = new List<int>();
        for (int i = 0; i < 5; i++)
            statuses.Add((await PostLevelAsync()).Status);

        Assert.Equal([500, 500, 500, 200, 200], statuses);
        var state = JsonNode.Parse(await c.Http.GetStringAsync("/admin/fault"))!;
        // The cast turns a missing member and a JSON null alike into null, so either form of "no
        // fault" passes.
        Assert.Null((string?)state["mode"]);
    }

    /// <summary>
    /// Each row gives a target and the statuses then expected from /level-log, the gateway post and
    /// /remote-config, in that order.
    /// </summary>
    [Theory]
    [InlineData("warehouse", 500, 200, 200)]
    [InlineData("gateway", 200, 500, 200)]
    [InlineData("remote-config", 200, 200, 500)]
    [InlineData("all", 500, 500, 500)]
    public async Task A_fault_hits_only_its_target(string target, int warehouse, int gateway, int remote)
    {
        // With $$ only doubled braces interpolate, so the single ones stay part of the JSON.
        await AdminAsync("/admin/fault", $$"""{"mode":"error500","target":"{{target}}"}""");

        using var ab = await c.Http.PostAsync(Gateway, Messages.Json("{}"));
        using var config = await c.Http.GetAsync("/remote-config");
        Assert.Equal((warehouse, gateway, remote), ((await PostLevelAsync()).Status, (int)ab.StatusCode, (int)config.StatusCode));
        // The page and the admin endpoints never fail.
        Assert.Equal(HttpStatusCode.OK, (await c.Http.GetAsync("/")).StatusCode);
    }

    /// <summary>
    /// The rows cover an unknown mode, no mode, a negative delay, a delay given as text, a success
    /// status for an error, an unknown target, a count of zero and a body that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"mode":"teapot"}""")]
    [InlineData("""{"delayMs":10}""")]
    [InlineData("""{"mode":"slow","delayMs":-1}""")]
    [InlineData("""{"mode":"slow","delayMs":"10"}""")]
    [InlineData("""{"mode":"error500","status":200}""")]
    [InlineData("""{"mode":"error500","target":"elsewhere"}""")]
    [InlineData("""{"mode":"error500","count":0}""")]
    [InlineData("mode=slow")]
    public async Task A_bad_fault_request_gets_400_and_changes_nothing(string body)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await AdminAsync("/admin/fault", body)).Status);
        // A normal answer proves that the refused request armed nothing, not even in part.
        Assert.Equal((200, "SS"), await PostLevelAsync());
    }

    [Fact]
    public async Task A_fault_given_at_start_is_in_force_from_the_first_answer()
    {
        // Needs a process of its own, since the fault comes from the command line and the
        // fixture's collector is already running.
        await using var collector = await CollectorProcess.StartAsync(_ => ["--fault", "notSS", "--fault-body", "NO", "--fault-target", "warehouse"]);
        using var http = new HttpClient { BaseAddress = collector.Address };

        using var answer = await http.PostAsync("/level-log", Messages.Json(Messages.Wrapper(collector.Address, "/level-log")));

        Assert.Equal("NO", await answer.Content.ReadAsStringAsync());
        // The list still answers because the fault targets the warehouse only; "[]" shows that the
        // post was not stored.
        Assert.Equal("[]", await http.GetStringAsync("/api/messages"));
    }
}

/// <summary>
/// Runs the collector until it exits by itself and reads its exit code and standard error: 2 for
/// arguments or a config file it refuses, 1 for a port it cannot listen on.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// 70000 is above the highest port, 65535; the second row leaves out the option's value, and
    /// --fault-delay comes without a --fault to apply to.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--colour", "pink")]
    [InlineData("--fault", "teapot")]
    [InlineData("--fault-delay", "100")]
    [InlineData("--host", "localhost")]
    [InlineData("--ab-config", "/nonexistent/ab.json")]
    public async Task A_bad_command_line_ends_with_a_message_and_exit_code_2(params string[] args)
    {
        // The row's arguments follow a valid --port and --db, so the row is what causes the
        // refusal; the --port rows give that option a second time.
        var (exitCode, stderr) = await CollectorProcess.RunToExitAsync(["--port", "0", "--db", Path.Combine(Path.GetTempPath(), $"never-{Guid.NewGuid()}.db"), .. args]);

        Assert.Equal(2, exitCode);
        Assert.StartsWith("Collector: ", stderr);
    }

    [Fact]
    public async Task A_config_file_that_is_not_an_answer_is_refused_at_start()
    {
        string file = Path.Combine(Path.GetTempPath(), $"ab-{Guid.NewGuid()}.json");
        // The entry has a value but no "name", and the error text must say which member is wanted.
        await File.WriteAllTextAsync(file, """{"configs":[{"value":1}]}""");
        try
        {
            var (exitCode, stderr) = await CollectorProcess.RunToExitAsync("--port", "0", "--db", file + ".db", "--ab-config", file);

            Assert.Equal(2, exitCode);
            Assert.Contains("\"name\"", stderr);
            // The refusal has to come before the database file is created.
            Assert.False(File.Exists(file + ".db"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_port_in_use_ends_with_exit_code_1()
    {
        await using var first = await CollectorProcess.StartAsync();

        // The second process gets a database name of its own, so the port is the only thing the
        // two compete for.
        var (exitCode, stderr) = await CollectorProcess.RunToExitAsync("--port", first.Address.Port.ToString(), "--db", first.DatabaseFile + "-second");

        Assert.Equal(1, exitCode);
        Assert.Contains("cannot listen", stderr);
    }
}
