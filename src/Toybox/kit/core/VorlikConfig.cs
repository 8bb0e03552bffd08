using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// Base of the remote A/B configuration records. Each record type lists its fields in a table; a
/// received configuration value sets the field of its name in every registered record, and nothing
/// else. The answer of the gateway is fetched once per start and cached in the store.
/// </summary>
public abstract class VorlikConfig
{
    /// <summary>Store key of the cached gateway answer.</summary>
    public const string Config = "VORLIK_CONFIG";

    private static readonly object gate = new();
    private static readonly List<(Type type, Func<VorlikConfig> make)> registry = new()
    {
        (typeof(VorlikUMPConfig), () => new VorlikUMPConfig()),
        (typeof(ActionLogConfig), () => new ActionLogConfig()),
        (typeof(ForceUpdateConfig), () => new ForceUpdateConfig()),
    };

    private static volatile bool _inited;
    private static volatile int updateFromNet;
    private static volatile List<ConfigObject>? testingConfigs;
    private static volatile string? runningAbTesting;

    static VorlikConfig()
    {
        KitProcess.OnReset(() =>
        {
            lock (gate)
            {
                Configs.Clear();
                _inited = false;
                updateFromNet = (int)ExecState.NotStarted;
                testingConfigs = null;
                runningAbTesting = null;
                OnUpdateFromNet = null;
            }
        });
    }

    /// <summary>One record per registered record type.</summary>
    public static ConcurrentDictionary<Type, VorlikConfig> Configs { get; } = new();

    public static ExecState UpdateFromNet
    {
        get => (ExecState)updateFromNet;
        internal set => updateFromNet = (int)value;
    }

    /// <summary>The received values that belong to the running A/B test, in received order; none
    /// until an answer has been applied.</summary>
    public static IReadOnlyList<ConfigObject>? TestingConfigs => testingConfigs;

    /// <summary>Name of the A/B test the device is in; none until an answer has been applied.</summary>
    public static string? RunningAbTesting
    {
        get => runningAbTesting;
        internal set => runningAbTesting = value;
    }

    /// <summary>Raised on the main thread after a successful fetch.</summary>
    public static event EventHandler? OnUpdateFromNet;

    /// <summary>The field table of this record type: the only fields a received value may set.</summary>
    protected abstract ConfigFieldTable Fields { get; }

    /// <summary>Adds a record type (before the first use of the configuration).</summary>
    public static void Register<T>() where T : VorlikConfig, new()
    {
        lock (gate)
        {
            if (registry.Exists(r => r.type == typeof(T))) return;
            registry.Add((typeof(T), () => new T()));
            if (_inited) Configs[typeof(T)] = new T();
        }
    }

    /// <summary>The process-wide record of type T; a type that is not a registered record gives a
    /// fresh default T that is not kept.</summary>
    public static T Instance<T>() where T : class, new()
    {
        if (!_inited) InitConfig();
        return Configs.TryGetValue(typeof(T), out var record) && record is T typed ? typed : new T();
    }

    /// <summary>Creates the records with their defaults and applies the cached answer. Once per process.</summary>
    public static void InitConfig()
    {
        if (_inited) return;
        lock (gate)
        {
            if (_inited) return;
            UpdateFromNet = ExecState.Processing;
            foreach (var (type, make) in registry) Configs[type] = make();
            // an answer stored before answers had a size limit is dropped, not read at every start
            if (VData.StoredLength(Config) > SendConfig.MaxAnswerBytes)
            {
                VData.Delete(Config);
                Log.Warning("Vorlik > the cached A/B configuration is larger than an answer may be; it is dropped");
            }
            VData.Compute<ReceiveConfig?>(Config, (has, answer) =>
            {
                if (has && answer != null) Apply(answer);
                return answer;
            });
            _inited = true;
        }
    }

    internal static void Apply(ReceiveConfig answer)
    {
        UpdateFromReceivedConfigObjList(answer.Configs);
        RunningAbTesting = answer.RunningAbTesting;
    }

