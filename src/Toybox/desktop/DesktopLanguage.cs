using System.Runtime.InteropServices;

namespace Toybox.Desktop;

/// <summary>
/// The device language on the desktop, as the English name of the language ("English", "French"). The
/// app runs with the invariant culture (numbers and dates never change with the machine), so the
/// language is read from the desktop itself: the locale variables LC_ALL, LC_MESSAGES and LANG, in that
/// order, as the C library reads them; on Windows the user's locale; on macOS the first preferred
/// language. The C and POSIX locales are English; a language of no known name is "Unknown".
/// </summary>
public static class DesktopLanguage
{
    public const string English = "English";
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["ms"] = "Malay", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sr"] = "Serbian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>The desktop's language now.</summary>
    public static string Current()
    {
        string? locale = FromEnvironment(Environment.GetEnvironmentVariable);
        if (locale == null)
        {
            try
            {
                if (OperatingSystem.IsWindows()) locale = WindowsUserLocale();
                else if (OperatingSystem.IsMacOS()) locale = MacPreferredLanguage();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                locale = null;
            }
        }
        return NameOf(locale);
    }

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set, or none.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>
    /// The English name of a locale's language: "fr_FR.UTF-8", "fr-CA", "fr" and "fr_FR@euro" are all
    /// French; none, "C" and "POSIX" are English.
    /// </summary>
    public static string NameOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return English;
        string code = locale.Trim();
        int end = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (end >= 0) code = code[..end];
        if (code.Length == 0 || code == "C" || code.Equals("POSIX", StringComparison.OrdinalIgnoreCase)) return English;
        return Names.TryGetValue(code, out var name) ? name : Unknown;
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName([Out] char[] name, int size);

    private static string? WindowsUserLocale()
    {
        var buffer = new char[85];
        int n = GetUserDefaultLocaleName(buffer, buffer.Length);
        return n > 1 ? new string(buffer, 0, n - 1) : null;
    }

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [DllImport(CoreFoundation)] private static extern IntPtr CFLocaleCopyPreferredLanguages();
    [DllImport(CoreFoundation)] private static extern long CFArrayGetCount(IntPtr array);
    [DllImport(CoreFoundation)] private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);
    [DllImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static extern bool CFStringGetCString(IntPtr s, byte[] buffer, long size, uint encoding);
    [DllImport(CoreFoundation)] private static extern void CFRelease(IntPtr o);

    private static string? MacPreferredLanguage()
    {
        IntPtr list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) < 1) return null;
            var buffer = new byte[64];
            const uint Utf8 = 0x08000100;
            if (!CFStringGetCString(CFArrayGetValueAtIndex(list, 0), buffer, buffer.Length, Utf8)) return null;
            int length = Array.IndexOf(buffer, (byte)0);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, length < 0 ? buffer.Length : length);
        }
        finally
        {
            CFRelease(list);
        }
    }
}
