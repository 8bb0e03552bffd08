/*
 * Turns values into JSON text and back under one shared set of options, so the store, the files
 * and the gateway messages escape text alike.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vorlik;

/// <summary>The kit's JSON rules: records by field name, quotes escaped as \", other text kept as it is.</summary>
internal static class VJson
{
    /// <summary>
    /// Stays above the two option fields: static initializers run in textual order, so placed below
    /// them it would still be null when they copy it.
    /// </summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = Encoder,
    };

    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static bool TryParse<T>(string? text, [MaybeNullWhen(false)] out T value)
    {
        if (text == null)
        {
            value = default;
            return false;
        }
        try
        {
            // The text null succeeds with a null value when T is a reference type, so true does
            // not rule out null; for an int it throws and ends as false.
            value = JsonSerializer.Deserialize<T>(text, Options)!;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or FormatException or InvalidOperationException)
        {
            value = default;
            return false;
        }
    }
}