    /// <summary>Sets, in every record, the field named by each received object; a value that does not
    /// convert to the field's type is skipped. Then keeps the objects of the running test.</summary>
    public static void UpdateFromReceivedConfigObjList(IEnumerable<ReceiveConfigObject> configObjects)
    {
        var received = configObjects.ToList();
        List<VorlikConfig> records;
        lock (gate)
        {
            records = registry.Select(r => Configs.TryGetValue(r.type, out var c) ? c : null).OfType<VorlikConfig>().ToList();
        }
        foreach (var record in records)
            foreach (var o in received)
                record.Fields.TrySet(record, o.Name, o.Value);
        testingConfigs = received.Where(o => o.AbTesting).Select(o => new ConfigObject(o.Name, o.Value)).ToList();
    }

    internal static void RaiseUpdateFromNet() =>
        VorlikMain.RaiseEach(OnUpdateFromNet, null, "A/B configuration update", logErrors: true);
}

/// <summary>The fields of one record type by name, with their types and setters.</summary>
public sealed class ConfigFieldTable
{
    private readonly Dictionary<string, (Type type, Action<VorlikConfig, object> set)> fields = new(StringComparer.Ordinal);

    public ConfigFieldTable Field<TRecord, TValue>(string name, Action<TRecord, TValue> set) where TRecord : VorlikConfig
    {
        fields.Add(name, (typeof(TValue), (record, value) => set((TRecord)record, (TValue)value)));
        return this;
    }

    public IEnumerable<string> Names => fields.Keys;

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>Converts the value to the field's type (invariant culture) and stores it; false when
    /// there is no such field or the value does not convert.</summary>
    internal bool TrySet(VorlikConfig record, string name, object? value)
    {
        if (!fields.TryGetValue(name, out var field)) return false;
        if (!ConfigValues.TryConvert(value, field.type, out var converted)) return false;
        field.set(record, converted);
        return true;
    }
}

/// <summary>The consent configuration.</summary>
public sealed class VorlikUMPConfig : VorlikConfig
{
    public int v_ump_consent = 1;
    public bool v_reset_cmp;

    private static readonly ConfigFieldTable table = new ConfigFieldTable()
        .Field<VorlikUMPConfig, int>(nameof(v_ump_consent), (r, v) => r.v_ump_consent = v)
        .Field<VorlikUMPConfig, bool>(nameof(v_reset_cmp), (r, v) => r.v_reset_cmp = v);

    protected override ConfigFieldTable Fields => table;
}

/// <summary>The switch of the warehouse action messages.</summary>
public sealed class ActionLogConfig : VorlikConfig
{
    public bool vCoreAnalyticActionLogEnable;

    private static readonly ConfigFieldTable table = new ConfigFieldTable()
        .Field<ActionLogConfig, bool>(nameof(vCoreAnalyticActionLogEnable), (r, v) => r.vCoreAnalyticActionLogEnable = v);

    protected override ConfigFieldTable Fields => table;
}

/// <summary>The forced-update configuration.</summary>
public sealed class ForceUpdateConfig : VorlikConfig
{
    public string v_core_popupUpdate_url_store_android = "";
    public string v_core_popupUpdate_url_store_ios = "";
    public string v_core_popupUpdate_minVersion_android = "";
    public string v_core_popupUpdate_minVersion_ios = "";
    public string v_core_popupUpdate_targetVersion_android = "";
    public string v_core_popupUpdate_targetVersion_ios = "";

    private static readonly ConfigFieldTable table = new ConfigFieldTable()
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_url_store_android), (r, v) => r.v_core_popupUpdate_url_store_android = v)
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_url_store_ios), (r, v) => r.v_core_popupUpdate_url_store_ios = v)
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_minVersion_android), (r, v) => r.v_core_popupUpdate_minVersion_android = v)
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_minVersion_ios), (r, v) => r.v_core_popupUpdate_minVersion_ios = v)
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_targetVersion_android), (r, v) => r.v_core_popupUpdate_targetVersion_android = v)
        .Field<ForceUpdateConfig, string>(nameof(v_core_popupUpdate_targetVersion_ios), (r, v) => r.v_core_popupUpdate_targetVersion_ios = v);

    protected override ConfigFieldTable Fields => table;
}

