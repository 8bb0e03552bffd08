/*
 * Decides whether a posted body is accepted, and lists what is odd about an accepted one. Each
 * public reader runs its private counterpart through Guard, which parses the body strictly and
 * returns a ParseResult. A body that can't be parsed as an object, or lacks a member the reader
 * itself needs, is rejected; other differences from the expected members only become notes, so the
 * post is still accepted. The expected members sit in static tables built once from each other, in
 * declaration order, and only read afterwards.
 */
using System.Text.Json;

namespace Toybox.Collector;

/// <summary>What a warehouse post must hold, and the checks that note deviations in an accepted one.</summary>
public static class WireFormat
{
    /// <summary>
    /// Not a key of Paths, because an error report has no wrapper: ReadException handles its body,
    /// and Wrapper would fail on this path.
    /// </summary>
    public const string ExceptionPath = "/exception-log";
    public const string ExceptionType = "DwhExceptionLog";
    public const string Acknowledgement = "SS";

    /// <summary>The JSON kind a member must have; texts may be null.</summary>
    public enum Kind { Text, Int32, Int64, Number, ConfigList }

    /// <summary>
    /// Members expected in the data of every warehouse type, merged in by Type. It must stay
    /// declared above Paths: static fields initialise in textual order, and Type reads this array
    /// while Paths is being built.
    /// </summary>
    private static readonly (string Name, Kind Kind)[] Common =
    [
        ("abTestingValue", Kind.Text),
        ("abTestingVariable", Kind.Text),
        ("accountId", Kind.Text),
        ("appVersion", Kind.Text),
        ("deviceId", Kind.Text),
        ("gameId", Kind.Text),
        ("gameName", Kind.Text),
        ("installDay", Kind.Text),
        ("level", Kind.Int32),
        ("platform", Kind.Text),
        ("retentionDay", Kind.Int32),
        ("sdkVersion", Kind.Text),
        ("apiId", Kind.Int32),
        ("clientCreateDate", Kind.Int64),
    ];

    /// <summary>Warehouse path → the message type posted there and its own data members.</summary>
    public static readonly IReadOnlyDictionary<string, (string Type, Dictionary<string, Kind> Members)> Paths =
        new Dictionary<string, (string, Dictionary<string, Kind>)>(StringComparer.Ordinal)
        {
            ["/action-log"] = Type("DwhActionLog",
                ("aFrom", Kind.Text), ("priority", Kind.Int32), ("sessionId", Kind.Int64),
                ("aTime", Kind.Int64), ("aTo", Kind.Text), ("sessionUid", Kind.Text)),
            ["/ads-log"] = Type("DwhAdLog",
                ("type", Kind.Text), ("adWhere", Kind.Text), ("adPrecision", Kind.Text), ("adCountry", Kind.Text),
                ("adRev", Kind.Number), ("adNetwork", Kind.Text), ("adMediation", Kind.Text)),
            ["/define-log"] = Type("DwhDefineLog", ("type", Kind.Text), ("jsonContent", Kind.Text)),
            ["/funnel-log"] = Type("DwhFunnelLog",
                ("action", Kind.Text), ("funnelName", Kind.Text), ("priority", Kind.Int32), ("funnelDay", Kind.Text)),
            ["/iap-log"] = Type("DwhInAppLog",
                ("productId", Kind.Text), ("currencyCode", Kind.Text), ("price", Kind.Text),
                ("transactionId", Kind.Text), ("purchaseToken", Kind.Text), ("where", Kind.Text)),
            ["/level-log"] = Type("DwhLevelLog",
                ("level", Kind.Int32), ("duration", Kind.Int64), ("wave", Kind.Int32),
                ("difficulty", Kind.Text), ("status", Kind.Text)),
            ["/property-log"] = Type("DwhPropertyLog", ("pName", Kind.Text), ("pValue", Kind.Text), ("priority", Kind.Int32)),
            ["/resource-log"] = Type("DwhResourceLog",
                ("amount", Kind.Int64), ("currency", Kind.Text), ("flowType", Kind.Text),
                ("itemId", Kind.Text), ("itemType", Kind.Text)),
            ["/retention-log"] = Type("DwhRetentionLog", ("day", Kind.Int32), ("localDate", Kind.Text)),
            ["/session-log"] = Type("DwhSessionLog", ("gameMode", Kind.Text), ("sessionId", Kind.Int64), ("sessionTime", Kind.Int64)),
        };

