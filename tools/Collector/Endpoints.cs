/*
 * Maps the collector's HTTP routes and holds the state their handlers share. A posted message or
 * gateway request goes through the same steps: its body is read within a size bound, a configured
 * fault may delay or replace the answer, the body is parsed, and an accepted one is stored before
 * the answer is given. Configuration documents are served from ServedDocument, while the messages
 * and stats routes read back what was stored. Admin routes change the fault or clear the store
 * behind an extra filter. Refused bodies go through CollectorState.Reject, which counts them for
 * the stats.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Toybox.Collector;

/// <summary>Everything the request handlers share.</summary>
public sealed class CollectorState(CollectorOptions options, MessageStore store, FaultSwitch faults, ServedDocument abConfig, ServedDocument remoteConfig)
{
    /// <summary>
    /// Changed by concurrent requests, so it is touched only through Interlocked, which also keeps
    /// the 64-bit read whole on 32-bit platforms.
    /// </summary>
    private long _rejected;

    public CollectorOptions Options { get; } = options;
    public MessageStore Store { get; } = store;
    public FaultSwitch Faults { get; } = faults;
    public ServedDocument AbConfig { get; } = abConfig;
    public ServedDocument RemoteConfig { get; } = remoteConfig;
    public string Address { get; set; } = "";

    public long Rejected => Interlocked.Read(ref _rejected);

    /// <summary>How many message lists are written at once; more are answered 503 until one ends.</summary>
    public const int MaxListsInFlight = 16;
    /// <summary>
    /// Starts full with the same maximum, so a Release without a matching successful Wait throws
    /// instead of raising the bound.
    /// </summary>
    public SemaphoreSlim ListsInFlight { get; } = new(MaxListsInFlight, MaxListsInFlight);

    /// <summary>
    /// Counts the refusal and builds its plain text answer. Answers that should not show up as
    /// rejected, such as a bad list query or an injected fault, are built with Results.Text
    /// instead.
    /// </summary>
    public IResult Reject(int status, string reason)
    {
        Interlocked.Increment(ref _rejected);
        return Results.Text(reason + "\n", "text/plain", statusCode: status);
    }
}

public static class Endpoints
{
    public const string GatewayPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";
    public const string RemoteConfigPath = "/remote-config";
    /// <summary>The largest page of <c>/api/messages</c>; more is read page by page with <c>after</c>.</summary>
    public const int MaxListLimit = 1000;

    /// <summary>
    /// The host check is registered ahead of the routes and ends the request itself by not calling
    /// next, so a refused host reaches no handler and does not change the rejected count.
    /// </summary>
    public static void Map(WebApplication app, CollectorState state)
    {
        // A page elsewhere could reach this server through the browser, under its own name (DNS
        // rebinding): only requests addressed to a name or address this server answers to are served.
        app.Use(async (context, next) =>
        {
            if (!RequestGuard.HostAllowed(context.Request.Host, state.Options.Host))
            {
                context.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
                await context.Response.WriteAsync("this collector does not answer to that host name\n");
                return;
            }
            await next(context);
        });

        // Each pass has its own path variable, so each handler keeps the path it was mapped with
        // and hands it on to parsing and storage.
        foreach (string path in WireFormat.Paths.Keys.Append(WireFormat.ExceptionPath))
            app.MapPost(path, Handler(context => PostMessageAsync(context, state, path)));

        app.MapPost(GatewayPath, Handler(context => GatewayAsync(context, state)));
        app.MapGet(RemoteConfigPath, Handler(context => RemoteConfigAsync(context, state)));

        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        app.MapGet("/", (HttpContext context) => Page.RenderAsync(context, state));
        app.MapGet("/api/messages", Handler(context => MessagesAsync(context, state)));
        app.MapGet("/api/stats", Handler(context => StatsAsync(context, state)));

        // A null refusal lets the request through; any other value becomes the text of a 403. The
        // filter covers only routes mapped on this group, so a new admin route must be added to
        // admin, not app.
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (filterContext, next) =>
            RequestGuard.AdminRefusal(filterContext.HttpContext) is { } refusal
                ? Results.Text(refusal + "\n", "text/plain", statusCode: 403)
                : await next(filterContext));
        admin.MapGet("/fault", () => FaultJson(state.Faults));
        admin.MapPost("/fault", Handler(context => SetFaultAsync(context, state)));
        admin.MapPost("/fault/clear", () =>
        {
            // Setting null removes the current fault, and the answer then shows the state after
            // the change.
            state.Faults.Set(null);
            return FaultJson(state.Faults);
        });
        admin.MapPost("/messages/clear", Handler(async context =>
            Results.Json(new { deleted = await state.Store.ClearAsync(context.RequestAborted) })));
    }

    // A route handler whose result is written as the answer (a bare RequestDelegate would drop it).
    private static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    private static async Task<IResult> PostMessageAsync(HttpContext context, CollectorState state, string path)
    {
        // Taken before the body is read, so neither a slow upload nor an injected delay shifts the
        // stored time.
        long received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (body, error) = await ReadBodyAsync(context, state);
        if (body is null)
            return error!;
        // Take is called only once the body has been read, so an oversized body never gets that
        // far. A fault that answers here ends the request before parsing, so the message is
        // neither stored nor counted as rejected.
        if (await ApplyFaultAsync(context, state.Faults.Take(FaultTarget.Warehouse)) is { } faulted)
            return faulted;

        // The exception path has its own reader, which needs only the body; the other paths share
        // one that also depends on the path.
        var post = path == WireFormat.ExceptionPath ? WireFormat.ReadException(body) : WireFormat.ReadWrapper(path, body);
        if (!post.Accepted)
            return state.Reject(StatusCodes.Status400BadRequest, post.Error!);
        await StoreAsync(context, state, received, path, post, body);
        return Results.Text(WireFormat.Acknowledgement, "text/plain");
    }

    private static async Task<IResult> GatewayAsync(HttpContext context, CollectorState state)
    {
        long received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (body, error) = await ReadBodyAsync(context, state);
        if (body is null)
            return error!;
        if (await ApplyFaultAsync(context, state.Faults.Take(FaultTarget.Gateway)) is { } faulted)
            return faulted;

        // A missing Game-Id header reaches the parser as an empty string, not null.
        var request = WireFormat.ReadGatewayRequest(body, context.Request.Headers["Game-Id"].ToString());
        if (!request.Accepted)
            return state.Reject(StatusCodes.Status400BadRequest, request.Error!);
        // Stored before the document is read, so the request is kept even when serving the
        // document then fails with a 500.
        await StoreAsync(context, state, received, GatewayPath, request, body);
        return await ServeAsync(context, state.AbConfig);
    }

    private static async Task<IResult> RemoteConfigAsync(HttpContext context, CollectorState state)
    {
        // There is no body to read and nothing is stored here; only the fault can come before the
        // document.
        if (await ApplyFaultAsync(context, state.Faults.Take(FaultTarget.RemoteConfig)) is { } faulted)
            return faulted;
        return await ServeAsync(context, state.RemoteConfig);
    }

    /// <summary>
    /// Keeps the raw body as text beside the parsed data. Bytes that are not valid UTF-8 become
    /// replacement characters, so the stored text can differ from what was sent.
    /// </summary>
    private static Task StoreAsync(HttpContext context, CollectorState state, long received, string path, ParseResult post, byte[] body) =>
        state.Store.AddAsync(
            received, path, post.MessageType, post.Data,
            System.Text.Encoding.UTF8.GetString(body), post.Notes, context.RequestAborted);

    private static async Task<IResult> ServeAsync(HttpContext context, ServedDocument document)
    {
        try
        {
            // A missing, unreadable or invalid document becomes a 500 naming its source. It is not
            // counted as rejected, since the request itself was acceptable.
            return Results.Bytes(await document.ReadAsync(context.RequestAborted), "application/json");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Results.Text($"cannot serve {document.Source}: {e.Message}\n", "text/plain", statusCode: 500);
        }
    }

    /// <summary>Reads the whole body within the size bound; on failure the answer to give instead.</summary>
    private static async Task<(byte[]? Body, IResult? Error)> ReadBodyAsync(HttpContext context, CollectorState state)
    {
        int max = state.Options.MaxBodyBytes;
        // Refuses a declared oversize without reading it. A chunked body has no length, and null >
        // max is false, so it falls through to the measured check below.
        if (context.Request.ContentLength > max)
            return (null, TooLarge(state, max));
        try
        {
            // Read one byte past the bound to tell a body of exactly the bound from a larger one.
            var reader = context.Request.BodyReader;
            // Returns early with fewer bytes if the body ends first. With a bound of 10, a 10-byte
            // body gives length 10 and is accepted, while a longer one gives at least 11 and is
            // refused.
            var read = await reader.ReadAtLeastAsync(max + 1, context.RequestAborted);
            long length = read.Buffer.Length;
            // Copied before AdvanceTo, because after that call the pipe may reuse the buffer's
            // memory.
            byte[]? body = length <= max ? read.Buffer.ToArray() : null;
            reader.AdvanceTo(read.Buffer.End);
            return body is null ? (null, TooLarge(state, max)) : (body, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own body limit can trip before this one; it is answered and counted in
            // the same way.
            return (null, TooLarge(state, max));
        }
        catch (BadHttpRequestException)
        {
            return (null, state.Reject(StatusCodes.Status400BadRequest, "unreadable body"));
        }
    }

    private static IResult TooLarge(CollectorState state, int max) =>
        state.Reject(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {max} bytes");

    /// <summary>Waits and answers as the fault says; none when the request should go on as usual.</summary>
    private static async Task<IResult?> ApplyFaultAsync(HttpContext context, FaultSettings? fault)
    {
        // A null result means the caller carries on, so each mode that replaces the answer must
        // return something non-null.
        if (fault is null)
            return null;
        // The delay applies to every mode, not just the slow one, and ends with a cancellation if
        // the client goes away.
        if (fault.DelayMs > 0)
            await Task.Delay(fault.DelayMs, context.RequestAborted);
        switch (fault.Mode)
        {
            case FaultMode.Error500:
                // The status comes from the settings, so this mode can answer with a code other
                // than 500.
                return Results.Text("injected fault\n", "text/plain", statusCode: fault.Status);
            case FaultMode.NotSS:
                // Sent with the default status 200, so the client sees success with an unexpected
                // body.
                return Results.Text(fault.Body, "text/plain");
            case FaultMode.Drop:
                // Cuts the connection; the empty result only tells the caller to stop, since
                // nothing more can be sent.
                context.Abort();
                return Results.Empty;
            default:
                // Reached by a mode that only waits: the delay is over and the request goes on as
                // usual.
                return null;
        }
    }

    private static async Task<IResult> SetFaultAsync(HttpContext context, CollectorState state)
    {
        var (body, error) = await ReadBodyAsync(context, state);
        if (body is null)
            return error!;
        try
        {
            // An empty body is not valid JSON either, so it throws here and is answered 400.
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the body must be a JSON object");
            string mode = root.TryGetProperty("mode", out var m) && m.ValueKind == JsonValueKind.String
                ? m.GetString()!
                : throw new FormatException("\"mode\" must be error500, notSS, slow or drop");
            // The members are checked and the settings built before Set runs, so a refused request
            // leaves the earlier fault in place.
            state.Faults.Set(FaultSettings.Create(
                mode,
                OptionalInt(root, "delayMs"),
                OptionalInt(root, "status"),
                OptionalString(root, "body"),
                OptionalString(root, "target"),
                OptionalInt(root, "count")));
            return FaultJson(state.Faults);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException: a text member escaping a lone surrogate.
            return Results.Text((e is FormatException ? e.Message : "the body is not valid JSON") + "\n", "text/plain", statusCode: 400);
        }
    }

    /// <summary>
    /// Absent and null both mean "not given". A quoted "5", a fraction such as 1.5 or a number
    /// outside the int range throws, which SetFaultAsync turns into a 400.
    /// </summary>
    private static int? OptionalInt(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw new FormatException($"\"{name}\" must be a whole number");
    }

    /// <summary>
    /// Differs from an absent member when the text is empty: "" is returned as it is, not as null.
    /// </summary>
    private static string? OptionalString(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException($"\"{name}\" must be a string");
    }

    private static JsonHttpResult<FaultView> FaultJson(FaultSwitch faults) => TypedResults.Json(FaultView.Of(faults));

    /// <summary>
    /// Stored messages, written row by row as they are read (one page is never held whole). Without
    /// <c>after</c>: the newest <c>limit</c> matching ones above <c>since</c>; with <c>after</c>: the
    /// oldest <c>limit</c> matching ones above it (a full page may have more after its last id).
    /// </summary>
    private static async Task<IResult> MessagesAsync(HttpContext context, CollectorState state)
    {
        var query = context.Request.Query;
        // Kept when limit is absent or empty. NumberStyles.None below allows digits only, so "-5",
        // "+5" and " 5" are refused, as are 0 and 1001.
        int limit = 100;
        long since = 0, after = 0;
        if (query["limit"].ToString() is { Length: > 0 } limitText
            && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > MaxListLimit))
            return Results.Text($"limit must be a whole number from 1 to {MaxListLimit}; read more pages with after\n", "text/plain", statusCode: 400);
        if (query["since"].ToString() is { Length: > 0 } sinceText
            && !long.TryParse(sinceText, NumberStyles.None, CultureInfo.InvariantCulture, out since))
            return Results.Text("since must be a message id\n", "text/plain", statusCode: 400);
        // The presence of after picks the mode, not its value: after=0 pages from the oldest
        // message, while leaving it out asks for the newest.
        bool paging = query["after"].ToString() is { Length: > 0 };
        if (paging && !long.TryParse(query["after"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out after))
            return Results.Text("after must be a message id\n", "text/plain", statusCode: 400);
        // An empty type or path counts as no filter.
        string? type = query["type"].ToString() is { Length: > 0 } t ? t : null;
        string? path = query["path"].ToString() is { Length: > 0 } p ? p : null;

        // Lists in flight are bounded, and each is written only as fast as its reader takes it: a
        // reader that stops reading holds one buffer's worth, not its whole page (and the server
        // ends its answer when it stays below the least data rate).
        if (!state.ListsInFlight.Wait(0))
        {
            // Answered at once instead of queueing; the header asks the client to wait one second.
            context.Response.Headers.RetryAfter = "1";
            return Results.Text($"more than {CollectorState.MaxListsInFlight} message lists are being read; try again\n", "text/plain", statusCode: 503);
        }
        // Entered only with a slot held, so the finally gives it back however the list ends. The
        // query was checked earlier, so a bad one never takes a slot.
        try
        {
            var response = context.Response;
            response.ContentType = "application/json; charset=utf-8";
            var body = response.BodyWriter;
            await using var json = new Utf8JsonWriter(body);
            json.WriteStartArray();
            long flushed = 0;
            // When paging, since is ignored. With ids 1 to 500 and limit 100, after=0 gives 1 to
            // 100 and after=100 gives 101 to 200; without after the list covers 401 to 500.
            await foreach (var m in state.Store.ReadAsync(type, path, paging ? after : since, limit, oldestFirst: paging, context.RequestAborted))
            {
                // the serializer hands each row to the answer's buffer itself; only a flush waits for the reader
                JsonSerializer.Serialize(json, m, MessageJson);
                // Committed plus pending is everything written so far. With flushed at 20000,
                // 36000 committed and 500 pending, 16500 bytes are new, which is over 16384, so a
                // flush follows.
                if (json.BytesCommitted + json.BytesPending - flushed > 16 * 1024)
                {
                    await FlushToReader(json, body, context.RequestAborted);
                    // Nothing is pending right after a flush, so the committed count alone is the
                    // new starting point.
                    flushed = json.BytesCommitted;
                }
            }
            json.WriteEndArray();
            // Sends the closing bracket and rows still below the threshold; a list without matches
            // goes out here as [].
            await FlushToReader(json, body, context.RequestAborted);
            // The answer is already written. Once a flush has sent the headers, a later failure
            // can no longer change the status and leaves the array cut short.
            return Results.Empty;
        }
        finally
        {
            state.ListsInFlight.Release();
        }
    }

    /// <summary>Hands what the writer holds to the answer and waits while the reader is behind (back-pressure).</summary>
    private static async Task FlushToReader(Utf8JsonWriter json, System.IO.Pipelines.PipeWriter body, CancellationToken cancel)
    {
        // The order matters: the writer's bytes must reach the pipe before the pipe is flushed, or
        // the tail would stay behind.
        json.Flush();
        await body.FlushAsync(cancel);
    }

    /// <summary>
    /// Shared across requests because the serializer caches type metadata per options instance. The
    /// web defaults give camelCase names, as Results.Json does elsewhere.
    /// </summary>
    private static readonly JsonSerializerOptions MessageJson = new(JsonSerializerDefaults.Web);

    private static async Task<IResult> StatsAsync(HttpContext context, CollectorState state)
    {
        // The figures come from separate reads, so messages arriving in between can make the
        // sessions newer than the totals.
        var types = await state.Store.CountByTypeAsync(context.RequestAborted);
        return Results.Json(new
        {
            total = types.Sum(t => t.Count),
            types,
            sessions = await state.Store.SessionsByModeAsync(context.RequestAborted),
            rejected = state.Rejected,
            faultedAnswers = state.Faults.FaultedAnswers,
            fault = FaultView.Of(state.Faults),
        });
    }
}

/// <summary>
/// The JSON form of the fault state, used by both the admin answers and the stats. Without a fault,
/// Mode, Body and Remaining are null, the numbers are 0 and Target is "all".
/// </summary>
public sealed record FaultView(string? Mode, int DelayMs, int Status, string? Body, string Target, int? Remaining, long FaultedAnswers)
{
    public static FaultView Of(FaultSwitch faults)
    {
        // Fault and remaining count come from one Snapshot call, while FaultedAnswers is read
        // separately and may already include a later request.
        var (fault, remaining) = faults.Snapshot();
        return fault is null
            ? new FaultView(null, 0, 0, null, "all", null, faults.FaultedAnswers)
            : new FaultView(fault.ModeName, fault.DelayMs, fault.Status, fault.Body, fault.TargetName, remaining, faults.FaultedAnswers);
    }
}