/// <summary>A configuration name and value as sent to the gateway.</summary>
public sealed class ConfigObject
{
    public ConfigObject(string name, object? value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    /// <summary>A text, a bool, a number, or a JSON element for anything else.</summary>
    public object? Value { get; }
}

/// <summary>A configuration value received from the gateway.</summary>
public sealed class ReceiveConfigObject
{
    public ReceiveConfigObject(string name, object? value, bool abTesting)
    {
        Name = name;
        Value = value;
        AbTesting = abTesting;
    }

    public string Name { get; }
    public object? Value { get; }
    /// <summary>The value belongs to the running A/B test.</summary>
    public bool AbTesting { get; }
}

/// <summary>The gateway's answer: { "runningABTesting": text, "configs": [ { "name", "value", "abTesting" } ] }.</summary>
[JsonConverter(typeof(ReceiveConfigConverter))]
public sealed class ReceiveConfig
{
    public string? RunningAbTesting { get; init; }
    public List<ReceiveConfigObject> Configs { get; init; } = new();

    /// <summary>Parses an answer; an empty answer, text that is not JSON or an answer of another shape raises.</summary>
    public static ReceiveConfig Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("the answer is empty");
        return JsonSerializer.Deserialize<ReceiveConfig>(text, VJson.Options) ?? throw new JsonException("the answer is null");
    }

    public string ToJson() => VJson.Serialize(this);

    internal static ReceiveConfig FromElement(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the answer is not a JSON object");
        string? running = null;
        if (root.TryGetProperty("runningABTesting", out var r))
        {
            running = r.ValueKind switch
            {
                JsonValueKind.String => r.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException("runningABTesting is not a text"),
            };
        }
        if (!root.TryGetProperty("configs", out var configs) || configs.ValueKind != JsonValueKind.Array)
            throw new JsonException("configs is missing or not a list");
        var list = new List<ReceiveConfigObject>();
        foreach (var entry in configs.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new JsonException("a config entry is not an object");
            if (!entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                throw new JsonException("a config entry has no name");
            object? value = entry.TryGetProperty("value", out var v) ? ConfigValues.FromJson(v) : null;
            bool abTesting = false;
            if (entry.TryGetProperty("abTesting", out var ab))
            {
                abTesting = ab.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False or JsonValueKind.Null => false,
                    _ => throw new JsonException("abTesting is not a bool"),
                };
            }
            list.Add(new ReceiveConfigObject(name.GetString()!, value, abTesting));
        }
        return new ReceiveConfig { RunningAbTesting = running, Configs = list };
    }
}

