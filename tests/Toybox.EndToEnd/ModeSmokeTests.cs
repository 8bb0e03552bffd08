namespace Toybox.EndToEnd;

/// <summary>
/// Every mode in the real window: it opens, answers its descriptor's smoke gesture, and draws. The
/// catalogue is played in five parts side by side, each app on a virtual screen of its own, and each
/// mode's two runs (left still, and played) go side by side too.
/// </summary>
[StartsFirst(1)]
public abstract class ModeSmokeTests
{
    public const int Parts = 5;

    /// <summary>The modes of one part: every fourth mode of the catalogue, from the part's own.</summary>
    public static TheoryData<string> Modes(int part)
    {
        var data = new TheoryData<string>();
        var modes = Shell.ModeCatalog.Modes;
        for (int i = part; i < modes.Count; i += Parts) data.Add(modes[i].Name);
        return data;
    }

    protected static void OpensTakesTouchesAndDraws(string mode)
    {
        var smoke = Shell.ModeCatalog.Modes.Single(m => m.Name == mode).Smoke;
        double end = Math.Max(3, Platform.Hosting.ReplayScript.Parse(smoke).Max(e => e.Seconds) + 1);
        var exitAfter = end.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var left = Task.Run(() => AppRunner.Run(new[] { "--open", mode, "--size", "540x960", "--seed", "4", "--exit-after", exitAfter }));
        // played with every partly redrawn frame checked against the same frame drawn whole
        var played = AppRunner.Run(new[] { "--open", mode, "--size", "540x960", "--seed", "4", "--exit-after", exitAfter, "--check-redraw" }, replay: smoke);
        var still = left.GetAwaiter().GetResult();
        Assert.True(still.ExitCode == 0, still.Output);
        Assert.True(played.ExitCode == 0, played.Output);
        Assert.Contains("Load Scene: " + mode, played.LogText);
        var check = System.Text.RegularExpressions.Regex.Match(played.LogText, @"checked (\d+), differing (\d+)");
        Assert.True(check.Success, "the redraw check ran");
        Assert.True(check.Groups[2].Value == "0", $"partly redrawn frames differ from whole ones: {check.Value}\n{played.LogText}");

        var a = Png.Read(still.Screenshot!);
        var b = Png.Read(played.Screenshot!);
        Assert.Equal((540, 960), (a.Width, a.Height));
        Assert.True(a.DistinctColours() > 200, "the frame is drawn, not blank");
        Assert.True(b.DifferenceFrom(a) > 0.002, "the input changed the picture");
    }
}

public class ModeSmokePart1 : ModeSmokeTests
{
    public static TheoryData<string> These => Modes(0);
    [Theory, MemberData(nameof(These))] public void A_mode_opens_takes_touches_and_draws(string mode) => OpensTakesTouchesAndDraws(mode);
}

public class ModeSmokePart2 : ModeSmokeTests
{
    public static TheoryData<string> These => Modes(1);
    [Theory, MemberData(nameof(These))] public void A_mode_opens_takes_touches_and_draws(string mode) => OpensTakesTouchesAndDraws(mode);
}

public class ModeSmokePart3 : ModeSmokeTests
{
    public static TheoryData<string> These => Modes(2);
    [Theory, MemberData(nameof(These))] public void A_mode_opens_takes_touches_and_draws(string mode) => OpensTakesTouchesAndDraws(mode);
}

public class ModeSmokePart4 : ModeSmokeTests
{
    public static TheoryData<string> These => Modes(3);
    [Theory, MemberData(nameof(These))] public void A_mode_opens_takes_touches_and_draws(string mode) => OpensTakesTouchesAndDraws(mode);
}

public class ModeSmokePart5 : ModeSmokeTests
{
    public static TheoryData<string> These => Modes(4);
    [Theory, MemberData(nameof(These))] public void A_mode_opens_takes_touches_and_draws(string mode) => OpensTakesTouchesAndDraws(mode);
}
