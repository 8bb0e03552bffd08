using System.Globalization;
using Toybox.Platform;

namespace Brell;

/// <summary>Text helpers, including the framework's colour markup for log lines.</summary>
public static class String
{
    private const string ColorFormat = "<color=#{1}>{0}</color>";

    /// <summary>Wraps a text in colour markup; each float channel becomes two lower-case hex digits
    /// (×255, halves rounded to even), in the order red, green, blue, alpha.</summary>
    public static string color(string value, Color color) =>
        string.Format(CultureInfo.InvariantCulture, ColorFormat, value,
            string.Concat(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A)));

    public static string color(string value, Color32 color) =>
        string.Format(CultureInfo.InvariantCulture, ColorFormat, value,
            string.Concat(color.r.ToString("x2"), color.g.ToString("x2"), color.b.ToString("x2"), color.a.ToString("x2")));

    /// <summary>Wraps a text in colour markup with a ready colour text (for example "0000ffff").</summary>
    public static string color(string stringInput, string color) =>
        string.Format(CultureInfo.InvariantCulture, ColorFormat, stringInput, color);

    private static string Channel(float c)
    {
        double v = Math.Round(c * 255.0, MidpointRounding.ToEven);
        if (double.IsNaN(v)) v = 0;
        return ((int)Math.Clamp(v, 0, 255)).ToString("x2", CultureInfo.InvariantCulture);
    }

    public static string insert(string value, string before, string after) => before + value + after;
    public static string insertBefore(string value, string insertor) => insertor + value;
    public static string insertAfter(string value, string insertor) => value + insertor;
    public static string endline(string value) => value + "\n";
    public static string format(string input, params object?[] result) => string.Format(CultureInfo.InvariantCulture, input, result);

    /// <summary>Lower-case hexadecimal, at least two digits.</summary>
    public static string toHex(int v) => v.ToString("x2", CultureInfo.InvariantCulture);

    /// <summary>
    /// A short money text: below 1000 the plain number; otherwise, with the row of smallest
    /// <c>maxValue</c> above the value and unit = maxValue / 1000, the whole units, a point, the
    /// rest (with leading zeros, so 12005 reads 12.005K) and the row's suffix. Values beyond the last
    /// row use the last row.
    /// </summary>
    public static string toCurrency(double value, IReadOnlyList<CurrencyFormatter> formats)
    {
        if (value < 1000 || formats.Count == 0) return value.ToString(CultureInfo.InvariantCulture);
        CurrencyFormatter? row = null, largest = null;
        foreach (var f in formats)
        {
            if (largest == null || f.maxValue > largest.maxValue) largest = f;
            if (f.maxValue > value && (row == null || f.maxValue < row.maxValue)) row = f;
        }
        row ??= largest!;
        double unit = row.maxValue / 1000;
        if (unit <= 0) return value.ToString(CultureInfo.InvariantCulture);
        double whole = Math.Floor(value / unit);
        double rest = value - whole * unit;
        int digits = Math.Max(1, (int)Math.Round(Math.Log10(unit)));
        string restText = rest.ToString(new string('0', digits) + ".#########", CultureInfo.InvariantCulture);
        return whole.ToString(CultureInfo.InvariantCulture) + "." + restText + row.output;
    }

    public static string toCurrency(double value) => toCurrency(value, CurrencyFormatter.Standard);
}

/// <summary>One row of a money format: values below <see cref="maxValue"/> get <see cref="output"/> as suffix.</summary>
public sealed class CurrencyFormatter
{
    public double maxValue;
    public string output = "";

    public CurrencyFormatter() { }
    public CurrencyFormatter(double maxValue, string output) { this.maxValue = maxValue; this.output = output; }

    private static IReadOnlyList<CurrencyFormatter>? standard;

    /// <summary>Thousands, millions and billions: (1000, " "), (1000000, "K"), (1000000000, "M"), (1000000000000, "B").</summary>
    public static IReadOnlyList<CurrencyFormatter> Standard => standard ??= new[]
    {
        new CurrencyFormatter(1000, " "),
        new CurrencyFormatter(1000000, "K"),
        new CurrencyFormatter(1000000000, "M"),
        new CurrencyFormatter(1000000000000, "B"),
    };
}