    /// <summary>
    /// The same member tables keyed by message type, so that Wrapper can check a message posted on
    /// another type's path. It must follow Paths, and two paths can't share a message type, since
    /// ToDictionary throws on a duplicate key.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, Kind>> MembersByType =
        Paths.Values.ToDictionary(p => p.Type, p => p.Members, StringComparer.Ordinal);

    /// <summary>
    /// Names are matched by exact case: "Level" here is a different member from the "level" in
    /// Common.
    /// </summary>
    private static readonly Dictionary<string, Kind> GatewayMembers = new(StringComparer.Ordinal)
    {
        ["NumberOfVideo"] = Kind.Int32,
        ["Level"] = Kind.Int32,
        ["createdDate"] = Kind.Int64,
        ["runningABTesting"] = Kind.Text,
        ["properties"] = Kind.ConfigList,
        ["abTestingConfigs"] = Kind.ConfigList,
    };

    private static readonly Dictionary<string, Kind> ExceptionMembers = new(StringComparer.Ordinal) { ["message"] = Kind.Text };

    /// <summary>
    /// Wrapper requires all three as strings and picks them out by index, so the order here must
    /// match the order in which it unpacks values.
    /// </summary>
    private static readonly string[] EnvelopeMembers = ["MessageType", "URL", "data"];

    private static (string, Dictionary<string, Kind>) Type(string name, params (string Name, Kind Kind)[] own)
    {
        var members = new Dictionary<string, Kind>(StringComparer.Ordinal);
        foreach (var (member, kind) in Common)
            members[member] = kind;
        // Written through the indexer after the common members, so a repeated name replaces the
        // earlier kind instead of throwing. "/level-log" repeats "level": 14 common and 5 own
        // members give 18 entries.
        foreach (var (member, kind) in own)
            members[member] = kind;
        return (name, members);
    }

    /// <summary>Reads a wrapper posted on warehouse <paramref name="path"/>; a rejection carries the reason.</summary>
    public static ParseResult ReadWrapper(string path, ReadOnlyMemory<byte> body) => Guard(() => Wrapper(path, body));

    /// <summary>
    /// The path must be a key of Paths; any other makes the lookup below throw
    /// KeyNotFoundException, which Guard does not turn into a rejection.
    /// </summary>
    private static ParseResult Wrapper(string path, ReadOnlyMemory<byte> body)
    {
        using var doc = TryParseObject(body, out string? error);
        if (doc is null)
            return ParseResult.Reject(error!);
        var root = doc.RootElement;

        var values = new string[EnvelopeMembers.Length];
        for (int i = 0; i < EnvelopeMembers.Length; i++)
        {
            string member = EnvelopeMembers[i];
            // If a name occurs twice, TryGetProperty takes the last occurrence.
            if (!root.TryGetProperty(member, out var value))
                return ParseResult.Reject($"the body lacks \"{member}\"");
            if (value.ValueKind != JsonValueKind.String)
                return ParseResult.Reject($"\"{member}\" must be a JSON string");
            values[i] = value.GetString()!;
        }
        string messageType = values[0], url = values[1], data = values[2];

        // "data" is JSON text inside a JSON string, so it is parsed a second time. This document
        // serves only the checks; the accepted result carries the string itself, not a rewritten
        // form.
        using var dataDoc = TryParseObject(data, out string? dataError);
        // The helper returns only the end of a sentence, completed here. For {"level":1e999} the
        // reason reads: "data" holds a number too large for a double.
        if (dataDoc is null)
            return ParseResult.Reject(dataError == "not the JSON text of an object"
                ? "\"data\" must hold the JSON text of an object"
                : "\"data\" " + dataError);

        var notes = new List<string>();
        foreach (var member in root.EnumerateObject())
        {
            if (Array.IndexOf(EnvelopeMembers, member.Name) < 0)
                notes.Add($"unexpected member \"{member.Name}\"");
        }
        var (expectedType, members) = Paths[path];
        if (messageType != expectedType)
            notes.Add($"MessageType {messageType} is not {expectedType}");
        // The URL's whole path must equal the posted path, ignoring any query: a URL with path
        // /v1/ads-log is noted on /ads-log, one with /ads-log?x=1 is not.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.AbsolutePath != path)
            notes.Add($"URL {url} does not end in {path}");
        // A message posted on the wrong path is checked against its own type's members.
        if (MembersByType.TryGetValue(messageType, out var ownMembers))
            members = ownMembers;
        // An unknown message type keeps the members of the path it was posted on.
        CheckMembers(dataDoc.RootElement, members, "data", notes);

        return ParseResult.Accept(messageType, data, notes);
    }

