using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Toybox;

/// <summary>
/// Settings of this installation, from settings.json in the config directory (or the data
/// directory given with --data-dir); command-line options override them.
/// </summary>
public sealed class AppSettings
{
    /// <summary>Base address of the A/B-configuration gateway; none means offline.</summary>
    [JsonPropertyName("abGateway")] public string? AbGateway { get; set; }
    /// <summary>Base address of the data warehouse; none means analytics is off and nothing leaves the machine.</summary>
    [JsonPropertyName("warehouse")] public string? Warehouse { get; set; }
    /// <summary>Turns vibration into a small screen shake.</summary>
    [JsonPropertyName("vibrationShake")] public bool VibrationShake { get; set; } = true;
    /// <summary>Smooth 3D edges (4x multisampling); off saves a quarter of a moving frame on slow graphics.</summary>
    [JsonPropertyName("antiAliasing")] public bool AntiAliasing { get; set; } = true;
    /// <summary>Redraw only the part of the picture that changed, where the graphics keep the last picture; off draws every frame whole.</summary>
    [JsonPropertyName("partialRedraw")] public bool PartialRedraw { get; set; } = true;
    /// <summary>The remote-configuration document: a JSON file or an http(s) address; none means offline.</summary>
    [JsonPropertyName("remoteConfig")] public string? RemoteConfig { get; set; }
    /// <summary>The house-ad network's fill rate, load delay, forced failures and ad lengths.</summary>
    [JsonPropertyName("ads")] public Desktop.HouseAdSettings Ads { get; set; } = new();
    /// <summary>The consent platform's region and forced failures.</summary>
    [JsonPropertyName("consentPlatform")] public Desktop.ConsentPlatformSettings ConsentPlatform { get; set; } = new();
    /// <summary>The privacy-policy page opened from the consent popup.</summary>
    [JsonPropertyName("privacyPolicyUrl")] public string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;
    /// <summary>The app's store page for the update popup when remote configuration gives none; empty means the package's store link.</summary>
    [JsonPropertyName("storeUrl")] public string StoreUrl { get; set; } = "";
    /// <summary>The page the ad layer's online check asks for.</summary>
    [JsonPropertyName("onlineCheckUrl")] public string? OnlineCheckUrl { get; set; }
    // The player's options: the settings panel writes these back (PlayerOptions).
    /// <summary>Sound-effect volume, 0 to 1.</summary>
    [JsonPropertyName("soundVolume"), System.ComponentModel.DataAnnotations.Range(0.0, 1.0)] public float SoundVolume { get; set; } = 1;
    /// <summary>Music volume, 0 to 1.</summary>
    [JsonPropertyName("musicVolume"), System.ComponentModel.DataAnnotations.Range(0.0, 1.0)] public float MusicVolume { get; set; } = 1;
    /// <summary>The window covers the screen.</summary>
    [JsonPropertyName("fullScreen")] public bool FullScreen { get; set; }
    /// <summary>No floating bubbles, no view shake, shorter transitions.</summary>
    [JsonPropertyName("reduceMotion")] public bool ReduceMotion { get; set; }
    /// <summary>The file these settings were read from (where the player's options are written back).</summary>
    [JsonIgnore] public string? FilePath { get; set; }
    /// <summary>Developer keys in the modes (E skips or reloads a level); off as shipped.</summary>
    [JsonPropertyName("developerKeys")] public bool DeveloperKeys { get; set; }
    /// <summary>The answer to the first-launch consent question, given on the command line (scripted runs); not read from the file.</summary>
    [JsonIgnore] public bool? Consent { get; set; }
    /// <summary>A scripted run that answered the consent question on the command line: the start-up overlay does not hold it.</summary>
    [JsonIgnore] public bool ScriptedStart { get; set; }

