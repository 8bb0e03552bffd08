/*
 * Checks how the collector's warehouse endpoints take, refuse, store and list messages. A post has
 * one of three results: a well-formed message is answered "SS" and stored without notes, a
 * readable one that deviates is stored with a note, and a malformed one gets 400 and is not
 * stored. The tests post through the fixture and read the store back, which is emptied before each
 * test because they share one collector. That collector runs with a small body limit, so the limit
 * can be tested with little data.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Toybox.Collector.Tests;

/// <summary>
/// The limit applies to every test that uses this fixture, so their ordinary messages have to stay
/// within 4096 bytes too.
/// </summary>
public sealed class SmallBodyCollector : CollectorFixture
{
    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    public const int MaxBody = 4096;

    protected override IEnumerable<string> Arguments(string folder) => ["--max-body", MaxBody.ToString()];
}

public sealed class WarehouseTests(SmallBodyCollector c) : IClassFixture<SmallBodyCollector>, IAsyncLifetime
{
    public Task InitializeAsync() => c.ClearAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    [Theory]
    [MemberData(nameof(Messages.Paths), MemberType = typeof(Messages))]
    public async Task A_well_formed_wrapper_is_acknowledged_and_stored_as_posted(string path)
    {
        string body = Messages.Wrapper(c.Address, path).ToJsonString();
        // Clock readings on both sides of the post bound the time of receipt, in the same unit,
        // Unix milliseconds.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var (status, text) = await c.PostAsync(path, body);

        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.Equal((200, "SS"), (status, text));
        var stored = Assert.Single(await c.MessagesAsync());
        Assert.Equal(path, stored.Path);
        Assert.Equal(Messages.ByPath[path].Type, stored.MessageType);
        // Data builds the same text on each call, so a fresh copy serves as the expected value.
        Assert.Equal(Messages.Data(path), stored.Data);
        Assert.Equal(body, stored.Raw);
        // No notes means that the sample has just the members and types the collector expects;
        // changing a sample in Messages can break this.
        Assert.Null(stored.Notes);
        Assert.InRange(stored.ReceivedMs, before, after);
    }

    [Fact]
    public async Task An_error_report_is_stored_with_its_text()
    {
        // In this raw string \" and \n are JSON escapes. The stored Data holds the decoded text,
        // Raw the escapes as posted. The report has no wrapper, so its message type comes from the
        // collector.
        const string body = """{"message":"System.InvalidOperationException: \"queue\" <empty>\nat Sender"}""";

        Assert.Equal((200, "SS"), await c.PostAsync("/exception-log", body));

        var stored = Assert.Single(await c.MessagesAsync());
        Assert.Equal(("/exception-log", "DwhExceptionLog", "System.InvalidOperationException: \"queue\" <empty>\nat Sender", body, (string?)null),
            (stored.Path, stored.MessageType, stored.Data, stored.Raw, stored.Notes));
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "/level-log", "" },
        { "/level-log", "MessageType=DwhLevelLog" },
        { "/level-log", """{"MessageType":"DwhLevelLog","URL":"x","data":"{}" """ },
        { "/level-log", """[{"MessageType":"DwhLevelLog","URL":"x","data":"{}"}]""" },
        { "/level-log", "\"a string\"" },
        { "/level-log", """{"URL":"http://127.0.0.1/level-log","data":"{}"}""" },
        { "/level-log", """{"MessageType":"DwhLevelLog","data":"{}"}""" },
        { "/level-log", """{"MessageType":"DwhLevelLog","URL":"http://127.0.0.1/level-log"}""" },
        { "/level-log", """{"messageType":"DwhLevelLog","url":"http://127.0.0.1/level-log","Data":"{}"}""" },
        { "/level-log", """{"MessageType":7,"URL":"http://127.0.0.1/level-log","data":"{}"}""" },
        { "/level-log", """{"MessageType":null,"URL":"http://127.0.0.1/level-log","data":"{}"}""" },
        { "/level-log", """{"MessageType":"DwhLevelLog","URL":"http://127.0.0.1/level-log","data":{"level":1}}""" },
        { "/level-log", """{"MessageType":"DwhLevelLog","URL":"http://127.0.0.1/level-log","data":"not json"}""" },
        { "/level-log", """{"MessageType":"DwhLevelLog","URL":"http://127.0.0.1/level-log","data":"[1,2]"}""" },
        { "/session-log", """{"MessageType":"DwhSessionLog","URL":"u","data":"\uD800"}""" },
        { "/session-log", """{"MessageType":"DwhSessionLog","URL":"u","data":"{\"\\uD800\":1}"}""" },
        { "/exception-log", "{}" },
        { "/exception-log", """{"message":42}""" },
        { "/exception-log", "boom" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_post_gets_400_and_stores_nothing(string path, string body)
    {
        var (status, _) = await c.PostAsync(path, body);

        Assert.Equal(400, status);
        Assert.Empty(await c.MessagesAsync());
        // The collector must still be answering after the bad input.
        Assert.Equal(HttpStatusCode.OK, (await c.Http.GetAsync("/health")).StatusCode);
    }

    /// <summary>
    /// Tests 4096 and 4097 bytes, each with and without a declared length.
    /// </summary>
    [Theory]
    [InlineData(SmallBodyCollector.MaxBody, false, 200)]
    [InlineData(SmallBodyCollector.MaxBody + 1, false, 413)]
    [InlineData(SmallBodyCollector.MaxBody, true, 200)]
    [InlineData(SmallBodyCollector.MaxBody + 1, true, 413)]
    public async Task Bodies_up_to_the_bound_are_taken_and_larger_ones_get_413(int size, bool withoutLength, int status)
    {
        // Builds a whole post around the padding, so its length with empty padding is the fixed
        // overhead.
        string Body(string pad) => Messages.Wrapper(c.Address, "/define-log",
            Messages.Data("/define-log", d => d["jsonContent"] = pad)).ToJsonString();
        // An "x" takes one byte and needs no escape in either layer of JSON, so each adds exactly
        // one byte. With an overhead of, say, 700 bytes, a size of 4096 needs 3396 of them.
        byte[] body = Encoding.UTF8.GetBytes(Body(new string('x', size - Encoding.UTF8.GetByteCount(Body("")))));
        Assert.Equal(size, body.Length);

        // Without a Content-Length the body goes in chunks and the bound holds while it is read.
        using HttpContent content = withoutLength ? new StreamContent(new UnseekableStream(body)) : new ByteArrayContent(body);
        using var answer = await c.Http.PostAsync("/define-log", content);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(status == 200 ? 1 : 0, (await c.MessagesAsync()).Count);
    }

    /// <summary>
    /// Each row holds the path, a builder for the wrapper and a part of the expected note. The
    /// builders take the collector's address as an argument because it is not known when this
    /// static data is made. Each changes one thing in a good message, for example 1.5 where a whole
    /// number belongs, or GameMode, which differs from gameMode only in case.
    /// </summary>
    public static TheoryData<string, Func<Uri, JsonObject>, string> Deviations => new()
    {
        { "/session-log", u => { var w = Messages.Wrapper(u, "/level-log"); w["URL"] = new Uri(u, "/session-log").ToString(); return w; }, "MessageType DwhLevelLog is not DwhSessionLog" },
        { "/level-log", u => { var w = Messages.Wrapper(u, "/level-log"); w["URL"] = "https://warehouse.invalid/session-log"; return w; }, "does not end in /level-log" },
        { "/level-log", u => { var w = Messages.Wrapper(u, "/level-log"); w["failCount"] = 2; return w; }, "unexpected member \"failCount\"" },
        { "/level-log", u => Messages.Wrapper(u, "/level-log", Messages.Data("/level-log", d => d.Remove("wave"))), "data lacks \"wave\"" },
        { "/level-log", u => Messages.Wrapper(u, "/level-log", Messages.Data("/level-log", d => d["level"] = "7")), "data.level should be a 32-bit integer" },
        { "/resource-log", u => Messages.Wrapper(u, "/resource-log", Messages.Data("/resource-log", d => d["amount"] = 1.5)), "data.amount should be a 64-bit integer" },
        { "/session-log", u => Messages.Wrapper(u, "/session-log", Messages.Data("/session-log", d => d["GameMode"] = "x")), "data has unexpected member \"GameMode\"" },
    };

    [Theory]
    [MemberData(nameof(Deviations))]
    public async Task A_deviating_message_is_stored_with_a_note(string path, Func<Uri, JsonObject> wrapper, string note)
    {
        // A deviation costs the sender nothing: the answer is the same as for a good message, and
        // only the stored note tells them apart.
        Assert.Equal((200, "SS"), await c.PostAsync(path, wrapper(c.Address).ToJsonString()));

        var stored = Assert.Single(await c.MessagesAsync());
        Assert.Contains(note, stored.Notes);
    }

    [Fact]
    public async Task Concurrent_posts_are_each_stored_once()
    {
        const int Senders = 8, PerSender = 50;
        await Parallel.ForAsync(0, Senders, async (sender, _) =>
        {
            for (int i = 0; i < PerSender; i++)
            {
                // The sender and index make each value unique, for example "3:17", so lost and
                // doubled messages can be told apart below.
                string data = Messages.Data("/property-log", d => d["pValue"] = $"{sender}:{i}");
                Assert.Equal((200, "SS"), await c.PostAsync("/property-log", Messages.Wrapper(c.Address, "/property-log", data).ToJsonString()));
            }
        });

        var values = (await c.MessagesAsync("&type=DwhPropertyLog"))
            .Select(m => JsonNode.Parse(m.Data)!["pValue"]!.GetValue<string>()).ToList();
        // 8 x 50 = 400 messages show that none was lost or added; the distinct count shows that
        // none stands in for another.
        Assert.Equal(Senders * PerSender, values.Count);
        Assert.Equal(values.Count, values.Distinct().Count());
    }

    [Fact]
    public async Task The_list_filters_by_type_and_path_and_pages_by_id()
    {
        // The session message sits between the level messages, so the filters have something to
        // leave out.
        foreach (string path in new[] { "/level-log", "/session-log", "/level-log", "/level-log" })
            await c.PostAsync(path, Messages.Wrapper(c.Address, path).ToJsonString());

        var levels = await c.MessagesAsync("&type=DwhLevelLog");
        Assert.Equal(3, levels.Count);
        Assert.True(levels[0].Id < levels[1].Id && levels[1].Id < levels[2].Id);
        Assert.Single(await c.MessagesAsync("&path=/session-log"));
        // since excludes the id it names: after the second message only the third is left.
        Assert.Equal([levels[2].Id], (await c.MessagesAsync($"&type=DwhLevelLog&since={levels[1].Id}")).Select(m => m.Id));
        // A limit alone picks the newest two, still listed in rising order of id.
        Assert.Equal([levels[1].Id, levels[2].Id], (await c.Http.GetFromJsonAsync<List<Stored>>("/api/messages?type=DwhLevelLog&limit=2"))!.Select(m => m.Id));
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Http.GetAsync("/api/messages?limit=0")).StatusCode);

        // forward pages: the oldest ones above an id; one page is at most a thousand messages
        Assert.Equal([levels[0].Id, levels[1].Id], (await c.Http.GetFromJsonAsync<List<Stored>>("/api/messages?type=DwhLevelLog&limit=2&after=0"))!.Select(m => m.Id));
        // The last id of one page is the after value of the next; it is not repeated, so only the
        // third message remains.
        Assert.Equal([levels[2].Id], (await c.Http.GetFromJsonAsync<List<Stored>>($"/api/messages?type=DwhLevelLog&limit=2&after={levels[1].Id}"))!.Select(m => m.Id));
        Assert.Equal(HttpStatusCode.OK, (await c.Http.GetAsync("/api/messages?limit=1000")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Http.GetAsync("/api/messages?limit=1001")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Http.GetAsync("/api/messages?limit=10000")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Http.GetAsync("/api/messages?after=x")).StatusCode);
    }

    /// <summary>
    /// StreamContent works out a Content-Length from a seekable stream. Denying the seek hides the
    /// length, and HttpClient then sends the body in chunks.
    /// </summary>
    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
