using System.Text.Json;
using Toybox.Platform;

namespace Toybox.Desktop;

/// <summary>
/// The desktop sink of the analytics and attribution services: every event is appended as one
/// JSON line to analytics-events.jsonl in the data directory, with the service it was meant for.
/// </summary>
public static class AnalyticsEvents
{
    public const string FileName = "analytics-events.jsonl";
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";
    public const string EngineAnalyticsService = "engine-analytics";
    private static readonly object gate = new();

    public static string PathIn(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FileName);

    public static void Log(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Write(AnalyticsService, name, parameters);

    public static void Write(string service, string name, object? parameters)
    {
        var line = JsonSerializer.Serialize(new
        {
            time = DateTimeOffset.UtcNow.ToString("O"),
            service,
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

/// <summary>The attribution service on the desktop: in-app events and ad revenue go to the events file.</summary>
public sealed class AttributionEvents : VSDK.IAttributionService
{
    public static readonly AttributionEvents Instance = new();

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        AnalyticsEvents.Write(AnalyticsEvents.AttributionService, name, parameters);
}