internal sealed class ReceiveConfigConverter : JsonConverter<ReceiveConfig>
{
    public override ReceiveConfig Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        return ReceiveConfig.FromElement(doc.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, ReceiveConfig value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("runningABTesting", value.RunningAbTesting);
        writer.WriteStartArray("configs");
        foreach (var c in value.Configs)
        {
            writer.WriteStartObject();
            writer.WriteString("name", c.Name);
            writer.WritePropertyName("value");
            ConfigValues.Write(writer, c.Value);
            writer.WriteBoolean("abTesting", c.AbTesting);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}

/// <summary>Configuration values between JSON and fields.</summary>
internal static class ConfigValues
{
    public static object? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => e.Clone(),
    };

    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: w.WriteNumberValue(d); break;
            case float f: w.WriteNumberValue(f); break;
            case decimal m: w.WriteNumberValue(m); break;
            case JsonElement el: el.WriteTo(w); break;
            default: JsonSerializer.Serialize(w, value, value.GetType(), VJson.Options); break;
        }
    }

    public static string ToText(object? value) => value switch
    {
        null => "",
        JsonElement el => el.GetRawText(),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The general conversion rules with the invariant culture: a JSON 1 gives true for a
    /// bool and "1" for a text; a text that is no number of the field's kind does not convert.</summary>
    public static bool TryConvert(object? value, Type target, out object converted)
    {
        converted = null!;
        if (value == null || value is JsonElement) return false;
        if (target.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        try
        {
            converted = Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return converted != null;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }
}

/// <summary>The request body sent to the A/B-testing gateway, collected at construction.</summary>
public sealed class SendConfig
{
    public const string GatewayPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    public SendConfig()
    {
        NumberOfVideo = PlayerParams.InterstitialAdCount + PlayerParams.RewardAdCount;
        Level = PlayerParams.MaxPassedLevel;
        CreatedDate = VDeviceInfo.FirstLogInMillis / 1000;
        RunningAbTesting = VorlikConfig.RunningAbTesting;
        Properties = new List<ConfigObject>
        {
            new("deviceName", VDeviceInfo.DeviceName),
            new("numberOfVideos", NumberOfVideo.ToString(CultureInfo.InvariantCulture)),
            new("platform", VDeviceInfo.Platform),
            new("appversion", VDeviceInfo.AppVersion),
            new("level", Level.ToString(CultureInfo.InvariantCulture)),
        };
        AbTestingConfigs = VorlikConfig.TestingConfigs?.ToList() ?? new List<ConfigObject>();
    }

    public int NumberOfVideo { get; }
    public int Level { get; }
    public long CreatedDate { get; }
    public string? RunningAbTesting { get; }
    public List<ConfigObject> Properties { get; }
    public List<ConfigObject> AbTestingConfigs { get; }

    /// <summary>The largest gateway answer taken; a longer one is refused (and so never cached).</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The gateway address from the kit's settings plus the fixed path; none when no address
    /// is set or the address breaks the kit's address rule (https, or http on loopback).</summary>
    public static string? GatewayUrl() => GatewayUrl(out _);

    public static string? GatewayUrl(out string? refusal)
    {
        var address = VAddress.Check(VorlikMain.Settings.AbGatewayUrl, out refusal);
        return address == null ? null : address + GatewayPath;
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, VJson.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("NumberOfVideo", NumberOfVideo);
            w.WriteNumber("Level", Level);
            w.WriteNumber("createdDate", CreatedDate);
            w.WriteString("runningABTesting", RunningAbTesting);
            WriteList(w, "properties", Properties);
            WriteList(w, "abTestingConfigs", AbTestingConfigs);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<ConfigObject> items)
    {
        w.WriteStartArray(name);
        foreach (var item in items)
        {
            w.WriteStartObject();
            w.WriteString("name", item.Name);
            w.WritePropertyName("value");
            ConfigValues.Write(w, item.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Posts the request (blocking, on a worker thread) and parses the answer. Raises when no
    /// gateway is set, the exchange fails, or the answer is empty or not a valid answer.</summary>
    public ReceiveConfig Connect()
    {
        var url = GatewayUrl(out var refusal)
                  ?? throw new VSdkException(refusal != null ? $"the A/B gateway address {refusal}" : "no A/B gateway address is set");
        var request = new HttpRequest
        {
            RequestType = HttpMethod.Post,
            URL = url,
            MaxAnswerBytes = MaxAnswerBytes,
            Headers = new Dictionary<string, string> { ["Game-Id"] = VDeviceInfo.GameId },
            JsonBody = ToJson(),
        };
        request.Invoke();
        if (request.Exception is { } error) throw new VSdkException("the A/B gateway request failed: " + error.Message, error);
        return ReceiveConfig.Parse(request.Result);
    }
}

/// <summary>The start-up module of the remote A/B configuration.</summary>
public sealed class VConfigInit : IVInit
{
    public IEnumerator Init()
    {
        VorlikConfig.InitConfig();
        var fetch = new UnitAction(UpdateFromWeb);
        // the consent step of a first launch waits for this answer in real time, with the game stopped
        fetch.ScheduleNow();
        while (!fetch.Done && fetch.Exception == null) yield return null;
    }

    /// <summary>Fetches, applies and caches the answer (on a pump worker thread). On any failure the
    /// cached or default values stay in force and no update event is raised.</summary>
    public void UpdateFromWeb()
    {
        try
        {
            var answer = new SendConfig().Connect();
            VorlikConfig.Apply(answer);
            VorlikConfig.UpdateFromNet = ExecState.Succeed;
            VData.Save(VorlikConfig.Config, answer);
            new MainThreadAction(VorlikConfig.RaiseUpdateFromNet).Invoke();
        }
        catch (Exception e)
        {
            VorlikConfig.UpdateFromNet = ExecState.Failed;
            Log.Warning($"Vorlik > A/B configuration not updated, cached or default values stay: {e.Message}");
        }
    }
}
