using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brell;

/// <summary>
/// JSON of data files: compact, public fields by name in declaration order (base class first),
/// the record's <c>path</c> left out, read-only properties left out, non-finite floats as names.
/// Members missing from a file keep their default values; unknown members are skipped.
/// </summary>
internal static class DataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder, WithoutPath } },
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static T Deserialize<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the file holds no record");

    private static void WithoutPath(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(ISerializable).IsAssignableFrom(info.Type)) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].Name == nameof(ISerializable.path)) info.Properties.RemoveAt(i);
    }

    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var sorted = info.Properties.OrderBy(Depth).ThenBy(Token).ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);

        static int Depth(JsonPropertyInfo p)
        {
            int depth = 0;
            for (var t = (p.AttributeProvider as MemberInfo)?.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
            return depth;
        }

        static int Token(JsonPropertyInfo p) => (p.AttributeProvider as MemberInfo)?.MetadataToken ?? int.MaxValue;
    }
}
