using System.Text;
using System.Text.Json;

namespace Toybox.Collector;

/// <summary>
/// A JSON document the collector hands out: a file read afresh for every request (so it can be edited
/// while the collector runs), or a built-in default when no file was given.
/// </summary>
public sealed class ServedDocument
{
    private readonly string? _file;
    private readonly byte[] _fallback;
    private readonly Func<JsonElement, string?> _check;

    private ServedDocument(string? file, string fallback, Func<JsonElement, string?> check)
    {
        _file = file;
        _fallback = Encoding.UTF8.GetBytes(fallback);
        _check = check;
    }

    public string Source => _file ?? "built-in default";

    /// <summary>The A/B gateway's answer: runningABTesting and a list of configs (name, value, abTesting).</summary>
    public static ServedDocument AbConfig(string? file) => new(file, """{"runningABTesting":"","configs":[]}""", CheckAbAnswer);

    /// <summary>Remote-configuration keys and values; by default the app's built-in defaults.</summary>
    public static ServedDocument RemoteConfig(string? file) => new(file, """
        {
          "version": "0.0.1",
          "v_core_popupUpdate_minVersion_android": "0.0",
          "v_core_popupUpdate_targetVersion_android": "0.0",
          "CMP": 1,
          "v_core_popupUpdate_showInterstitialAds_android": true,
          "delay_interval_collapsible_banner": 15
        }
        """, _ => null);

    /// <summary>Reads and checks the document; throws <see cref="InvalidDataException"/> or an I/O error.</summary>
    public async Task<byte[]> ReadAsync(CancellationToken cancel)
    {
        if (_file is null)
            return _fallback;
        byte[] bytes = await File.ReadAllBytesAsync(_file, cancel);
        string? problem;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            problem = doc.RootElement.ValueKind == JsonValueKind.Object ? _check(doc.RootElement) : "it is not a JSON object";
        }
        catch (JsonException e)
        {
            problem = "it is not JSON: " + e.Message;
        }
        if (problem is not null)
            throw new InvalidDataException($"{_file}: {problem}");
        return bytes;
    }

    private static string? CheckAbAnswer(JsonElement root)
    {
        if (root.TryGetProperty("runningABTesting", out var running) && running.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            return "\"runningABTesting\" must be a string";
        if (!root.TryGetProperty("configs", out var configs) || configs.ValueKind != JsonValueKind.Array)
            return "\"configs\" must be an array";
        foreach (var config in configs.EnumerateArray())
        {
            if (config.ValueKind != JsonValueKind.Object
                || !config.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !config.TryGetProperty("value", out _))
                return "every entry of \"configs\" needs a string \"name\" and a \"value\"";
            if (config.TryGetProperty("abTesting", out var ab) && ab.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return "\"abTesting\" must be true or false";
        }
        return null;
    }
}