    /// <summary>Reads an error report: an object with the text member "message".</summary>
    public static ParseResult ReadException(ReadOnlyMemory<byte> body) => Guard(() => ErrorReport(body));

    private static ParseResult ErrorReport(ReadOnlyMemory<byte> body)
    {
        using var doc = TryParseObject(body, out string? error);
        if (doc is null)
            return ParseResult.Reject(error!);
        var root = doc.RootElement;
        if (!root.TryGetProperty("message", out var message))
            return ParseResult.Reject("the body lacks \"message\"");
        if (message.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            return ParseResult.Reject("\"message\" must be a JSON string");
        // A null message is accepted as empty text, while a missing one was rejected above.
        string text = message.GetString() ?? "";

        var notes = new List<string>();
        // The message has already passed the same kind test, so this can only add notes about
        // unexpected members.
        CheckMembers(root, ExceptionMembers, "body", notes);
        return ParseResult.Accept(ExceptionType, text, notes);
    }

    /// <summary>Reads an A/B gateway request: any JSON object, with deviations from the expected members noted.</summary>
    public static ParseResult ReadGatewayRequest(ReadOnlyMemory<byte> body, string? gameId) => Guard(() => GatewayRequest(body, gameId));

    /// <summary>
    /// No member is required here: even {} is accepted, with a note for each missing one. The
    /// stored data is the whole body as text, and the game id is tested only for presence.
    /// </summary>
    private static ParseResult GatewayRequest(ReadOnlyMemory<byte> body, string? gameId)
    {
        using var doc = TryParseObject(body, out string? error);
        if (doc is null)
            return ParseResult.Reject(error!);
        var root = doc.RootElement;
        var notes = new List<string>();
        if (string.IsNullOrEmpty(gameId))
            notes.Add("no Game-Id header");
        CheckMembers(root, GatewayMembers, "body", notes);
        return ParseResult.Accept("SendConfig", System.Text.Encoding.UTF8.GetString(body.Span), notes);
    }

    /// <summary>
    /// Well-formed JSON may still escape a lone surrogate, which no .NET string can be read from:
    /// such a post is rejected like any other malformed one.
    /// </summary>
    private static ParseResult Guard(Func<ParseResult> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return ParseResult.Reject("the JSON escapes a character that is no valid text");
        }
    }

    /// <summary>
    /// Works in two passes, first over the expected members for missing or wrongly typed ones, then
    /// over the actual ones for unknown names. It only appends to notes: "level":"3" in data gives
    /// "data.level should be a 32-bit integer".
    /// </summary>
    private static void CheckMembers(JsonElement obj, Dictionary<string, Kind> members, string where, List<string> notes)
    {
        foreach (var (name, kind) in members)
        {
            if (!obj.TryGetProperty(name, out var value))
                notes.Add($"{where} lacks \"{name}\"");
            else if (!IsKind(value, kind))
                notes.Add($"{where}.{name} should be {Describe(kind)}");
        }
        foreach (var member in obj.EnumerateObject())
        {
            if (!members.ContainsKey(member.Name))
                notes.Add($"{where} has unexpected member \"{member.Name}\"");
        }
    }

