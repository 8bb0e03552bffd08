using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Vorlik;

/// <summary>
/// One blocking HTTP exchange, run by the action pump on a worker thread or directly by a caller that
/// is on one. Failures (no connection, time limit, error status) are kept in <see cref="Exception"/>,
/// never raised.
/// </summary>
public class HttpRequest : StartAction, IStartAction<string?>
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    /// <summary>The largest answer read; a longer one fails the exchange (an endless or a huge
    /// answer must not fill the memory, nor the store where answers are kept).</summary>
    public const int DefaultMaxAnswerBytes = 256 * 1024;

    // Redirects are never followed: the address rules (https, or http on loopback) hold for the
    // address that was checked, and a redirect could send the body anywhere.
    private static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own time limit.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    /// <summary>The client shared by every request of the process.</summary>
    public static HttpClient HttpClient => client.Value;

    private volatile Exception? exception;
    private volatile bool isDone;

    public Dictionary<string, string>? Headers { get; set; }
    public string? JsonBody { get; set; }
    public HttpMethod? RequestType { get; set; }
    public TimeSpan Timeout { get; set; } = DefaultTimeout;
    public int MaxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;
    public string? URL { get; set; }
    public string? Result { get; private set; }

    public override Exception? Exception => exception;
    public override bool Done => isDone;

    public string? InvokeAndGet()
    {
        Invoke();
        return Result;
    }

    public override void Invoke()
    {
        exception = null;
        isDone = false;
        Result = null;
        HttpRequestMessage? message = null;
        HttpResponseMessage? response = null;
        try
        {
            message = new HttpRequestMessage(RequestType ?? HttpMethod.Get, URL);
            if (!string.IsNullOrWhiteSpace(JsonBody))
            {
                message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonBody));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            if (Headers != null)
                foreach (var (name, value) in Headers) AddHeader(message, name, value);
            // the run's end cancels it too, so that no exchange outlives the run
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(KitWork.Token);
            limit.CancelAfter(Timeout);
            response = HttpClient.Send(message, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            string body = ReadAnswer(response, MaxAnswerBytes, limit.Token);
            if (response.IsSuccessStatusCode)
            {
                Result = body;
                isDone = true;
            }
            else
            {
                exception = new HttpRequestException(response.StatusCode + body, null, response.StatusCode);
            }
        }
        catch (Exception e)
        {
            exception = e;
        }
        finally
        {
            response?.Dispose();
            message?.Dispose();
        }
    }

    /// <summary>The answer's text, read no further than the limit: a longer answer (or one that
    /// announces a longer length) raises.</summary>
    internal static string ReadAnswer(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            throw new HttpRequestException($"the answer is larger than {maxBytes} bytes");
        using var stream = response.Content.ReadAsStream(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = stream.ReadAsync(chunk, token).AsTask().GetAwaiter().GetResult();
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) throw new HttpRequestException($"the answer is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    internal static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value)) return;
        if (message.Content == null) return;
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
        else
            message.Content.Headers.TryAddWithoutValidation(name, value);
    }
}

/// <summary>An HTTP exchange run as a sequence on the main thread: the request goes out at the first
/// step and is looked at once per frame. Its typed Current is the response body once it has finished.</summary>
public class HttpSequence : Sequence<string>
{
    public HttpSequence(HttpMethod requestType, string url, string? jsonBody = null, Dictionary<string, string>? headers = null)
    {
        RequestType = requestType;
        URL = url;
        JsonBody = jsonBody;
        Headers = headers ?? new Dictionary<string, string>();
    }

    public HttpMethod RequestType { get; }
    public string URL { get; }
    public string? JsonBody { get; }
    public Dictionary<string, string> Headers { get; }
    public TimeSpan Timeout { get; set; } = HttpRequest.DefaultTimeout;

    protected override IEnumerator EnumeratorT()
    {
        var message = new HttpRequestMessage(RequestType, URL);
        var limit = new CancellationTokenSource(Timeout);
        HttpResponseMessage? response = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(JsonBody))
            {
                message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonBody));
                Headers.Add("Content-Type", "application/json");
            }
            foreach (var (name, value) in Headers) HttpRequest.AddHeader(message, name, value);
            var sending = HttpRequest.HttpClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            while (!sending.IsCompleted) yield return null;
            if (!sending.IsCompletedSuccessfully)
                throw new VSdkException("HTTP request failed: " + ErrorText(sending.Exception));
            response = sending.Result;
            var answered = response;
            var reading = Task.Run(() => HttpRequest.ReadAnswer(answered, HttpRequest.DefaultMaxAnswerBytes, limit.Token));
            while (!reading.IsCompleted) yield return null;
            if (!reading.IsCompletedSuccessfully)
                throw new VSdkException("HTTP request failed: " + ErrorText(reading.Exception));
            if (!response.IsSuccessStatusCode)
                throw new VSdkException($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            yield return reading.Result;
        }
        finally
        {
            limit.Cancel();
            limit.Dispose();
            response?.Dispose();
            message.Dispose();
        }
    }

    private static string ErrorText(AggregateException? error) =>
        error?.InnerException?.Message ?? error?.Message ?? "cancelled";
}