    public const string DefaultPrivacyPolicyUrl = "https://toybox.example.org/privacy";
    public const string FileName = "settings.json";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Writes the player's options into the settings file, keeping every other key in it as it is
    /// (a file that holds no JSON object is replaced). Written through a temporary file.
    /// </summary>
    public static void SavePlayerOptions(string path, float soundVolume, float musicVolume, bool viewShake, bool antiAliasing, bool fullScreen, bool reduceMotion)
    {
        try
        {
            System.Text.Json.Nodes.JsonObject root;
            try { root = File.Exists(path) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path)) as System.Text.Json.Nodes.JsonObject ?? new() : new(); }
            catch (JsonException) { root = new(); }
            root["soundVolume"] = MathF.Round(soundVolume, 3);
            root["musicVolume"] = MathF.Round(musicVolume, 3);
            root["vibrationShake"] = viewShake;
            root["antiAliasing"] = antiAliasing;
            root["fullScreen"] = fullScreen;
            root["reduceMotion"] = reduceMotion;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(Indented));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be written: {e.Message}");
        }
    }

    /// <summary>The largest settings file read; a larger one (or a device that never ends) gives the defaults.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the settings; a missing file gives the defaults, and anything unusable (a folder
    /// in its place, a file holding null, broken JSON, a file too large) gives the defaults with a log
    /// line saying why. Each key is read on its own (<see cref="SettingsReader"/>): a value of the
    /// wrong kind, null, out of range or malformed is refused with one log line and its default kept.</summary>
    public static AppSettings Load(string path)
    {
        if (Directory.Exists(path))
        {
            Log.Error($"Settings file {path} is a folder, using defaults");
            return new AppSettings();
        }
        if (!File.Exists(path)) return new AppSettings { FilePath = path };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(BoundedText.ReadFile(path, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} is unreadable, using defaults: {e.Message}");
            return new AppSettings();
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file {path} holds no settings object, using defaults");
                return new AppSettings();
            }
            var read = new AppSettings { FilePath = path };
            SettingsReader.Fill(read, document.RootElement, path);
            return read.WithUsableAddresses(path);
        }
    }

    /// <summary>Drops, with a log line, an address that player data may not be sent to.</summary>
    private AppSettings WithUsableAddresses(string path)
    {
        string? Checked(string? address, string what)
        {
            if (string.IsNullOrWhiteSpace(address)) return address;
            if (Vorlik.VAddress.Check(address, out var refusal) != null) return address;
            Log.Error($"Settings file {path}: the {what} address {refusal}; it is ignored");
            return null;
        }
        Warehouse = Checked(Warehouse, "warehouse");
        AbGateway = Checked(AbGateway, "A/B gateway");
        return this;
    }
}

/// <summary>Where the app keeps its files on this machine.</summary>
public sealed record AppPaths(string DataDirectory, string SettingsFile, string LogFile)
{
    public const string AppFolder = "toybox";

    /// <summary>The system's locations (XDG on Linux), or everything under one folder when --data-dir is given.</summary>
    public static AppPaths Resolve(string? dataDirOverride)
    {
        if (dataDirOverride != null)
        {
            var dir = Path.GetFullPath(dataDirOverride);
            return new AppPaths(dir, Path.Combine(dir, "settings.json"), Path.Combine(dir, "logs", "toybox.log"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // each system's own place for an app's files; XDG variables, when set, win everywhere
        var (dataBase, configBase) =
            OperatingSystem.IsWindows() ? (Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
                                           Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData))
            : OperatingSystem.IsMacOS() ? (Path.Combine(home, "Library", "Application Support"), Path.Combine(home, "Library", "Application Support"))
            : (Path.Combine(home, ".local", "share"), Path.Combine(home, ".config"));
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xd ? xd : dataBase;
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xc ? xc : configBase;
        var dataDir = Path.Combine(data, AppFolder);
        return new AppPaths(dataDir, Path.Combine(config, AppFolder, "settings.json"), Path.Combine(dataDir, "logs", "toybox.log"));
    }
}

/// <summary>Whether a folder can hold the app's files.</summary>
public static class DataDirectoryCheck
{
    /// <summary>Creates the folder when needed and writes and removes a small probe file in it; gives
    /// the reason when that fails (a file or device in its place, no permission, a read-only disk).</summary>
    public static string? Problem(string directory)
    {
        if (File.Exists(directory)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(directory);
            var probe = Path.Combine(directory, $".probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}

/// <summary>
/// One running instance per data folder: a lock on a file in the folder, taken at start and held for
/// the process's life (the system lets it go when the process ends, however it ends). A second
/// instance on the same folder would overwrite the first one's saved changes at its quit, store its
/// counts as if one ran, and send the warehouse messages of the same type and number.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".toybox.lock";
    /// <summary>Exit code of an instance started on a folder another one is using.</summary>
    public const int InUseExitCode = 5;

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>The folder's lock, or none when another process holds it.</summary>
    public static DataFolderLock? TryTake(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // no sharing: on Linux and macOS an exclusive advisory lock (flock) on the file
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}

/// <summary>
/// Writes log lines to a file, keeping the previous run's file beside it. A line is only queued on
/// the caller's thread (no formatting, no allocation, no disk); a writer thread of its own stamps and
/// writes it (<see cref="LogWriter"/>), so nothing on the main thread ever waits for the disk.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    private readonly LogWriter? writer;

    public LogFile(string path)
    {
        StreamWriter file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
            return;
        }
        writer = Open(file);
    }

    /// <summary>Logs into an open stream (a device, a pipe); the stream is the log file's from then on.</summary>
    internal LogFile(Stream stream) { writer = Open(new StreamWriter(stream)); }

    private static LogWriter Open(StreamWriter file) =>
        new(file, "Log file", stamped: true, closeWriter: true,
            onFailure: static e => Console.Error.WriteLine($"Log file: lines are lost from here on: {e.Message}"));

    /// <summary>Queues one line, stamped with the time now. A write that fails later (a full disk) is dropped, and said once on stderr.</summary>
    public void Write(LogLevel level, in LogLine line) => writer?.Write(level, line);

    public void Write(LogLevel level, string line) => Write(level, new LogLine(line));

    /// <summary>Writes what is queued, then closes the file. Closing never throws.</summary>
    public void Dispose() => writer?.Dispose();
}
