using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>Where the remote-configuration document comes from.</summary>
public interface IRemoteConfigSource
{
    /// <summary>The document's text; throws when it cannot be had.</summary>
    Task<string> FetchAsync(CancellationToken token);
}

/// <summary>
/// The desktop's remote configuration: a JSON document of keys and values read from a file or
/// fetched from an http(s) address (tools/Collector serves one at /remote-config). No source set
/// means offline.
/// </summary>
public sealed class RemoteConfigSource : IRemoteConfigSource
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private static readonly HttpClient client = new() { Timeout = Timeout };

    private RemoteConfigSource(string location, bool http)
    {
        Location = location;
        IsHttp = http;
    }

    public string Location { get; }
    public bool IsHttp { get; }

    /// <summary>A source for a file path or an http(s) address; none for an empty text.</summary>
    public static RemoteConfigSource? For(string? location)
    {
        if (string.IsNullOrWhiteSpace(location)) return null;
        if (Uri.TryCreate(location, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return new RemoteConfigSource(u.AbsoluteUri, true);
        return new RemoteConfigSource(Path.GetFullPath(location), false);
    }

    public async Task<string> FetchAsync(CancellationToken token)
    {
        if (!IsHttp) return await File.ReadAllTextAsync(Location, token).ConfigureAwait(false);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(Timeout);
        using var answer = await client.GetAsync(Location, timeout.Token).ConfigureAwait(false);
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
    }

    public override string ToString() => Location;
}
