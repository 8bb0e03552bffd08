using System.Text.Json;
using Toybox.Platform;

namespace Toybox.Window;

/// <summary>The window's portrait default and its remembered size ("window.json" in the data directory).</summary>
public static class WindowSize
{
    public const string FileName = "window.json";
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    /// <summary>A 9:16 portrait window 85% of the monitor's height, narrowed to fit the monitor's width.</summary>
    public static (int width, int height) Default(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        int h = (int)MathF.Round(monitorHeight * 0.85f);
        int w = (int)MathF.Round(h * 9f / 16f);
        int maxW = (int)MathF.Round(monitorWidth * 0.95f);
        if (w > maxW) { w = maxW; h = (int)MathF.Round(w * 16f / 9f); }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>Brings a remembered size back onto the monitor (it may have shrunk since) and above the minimum.</summary>
    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth > 0) width = Math.Min(width, monitorWidth);
        if (monitorHeight > 0) height = Math.Min(height, monitorHeight);
        return (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
    }

    private sealed record Saved(int Width, int Height);

    /// <summary>The size saved in the folder, or null when none was saved or the file is unreadable.</summary>
    public static (int width, int height)? Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize<Saved>(File.ReadAllText(path), JsonOptions);
            if (s == null || s.Width < MinWidth || s.Height < MinHeight || s.Width > 16384 || s.Height > 16384) return null;
            return (s.Width, s.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Window: ignoring unreadable {FileName}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the size through a temporary file, so a crash mid-write leaves the old file whole.</summary>
    public static void Save(string directory, int width, int height)
    {
        var path = Path.Combine(directory, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Saved(width, height), JsonOptions));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: could not save {FileName}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the folder itself is unusable */ }
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
    };
}
