/*
 * Drives the kit's HTTP exchanges against loopback servers and checks both what the caller gets
 * back and what the server received. An HttpRequest that fails does not throw from Invoke: it
 * leaves Done false and keeps the error in Exception. Scheduled requests and sequences need a
 * started KitRun, whose frames the test advances until they are done. The test class is
 * constructed anew for each case, so the restart in its constructor also undoes the KitWork.Stop
 * that one test performs.
 */
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class HttpTests
{
    // Exchanges listen to the end of the kit's run; these run outside any install, so each test is a run.
    public HttpTests() => KitWork.Restart();

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_is_not_followed(int status)
    {
        using var elsewhere = new LoopbackServer(Reply.Ok("SS"));
        // The target is a second server, so its empty request list proves that nothing was sent
        // on. With 307 and 308 a client that follows would repeat the POST together with its body.
        using var server = new LoopbackServer(new Reply(status, "", Location: elsewhere.BaseUrl + "/stolen"));
        var request = new HttpRequest { RequestType = HttpMethod.Post, URL = server.BaseUrl + "/level-log", JsonBody = "{\"a\":1}" };
        request.Invoke();
        Assert.False(request.Done);
        Assert.NotNull(request.Exception);
        Assert.Single(server.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void An_endless_or_oversized_answer_is_refused_within_its_limit()
    {
        using var endless = new LoopbackServer(new Reply(200, Endless: true));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The time limit is generous so that the size limit ends the exchange first; the message
        // checked below tells the two apart.
        var request = new HttpRequest { RequestType = HttpMethod.Get, URL = endless.BaseUrl, Timeout = TimeSpan.FromSeconds(20) };
        request.Invoke();
        Assert.False(request.Done);
        Assert.Contains("larger than", request.Exception!.Message);
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // factor of 16 leaves room for buffers on top of the answer itself.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * HttpRequest.DefaultMaxAnswerBytes, "read no further than the limit");

        // One byte over the limit gives null, while an answer of exactly the limit is still
        // returned whole. The text is ASCII, so its length in characters equals its length in
        // bytes.
        using var big = new LoopbackServer(Reply.Ok(new string('x', HttpRequest.DefaultMaxAnswerBytes + 1)));
        Assert.Null(new HttpRequest { URL = big.BaseUrl }.InvokeAndGet());
        using var fits = new LoopbackServer(Reply.Ok(new string('x', HttpRequest.DefaultMaxAnswerBytes)));
        Assert.Equal(HttpRequest.DefaultMaxAnswerBytes, new HttpRequest { URL = fits.BaseUrl }.InvokeAndGet()?.Length);
    }

    [Fact]
    public void The_end_of_the_run_cancels_an_exchange_under_way()
    {
        using var server = new LoopbackServer(new Reply(200, "late", DelaySeconds: 30));
        var request = new HttpRequest { URL = server.BaseUrl };
        var worker = Worker.Run(request.Invoke);
        // Stopping before the server has seen the request would test an exchange that never began,
        // not one under way.
        Threads.WaitFor(() => server.Requests.Count == 1);
        // Stop must report success within its second although the server holds its answer back for
        // 30.
        Assert.True(KitWork.Stop(TimeSpan.FromSeconds(1)));
        worker.Join(5);
        Assert.IsAssignableFrom<OperationCanceledException>(request.Exception);
    }

    [Theory]
    [InlineData(200, "hello", true, "hello", null)]
    [InlineData(404, "x", false, null, "NotFoundx")]
    [InlineData(500, "", false, null, "InternalServerError")]
    public void A_request_keeps_the_body_of_a_success_and_the_status_of_a_failure(int status, string body, bool done, string? result, string? error)
    {
        using var server = new LoopbackServer(new Reply(status, body));
        var request = new HttpRequest { RequestType = HttpMethod.Get, URL = server.BaseUrl + "/any" };
        Assert.Equal(result, request.InvokeAndGet());
        Assert.Equal(done, request.Done);
        // The message is the status name with the body directly behind it, so 404 with "x" reads
        // "NotFoundx". A success has no exception, which makes this null.
        Assert.Equal(error, request.Exception?.Message);
    }

    [Fact]
    public void A_request_sends_its_method_path_headers_and_json_body()
    {
        using var server = new LoopbackServer(Reply.Ok("{}"));
        var request = new HttpRequest
        {
            RequestType = HttpMethod.Post,
            URL = server.BaseUrl + "/send-here?x=1",
            Headers = new Dictionary<string, string> { ["Game-Id"] = "toybox" },
            JsonBody = "{\"ok\":\"é\"}",
        };
        request.Invoke();
        Assert.True(request.Done);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/send-here?x=1", seen.Path);
        Assert.Equal("toybox", seen.Header("Game-Id"));
        Assert.Equal("application/json", seen.Header("Content-Type"));
        // The accented letter shows that text beyond ASCII survives the encoding of the body.
        Assert.Equal("{\"ok\":\"é\"}", seen.BodyText);

        // A body of only spaces sends neither a body nor a content type.
        var blank = new HttpRequest { RequestType = HttpMethod.Post, URL = server.BaseUrl + "/blank", JsonBody = "   " };
        blank.Invoke();
        var second = server.Requests.Last();
        Assert.Empty(second.Body);
        Assert.Null(second.Header("Content-Type"));
    }

    [Fact]
    public void An_answer_slower_than_the_time_limit_is_cancelled_and_a_refused_connection_is_an_error()
    {
        using var server = new LoopbackServer(new Reply(200, "late", DelaySeconds: 5));
        // The limit of 1 second runs out well before the server's delay of 5, so the request ends
        // itself and surfaces as a cancellation, as it does when the run stops.
        var slow = new HttpRequest { RequestType = HttpMethod.Get, URL = server.BaseUrl, Timeout = TimeSpan.FromSeconds(1) };
        slow.Invoke();
        Assert.False(slow.Done);
        Assert.Null(slow.Result);
        Assert.IsAssignableFrom<OperationCanceledException>(slow.Exception);

        var refused = new HttpRequest { RequestType = HttpMethod.Get, URL = LoopbackServer.RefusingUrl() };
        refused.Invoke();
        Assert.False(refused.Done);
        Assert.IsType<HttpRequestException>(refused.Exception);

        // A malformed address also has to end up in Exception instead of escaping from Invoke.
        var invalid = new HttpRequest { RequestType = HttpMethod.Get, URL = "not an address" };
        invalid.Invoke();
        Assert.False(invalid.Done);
        Assert.NotNull(invalid.Exception);
    }

    [Fact]
    public void A_scheduled_request_runs_on_a_pump_worker()
    {
        using var server = new LoopbackServer(Reply.Ok("pumped"));
        using var run = KitRun.Started();
        var request = new HttpRequest { RequestType = HttpMethod.Get, URL = server.BaseUrl };
        // Schedule only queues the request; the frames advanced by RunUntil let the pump pick it
        // up, so Result is read after Done.
        request.Schedule();
        run.RunUntil(() => request.Done);
        Assert.Equal("pumped", request.Result);
    }

    [Fact]
    public void A_request_sequence_polls_from_the_main_thread_and_ends_with_the_body_or_a_failure()
    {
        using var server = new LoopbackServer(r => r.Path == "/missing" ? new Reply(404, "nope") : Reply.Ok("body of " + r.Method));
        using var run = KitRun.Started();
        var host = VorlikMain.Instance();

        var ok = new HttpSequence(HttpMethod.Post, server.BaseUrl + "/ok", "{\"a\":1}", new Dictionary<string, string> { ["Game-Id"] = "g" });
        var missing = new HttpSequence(HttpMethod.Get, server.BaseUrl + "/missing");
        var refused = new HttpSequence(HttpMethod.Get, LoopbackServer.RefusingUrl());
        // A content type of its own clashes with the one a JSON body adds.
        var clash = new HttpSequence(HttpMethod.Post, server.BaseUrl + "/ok", "{}", new Dictionary<string, string> { ["Content-Type"] = "text/plain" });
        foreach (var s in new Sequence[] { ok, missing, refused, clash }) host.StartSequence(s);
        // A sequence sets Done when it fails as well, unlike HttpRequest, so this wait ends for
        // all four and Failed tells them apart.
        run.RunUntil(() => ok.Done && missing.Done && refused.Done && clash.Done);

        Assert.False(ok.Failed);
        Assert.Equal("body of POST", ok.Current);
        // Both ok and clash post to the same path, so a single POST here shows that clash failed
        // before anything was sent.
        var posted = Assert.Single(server.Requests, r => r.Method == "POST");
        Assert.Equal("{\"a\":1}", posted.BodyText);
        Assert.Equal("application/json", posted.Header("Content-Type"));
        Assert.Equal("g", posted.Header("Game-Id"));
        Assert.True(missing.Failed && refused.Failed && clash.Failed);
        // Current holds the body only after a success; reading it on a failed sequence throws.
        Assert.Throws<SequenceCancelException>(() => missing.Current);
    }

    [Fact]
    public void The_connectivity_check_counts_any_answer_and_reports_no_connection_as_false()
    {
        using var server = new LoopbackServer(new Reply(500, "down"));
        var reachable = new NetCheckRequest { ProbeUrl = server.BaseUrl };
        // Even a 500 proves that the network is reachable, so the status does not matter here.
        Assert.True(reachable.InvokeAndGet());
        Assert.True(reachable.Done);
        Assert.Equal("close", Assert.Single(server.Requests).Header("Connection"));

        var offline = new NetCheckRequest { ProbeUrl = LoopbackServer.RefusingUrl(), TimeoutMs = 1000 };
        Assert.False(offline.InvokeAndGet());
        // No connection is a valid answer to this check, so Done is true and the result false,
        // while Exception still keeps the cause.
        Assert.True(offline.Done);
        Assert.NotNull(offline.Exception);
    }

    [Theory]
    [InlineData("zh-CN", NetCheckRequest.ChineseProbe)]
    [InlineData("fa-IR", NetCheckRequest.IranianProbe)]
    [InlineData("en-US", NetCheckRequest.GlobalProbe)]
    [InlineData("de-DE", NetCheckRequest.GlobalProbe)]
    [InlineData("", NetCheckRequest.GlobalProbe)]
    public void The_connectivity_probe_follows_the_interface_culture(string culture, string probe)
    {
        // The culture is passed in by name, so the result does not depend on the machine's
        // settings. Cases without a probe of their own fall to the global one.
        Assert.Equal(probe, NetCheckRequest.ProbeAddressFor(culture));
        Assert.StartsWith("https://", probe);
    }

    [Fact]
    public void A_download_replaces_the_file_only_when_it_arrived_whole()
    {
        using var server = new LoopbackServer(r => r.Path == "/file" ? Reply.Ok("new content") : new Reply(404, "gone"));
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var target = Path.Combine(dir.Path, "sub", "file.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old content");

        var failed = new FileGetRequest(server.BaseUrl + "/other", target);
        failed.Invoke();
        Assert.False(failed.Done);
        Assert.NotNull(failed.Exception);
        // The 404 must leave the earlier content untouched, which is why the file is seeded before
        // either download.
        Assert.Equal("old content", File.ReadAllText(target));

        var download = new FileGetRequest(server.BaseUrl + "/file", target);
        download.Invoke();
        Assert.True(download.Done);
        Assert.Equal("new content", File.ReadAllText(target));
        // The target is the only file in its folder, so neither the failed nor the completed
        // download left a partial file beside it.
        Assert.Equal(new[] { target }, Directory.GetFiles(Path.GetDirectoryName(target)!));
    }
}
