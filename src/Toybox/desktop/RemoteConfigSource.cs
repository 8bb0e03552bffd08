using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>Where the remote-configuration document comes from.</summary>
public interface IRemoteConfigSource
{
    /// <summary>The document's text; throws when it cannot be had.</summary>
    Task<string> FetchAsync(CancellationToken token);
}

/// <summary>
/// The desktop's remote configuration: a JSON document of keys and values read from a file (a path
/// or a file: address) or fetched from an http(s) address (tools/Collector serves one at
/// /remote-config). No source set means offline. An address follows the rule of the kit's other
/// servers: https, or plain http only on a loopback address, and no redirect is followed. Whatever
/// the source (a file, a pipe, a device, a server), at most <see cref="MaxBytes"/> are read, and a
/// fetch that has not ended after <see cref="Timeout"/> fails.
/// </summary>
public sealed class RemoteConfigSource : IRemoteConfigSource
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    /// <summary>The largest document read; a longer one fails the fetch.</summary>
    public const int MaxBytes = Vorlik.HttpRequest.DefaultMaxAnswerBytes;

    private RemoteConfigSource(string location, bool http)
    {
        Location = location;
        IsHttp = http;
    }

    public string Location { get; }
    public bool IsHttp { get; }

    /// <summary>A source for a file path, a file: address or an http(s) address; none for an empty text.</summary>
    public static RemoteConfigSource? For(string? location) => For(location, out _);

    /// <summary>As <see cref="For(string?)"/>, with the reason when a location that was given cannot be used.</summary>
    public static RemoteConfigSource? For(string? location, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(location)) return null;
        location = location.Trim();
        if (location.Any(char.IsControl)) { refusal = "holds a control character"; return null; }
        // a scheme of one letter is a drive (C:\config.json), read as a path
        if (Uri.TryCreate(location, UriKind.Absolute, out var u) && u.Scheme.Length > 1)
        {
            if (u.IsFile) return new RemoteConfigSource(u.LocalPath, false);
            if (Vorlik.VAddress.SchemeRefusal(u) is { } refused) { refusal = refused; return null; }
            return new RemoteConfigSource(u.AbsoluteUri, true);
        }
        try { return new RemoteConfigSource(Path.GetFullPath(location), false); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            refusal = "is not a usable path";
            return null;
        }
    }

    public async Task<string> FetchAsync(CancellationToken token)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(Timeout);
        // a pipe nobody writes to holds the open itself, which no token ends: the fetch fails all the same
        var reading = IsHttp ? FetchHttpAsync(limit.Token) : BoundedText.ReadFileAsync(Location, MaxBytes, limit.Token);
        return await reading.WaitAsync(Timeout, token).ConfigureAwait(false);
    }

    private async Task<string> FetchHttpAsync(CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, Location);
        using var answer = await Vorlik.HttpRequest.HttpClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)answer.StatusCode} {answer.ReasonPhrase} (redirects are not followed)", null, answer.StatusCode);
        return Vorlik.HttpRequest.ReadAnswer(answer, MaxBytes, token);
    }

    public override string ToString() => Location;
}
