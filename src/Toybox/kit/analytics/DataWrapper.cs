using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Vorlik;

/// <summary>The warehouse's message-validation and delivery error; the facade and the sender
/// handle it, nothing raises it to the app.</summary>
public class DwhMessageException : VSdkException
{
    public DwhMessageException(string message) : base(message) { }
    public DwhMessageException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>
/// The envelope in which a message is queued, stored and posted: { "MessageType", "URL", "data" },
/// where data is the message's JSON text as one JSON string. The fail count lives in memory only.
/// </summary>
public sealed class DataWrapper
{
    public const string Acknowledgement = "SS";
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(60);

    private static volatile ActionLogConfig? _config;

    static DataWrapper()
    {
        KitProcess.OnReset(() => _config = null);
    }

    public readonly string MessageType;
    public readonly string URL;
    public readonly string Data;
    public int failCount;

    public DataWrapper(string messageType, string url, string data, int failCount = 0)
    {
        MessageType = messageType ?? throw new ArgumentNullException(nameof(messageType));
        URL = url ?? throw new ArgumentNullException(nameof(url));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.failCount = failCount;
    }

    /// <summary>The remote switch of the action messages; none until the first remote update of the process.</summary>
    public static ActionLogConfig? Config => _config;

    /// <summary>Start-up phase 1: follow the remote configuration's updates.</summary>
    public static void AssignConfigAfterInit()
    {
        VorlikConfig.OnUpdateFromNet += (_, _) => _config = VorlikConfig.Instance<ActionLogConfig>();
    }

    /// <summary>Whether a post would go out now: action messages only while the remote switch is on.</summary>
    public bool Sendable => MessageType != nameof(DwhActionLog) || _config is { vCoreAnalyticActionLogEnable: true };

    /// <summary>
    /// Posts the wrapper now, on the calling thread (blocking for up to a minute). An action message
    /// while the remote switch is off or unknown is dropped without a post. Raises
    /// <see cref="DwhMessageException"/> when the post does not reach the warehouse, the status is
    /// not a success, or the answer is not the acknowledgement "SS", so the caller can try again.
    /// </summary>
    public void Send()
    {
        if (!Sendable) return;
        var request = new HttpRequest
        {
            RequestType = HttpMethod.Post,
            URL = URL,
            JsonBody = ToJson(),
            Timeout = PostTimeout,
        };
        request.Invoke();
        if (request.Exception is { } error)
            throw new DwhMessageException($"{MessageType} not delivered: {Shorten(error.Message)}", error);
        string answer = WithoutControlCharacters(request.Result ?? "");
        if (!string.Equals(answer, Acknowledgement, StringComparison.Ordinal))
            throw new DwhMessageException($"{MessageType} not acknowledged: the warehouse answered '{Shorten(answer)}'");
    }

    /// <summary>The envelope's JSON text, as posted and as stored.</summary>
    public string ToJson()
    {
        var w = DwhJson.Begin();
        Write(w);
        return DwhJson.End(w);
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("MessageType", MessageType);
        w.WriteString("URL", URL);
        w.WriteString("data", Data);
        w.WriteEndObject();
    }

    private static string WithoutControlCharacters(string text)
    {
        bool any = false;
        foreach (char c in text) if (char.IsControl(c)) { any = true; break; }
        if (!any) return text;
        return string.Create(text.Length - text.Count(char.IsControl), text, static (span, t) =>
        {
            int i = 0;
            foreach (char c in t) if (!char.IsControl(c)) span[i++] = c;
        });
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : text.Substring(0, 120) + "...";
}

/// <summary>
/// The persisted queue: a JSON array of envelopes without fail counts. Reading it back rebuilds each
/// address from the message type and the configured warehouse, so the stored address text is never
/// posted to; entries that are no envelope of a known type with a JSON object as data are left out.
/// </summary>
[JsonConverter(typeof(WrapperListConverter))]
internal sealed class WrapperList : List<DataWrapper>
{
    public WrapperList() { }
    public WrapperList(IEnumerable<DataWrapper> items) : base(items) { }
}

internal sealed class WrapperListConverter : JsonConverter<WrapperList>
{
    public override WrapperList Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the stored queue is not a list");
        var list = new WrapperList();
        int skipped = 0;
        foreach (var entry in doc.RootElement.EnumerateArray())
        {
            if (FromStored(entry) is { } wrapper) list.Add(wrapper);
            else skipped++;
        }
        if (skipped > 0) Log.Warning($"Vorlik > left out {skipped} stored warehouse message(s) that are unreadable or of no known type");
        return list;
    }

    private static DataWrapper? FromStored(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (!entry.TryGetProperty("MessageType", out var type) || type.ValueKind != JsonValueKind.String) return null;
        if (!entry.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String) return null;
        string? messageType, text;
        try
        {
            messageType = type.GetString();
            text = data.GetString();
        }
        catch (InvalidOperationException)
        {
            return null; // a text escaping a lone surrogate
        }
        var url = DwhConstants.ApiOf(messageType);
        if (url == null || text == null || !IsJsonObject(text)) return null;
        return new DataWrapper(messageType!, url, text, 0);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public override void Write(Utf8JsonWriter writer, WrapperList value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var wrapper in value) wrapper.Write(writer);
        writer.WriteEndArray();
    }
}

/// <summary>An error report for the warehouse: { "message": text }, posted to "/exception-log".</summary>
public sealed class DwhExceptionLog
{
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(5);

    public string? Message;

    public DwhExceptionLog(object? reported)
    {
        Message = reported?.ToString();
    }

    public string ToJson()
    {
        var w = DwhJson.Begin();
        w.WriteStartObject();
        w.WriteString("message", Message);
        w.WriteEndObject();
        return DwhJson.End(w);
    }

    /// <summary>Posts the report from the action pump; the outcome is not looked at. Nothing is sent
    /// while analytics is off.</summary>
    public void Send()
    {
        if (!DwhConstants.Enabled) return;
        new HttpRequest
        {
            RequestType = HttpMethod.Post,
            URL = DwhConstants.ExceptionLogApi,
            JsonBody = ToJson(),
            Timeout = PostTimeout,
        }.Schedule();
    }
}
