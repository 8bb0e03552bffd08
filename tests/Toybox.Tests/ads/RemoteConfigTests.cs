/*
 * Tests remote configuration at two levels: how FirebaseRemoteConfig applies a fetched document,
 * and how RemoteConfigSource reads one from a file, a pipe or HTTP. The config tests call Fresh,
 * which sets the static FirebaseRemoteConfig.Source and takes the Instance, then mostly Fetch,
 * which runs frames until the result is in. The source tests leave the config out and use Outcome
 * to turn a read or its failure into one string to compare.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Tests.Ads;

public class RemoteConfigTests
{
    /// <summary>
    /// Answers a fetch with whatever the delegate returns, so a test chooses the text without a
    /// file or a server.
    /// </summary>
    private sealed class TextSource(Func<CancellationToken, Task<string>> fetch) : IRemoteConfigSource
    {
        public Task<string> FetchAsync(CancellationToken token) => fetch(token);
    }

    /// <summary>
    /// The tests expect default values straight after this call, so the instance taken here must
    /// not carry over values from an earlier test. The folder name is a new GUID for the same
    /// reason. A null source plays the part of being offline.
    /// </summary>
    private static (HeadlessHost host, FirebaseRemoteConfig config) Fresh(IRemoteConfigSource? source)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")));
        FirebaseRemoteConfig.Source = source;
        return (host, FirebaseRemoteConfig.Instance);
    }

    /// <summary>Fetches and runs frames (with a little real time for the source) until it has ended.</summary>
    private static List<bool> Fetch(HeadlessHost host, FirebaseRemoteConfig config, out int completions)
    {
        var results = new List<bool>();
        int raised = 0;
        // Subscribed before the fetch starts, so a completion raised during the call itself is
        // counted too.
        config.OnFetchComplete += () => raised++;
        config.fetch(results.Add);
        // Bounded to 2000 rounds of about a millisecond or more, so a source that never answers
        // leaves the results empty and fails the caller's assert instead of hanging the run.
        for (int i = 0; i < 2000 && config.FetchInFlight; i++) { Thread.Sleep(1); host.Frame(); }
        completions = raised;
        return results;
    }

    /// <summary>
    /// An absent key is not the same as an unusable one. With {} the values become false, 0 and
    /// empty text, while a list or -4 for the delay keeps the default 15. Fractions are cut, so 7.9
    /// gives 7. CMP differs from the interstitial switch: 2 turns it false although its default is
    /// true.
    /// </summary>
    public static TheoryData<string, bool, int, string, string, bool> Documents => new()
    {
        // document, CMP, banner delay, min version, target version, interstitials
        { """{"CMP":1.0,"delay_interval_collapsible_banner":7.9,"v_core_popupUpdate_minVersion_android":"1.2","v_core_popupUpdate_targetVersion_android":"1.5","v_core_popupUpdate_showInterstitialAds_android":false}""", true, 7, "1.2", "1.5", false },
        { """{"CMP":0,"delay_interval_collapsible_banner":"12"}""", false, 12, "", "", false },
        { """{"CMP":2,"v_core_popupUpdate_showInterstitialAds_android":"true"}""", false, 0, "", "", true },
        { """{}""", false, 0, "", "", false },
        // values of the wrong kind leave what was there
        { """{"CMP":"often","delay_interval_collapsible_banner":[3],"v_core_popupUpdate_minVersion_android":{},"v_core_popupUpdate_showInterstitialAds_android":"maybe"}""", true, 15, "0.0", "", true },
        { """{"delay_interval_collapsible_banner":-4}""", false, 15, "", "", false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_fetched_document_is_read_key_by_key(string document, bool cmp, int delay, string min, string target, bool interstitials)
    {
        var (host, config) = Fresh(new TextSource(_ => Task.FromResult(document)));
        var results = Fetch(host, config, out int completions);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, completions);
        Assert.Equal((cmp, delay, min, target, interstitials),
            (config.CMP, config.DelayIntervalCollapsibleBanner, config.MinVersion, config.TargetVersion, config.ShowInterstitialAds));
    }

    /// <summary>
    /// The value is pasted into the JSON as it stands, so 1 is a number and "1" in quotes is a
    /// string. The number 2 is tried from both starting states, because a single row could not tell
    /// a kept value from one forced to true or false.
    /// </summary>
    [Theory]
    [InlineData("1", false, true)]
    [InlineData("0", true, false)]
    [InlineData("\"1\"", false, true)]
    [InlineData("\"false\"", true, false)]
    // any other number is of the wrong kind for a switch and leaves it as it was, whichever way it was
    [InlineData("2", true, true)]
    [InlineData("2", false, false)]
    [InlineData("-1", false, false)]
    [InlineData("0.5", true, true)]
    [InlineData("\"2\"", false, false)]
    public void A_switch_reads_true_false_1_or_0_and_keeps_its_value_for_any_other_number(string value, bool before, bool after)
    {
        var (host, config) = Fresh(new TextSource(_ => Task.FromResult($$"""{"v_core_popupUpdate_showInterstitialAds_android":{{value}}}""")));
        // Set after Fresh and before the fetch, so that the starting state is the row's and not
        // the default.
        config.ShowInterstitialAds = before;
        Assert.Equal(new[] { true }, Fetch(host, config, out _));
        Assert.Equal(after, config.ShowInterstitialAds);
    }

    /// <summary>
    /// The rows cover text that does not parse, valid JSON that is not an object, empty text and no
    /// source. Unlike a successful {}, which resets absent keys, a failed fetch must leave all five
    /// values at their defaults.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"CMP\"")]
    [InlineData("")]
    [InlineData(null)] // offline: no source
    public void A_fetch_that_fails_reports_false_once_and_the_defaults_stand(string? document)
    {
        var (host, config) = Fresh(document == null ? null : new TextSource(_ => Task.FromResult(document)));
        var results = Fetch(host, config, out int completions);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, completions);
        Assert.Equal((true, true, 15, "0.0", "0.0"),
            (config.CMP, config.ShowInterstitialAds, config.DelayIntervalCollapsibleBanner, config.MinVersion, config.TargetVersion));
    }

    [Fact]
    public void A_server_that_hangs_never_holds_a_frame_and_a_served_document_arrives_over_http()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts the connection and never answers
        var (host, config) = Fresh(RemoteConfigSource.For($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/remote-config"));
        bool? result = null;
        config.fetch(ok => result = ok);
        // The frames run on the test's thread while the request is still open; if fetching
        // blocked, this call would not get through its 120 frames.
        host.Frame(120);
        Assert.Null(result);
        Assert.True(config.FetchInFlight);
        Assert.Equal(120, host.Engine.Time.FrameCount);

        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Serves a single request in the background, since the test's own thread is busy running
        // frames inside Fetch.
        _ = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("""{"CMP":0,"delay_interval_collapsible_banner":3}""");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        // A second host and config are used because the first config's fetch is still in flight.
        var (host2, served) = Fresh(RemoteConfigSource.For($"http://127.0.0.1:{port}/remote-config"));
        Assert.Equal(new[] { true }, Fetch(host2, served, out _));
        Assert.Equal((false, 3), (served.CMP, served.DelayIntervalCollapsibleBanner));
    }

    /// <summary>What a source gives: the text, or the failure's message.</summary>
    private static async Task<string> Outcome(RemoteConfigSource source)
    {
        // After 20 seconds WaitAsync throws, and the catch turns that into a "failed: " text as
        // well, so a hanging read shows up as a wrong string.
        try { return "read " + await source.FetchAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20)); }
        catch (Exception e) { return "failed: " + e.Message; }
    }

    [Fact]
    public async Task No_source_is_read_past_its_limit_whatever_it_is()
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var huge = Path.Combine(dir, "huge.json");
        // Gives the file a length of 100 MB without writing any content.
        using (var f = File.Create(huge)) f.SetLength(100L * 1024 * 1024);
        var fifo = Path.Combine(dir, "endless");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        using var stop = new CancellationTokenSource();
        // Opening a pipe for writing waits until a reader opens it, so this has to run on another
        // thread. Once the reader closes its end, the next write throws IOException and the loop
        // ends.
        var writer = Task.Run(() =>
        {
            using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
            var chunk = new byte[64 * 1024];
            try { while (!stop.IsCancellationRequested) w.Write(chunk); } catch (IOException) { /* the reader left */ }
        });
        try
        {
            // The devices and the pipe have no useful length to check beforehand, so only counting
            // the bytes as they are read can stop these reads.
            foreach (var location in new[] { "/dev/zero", "/dev/urandom", huge, fifo })
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                Assert.Equal("failed: it is larger than 256 kB", await Outcome(RemoteConfigSource.For(location)!));
                // The count covers the whole process, so 8 MB leaves room for other work, yet
                // buffering the 100 MB file would far exceed it.
                Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 8 * 1024 * 1024, location);
            }
        }
        finally { stop.Cancel(); }
        // Waiting here also brings out any other exception the writer met.
        await writer.WaitAsync(TimeSpan.FromSeconds(5));

        var doc = Path.Combine(dir, "config.json");
        File.WriteAllText(doc, """{"CMP":0}""");
        Assert.Equal("read {\"CMP\":0}", await Outcome(RemoteConfigSource.For(new Uri(doc).AbsoluteUri)!));
    }

    [Fact]
    public async Task An_address_follows_the_servers_rule_no_redirect_and_no_answer_past_the_limit()
    {
        Assert.Null(RemoteConfigSource.For("http://config.example.org/remote-config", out var refusal));
        Assert.Contains("must be https", refusal);
        Assert.Null(RemoteConfigSource.For("ftp://127.0.0.1/config.json", out refusal));
        Assert.Contains("not a plain http(s) address", refusal);
        Assert.NotNull(RemoteConfigSource.For("https://config.example.org/remote-config?app=toybox", out _));

        using var target = new Toybox.Tests.Kit.LoopbackServer(Toybox.Tests.Kit.Reply.Ok("""{"CMP":0}"""));
        using var redirecting = new Toybox.Tests.Kit.LoopbackServer(new Toybox.Tests.Kit.Reply(302, Location: target.BaseUrl + "/remote-config"));
        Assert.StartsWith("failed: the server answered 302", await Outcome(RemoteConfigSource.For(redirecting.BaseUrl + "/remote-config")!));
        // Shows that the redirect was not followed. It must come before the last assert, which
        // sends the target a request of its own.
        Assert.Empty(target.Requests);
        using var endless = new Toybox.Tests.Kit.LoopbackServer(new Toybox.Tests.Kit.Reply(200, Endless: true));
        // 262144 is 256 * 1024, the same limit that the file sources word as 256 kB.
        Assert.Contains("larger than 262144 bytes", await Outcome(RemoteConfigSource.For(endless.BaseUrl + "/remote-config")!));
        Assert.Equal("read {\"CMP\":0}", await Outcome(RemoteConfigSource.For(target.BaseUrl + "/remote-config")!));
    }

    [Fact]
    public void Served_texts_reach_the_log_on_one_line_and_cut_short()
    {
        // The doubled backslash puts a JSON escape in the document, which parses to a real line
        // break inside the version text. The 50,000 letters after it test the cutting.
        var (host, config) = Fresh(new TextSource(_ => Task.FromResult(
            "{\"version\": \"1.0\\n12:00:00.000 ERROR forged line" + new string('x', 50_000) + "\"}")));
        var written = new StringWriter();
        // Unstamped, so that a line can be matched from its first character. The writer is left
        // open because its text is read after the sink is disposed.
        var sink = new LogWriter(written, "remote config test", stamped: false, closeWriter: false);
        Log.AddSink(sink);
        try { Assert.Equal(new[] { true }, Fetch(host, config, out _)); }
        finally { Log.RemoveSink(sink); sink.Dispose(); }
        var line = Assert.Single(written.ToString().Split('\n'), l => l.StartsWith("config version = ", StringComparison.Ordinal));
        Assert.Contains("\"1.0\\n12:00:00.000 ERROR forged line", line);
        Assert.True(line.Length < 400, $"{line.Length} characters");
        Assert.DoesNotContain(written.ToString().Split('\n'), l => l.StartsWith("12:00:00.000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, needed because the HttpListener prefix above must
    /// name one. The listener closes on return, so the number should be used straight away.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
