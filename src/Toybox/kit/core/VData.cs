using System.Text;
using System.Text.Json;
using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// The kit's persistent key-value store: key → JSON text of the value, kept in memory and written to
/// data/Sdk/Data.txt under the data directory at every game stop. Read-modify-write operations run
/// under the key's lock, which the same thread may take again.
/// </summary>
public sealed class VData : IVEssential
{
    public static readonly string DataFile = Path.Combine("Sdk", "Data");

    internal readonly VConcurrentDict<string, string> cache;
    private readonly VFile file;

    public VData()
    {
        file = new VFile(DataFile);
        cache = new VConcurrentDict<string, string>(ReadStore(file), StringComparer.Ordinal);
    }

    private static VData Store => VSingleton<VData>.Instance();

    public void OnPreContinue() { }

    public void OnPostStop() => SaveData();

    // ---- store operations ----

    public static bool HasKey(string key) => Store.cache.ContainsKey(key);

    public static void Delete(string key) => Store.cache.Remove(key);

    /// <summary>The length of the JSON text stored under the key; -1 when there is none.</summary>
    public static int StoredLength(string key) => Store.cache.TryGetValue(key, out var text) ? text.Length : -1;

    public static void Save<T>(string key, T value) => Store.cache[key] = VJson.Serialize(value);

    public static T GetOrDefault<T>(string key, T defaultValue) =>
        Store.cache.TryGetValue(key, out var text) && VJson.TryParse<T>(text, out var value) ? value : defaultValue;

    /// <summary>The stored value when it parses as T; otherwise stores and returns the given one.</summary>
    public static T GetOrSet<T>(string key, T valueIfNotExist)
    {
        T result = valueIfNotExist;
        Store.cache.Compute(key, (has, text) =>
        {
            if (has && VJson.TryParse<T>(text, out var parsed))
            {
                result = parsed;
                return text;
            }
            result = valueIfNotExist;
            return VJson.Serialize(valueIfNotExist);
        });
        return result;
    }

    /// <summary>function(hasValue, value) under the key's lock; hasValue is false when the key is
    /// missing or its text does not parse. A null result removes the key.</summary>
    public static T Compute<T>(string key, Func<bool, T, T> function)
    {
        T result = default!;
        Store.cache.Compute(key, (has, text) =>
        {
            bool ok = VJson.TryParse<T>(has ? text : null, out var parsed);
            result = function(ok, ok ? parsed! : default!);
            return result is null ? null : VJson.Serialize(result);
        });
        return result;
    }

    /// <summary>Only when the key is present: an unparsable value is removed; otherwise the callback's
    /// result is stored (null as the JSON literal null). Returns whether the key was present and the
    /// value parsed before the call.</summary>
    public static (bool found, T value) ComputeIfPresent<T>(string key, Func<T, T> ifPresent)
    {
        T before = default!;
        var (found, _) = Store.cache.ComputeIfPresent(key, text =>
        {
            if (!VJson.TryParse<T>(text, out var parsed)) return null;
            before = parsed;
            return VJson.Serialize(ifPresent(parsed));
        });
        return (found, before);
    }

    /// <summary>Only when the key is present: calls back with the parsed value; when parsing or the
    /// callback fails, the key is removed. Returns whether the key was present.</summary>
    public static bool ComputeIfPresent<T>(string key, Action<T> ifPresent)
    {
        bool found = false;
        Store.cache.Compute(key, (has, text) =>
        {
            if (!has) return null;
            found = true;
            try
            {
                if (!VJson.TryParse<T>(text, out var parsed)) return null;
                ifPresent(parsed);
                return text;
            }
            catch (Exception e)
            {
                CoreLogger.Error(e);
                return null;
            }
        });
        return found;
    }

    /// <summary>Only when the key is absent: stores the JSON text of the callback's result.</summary>
    public static (bool computed, T value) ComputeIfAbsent<T>(string key, Func<T> ifAbsent)
    {
        T made = default!;
        var (computed, _) = Store.cache.ComputeIfAbsent(key, () =>
        {
            made = ifAbsent();
            return VJson.Serialize(made);
        });
        return computed ? (true, made) : (false, default!);
    }