    /// <summary>
    /// The number test comes before TryGetInt32 and TryGetInt64 because they throw on other kinds,
    /// and Guard would then reject the post instead of noting it. 2147483648 fails Int32 but passes
    /// Int64; an empty array passes as ConfigList.
    /// </summary>
    private static bool IsKind(JsonElement value, Kind kind) => kind switch
    {
        Kind.Text => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        Kind.Int32 => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        Kind.Int64 => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        Kind.Number => value.ValueKind == JsonValueKind.Number,
        _ => value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e =>
            e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
            && e.TryGetProperty("value", out _)),
    };

    /// <summary>
    /// The last arm here and in IsKind stands for ConfigList, so a new Kind needs its own arm in
    /// both.
    /// </summary>
    private static string Describe(Kind kind) => kind switch
    {
        Kind.Text => "a string or null",
        Kind.Int32 => "a 32-bit integer",
        Kind.Int64 => "a 64-bit integer",
        Kind.Number => "a number",
        _ => "an array of objects with \"name\" and \"value\"",
    };

    /// <summary>
    /// Nesting deeper than 64 levels fails as a JsonException and is reported like malformed JSON.
    /// The limit also bounds the recursion in AllFinite.
    /// </summary>
    private static readonly JsonDocumentOptions StrictJson = new() { MaxDepth = 64 };

    /// <summary>
    /// Returns either a document, which the caller must dispose, or null with an error. The
    /// document reads from the given memory, so those bytes must not change until it is disposed.
    /// </summary>
    private static JsonDocument? TryParseObject(ReadOnlyMemory<byte> utf8, out string? error)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, StrictJson);
        }
        catch (JsonException)
        {
            error = "the body is not JSON";
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            error = "the body is not a JSON object";
            return null;
        }
        if (!AllFinite(doc.RootElement))
        {
            doc.Dispose();
            error = "the body holds a number too large for a double";
            return null;
        }
        error = null;
        return doc;
    }

    /// <summary>
    /// Whether every number in the value is a finite double. A number such as 1e999 is valid JSON but
    /// no reader of the stored text can hold it (SQLite reads it as infinity, which no JSON answer can
    /// carry), so it is refused at the door.
    /// </summary>
    private static bool AllFinite(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                // Both tests are needed: TryGetDouble can succeed with infinity for a number like
                // 1e999, while 1e308 passes both.
                return value.TryGetDouble(out double number) && double.IsFinite(number);
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                    if (!AllFinite(member.Value)) return false;
                return true;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (!AllFinite(item)) return false;
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Differs from the byte overload in its errors, which are sentence ends. Wrapper compares one
    /// of them literally, so its wording must change in both places together.
    /// </summary>
    private static JsonDocument? TryParseObject(string text, out string? error)
    {
        try
        {
            var doc = JsonDocument.Parse(text, StrictJson);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && AllFinite(doc.RootElement))
            {
                error = null;
                return doc;
            }
            // The error is chosen before Dispose because the root element can't be read
            // afterwards.
            error = doc.RootElement.ValueKind == JsonValueKind.Object ? "holds a number too large for a double" : "not the JSON text of an object";
            doc.Dispose();
            return null;
        }
        catch (JsonException)
        {
        }
        error = "not the JSON text of an object";
        return null;
    }
}

/// <summary>An accepted post (its message type, data text and noted deviations) or the reason for a rejection.</summary>
public sealed record ParseResult(bool Accepted, string MessageType, string Data, string? Notes, string? Error)
{
    /// <summary>
    /// Notes are null, not empty, when nothing deviated; several are joined as "a; b".
    /// </summary>
    public static ParseResult Accept(string messageType, string data, List<string> notes) =>
        new(true, messageType, data, notes.Count == 0 ? null : string.Join("; ", notes), null);

    public static ParseResult Reject(string error) => new(false, "", "", null, error);
}
