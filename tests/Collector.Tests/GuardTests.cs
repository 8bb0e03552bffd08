/*
 * Tests which requests the collector refuses by their headers, and what it warns about at start.
 * The tests share one running collector through the fixture, so stored messages carry over from
 * case to case and each clearing case first posts its own. SendAsync builds requests with chosen
 * headers and returns only the status. The warning test starts a second collector, because it
 * needs another listening address.
 */
using System.Net;
using System.Text;
using Toybox.Collector.Testing;

namespace Toybox.Collector.Tests;

public sealed class GuardTests(CollectorFixture c) : IClassFixture<CollectorFixture>
{
    /// <summary>
    /// A null argument leaves its header or body out altogether. Host changes only the header: the
    /// connection still goes to the fixture's collector.
    /// </summary>
    private async Task<HttpStatusCode> SendAsync(HttpMethod method, string path, string? host = null, string? origin = null,
                                                 string? contentType = null, string? fetchSite = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (host != null) request.Headers.Host = host;
        if (origin != null) request.Headers.Add("Origin", origin);
        if (fetchSite != null) request.Headers.Add("Sec-Fetch-Site", fetchSite);
        if (contentType != null) request.Content = new StringContent(contentType == "application/json" ? "{}" : "a=1", Encoding.UTF8, contentType);
        using var answer = await c.Http.SendAsync(request);
        return answer.StatusCode;
    }

    /// <summary>
    /// Scheme, host and port without a trailing slash, the form in which browsers send Origin.
    /// </summary>
    private string Self => $"{c.Address.Scheme}://{c.Address.Authority}";

    /// <summary>
    /// The columns are content type, Origin, Sec-Fetch-Site, Host and expected status. The data is
    /// static and cannot know the port, so "self", "self on another port" and "localhost" are
    /// keywords that the test turns into real values; other texts, "null" included, are sent as
    /// they stand.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, HttpStatusCode> AdminCases => new()
    {
        // what a page on another site can send: a form, a plain-text body, a cross-origin fetch
        { "application/x-www-form-urlencoded", null, null, null, HttpStatusCode.Forbidden },
        { "text/plain", null, null, null, HttpStatusCode.Forbidden },
        { "multipart/form-data", null, null, null, HttpStatusCode.Forbidden },
        { "application/json", "http://evil.example", null, null, HttpStatusCode.Forbidden },
        { "application/json", "null", null, null, HttpStatusCode.Forbidden },
        { "application/json", null, "cross-site", null, HttpStatusCode.Forbidden },
        { "application/json", null, null, "evil.example", HttpStatusCode.MisdirectedRequest },
        // a page served on another port of this same host is another origin
        { "application/json", "self on another port", null, null, HttpStatusCode.Forbidden },
        // the collector's own page or a local tool
        { "application/json", "self", "same-origin", null, HttpStatusCode.OK },
        { "application/json", null, null, "localhost", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(AdminCases))]
    public async Task Clearing_the_messages_takes_a_json_post_from_this_collector_s_own_origin_only(
        string contentType, string? origin, string? fetchSite, string? host, HttpStatusCode expected)
    {
        // Puts at least one message in the store, so an empty store afterwards can only come from
        // the clearing.
        await c.PostAsync("/level-log", Messages.Wrapper(c.Address, "/level-log").ToJsonString());
        // The other port is the next one, wrapping at the top: 5000 gives 5001 and 65535 gives 1,
        // so it is valid and differs from the real port.
        var status = await SendAsync(HttpMethod.Post, "/admin/messages/clear",
                                     host: host == "localhost" ? $"localhost:{c.Address.Port}" : host,
                                     origin: origin switch
                                     {
                                         "self" => Self,
                                         "self on another port" => $"{c.Address.Scheme}://{c.Address.Host}:{c.Address.Port % 65535 + 1}",
                                         _ => origin,
                                     },
                                     contentType: contentType, fetchSite: fetchSite);
        Assert.Equal(expected, status);
        // Checks both directions: an accepted request empties the store, and a refused one leaves
        // messages in it.
        Assert.Equal(expected == HttpStatusCode.OK, (await c.MessagesAsync()).Count == 0);
    }

    /// <summary>
    /// The check covers the page and the health path as well as the data. A foreign name with the
    /// right port and a bare address are both turned away, while localhost with the port and the
    /// client's default host are served.
    /// </summary>
    [Theory]
    [InlineData("/api/messages")]
    [InlineData("/api/stats")]
    [InlineData("/")]
    [InlineData("/health")]
    public async Task A_foreign_host_name_is_served_nothing(string path)
    {
        Assert.Equal(HttpStatusCode.MisdirectedRequest, await SendAsync(HttpMethod.Get, path, host: $"rebound.example:{c.Address.Port}"));
        Assert.Equal(HttpStatusCode.MisdirectedRequest, await SendAsync(HttpMethod.Get, path, host: "10.1.2.3"));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(HttpMethod.Get, path, host: $"localhost:{c.Address.Port}"));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(HttpMethod.Get, path));
    }

    [Fact]
    public async Task Only_a_start_off_loopback_warns_what_it_exposes()
    {
        // The lambda ignores the folder and only adds arguments; disposal ends this second process
        // with the test.
        await using var open = await CollectorProcess.StartAsync(_ => ["--host", "0.0.0.0"]);
        // The warning travels over standard error, apart from the ready line, and may arrive after
        // StartAsync returns. This waits up to 100 times 50 ms, five seconds, and then lets the
        // assertion report its absence.
        for (int i = 0; i < 100 && !open.Stderr.Contains("WARNING", StringComparison.Ordinal); i++) await Task.Delay(50);
        Assert.Contains("WARNING: listening on 0.0.0.0, not on loopback", open.Stderr);
        Assert.Contains("read every stored message", open.Stderr);
        // The counterpart: the shared collector, started without this host argument, must not have
        // warned.
        Assert.DoesNotContain("WARNING", c.Collector.Stderr);
    }
}