    /// <summary>Runs the callback under the key's lock only when the key is absent; stores nothing.</summary>
    public static bool ComputeIfAbsent(string key, Action computation) => Store.cache.ComputeIfAbsent(key, computation);

    /// <summary>Writes the whole store to its file (a snapshot; other threads may go on writing).</summary>
    public static bool SaveData()
    {
        var store = Store;
        return store.file.Save(Serialize(store.cache));
    }

    internal static string Serialize(IEnumerable<KeyValuePair<string, string>> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, VJson.WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in members) w.WriteString(key, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads the store file. Members that are not texts are skipped, members that are the
    /// JSON literal null dropped; a file that breaks off keeps what came before the break. Any damage
    /// is reported in one log line.</summary>
    internal static Dictionary<string, string> ReadStore(VFile file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = file.Load();
        if (text == null) return result;
        int skipped = 0;
        string? damage = null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                damage = "not a JSON object";
            }
            else
            {
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.String: result[key] = reader.GetString()!; break;
                        case JsonTokenType.Null: break;
                        default:
                            skipped++;
                            reader.Skip();
                            break;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        if (damage != null || skipped > 0)
        {
            string what = damage ?? $"{skipped} member(s) that are not texts";
            Log.Warning($"Vorlik > store file {file.GetFilePath()} is damaged ({what}); kept {result.Count} readable member(s)");
        }
        return result;
    }
}

/// <summary>A file under data/ of the persistent data directory.</summary>
public sealed class VFile
{
    private static volatile string? persistentDataPath;
    private static readonly object writeGate = new();

    static VFile()
    {
        KitProcess.OnReset(() => persistentDataPath = null);
    }

    private readonly string fileName;

    public VFile(string fileName)
    {
        this.fileName = fileName ?? throw new ArgumentNullException(nameof(fileName));
    }

    /// <summary>The platform's persistent data directory, or the empty text when it has none.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath == null) OnStart();
            return persistentDataPath!;
        }
    }

    /// <summary>Caches the persistent data directory (start-up, before the splash screen).</summary>
    public static void OnStart() => persistentDataPath = VorlikMain.KitEngine?.App.DataDirectory ?? "";

    /// <summary>data/ + the file name with ".txt" added unless it ends so; the directory is created.</summary>
    public string GetFilePath()
    {
        string name = fileName.EndsWith(".txt", StringComparison.Ordinal) ? fileName : fileName + ".txt";
        string path = Path.Combine(PersistentDataPath, "data", name);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return path;
    }

    /// <summary>Replaces the file's content. The text goes to a temporary file that then takes the old
    /// file's place, so a failed write (full disk, crash) leaves the old file as it was; the failure is
    /// logged.</summary>
    public bool Save(string text)
    {
        string path;
        try { path = GetFilePath(); }
        catch (Exception e)
        {
            Log.Error($"Vorlik > could not write {fileName}: {e.Message}");
            return false;
        }
        string? error;
        bool ok;
        lock (writeGate) ok = AtomicFile.TryWrite(path, text, out error);
        if (!ok) Log.Error($"Vorlik > could not write {path}, the previous file is kept: {error}");
        return ok;
    }

    public bool Save(object? value) => Save(VJson.Serialize(value));

    public bool Append(string text)
    {
        try
        {
            string path = GetFilePath();
            lock (writeGate) File.AppendAllText(path, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Vorlik > could not append to {fileName}: {e.Message}");
            return false;
        }
    }

    public bool Append(object? value) => Append(VJson.Serialize(value));

    /// <summary>The file's text, or null when it cannot be read.</summary>
    public string? Load()
    {
        try
        {
            string path = GetFilePath();
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e)
        {
            CoreLogger.Error(e);
            return null;
        }
    }

    public T? Load<T>() => VJson.TryParse<T>(Load(), out var value) ? value : default;

    /// <summary>Deletes the file; errors reach the caller.</summary>
    public void Delete() => File.Delete(GetFilePath());
}
