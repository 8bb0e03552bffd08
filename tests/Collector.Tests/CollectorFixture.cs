/*
 * Gives a test class one running collector and an HTTP client bound to its address. xUnit calls
 * InitializeAsync before the first test and DisposeAsync after the last, so the tests share the
 * stored messages and call ClearAsync when they need an empty store. A derived fixture changes the
 * start through Arguments.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Toybox.Collector.Testing;

namespace Toybox.Collector.Tests;

public sealed record Stored(long Id, long ReceivedMs, string Path, string MessageType, string Data, string Raw, string? Notes);

public sealed record ModeSessions(string? GameMode, long Sessions, long TotalSeconds, double AverageSeconds);

public sealed record Stats(long Total, long Rejected, List<ModeSessions> Sessions);

/// <summary>One running collector shared by the tests of a class, with a client that speaks to it.</summary>
public class CollectorFixture : IAsyncLifetime
{
    /// <summary>
    /// Web defaults match names without regard to case, so camelCase JSON fills the records'
    /// PascalCase parameters.
    /// </summary>
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    public CollectorProcess Collector { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public Uri Address => Collector.Address;

    /// <summary>Extra command-line arguments; may write files into the collector's folder.</summary>
    protected virtual IEnumerable<string> Arguments(string folder) => [];

    public async Task InitializeAsync()
    {
        // Arguments is passed as a callback because the folder it needs exists only once
        // StartAsync has made it.
        Collector = await CollectorProcess.StartAsync(Arguments);
        Http = new HttpClient { BaseAddress = Collector.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Collector.DisposeAsync();
    }

    public async Task<(int Status, string Text)> PostAsync(string path, string body)
    {
        // Error statuses do not throw here, so a test can check a refusal and its text.
        using var answer = await Http.PostAsync(path, Messages.Json(body));
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Every matching message, read a page at a time (with since: the newest page above it).</summary>
    public async Task<List<Stored>> MessagesAsync(string query = "")
    {
        // The query is appended as it stands, so it must begin with "&". With since, a single page
        // of up to 1000 is returned.
        if (query.Contains("since=", StringComparison.Ordinal))
            return (await Http.GetFromJsonAsync<List<Stored>>("/api/messages?limit=1000" + query, Web))!;
        var all = new List<Stored>();
        while (true)
        {
            // The last id read becomes the next lower bound, which relies on ascending ids. For
            // 2000 messages a third, empty page ends the loop.
            var page = (await Http.GetFromJsonAsync<List<Stored>>($"/api/messages?limit=1000&after={(all.Count == 0 ? 0 : all[^1].Id)}" + query, Web))!;
            all.AddRange(page);
            if (page.Count < 1000) return all;
        }
    }

    public async Task<Stats> StatsAsync() => (await Http.GetFromJsonAsync<Stats>("/api/stats", Web))!;

    public async Task ClearAsync()
    {
        using var answer = await Http.PostAsync("/admin/messages/clear", Messages.Json("{}"));
        answer.EnsureSuccessStatusCode();
    }
}
