/*
 * Checks the HTML page at "/" against what was posted: session times per mode, counts per message
 * type, escaping, and the shortening of long data. Each test posts through the shared fixture,
 * fetches the page as text and looks for fragments of it, in part beside the statistics or the
 * stored messages. The store is emptied before each test because exact counts depend on it.
 */
using System.Net;

namespace Toybox.Collector.Tests;

public sealed class PageTests(CollectorFixture c) : IClassFixture<CollectorFixture>, IAsyncLifetime
{
    public Task InitializeAsync() => c.ClearAsync();

    /// <summary>
    /// Nothing to undo: the next test clears the store before it starts.
    /// </summary>
    public Task DisposeAsync() => Task.CompletedTask;

    [Fact]
    public async Task Session_length_is_summed_and_averaged_per_mode()
    {
        foreach (var (mode, seconds) in new[] { ("Slime", 30), ("Slime", 51), ("Zipper", 7), ("USER_TOTAL_TIME", 600) })
            await c.PostAsync("/session-log", Messages.Session(c.Address, mode, seconds));
        // A message without a mode forms a group of its own and is not dropped.
        await c.PostAsync("/session-log", Messages.Session(c.Address, null, 5));
        // A session message on another path does not count.
        await c.PostAsync("/level-log", Messages.Session(c.Address, "Slime", 1000));

        var sessions = (await c.StatsAsync()).Sessions;

        // Each entry is mode, count, sum and average: Slime has 30 + 51 = 81 s over two sessions,
        // so 40.5 s. The comparison includes the order, with the null mode first. The page shows
        // the 81 s as "1 min 21 s".
        Assert.Equal(
            [new(null, 1, 5, 5), new("Slime", 2, 81, 40.5), new("USER_TOTAL_TIME", 1, 600, 600), new("Zipper", 1, 7, 7)],
            sessions);
        string page = await c.Http.GetStringAsync("/");
        Assert.Contains("Slime", page);
        Assert.Contains("1 min 21 s", page);
        Assert.Contains("40.5 s", page);
    }

    [Fact]
    public async Task The_page_shows_counts_and_latest_messages_with_every_text_escaped()
    {
        // Holds the five characters that matter in HTML text and attributes: <, >, ", & and '.
        // Markup is sent by four routes: session mode, a member inside data, MessageType and an
        // error report's text.
        const string Hostile = "<script>alert(\"x\")</script>&'";
        await c.PostAsync("/session-log", Messages.Session(c.Address, Hostile, 3));
        await c.PostAsync("/level-log", Messages.Wrapper(c.Address, "/level-log", Messages.Data("/level-log", d => d["difficulty"] = Hostile)).ToJsonString());
        var wrongType = Messages.Wrapper(c.Address, "/ads-log");
        wrongType["MessageType"] = "<img src=x onerror=alert(1)>";
        await c.PostAsync("/ads-log", wrongType.ToJsonString());
        await c.PostAsync("/exception-log", """{"message":"</td><b>boom</b>"}""");

        using var answer = await c.Http.GetAsync("/");
        string page = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        // Searches the whole page, so this also fails if the page gets a script of its own; the
        // same goes for the image check below.
        Assert.DoesNotContain("<script", page);
        Assert.DoesNotContain("<img", page);
        Assert.DoesNotContain("<b>boom", page);
        Assert.Contains("&lt;script&gt;", page);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", page);
        // The type table lists each message type with its count.
        Assert.Contains("<td>DwhLevelLog</td><td class=\"n\">1</td>", page);
        Assert.Contains("<td>DwhExceptionLog</td><td class=\"n\">1</td>", page);
    }

    [Fact]
    public async Task Long_data_is_shortened_on_the_page_but_kept_whole_in_the_store()
    {
        // The unique tail follows 400 filler characters, so its absence from the page proves that
        // the text was cut before its end.
        string tail = "TAIL-" + Guid.NewGuid();
        string data = Messages.Data("/define-log", d => d["jsonContent"] = new string('y', 400) + tail);
        await c.PostAsync("/define-log", Messages.Wrapper(c.Address, "/define-log", data).ToJsonString());

        string page = await c.Http.GetStringAsync("/");

        Assert.DoesNotContain(tail, page);
        Assert.Contains("\u2026", page);
        Assert.Equal(data, Assert.Single(await c.MessagesAsync()).Data);
    }
}
