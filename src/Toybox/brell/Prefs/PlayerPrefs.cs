namespace Brell;

/// <summary>
/// The framework's key-value store: one table per value type, kept in the data file
/// "(Brell.PlayerPrefs)" like any other record, written at quit (and at pause when the settings ask
/// for it). A <c>Get</c> of a missing key stores the given default, so the first default read wins.
/// </summary>
public sealed class PlayerPrefs : Serializable<PlayerPrefs>
{
    public IntPrefs Int = new();
    public StringPrefs String = new();
    public FloatPrefs Float = new();
    public BoolPrefs Bool = new();
    public QuaternionPrefs Quaternion = new();
    public Vector2Prefs Vector2 = new();
    public Vector3Prefs Vector3 = new();
    public SpritePrefs Sprite = new();
    public ColorPrefs Color = new();
    public Color32Prefs Color32 = new();

    public static void SetInt(string key, int value)
    {
        var t = instance.Int;
        t.InitKey(key, 0);
        t[key] = value;
    }

    public static int GetInt(string key, int defaultValue)
    {
        var t = instance.Int;
        t.InitKey(key, defaultValue);
        return t[key];
    }

    public static void SetFloat(string key, float value)
    {
        var t = instance.Float;
        t.InitKey(key, 0);
        t[key] = value;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var t = instance.Float;
        t.InitKey(key, defaultValue);
        return t[key];
    }

    public static void SetBool(string key, bool value)
    {
        var t = instance.Bool;
        t.InitKey(key, false);
        t[key] = value;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var t = instance.Bool;
        t.InitKey(key, defaultValue);
        return t[key];
    }

    public static void SetString(string key, string value)
    {
        var t = instance.String;
        t.InitKey(key, "");
        t[key] = value;
    }

    public static string GetString(string key, string defaultValue)
    {
        var t = instance.String;
        t.InitKey(key, defaultValue);
        return t[key];
    }

    /// <summary>Whether any of the tables Int, Float, String, Bool, Vector2, Vector3, Sprite or Color holds the key.</summary>
    public static bool HasKey(string key)
    {
        var p = instance;
        return p.Int.HasKey(key) || p.Float.HasKey(key) || p.String.HasKey(key) || p.Bool.HasKey(key)
               || p.Vector2.HasKey(key) || p.Vector3.HasKey(key) || p.Sprite.HasKey(key) || p.Color.HasKey(key);
    }

    /// <summary>Removes the key from every table but Quaternion.</summary>
    public static void DeleteKey(string key)
    {
        var p = instance;
        p.Int.Delete(key); p.String.Delete(key); p.Float.Delete(key); p.Bool.Delete(key);
        p.Vector2.Delete(key); p.Vector3.Delete(key); p.Sprite.Delete(key); p.Color.Delete(key); p.Color32.Delete(key);
    }

    /// <summary>Empties every table but Quaternion.</summary>
    public static void DeleteAll()
    {
        var p = instance;
        p.Int.Clear(); p.String.Clear(); p.Float.Clear(); p.Bool.Clear();
        p.Vector2.Clear(); p.Vector3.Clear(); p.Sprite.Clear(); p.Color.Clear(); p.Color32.Clear();
    }

    /// <summary>A file edited by hand, or from an older build, may lack tables or have lists of
    /// unequal length: bring it back to a usable shape.</summary>
    public override void OnLoaded()
    {
        (Int ??= new()).Repair(0);
        (String ??= new()).Repair("");
        (Float ??= new()).Repair(0);
        (Bool ??= new()).Repair(false);
        (Quaternion ??= new()).Repair(System.Numerics.Quaternion.Identity);
        (Vector2 ??= new()).Repair(default);
        (Vector3 ??= new()).Repair(default);
        (Sprite ??= new()).Repair("");
        (Color ??= new()).Repair(default);
        (Color32 ??= new()).Repair(default);
    }
}
