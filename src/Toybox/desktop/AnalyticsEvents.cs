using System.Text.Json;
using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>
/// The desktop sink of the analytics service: every event is appended as one JSON line to
/// analytics-events.jsonl in the data directory.
/// </summary>
public static class AnalyticsEvents
{
    public const string FileName = "analytics-events.jsonl";
    private static readonly object gate = new();

    public static string PathIn(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FileName);

    public static void Log(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var line = JsonSerializer.Serialize(new
        {
            time = DateTimeOffset.UtcNow.ToString("O"),
            @event = name,
            parameters = parameters ?? new Dictionary<string, object?>(),
        });
        string path = PathIn(Engine.Current.App.DataDirectory);
        try
        {
            lock (gate) File.AppendAllText(path, line + "\n");
        }
        catch (Exception e)
        {
            Platform.Log.Error($"Analytics event '{name}' could not be written to {path}: {e.Message}");
        }
    }
}
