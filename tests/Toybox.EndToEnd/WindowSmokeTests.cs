namespace Toybox.EndToEnd;

/// <summary>The home menu, the keyboard and pad, and the command line in the real window.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_home_menu_draws_and_a_card_tap_opens_its_mode_and_home_returns()
    {
        // card 1 sits in the first row on the left; the Home button top-left in a toy
        const string script = """
            1.0 0 down 0.27 0.33
            1.1 0 up 0.27 0.33
            2.5 0 down 0.07 0.06
            2.6 0 up 0.07 0.06
            """;
        var run = AppRunner.Run(new[] { "--size", "540x960", "--exit-after", "4", "--check-redraw" }, replay: script);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load Scene: Pop It Classic", run.LogText);
        // through the curtain and back, every partly redrawn frame matched the same frame drawn whole
        Assert.Matches(@"checked \d+, differing 0\b", run.LogText);
        Assert.Contains("SessionLog", run.LogText);
        var home = Png.Read(run.Screenshot!);
        Assert.True(home.DistinctColours() > 200);
        // quit went through the normal path: the data files were written
        Assert.True(File.Exists(Path.Combine(run.DataDir, "(MainMenu+Data).ea")));
    }

    [Fact]
    public async Task The_sound_switch_is_found_as_it_was_left_after_a_restart()
    {
        // a fresh profile beside the one whose switch is toggled and then started again
        var first = Task.Run(() => AppRunner.Run(new[] { "--size", "540x960", "--exit-after", "1.5" }));
        var dir = Path.Combine(Path.GetTempPath(), "toybox-e2e", Guid.NewGuid().ToString("N"));
        // the sound switch sits at the top right of the home menu
        var toggled = AppRunner.Run(new[] { "--size", "540x960", "--exit-after", "1.6" }, replay: "0.8 0 down 0.765 0.111\n0.9 0 up 0.765 0.111\n", dataDir: dir);
        var again = AppRunner.Run(new[] { "--size", "540x960", "--exit-after", "1.5" }, dataDir: dir);
        var fresh = await first;
        Assert.True(fresh.ExitCode == 0 && toggled.ExitCode == 0 && again.ExitCode == 0, again.Output);
        var a = Crop(Png.Read(fresh.Screenshot!), 383, 77, 60, 60);
        var c = Crop(Png.Read(again.Screenshot!), 383, 77, 60, 60);
        Assert.True(c.DifferenceFrom(a) > 0.02, "the switch shows sound off after the restart");
    }

    [Theory]
    [InlineData("1.0 key Down\n1.2 key Enter\n2.6 key Escape\n", "Pop It Classic")]
    [InlineData("1.0 pad Down\n1.1 pad Right\n1.2 pad A\n2.6 pad B\n", "Pop It Shapes")]
    [InlineData("1.0 pad stick -1 -1\n1.1 pad stick 0 0\n1.2 pad A down\n1.3 pad A up\n2.6 pad B\n", "Pop It Classic")]
    public void The_keyboard_and_the_pad_open_a_mode_from_home_and_go_back(string script, string opened)
    {
        // the focus: the first press shows it on the first card; the stick: the cursor starts in the middle, over the first card's row
        var run = AppRunner.Run(new[] { "--size", "540x960", "--exit-after", "3.5" }, replay: script);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load Scene: " + opened, run.LogText);
        Assert.Contains("SessionLog: time", run.LogText);
    }

    private static Png Crop(Png p, int x, int y, int w, int h) => p.Crop(x, y, w, h);

    [Fact]
    public void Bad_options_and_unknown_modes_exit_with_an_error()
    {
        var bad = AppRunner.Run(new[] { "--no-such-option" }, screenshot: false);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("Usage", bad.Output);
        var unknown = AppRunner.Run(new[] { "--open", "Nothing Here" }, screenshot: false);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("Pop It Classic", unknown.Output);
    }
}
