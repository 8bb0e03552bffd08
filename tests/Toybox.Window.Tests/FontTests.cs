/*
 * Checks that the app's text can be drawn with the two font files it uses, and that the reader of
 * their character maps can be relied on. The first test compares the characters the app needs with
 * what FontCoverage finds in the fonts; the second compares FontCoverage itself with the fc-query
 * tool.
 */
using System.Diagnostics;
using System.Globalization;
using Toybox.Window.UI;

namespace Toybox.Window.Tests;

public class FontTests
{
    /// <summary>
    /// The fonts are read from beside the test binaries, so the build has to copy them there.
    /// </summary>
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Fact]
    public void Every_character_the_app_draws_is_in_the_display_font_or_its_fallback()
    {
        var display = FontCoverage.Read(Path.Combine(Fonts, WidgetRenderer.DisplayFont));
        var fallback = FontCoverage.Read(Path.Combine(Fonts, WidgetRenderer.FallbackBoldFont));
        // An empty set would fail this check, and a set that claims everything would fail the
        // next.
        Assert.Contains('A', display);
        Assert.DoesNotContain(0x2605, display); // the star is one the display face lacks
        var missing = FontFace.Codepoints().Where(c => !display.Contains(c) && !fallback.Contains(c)).ToList();
        Assert.True(missing.Count == 0, "no face has " + string.Join(" ", missing.Select(c => c.ToString("x4", CultureInfo.InvariantCulture))));
        Assert.True(File.Exists(Path.Combine(Fonts, "LICENSE-Quicksand.txt")));
    }

    [Fact]
    public void The_character_map_reader_agrees_with_fontconfig()
    {
        if (!File.Exists("/usr/bin/fc-query")) return; // the independent reader is not installed here
        foreach (var file in new[] { WidgetRenderer.DisplayFont, WidgetRenderer.FallbackBoldFont })
        {
            var path = Path.Combine(Fonts, file);
            var psi = new ProcessStartInfo("/usr/bin/fc-query", ["--format", "%{charset}", path]) { RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var expected = new HashSet<int>();
            // Entries are hexadecimal, single or as a range with both ends included: 41-43 adds
            // 0x41, 0x42 and 0x43.
            foreach (var range in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var ends = range.Split('-');
                int a = int.Parse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                int b = ends.Length > 1 ? int.Parse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : a;
                for (int c = a; c <= b; c++) expected.Add(c);
            }
            var read = FontCoverage.Read(path);
            // fontconfig leaves out control and blank characters it cannot draw; compare what it lists
            Assert.Empty(expected.Except(read));
            Assert.True(read.Except(expected).All(c => c < 0x20 || char.IsWhiteSpace((char)c) || (c >= 0x7f && c < 0xa0) || c == 0xad), file);
        }
    }
}
