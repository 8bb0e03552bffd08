/*
 * Builds the JSON that the tests post to the collector. Data merges the common members with those
 * of one path and returns them as text; Wrapper puts that text, as a string and not as an object,
 * beside MessageType and URL; Json makes a request body of the result. The sample objects are
 * static and shared by all callers, so Data works on clones and a test's change stays its own.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Toybox.Collector.Tests;

/// <summary>Warehouse posts shaped the way the app's sender writes them.</summary>
public static class Messages
{
    /// <summary>
    /// Must not be handed out or edited directly: a change would show in later messages, and a
    /// JsonNode can have only one parent.
    /// </summary>
    private static readonly JsonObject Common = new()
    {
        ["abTestingValue"] = null,
        ["abTestingVariable"] = "",
        ["accountId"] = "device-1",
        ["appVersion"] = "1.4.0",
        ["deviceId"] = "device-1",
        ["gameId"] = "com.example.toybox",
        ["gameName"] = "Antistress Toybox",
        ["installDay"] = "2025-03-01",
        ["level"] = 3,
        ["platform"] = "android",
        ["retentionDay"] = 2,
        ["sdkVersion"] = "2.2.4",
        ["apiId"] = 0,
        ["clientCreateDate"] = 1740830400123L,
    };

    /// <summary>Path → message type and one set of its own members.</summary>
    public static readonly Dictionary<string, (string Type, JsonObject Own)> ByPath = new()
    {
        ["/action-log"] = ("DwhActionLog", new() { ["aFrom"] = "GameStart", ["priority"] = 0, ["sessionId"] = 4, ["aTime"] = 12L, ["aTo"] = "OpenMode", ["sessionUid"] = "3f2504e0-4f89-11d3-9a0c-0305e82c3301" }),
        ["/ads-log"] = ("DwhAdLog", new() { ["type"] = "Interstitial", ["adWhere"] = "Slime", ["adPrecision"] = null, ["adCountry"] = null, ["adRev"] = 0.0125, ["adNetwork"] = null, ["adMediation"] = null }),
        ["/define-log"] = ("DwhDefineLog", new() { ["type"] = "settings", ["jsonContent"] = "{\"sound\":true}" }),
        ["/funnel-log"] = ("DwhFunnelLog", new() { ["action"] = "open", ["funnelName"] = "tutorial", ["priority"] = 1, ["funnelDay"] = "2025-03-02" }),
        ["/iap-log"] = ("DwhInAppLog", new() { ["productId"] = "noads", ["currencyCode"] = "USD", ["price"] = "4.99", ["transactionId"] = "t-1", ["purchaseToken"] = "p-1", ["where"] = "Home" }),
        ["/level-log"] = ("DwhLevelLog", new() { ["level"] = 7, ["duration"] = 95, ["wave"] = 0, ["difficulty"] = "Normal", ["status"] = "Pass" }),
        ["/property-log"] = ("DwhPropertyLog", new() { ["pName"] = "theme", ["pValue"] = "night", ["priority"] = 2 }),
        ["/resource-log"] = ("DwhResourceLog", new() { ["amount"] = 5_000_000_000L, ["currency"] = "coin", ["flowType"] = "Source", ["itemId"] = "reward", ["itemType"] = "ad" }),
        ["/retention-log"] = ("DwhRetentionLog", new() { ["day"] = 2, ["localDate"] = "2025-03-01" }),
        ["/session-log"] = ("DwhSessionLog", new() { ["gameMode"] = "Slime", ["sessionId"] = 4, ["sessionTime"] = 63 }),
    };

    /// <summary>
    /// One row per path in the form xUnit's MemberData expects, so a path added to ByPath becomes a
    /// test case too.
    /// </summary>
    public static IEnumerable<object[]> Paths => ByPath.Keys.Select(p => new object[] { p });

    /// <summary>The JSON text of a message for <paramref name="path"/>, with <paramref name="change"/> applied to it.</summary>
    public static string Data(string path, Action<JsonObject>? change = null)
    {
        // Throughout, the result depends only on the path and the change, so a test can call this
        // again to get the text it expects in the store.
        var data = (JsonObject)Common.DeepClone();
        // A path's own member replaces a common one of the same name: for /level-log the level 3
        // becomes 7. Null members such as adRev's neighbour adNetwork stay in the JSON as null. An
        // unknown path throws.
        foreach (var (name, value) in ByPath[path].Own)
            data[name] = value?.DeepClone();
        // Runs last, so it can replace or remove common and own members alike.
        change?.Invoke(data);
        return data.ToJsonString();
    }

    /// <summary>The wrapper the sender posts: MessageType, URL and data.</summary>
    public static JsonObject Wrapper(Uri collector, string path, string? data = null) => new()
    {
        ["MessageType"] = ByPath[path].Type,
        ["URL"] = new Uri(collector, path).ToString(),
        ["data"] = data ?? Data(path),
    };

    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    public static StringContent Json(JsonNode body) => Json(body.ToJsonString());

    /// <summary>
    /// Returns text ready to post. A null mode is written as a JSON null; the gameMode member is
    /// still there.
    /// </summary>
    public static string Session(Uri collector, string? mode, int seconds) =>
        Wrapper(collector, "/session-log", Data("/session-log", d =>
        {
            d["gameMode"] = mode;
            d["sessionTime"] = seconds;
        })).ToJsonString();
}
