using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Brell;

/// <summary>Text put before and after a type or object name in object names and log lines.</summary>
public static class Pattern
{
    public const string pattern = "----------";
}

/// <summary>
/// A scene component whose latest instance is reachable through <see cref="instance"/>. It has no
/// duplicate check and lives with its scene.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static RunLocal<T> _instance;

    /// <summary>The last instance that woke, or null once it is destroyed.</summary>
    public static T? instance
    {
        get
        {
            var i = _instance.Value;
            return i == null || i.IsDestroyed ? null : i;
        }
    }

    protected override void Awake() => _instance.Set((T)this);
}

/// <summary>
/// Keep-first scene component: the first instance of a run stays alive across scene loads, and any
/// later copy destroys its own scene object as soon as it wakes. Subclasses put their start-up work
/// in <see cref="OnAwake"/>, which runs only on the instance that is kept.
/// </summary>
public abstract class ManagerSingleton<T> : Component where T : ManagerSingleton<T>
{
    private static RunLocal<T> _instance;

    public static T? instance
    {
        get
        {
            var i = _instance.Value;
            return i == null || i.IsDestroyed ? null : i;
        }
    }

    /// <summary>Whether this component is the one kept for the run.</summary>
    protected bool IsInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        var first = instance;
        if (first != null && !ReferenceEquals(first, this))
        {
            SceneObject.Destroy();
            return;
        }
        _instance.Set((T)this);
        SceneObject.KeepAlive();
        OnAwake();
    }

    /// <summary>Runs once, on the kept instance, right after it has taken its place.</summary>
    protected virtual void OnAwake() { }
}

/// <summary>
/// A component that makes its own persistent scene object on first use, named
/// "----------" + the type name + "----------".
/// </summary>
public abstract class Scripton<T> : Component where T : Scripton<T>, new()
{
    public const string pattern = Pattern.pattern;

    private static RunLocal<T> _instance;

    /// <summary>Whether a live instance exists, without making one.</summary>
    public static bool HasInstance
    {
        get
        {
            var i = _instance.Value;
            return i != null && !i.IsDestroyed;
        }
    }

    public static T instance
    {
        get
        {
            var i = _instance.Value;
            if (i != null && !i.IsDestroyed) return i;
            T? made = null;
            // Activation is held back until the instance is stored, so Awake may use it.
            Engine.Current.Deferred(() =>
            {
                var holder = new SceneObject(pattern + typeof(T).Name + pattern);
                made = holder.AddComponent<T>();
                _instance.Set(made);
                holder.KeepAlive();
            });
            return made!;
        }
    }

    /// <summary>Makes the instance if there is none yet and logs that it was made.</summary>
    public static void Init()
    {
        if (HasInstance) return;
        var made = instance;
        BrellLog.InfoBlue(made.SceneObject.Name + " Initialized.");
    }
}

/// <summary>The non-generic base of settings records loaded from the app's resources.</summary>
public abstract class ScriptableSingleton
{
    public const string pattern = Pattern.pattern;

    /// <summary>The record's name: its resource name.</summary>
    [JsonIgnore]
    public string name => GetType().Name;

    /// <summary>"----------" + name + "----------", used in log lines.</summary>
    [JsonIgnore]
    public string nickname => pattern + name + pattern;

    /// <summary>Runs once per run, through <c>Init()</c>. Overrides call this first.</summary>
    public virtual void OnInitialized() => BrellLog.InfoBlue(string.Format("{0} Initialized", nickname));

    /// <summary>Runs right after the record is read from the resources (or made from its built-in
    /// defaults), before anyone else sees it: the place to fill what a resource cannot hold.</summary>
    protected internal virtual void OnLoaded() { }
}

/// <summary>
/// A settings record read once per run from the resource named after the type ("Device" for
/// <c>Device</c>). A missing or unreadable resource is logged and the record's built-in defaults
/// are used, so the app keeps working.
/// </summary>
public abstract class ScriptableSingleton<T> : ScriptableSingleton where T : ScriptableSingleton<T>, new()
{
    private static RunLocal<T> _instance;
    private static RunFlag initialized;

    public static bool IsInitialized => initialized.IsSet;

    public static T instance
    {
        get
        {
            var i = _instance.Value;
            if (i != null) return i;
            i = Load();
            _instance.Set(i);
            return i;
        }
    }

    /// <summary>The first call of a run initialises the record; later calls do nothing.</summary>
    public static void Init()
    {
        if (initialized.IsSet) return;
        initialized.Set();
        instance.OnInitialized();
    }

    private static T Load()
    {
        string resource = typeof(T).Name;
        T? record = null;
        string? text = Engine.Current.Resources.LoadText(resource);
        if (text == null)
        {
            Log.Warning($"Settings record \"{resource}\" is not in the resources; using its built-in defaults");
        }
        else
        {
            try
            {
                record = JsonSerializer.Deserialize<T>(text, SettingsJson.Options)
                         ?? throw new JsonException("the resource holds no object");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Settings record \"{resource}\" could not be read ({e.Message}); using its built-in defaults");
                record = null;
            }
        }
        record ??= new T();
        try { record.OnLoaded(); }
        catch (Exception e) { Log.Error($"Settings record \"{resource}\" failed to finish loading: {e}"); }
        return record;
    }
}

/// <summary>JSON reading of settings records: fields by name, enum names or numbers, comments allowed.</summary>
internal static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };
}