/// <summary>Whether the internet is reachable: any answer from a well-known public home page counts.</summary>
public class NetCheckRequest : StartAction, IStartAction<bool>
{
    public const string GlobalProbe = "https://www.google.com/";
    public const string ChineseProbe = "https://www.baidu.com/";
    public const string IranianProbe = "https://www.aparat.com/";

    private volatile Exception? exception;
    private volatile bool isDone;

    public int TimeoutMs { get; set; } = 10000;
    public bool Result { get; private set; }

    /// <summary>The page to probe; by default the one for the device's interface culture.</summary>
    public string? ProbeUrl { get; set; }

    public override Exception? Exception => exception;
    public override bool Done => isDone;

    /// <summary>The probe page for an interface culture name.</summary>
    public static string ProbeAddressFor(string cultureName)
    {
        if (cultureName.StartsWith("fa", StringComparison.OrdinalIgnoreCase)) return IranianProbe;
        if (cultureName.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return ChineseProbe;
        return GlobalProbe;
    }

    public bool InvokeAndGet()
    {
        Invoke();
        return Result;
    }

    public override void Invoke()
    {
        exception = null;
        string url = ProbeUrl ?? ProbeAddressFor(CultureInfo.InstalledUICulture.Name);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            message.Headers.ConnectionClose = true;
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(KitWork.Token);
            limit.CancelAfter(TimeoutMs);
            using var response = HttpRequest.HttpClient.Send(message, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            Result = true;
        }
        catch (Exception e)
        {
            Result = false;
            exception = e;
        }
        isDone = true;
    }
}

/// <summary>Downloads a file to a local path, replacing what is there only once the whole file has arrived.</summary>
public class FileGetRequest : StartAction
{
    private volatile Exception? exception;
    private volatile bool isDone;

    public FileGetRequest(string url, string destination)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.destination = destination ?? throw new ArgumentNullException(nameof(destination));
    }

    public readonly string url;
    public readonly string destination;

    public TimeSpan Timeout { get; set; } = HttpRequest.DefaultTimeout;

    public override Exception? Exception => exception;
    public override bool Done => isDone;

    public override void Invoke()
    {
        exception = null;
        isDone = false;
        string partial = destination + ".part";
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(KitWork.Token);
            limit.CancelAfter(Timeout);
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = HttpRequest.HttpClient.Send(message, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException(response.StatusCode.ToString(), null, response.StatusCode);
            var dir = Path.GetDirectoryName(Path.GetFullPath(destination));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var source = response.Content.ReadAsStream(limit.Token))
            using (var target = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.CopyToAsync(target, limit.Token).GetAwaiter().GetResult();
            }
            File.Move(partial, destination, overwrite: true);
            isDone = true;
        }
        catch (Exception e)
        {
            exception = e;
            try { if (File.Exists(partial)) File.Delete(partial); } catch { /* best effort */ }
        }
    }
}

/// <summary>
/// The rule for the addresses the kit sends player data to (the warehouse, the A/B gateway): https,
/// or plain http only on a loopback address (a local collector); no query or fragment.
/// </summary>
public static class VAddress
{
    /// <summary>The base address without a trailing slash, or null with the reason it is refused.</summary>
    public static string? Check(string? configured, out string? refusal)
    {
        refusal = null;
        configured = configured?.Trim();
        if (string.IsNullOrEmpty(configured)) return null;
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            refusal = "is not a plain http(s) address";
            return null;
        }
        if (SchemeRefusal(uri) is { } refused)
        {
            refusal = refused;
            return null;
        }
        return configured.TrimEnd('/');
    }

    /// <summary>Why an address may not be used (null when it may): https, or plain http only on loopback.</summary>
    public static string? SchemeRefusal(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return "is not a plain http(s) address";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback) return "must be https (plain http only on a loopback address)";
        return null;
    }
}
