using System.Text;
using Toybox.Platform;

namespace Brell;

/// <summary>
/// Opens and saves data-file records. In encrypted mode a file is a binary-serialisation string
/// record holding the Base64 of the encrypted JSON; in plain mode it is the JSON itself. Every load
/// and save runs on a worker thread of its own that the caller waits for. A save never loses the
/// previous file: the new content goes to a temporary file that then replaces it.
/// </summary>
public static class File
{
    internal const string CorruptLine = "Can't deserialize, file format not found.\nAttemping create another file. \n";
    internal const string QuitEvent = "OnApplicationQuit";
    internal const string PauseEvent = "OnApplicationPause(bool status)";

    /// <summary>
    /// Loads the record of type <typeparamref name="T"/> from its file (creating the file with the
    /// defaults when there is none), sets its path and registers its save at quit (and at pause when
    /// the settings ask for it), once per path. A file that cannot be read back is logged and
    /// replaced by the defaults.
    /// </summary>
    public static T Open<T>(string fileName) where T : class, ISerializable, new()
    {
        var device = Device.instance;
        string path = device.filePath("(" + typeof(T).FullName + ")" + fileName + device.fileType);
        var fresh = new T();
        var files = FileDelegate.instance;
        files.Hook();
        bool encrypted = device.UseEncryption;

        T record = fresh;
        RunOnWorker(() => record = Load(path, fresh, encrypted, device));
        record.path = path;

        if (device.Logs(LogType.Info)) Log.Info("File Openned.\n" + path);
        try { record.OnLoaded(); }
        catch (Exception e) { Log.Error($"Record {typeof(T).FullName} failed to finish loading: {e}"); }

        if (!files.openedFiles.Contains(path))
        {
            files.openedFiles.Add(path);
            files.onQuit.Add(() => SaveOnEvent(record, QuitEvent));
            if ((device.saveEvent & SaveEvent.OnPause) != 0)
                files.onPause.Add(paused => { if (paused) SaveOnEvent(record, PauseEvent); });
        }
        return record;
    }

    /// <summary>
    /// Writes a record to its path in the current mode, replacing the file. Returns false, with a
    /// log line, when the file could not be written; the previous file is then left as it was.
    /// </summary>
    public static bool Save<T>(T file) where T : class, ISerializable
    {
        string path = file.path;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"File not saved: the {typeof(T).FullName} record has no path (open it through File.Open first)");
            return false;
        }
        var device = Device.instance;
        bool encrypted = device.UseEncryption;
        string? error = null;
        bool ok = false;
        RunOnWorker(() => ok = Write(path, file, encrypted, device, out error));
        if (!ok) Log.Error($"File not saved: {path}\n{error}");
        return ok;
    }

    /// <summary>Deletes a file. Returns false, with a log line, when it could not be deleted.</summary>
    public static bool Delete(string path)
    {
        try
        {
            System.IO.File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"File not deleted: {path}\n{e.Message}");
            return false;
        }
    }

    private static void SaveOnEvent<T>(T record, string eventName) where T : class, ISerializable
    {
        try
        {
            if (Device.instance.Logs(LogType.Info)) Log.Info(string.Format("File saved, event {0}\n{1}", eventName, record.path));
            Save(record);
        }
        catch (Exception e)
        {
            Log.Error($"File not saved at {eventName}: {record.path}\n{e}");
        }
    }

    private static T Load<T>(string path, T fresh, bool encrypted, Device device) where T : class, ISerializable
    {
        if (!System.IO.File.Exists(path))
        {
            WriteFresh(path, fresh, encrypted, device);
            return fresh;
        }
        try
        {
            byte[] bytes = System.IO.File.ReadAllBytes(path);
            string json = encrypted
                ? Cryptography.Decrypt(NrbfString.Read(bytes), device)
                : new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return DataJson.Deserialize<T>(json);
        }
        catch (Exception e)
        {
            if (device.Logs(LogType.Error)) Log.Error(CorruptLine + e.Message);
            KeepDamaged(path);
            WriteFresh(path, fresh, encrypted, device);
            return fresh;
        }
    }

    /// <summary>The suffix of the copy kept of a file that could not be read, before a fresh one replaces it.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>Keeps the unreadable file beside the fresh one, so the player's data can still be
    /// recovered by hand (the copy of an earlier damage is replaced).</summary>
    private static void KeepDamaged(string path)
    {
        try
        {
            System.IO.File.Copy(path, path + DamagedSuffix, overwrite: true);
            Log.Warning($"The unreadable file is kept as {path + DamagedSuffix}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No copy kept of the unreadable file {path}: {e.Message}");
        }
    }

    private static void WriteFresh<T>(string path, T fresh, bool encrypted, Device device) where T : class, ISerializable
    {
        if (!Write(path, fresh, encrypted, device, out var error))
            Log.Error($"File not created: {path}\n{error}");
    }

    private static bool Write<T>(string path, T record, bool encrypted, Device device, out string? error) where T : class, ISerializable
    {
        byte[] bytes;
        try
        {
            string json = DataJson.Serialize(record);
            bytes = encrypted ? NrbfString.Write(Cryptography.Encrypt(json, device)) : Encoding.UTF8.GetBytes(json);
        }
        catch (Exception e)
        {
            error = "the record could not be encoded: " + e.Message;
            return false;
        }
        return AtomicFile.TryWrite(path, bytes, out error);
    }

    /// <summary>Runs a file operation on a worker thread of its own and waits for it.</summary>
    private static void RunOnWorker(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        })
        { IsBackground = true, Name = "Brell file" };
        thread.Start();
        thread.Join();
        if (failure != null) Log.Error($"File operation failed: {failure}");
    }
}

/// <summary>
/// The persistent object that turns the platform's quit and pause notifications into the data
/// files' save callbacks, run in subscription order.
/// </summary>
public sealed class FileDelegate : Scripton<FileDelegate>
{
    public readonly List<Action> onQuit = new();
    /// <summary>Called with true when the app goes to the background and false when it returns.</summary>
    public readonly List<Action<bool>> onPause = new();
    /// <summary>Paths whose save callbacks are registered.</summary>
    public readonly List<string> openedFiles = new();

    private AppServices? hooked;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => Hook();

    internal void Hook()
    {
        if (hooked != null) return;
        hooked = Engine.App;
        hooked.Quitting += OnApplicationQuit;
        hooked.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (hooked == null) return;
        hooked.Quitting -= OnApplicationQuit;
        hooked.PauseChanged -= OnApplicationPause;
        hooked = null;
    }

    private void OnApplicationQuit()
    {
        for (int i = 0; i < onQuit.Count; i++)
        {
            try { onQuit[i](); }
            catch (Exception e) { Log.Error($"Quit callback failed: {e}"); }
        }
    }

    private void OnApplicationPause(bool paused)
    {
        for (int i = 0; i < onPause.Count; i++)
        {
            try { onPause[i](paused); }
            catch (Exception e) { Log.Error($"Pause callback failed: {e}"); }
        }
    }
}
