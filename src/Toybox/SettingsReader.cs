using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Toybox;

/// <summary>
/// Reads a settings object key by key. Every property named with [JsonPropertyName] is a setting:
/// its value in the document is read on its own, and one that is of the wrong kind, null where the
/// setting cannot be empty, not finite, outside the property's [Range], or a text holding a control
/// character is refused with one log line naming the key, and the property keeps its default. A
/// property whose type is itself such a group of settings ("ads") is read the same way, key by key,
/// into its default object. A new setting needs nothing more than its property.
/// </summary>
public static class SettingsReader
{
    private static readonly NullabilityInfoContext nullability = new();

    /// <summary>Reads the document's keys into the target; the log lines name the file and the key.</summary>
    public static void Fill(object target, JsonElement document, string file) => Fill(target, document, file, "");

    private static void Fill(object target, JsonElement document, string file, string prefix)
    {
        foreach (var entry in document.EnumerateObject())
        {
            string key = prefix + entry.Name;
            var property = Setting(target.GetType(), entry.Name);
            if (property == null)
            {
                Log.Warning($"Settings file {file}: {Log.Outside(key)} is not a setting; it is ignored");
                continue;
            }
            object? current = property.GetValue(target);
            if (IsGroup(property.PropertyType) && current != null)
            {
                if (entry.Value.ValueKind == JsonValueKind.Object) Fill(current, entry.Value, file, key + ".");
                else Refuse(file, key, "needs an object of settings", "its defaults are used");
                continue;
            }
            if (Read(property, entry.Value, out var value) is { } reason)
            {
                Refuse(file, key, reason, $"the default {Shown(current)} is used");
                continue;
            }
            property.SetValue(target, value);
        }
    }

    private static void Refuse(string file, string key, string reason, string instead) =>
        Log.Error($"Settings file {file}: {Log.Outside(key)} {reason}; {instead}");

    /// <summary>The property a key names, or none.</summary>
    private static PropertyInfo? Setting(Type type, string key)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name == key && p.GetCustomAttribute<JsonIgnoreAttribute>() == null)
                return p;
        return null;
    }

    /// <summary>A class of settings of its own (its properties carry JSON names), read key by key.</summary>
    private static bool IsGroup(Type type) =>
        type.IsClass && type != typeof(string)
        && type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Any(p => p.GetCustomAttribute<JsonPropertyNameAttribute>() != null);

    /// <summary>The value read for the property, or the reason it is refused.</summary>
    private static string? Read(PropertyInfo property, JsonElement element, out object? value)
    {
        value = null;
        var type = property.PropertyType;
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (element.ValueKind == JsonValueKind.Null)
        {
            bool mayBeNull = Nullable.GetUnderlyingType(type) != null
                             || (!type.IsValueType && nullability.Create(property).WriteState == NullabilityState.Nullable);
            return mayBeNull ? null : "may not be null";
        }
        try { value = element.Deserialize(type); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            return "is not " + Kind(plain);
        }
        switch (value)
        {
            case double d when !double.IsFinite(d):
            case float f when !float.IsFinite(f):
                return "is not a finite number";
            case string s when s.Any(char.IsControl):
                return "holds a control character";
        }
        if (property.GetCustomAttribute<RangeAttribute>() is { } range && value is IConvertible number)
        {
            double x = number.ToDouble(CultureInfo.InvariantCulture);
            double min = Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture), max = Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture);
            if (!(x >= min && x <= max)) return $"must be from {Shown(min)} to {Shown(max)}";
        }
        return null;
    }

    private static string Kind(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
        : type.IsPrimitive || type == typeof(decimal) ? "a number"
        : "a value of the right kind";

    private static string Shown(object? value) => value switch
    {
        null => "(none)",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
