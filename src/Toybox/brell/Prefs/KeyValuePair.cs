using Toybox.Platform;

namespace Brell;

/// <summary>
/// A typed table of the framework's preferences: parallel lists of keys and values. Keys are only
/// added through <see cref="InitKey"/>, so each occurs at most once. Look-ups are ordinal.
/// </summary>
public class KeyValuePair<T>
{
    public List<string> Keys = new();
    public List<T> Values = new();

    /// <summary>Adds the key with a value when it is missing; an existing key is left alone.</summary>
    public void InitKey(string key, T defaultValue)
    {
        if (IndexOf(key) >= 0) return;
        Keys.Add(key);
        Values.Add(defaultValue);
        if (Device.instance.Logs(LogType.Info)) Log.Info(string.Format("[PlayerPrefs]Created key [{0}]", key));
    }

    /// <summary>Reading a missing key throws <see cref="KeyNotFoundException"/>; writing one is ignored.</summary>
    public T this[string key]
    {
        get
        {
            int i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException($"The given key '{key}' was not present in the preferences.");
            return Values[i];
        }
        set
        {
            int i = IndexOf(key);
            if (i >= 0) Values[i] = value;
        }
    }

    public bool HasKey(string key) => LastIndexOf(key) >= 0;

    public void Delete(string key)
    {
        int i = LastIndexOf(key);
        if (i < 0) return;
        Keys.RemoveAt(i);
        Values.RemoveAt(i);
    }

    public void Clear()
    {
        Keys.Clear();
        Values.Clear();
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < Keys.Count; i++)
            if (string.Equals(Keys[i], key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int LastIndexOf(string key)
    {
        for (int i = Keys.Count - 1; i >= 0; i--)
            if (string.Equals(Keys[i], key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Brings a table read from a file back to its shape: lists present, the same length.</summary>
    internal void Repair(T fill)
    {
        Keys ??= new();
        Values ??= new();
        int n = Math.Min(Keys.Count, Values.Count);
        if (Keys.Count > n) Keys.RemoveRange(n, Keys.Count - n);
        if (Values.Count > n) Values.RemoveRange(n, Values.Count - n);
        for (int i = 0; i < n; i++)
        {
            Keys[i] ??= "";
            if (Values[i] is null) Values[i] = fill;
        }
    }
}

public sealed class IntPrefs : KeyValuePair<int> { }
public sealed class StringPrefs : KeyValuePair<string> { }
public sealed class FloatPrefs : KeyValuePair<float> { }
public sealed class BoolPrefs : KeyValuePair<bool> { }
public sealed class QuaternionPrefs : KeyValuePair<System.Numerics.Quaternion> { }
public sealed class Vector2Prefs : KeyValuePair<System.Numerics.Vector2> { }
public sealed class Vector3Prefs : KeyValuePair<System.Numerics.Vector3> { }
/// <summary>Sprites by resource name.</summary>
public sealed class SpritePrefs : KeyValuePair<string> { }
public sealed class ColorPrefs : KeyValuePair<Color> { }
public sealed class Color32Prefs : KeyValuePair<Color32> { }
/// <summary>Materials by name.</summary>
public sealed class MaterialPrefs : KeyValuePair<string> { }
