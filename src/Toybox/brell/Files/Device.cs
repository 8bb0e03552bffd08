using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Brell;

/// <summary>Which diagnostic lines the data-file layer writes.</summary>
[Flags]
public enum LogType
{
    None = 0,
    /// <summary>Success lines: a file opened, a file saved, a preference key created.</summary>
    Info = 1,
    /// <summary>Corrupt-file lines.</summary>
    Error = 2,
}

/// <summary>When records are written back. Records are always written at quit.</summary>
[Flags]
public enum SaveEvent
{
    OnQuit = 0,
    /// <summary>Also write every record each time the app goes to the background.</summary>
    OnPause = 1,
}

/// <summary>
/// The data-file settings, read from the "Device" resource shipped with the app. The key texts live
/// only there. Without the resource the built-in defaults apply: plain files and no key material.
/// </summary>
public sealed class Device : ScriptableSingleton<Device>
{
    public const int PasswordHashLength = 20;
    public const int SaltKeyLength = 18;
    public const int VIKeyLength = 16;

    public LogType logType = LogType.None;
    public SaveEvent saveEvent = SaveEvent.OnQuit;
    /// <summary>Kept for the settings file; files lie directly in the persistent data directory.</summary>
    public string fileDirectory = "/Brell/File/Files";
    public string fileType = ".ea";
    public string passwordHash = "";
    public string saltKey = "";
    public string viKey = "";
    public bool encrypt;

    [JsonIgnore] private bool refusalLogged;

    public static bool PasswordHashVal(string? ph) => ph != null && ph.Length == PasswordHashLength;
    public static bool SaltKeyVal(string? sk) => sk != null && sk.Length == SaltKeyLength;
    public static bool VIKeyVal(string? vi) => vi != null && vi.Length == VIKeyLength;

    /// <summary>Whether the three key texts have their lengths.</summary>
    [JsonIgnore]
    public bool HasValidKeys => PasswordHashVal(passwordHash) && SaltKeyVal(saltKey) && VIKeyVal(viKey);

    /// <summary>
    /// Whether files are written encrypted: <see cref="encrypt"/> is set and the key texts are valid.
    /// Settings that ask for encryption with unusable keys are refused once, with a log line, and
    /// plain files are used instead.
    /// </summary>
    [JsonIgnore]
    public bool UseEncryption
    {
        get
        {
            if (!encrypt) return false;
            if (HasValidKeys) return true;
            if (!refusalLogged)
            {
                refusalLogged = true;
                Log.Error($"Device settings refused for encryption: passwordHash must be {PasswordHashLength} characters " +
                          $"(has {passwordHash?.Length ?? 0}), saltKey {SaltKeyLength} (has {saltKey?.Length ?? 0}), " +
                          $"viKey {VIKeyLength} (has {viKey?.Length ?? 0}); data files are written as plain JSON");
            }
            return false;
        }
    }

    /// <summary>The persistent data directory joined with a file name.</summary>
    public string filePath(string fileName) => path(fileDirectory) + "/" + fileName;

    /// <summary>The persistent data directory, whatever the directory asked for.</summary>
    public string path(string directory) => Engine.Current.App.DataDirectory;

    public bool Logs(LogType type) => (logType & type) != 0;

    protected internal override void OnLoaded()
    {
        // A hand-edited resource may null out texts; keep them usable.
        fileDirectory ??= "";
        fileType ??= "";
        passwordHash ??= "";
        saltKey ??= "";
        viKey ??= "";
    }
}
