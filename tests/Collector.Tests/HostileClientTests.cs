/*
 * Drives a running collector over HTTP and raw TCP with awkward input, then checks both its
 * replies and what it stored. The tests share one collector through the fixture, and each starts
 * from a cleared store. Ordinary requests go through the fixture's client; raw sockets are used
 * where a test must choose the chunk framing itself or leave an answer unread. Memory use is read
 * from /proc, so that measurement needs Linux.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Toybox.Collector.Tests;

/// <summary>Clients that try to break the collector: numbers no double holds, readers that never read, bodies a byte a chunk.</summary>
public sealed class HostileClientTests(CollectorFixture c) : IClassFixture<CollectorFixture>, IAsyncLifetime
{
    /// <summary>
    /// xUnit awaits this before each test. The counts asserted below (none, one, three sessions)
    /// hold only from an empty store.
    /// </summary>
    public Task InitializeAsync() => c.ClearAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    private async Task<HttpStatusCode> StatsStatusAsync()
    {
        using var answer = await c.Http.GetAsync("/api/stats");
        return answer.StatusCode;
    }

    [Fact]
    public async Task A_number_no_double_holds_is_refused_at_the_door_and_stats_answer_whatever_is_stored()
    {
        // a cross-site form post: text/plain, no preflight
        string poisoned = Messages.Wrapper(c.Address, "/session-log", Messages.Data("/session-log", d => d["gameMode"] = "Slime")
            .Replace("\"sessionTime\":63", "\"sessionTime\":1e999", StringComparison.Ordinal)).ToJsonString();
        using var content = new StringContent(poisoned, Encoding.UTF8, "text/plain");
        using var refused = await c.Http.PostAsync("/session-log", content);
        // 1e999 lies beyond the largest double, about 1.8e308. Had the text replacement matched
        // nothing, an ordinary body would be sent and this check would fail.
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("too large for a double", await refused.Content.ReadAsStringAsync());
        Assert.Empty(await c.MessagesAsync());

        // huge times that are finite each, but whose sum is not, and an ordinary one
        foreach (var seconds in new[] { "1.7e308", "1.7e308", "63" })
        {
            string body = Messages.Wrapper(c.Address, "/session-log", Messages.Data("/session-log")
                .Replace("\"sessionTime\":63", $"\"sessionTime\":{seconds}", StringComparison.Ordinal)).ToJsonString();
            Assert.Equal((200, "SS"), await c.PostAsync("/session-log", body));
        }
        Assert.Equal(HttpStatusCode.OK, await StatsStatusAsync());
        var slime = Assert.Single((await c.StatsAsync()).Sessions, s => s.GameMode == "Slime");
        // 1.7e308 + 1.7e308 overflows to infinity. All three sessions count, but only the ordinary
        // 63 seconds reach the total.
        Assert.Equal((3L, 63L), (slime.Sessions, slime.TotalSeconds));
        using var page = await c.Http.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task A_body_sent_a_byte_a_chunk_is_read_like_any_other()
    {
        // near the bound (64 kB), its chunks' framing five times as long
        string body = Messages.Wrapper(c.Address, "/define-log", Messages.Data("/define-log", d => d["jsonContent"] = new string('x', 40_000))).ToJsonString();
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, c.Address.Port);
        var stream = client.GetStream();
        var request = new StringBuilder($"POST /define-log HTTP/1.1\r\nHost: 127.0.0.1:{c.Address.Port}\r\nContent-Type: application/json\r\n" +
                                        "Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n");
        // Each body byte costs six on the wire: "1", CR, LF, the byte, CR, LF. Casting to char and
        // encoding as Latin-1 below gives back the same byte, so UTF-8 sequences survive.
        foreach (byte b in Encoding.UTF8.GetBytes(body)) request.Append("1\r\n").Append((char)b).Append("\r\n");
        request.Append("0\r\n\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request.ToString()));
        // Reading to the end returns only because the request asked for the connection to be
        // closed.
        string answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("SS", answer);
        Assert.Single(await c.MessagesAsync());
    }

    private static long ResidentBytes(int pid)
    {
        // Splitting on spaces leaves the number as the second piece; it is in kB, so 2048 becomes
        // 2,097,152 bytes. Without a VmRSS line the result is 0.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    [Fact]
    public async Task Fifty_readers_that_never_read_their_lists_hold_little_and_others_are_still_served()
    {
        // 200 messages of about 30 kB: a page of them is some 12 MB of JSON
        string filler = new('x', 30_000);
        var posts = Enumerable.Range(0, 200).Select(i => c.PostAsync("/define-log",
            Messages.Wrapper(c.Address, "/define-log", Messages.Data("/define-log", d => d["jsonContent"] = filler)).ToJsonString()));
        Assert.All(await Task.WhenAll(posts), r => Assert.Equal(200, r.Status));
        // Taken after the posts are stored, so the growth measured below leaves out the messages
        // themselves.
        long before = ResidentBytes(c.Collector.ProcessId);

        var stalled = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 50; i++)
            {
                // The small receive buffer, set before connecting, keeps the client's side from
                // absorbing much of the answer.
                var client = new TcpClient { ReceiveBufferSize = 4096 };
                await client.ConnectAsync(IPAddress.Loopback, c.Address.Port);
                await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(
                    $"GET /api/messages?limit=1000 HTTP/1.1\r\nHost: 127.0.0.1:{c.Address.Port}\r\n\r\n"));
                stalled.Add(client); // and never read
            }
            await Task.Delay(3000);
            long grown = ResidentBytes(c.Collector.ProcessId) - before;
            // Fifty answers of 12 MB held whole would take some 600 MB, four times this bound.
            Assert.True(grown < 150L * 1024 * 1024, $"the collector grew by {grown / (1024 * 1024)} MB");
            Assert.Equal(HttpStatusCode.OK, await StatsStatusAsync());
        }
        finally
        {
            // Closes the connections even when a check fails, as later tests use the same
            // collector.
            foreach (var s in stalled) s.Dispose();
        }
        // once they are gone, lists are served again
        var limit = DateTime.UtcNow.AddSeconds(20);
        HttpStatusCode status;
        do
        {
            // A refusal is tolerated until the deadline, since the collector may need a moment to
            // notice the closed connections.
            using var list = await c.Http.GetAsync("/api/messages?limit=10");
            status = list.StatusCode;
            if (status == HttpStatusCode.OK) break;
            await Task.Delay(200);
        } while (DateTime.UtcNow < limit);
        Assert.Equal(HttpStatusCode.OK, status);
    }
}
