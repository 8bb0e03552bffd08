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
    private sealed class TextSource(Func<CancellationToken, Task<string>> fetch) : IRemoteConfigSource
    {
        public Task<string> FetchAsync(CancellationToken token) => fetch(token);
    }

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
        config.OnFetchComplete += () => raised++;
        config.fetch(results.Add);
        for (int i = 0; i < 2000 && config.FetchInFlight; i++) { Thread.Sleep(1); host.Frame(); }
        completions = raised;
        return results;
    }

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
        config.ShowInterstitialAds = before;
        Assert.Equal(new[] { true }, Fetch(host, config, out _));
        Assert.Equal(after, config.ShowInterstitialAds);
    }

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
        host.Frame(120);
        Assert.Null(result);
        Assert.True(config.FetchInFlight);
        Assert.Equal(120, host.Engine.Time.FrameCount);

        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        _ = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("""{"CMP":0,"delay_interval_collapsible_banner":3}""");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        var (host2, served) = Fresh(RemoteConfigSource.For($"http://127.0.0.1:{port}/remote-config"));
        Assert.Equal(new[] { true }, Fetch(host2, served, out _));
        Assert.Equal((false, 3), (served.CMP, served.DelayIntervalCollapsibleBanner));
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
