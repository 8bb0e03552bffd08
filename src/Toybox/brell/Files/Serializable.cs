using System.Text.Json.Serialization;

namespace Brell;

/// <summary>A record kept in a data file of its own.</summary>
public interface ISerializable
{
    /// <summary>The absolute path of the record's file, set when it is opened. Never written to the file.</summary>
    string path { get; set; }

    /// <summary>Runs once the record has been read (or made fresh), before it is handed out.</summary>
    void OnLoaded() { }
}

/// <summary>The base of data-file records.</summary>
public abstract class Serializable : ISerializable
{
    [JsonIgnore]
    public string path { get; set; } = "";

    /// <summary>
    /// Runs on the main thread right after the record is read from its file, or made with its
    /// defaults when there was no usable file, before anyone sees it. Override it to bring the data
    /// of an older file up to date, for example to pad an array that has since grown:
    /// <code>
    /// public override void OnLoaded()
    /// {
    ///     if (UnlockData == null || UnlockData.Length &lt; 33) System.Array.Resize(ref UnlockData, 33);
    /// }
    /// </code>
    /// The record is written back as usual (at quit, and at pause when the settings ask for it).
    /// </summary>
    public virtual void OnLoaded() { }
}

/// <summary>
/// A record type with one file: the first read of <see cref="instance"/> opens (or creates) the
/// file "(" + full type name + ")" + the file type in the persistent data directory, and the same
/// object serves the rest of the run. It is written back at quit, and at pause when the Device
/// settings ask for it; change its fields in place, no save call is needed.
/// </summary>
public abstract class Serializable<T> : Serializable where T : Serializable<T>, new()
{
    private static RunLocal<T> _instance;

    public static T instance
    {
        get
        {
            var i = _instance.Value;
            if (i != null) return i;
            i = File.Open<T>("");
            _instance.Set(i);
            return i;
        }
    }

    /// <summary>Writes the record now. False when the file could not be written (the old file stays).</summary>
    public static bool Save() => File.Save(instance);
}
