using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Toybox.Platform;

/// <summary>
/// The engine's own key-value preferences (ints, floats and texts), kept in one JSON file in the
/// data directory and written at quit and on <see cref="Save"/>. A damaged file is logged and
/// replaced by an empty store.
/// </summary>
public sealed class Preferences
{
    private readonly string path;
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private bool dirty;

    internal Preferences(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetInt(string key, int value) { values[key] = JsonValue.Create(value); dirty = true; }
    public void SetFloat(string key, float value) { values[key] = JsonValue.Create((double)value); dirty = true; }
    public void SetString(string key, string value) { values[key] = JsonValue.Create(value); dirty = true; }

    public void Save()
    {
        if (!dirty && File.Exists(path)) return;
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v?.DeepClone();
        if (AtomicFile.TryWrite(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), out var error))
            dirty = false;
        else
            Log.Error($"Preferences could not be saved to {path}: {error}");
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject obj) throw new FormatException("not a JSON object");
            foreach (var (k, v) in obj) values[k] = v?.DeepClone();
        }
        catch (Exception e)
        {
            Log.Error($"Preferences file {path} is unreadable, starting empty: {e.Message}");
            values.Clear();
            dirty = true;
        }
        _ = CultureInfo.InvariantCulture;
    }
}

/// <summary>Writes a file so that a crash or a full disk never leaves it half written:
/// the text goes to a temporary file beside it, which then replaces the old one.</summary>
public static class AtomicFile
{
    public static bool TryWrite(string path, string text, out string? error) =>
        TryWrite(path, System.Text.Encoding.UTF8.GetBytes(text), out error);

    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        string tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            error = e.Message;
            return false;
        }
    }
}
