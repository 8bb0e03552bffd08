using System.Globalization;
using System.Text;

namespace Vorlik;

/// <summary>The text rules of warehouse messages: limits and the in-app price format.</summary>
public static class DwhText
{
    /// <summary>A missing or empty text becomes the empty text; a longer one is cut to its first
    /// <paramref name="limit"/> UTF-16 code units, one fewer when the cut would split a surrogate pair.</summary>
    public static string Limit(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= limit) return text;
        int cut = limit;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]) && char.IsLowSurrogate(text[cut])) cut--;
        return text.Substring(0, cut);
    }

    /// <summary>A decimal price as the warehouse takes it: rounded to a whole number (midpoint to
    /// even) and written "0.00" with the invariant culture.</summary>
    public static string FormatPrice(decimal price) =>
        Math.Round(price, MidpointRounding.ToEven).ToString("0.00", CultureInfo.InvariantCulture);

    private const char ArabicDecimalSeparator = '\u066B';

    /// <summary>
    /// Turns a shop's price text (currency signs, spaces, native digits, either separator) into a
    /// number text: a two-decimal price with one separator is kept as it is (with a point), anything
    /// else is parsed with the number rules of a culture that uses the currency and rounded to a whole
    /// number. When nothing can be made of it, the text comes back unchanged.
    /// </summary>
    public static string NormalizePrice(string price, string? currencyCode)
    {
        try
        {
            var t = Digits(price);
            if (t.Length == 0) return price;
            int separators = 0;
            foreach (char ch in t) if (ch is '.' or ',') separators++;
            bool floating = t.Length >= 4 && t[^3] is '.' or ',';
            if (separators == 1 && floating) return t.Replace(',', '.');

            string code = (currencyCode ?? "").ToUpperInvariant();
            if (separators == 1 && code == "EUR") t = t.Replace('.', ',');
            if (separators == 1 && code == "USD") t = t.Replace(',', '.');

            var culture = CultureOfCurrency(code);
            if (!decimal.TryParse(t, NumberStyles.Number, culture, out var value)
                && !decimal.TryParse(t, NumberStyles.Number, CultureInfo.InvariantCulture, out value))
                return price;
            return FormatPrice(value);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            return price;
        }
    }

    /// <summary>Keeps the separators, turns digits of any script into ASCII digits, the Arabic decimal
    /// separator into a point, drops everything else; then trims separators off both ends.</summary>
    private static string Digits(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char ch in s)
        {
            if (ch is '.' or ',') b.Append(ch);
            else if (ch == ArabicDecimalSeparator) b.Append('.');
            else if (char.IsDigit(ch))
            {
                int digit = CharUnicodeInfo.GetDecimalDigitValue(ch);
                if (digit >= 0) b.Append((char)('0' + digit));
            }
        }
        int end = b.Length;
        while (end > 0 && b[end - 1] is '.' or ',') end--;
        int start = 0;
        while (start < end && b[start] is '.' or ',') start++;
        return b.ToString(start, end - start);
    }

    private static readonly Lazy<Dictionary<string, CultureInfo>> culturesByCurrency = new(BuildCurrencyTable);

    /// <summary>The first specific culture, in the platform's list order, whose region uses the
    /// currency; the invariant culture when none does (always so without culture data).</summary>
    private static CultureInfo CultureOfCurrency(string code) =>
        culturesByCurrency.Value.TryGetValue(code, out var culture) ? culture : CultureInfo.InvariantCulture;

    private static Dictionary<string, CultureInfo> BuildCurrencyTable()
    {
        var table = new Dictionary<string, CultureInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            if (culture.Name.Length == 0) continue;
            try
            {
                var symbol = new RegionInfo(culture.Name).ISOCurrencySymbol;
                if (!string.IsNullOrEmpty(symbol)) table.TryAdd(symbol, culture);
            }
            catch (ArgumentException)
            {
                // a culture without a region of its own
            }
        }
        return table;
    }
}
