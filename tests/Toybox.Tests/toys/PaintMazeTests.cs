using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.PaintMaze;
using Xunit.Abstractions;

namespace Toybox.Tests.Toys;

public class PaintMazeTests(ITestOutputHelper output)
{
    // ---- the levels and their checker ----

    [Fact]
    public void Every_level_passes_the_checker_and_the_list_grows_from_a_two_swipe_first_level()
    {
        var levels = PaintMazeLevels.All;
        Assert.True(levels.Count >= 30, $"{levels.Count} levels");
        var reports = new List<MazeReport>();
        for (int i = 0; i < levels.Count; i++)
        {
            var r = MazeChecker.Check(levels[i]);
            output.WriteLine($"level {i + 1}: tiles {r.Tiles}, stops {r.Stops}, fewest swipes {r.FewestSwipes}");
            Assert.True(r.Passed, $"level {i + 1} (line {levels[i].Line}): {r.Problem}");
            reports.Add(r);
        }
        Assert.Equal(2, reports[0].FewestSwipes);
        for (int i = 1; i < reports.Count; i++)
        {
            Assert.True(reports[i].FewestSwipes >= reports[i - 1].FewestSwipes, $"level {i + 1} takes fewer swipes than level {i}");
            Assert.True(reports[i].Tiles >= reports[i - 1].Tiles - 3, $"level {i + 1} is much smaller than level {i}");
        }
        Assert.True(reports[^1].Tiles >= 3 * reports[1].Tiles && reports[^1].FewestSwipes >= 5 * reports[1].FewestSwipes);
    }

    public static TheoryData<string, string[]> Refused => new()
    {
        { "open to the right", ["#####", "#o...", "#####"] },
        { "never passed", ["######", "#o...#", "##.###", "######"] },
        // down, right, up: from the top of the column the ball only ever slides between its ends and to the right
        { "a trap", ["#######", "#o#.###", "#...###", "###...#", "#######"] },
    };

    /// <summary>An open side, a tile no slide passes, and a stop with no way back are each refused with the reason.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void The_checker_refuses_a_broken_maze(string problem, string[] rows)
    {
        var r = MazeChecker.Check(MazeLevel.FromRows(rows));
        Assert.False(r.Passed);
        Assert.Contains(problem, r.Problem);
    }

    [Fact]
    public void The_checker_counts_the_fewest_swipes_and_a_malformed_maze_is_refused_with_its_line()
    {
        // a ring of eight tiles round a wall: four swipes, one a side
        var r = MazeChecker.Check(MazeLevel.FromRows("#####", "#o..#", "#.#.#", "#...#", "#####"));
        Assert.True(r.Passed, r.Problem);
        Assert.Equal((8, 4, 4), (r.Tiles, r.Stops, r.FewestSwipes));
        Assert.Contains("line 3", Assert.Throws<FormatException>(() => MazeLevel.ParseAll("; note\n\n###\n#x#\n###\n")).Message);
        Assert.Contains("no start", Assert.Throws<FormatException>(() => MazeLevel.ParseAll("###\n#.#\n###\n")).Message);
    }

    // ---- the mode ----

    private static (TestApp app, GameManagerPopSplat gm) Open(TestApp? app = null, int seed = 1)
    {
        app ??= TestApp.Start(seed: seed);
        app.Open(PaintMazeToy.Mode);
        app.Host.RunSeconds(0.5);
        return (app, GameManagerPopSplat.Inst!);
    }

    private static Vector2 Centre(TestApp app) => new(app.Engine.Screen.Width / 2f, app.Engine.Screen.Height / 2f);

    /// <summary>Swipes from the middle of the window by a pixel offset (y down the window) and lets the roll end.</summary>
    private static void Swipe(TestApp app, Vector2 by, int steps = 4)
    {
        app.Host.Drag(Centre(app), Centre(app) + by, steps);
        app.Host.RunUntil(() => GameManagerPopSplat.Inst is { } g && !g.ballController!.isTraveling, 5);
        app.Host.Frame(2);
    }

    private static (int x, int y) Cell(GameManagerPopSplat gm)
    {
        var p = gm.ballController!.Transform.Position - PaintMazeScene.CellOrigin(gm.Level!);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
    }

    [Fact]
    public void A_fresh_install_plays_level_one_to_its_panel_and_Next_counts_it_and_builds_level_two()
    {
        var (app, gm) = Open();
        Assert.Equal("LEVEL 1", gm.levelno!.Text);
        Assert.Equal(0, gm.Playlevel);
        Assert.Equal((0, 0), (app.Engine.Prefs.GetInt("LEVELPopSplat"), app.Engine.Prefs.GetInt("LEVELNOPopSplat")));
        Assert.Equal(1, gm.Colouredobjects); // the start tile

        Swipe(app, new Vector2(90, 0));
        Assert.Equal((3, 1), Cell(gm)); // stopped by the wall ahead, not by the ball's own collider
        Swipe(app, new Vector2(0, 90));
        Assert.Equal((3, 4), Cell(gm));
        Assert.True(gm.GameCompleted);
        Assert.False(app.Showing("LcPanel"));
        app.Host.RunSeconds(1.1);
        Assert.True(app.Showing("LcPanel"));
        Assert.False(app.Showing("Hud"));

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Next"));
        app.Host.Frame(3);
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Paint Maze", 0), app.Ads.Single());
        gm = GameManagerPopSplat.Inst!;
        Assert.Equal((1, 1), (app.Engine.Prefs.GetInt("LEVELPopSplat"), app.Engine.Prefs.GetInt("LEVELNOPopSplat")));
        Assert.Equal(1, gm.Playlevel);
        Assert.Equal("LEVEL 2", gm.levelno!.Text);
        Assert.False(gm.GameCompleted);
    }

    [Fact]
    public void Retry_keeps_both_counters_and_rebuilds_the_same_level()
    {
        var (app, gm) = Open();
        Swipe(app, new Vector2(90, 0));
        Swipe(app, new Vector2(0, 90));
        app.Host.RunSeconds(1.1);
        app.Host.Tap(app.Find<Button>("Retry"));
        app.Host.Frame(3);
        gm = GameManagerPopSplat.Inst!;
        Assert.Equal((0, 0), (app.Engine.Prefs.GetInt("LEVELPopSplat"), app.Engine.Prefs.GetInt("LEVELNOPopSplat")));
        Assert.Equal((0, 1, false), (gm.Playlevel, gm.Colouredobjects, gm.GameCompleted));
    }

    /// <summary>
    /// Past the end of the list a level is drawn from the whole list, and each start draws its
    /// gradient from all of them (the last included); the label still counts every completion.
    /// </summary>
    [Fact]
    public void Beyond_the_list_levels_and_gradients_are_drawn_from_the_whole_list()
    {
        var app = TestApp.Start(seed: 5);
        int n = PaintMazeLevels.All.Count;
        app.Engine.Prefs.SetInt("LEVELPopSplat", n);
        app.Engine.Prefs.SetInt("LEVELNOPopSplat", n);
        var (_, gm) = Open(app);
        Assert.Equal($"LEVEL {n + 1}", gm.levelno!.Text);
        var levels = new HashSet<int>();
        var gradients = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            gm = GameManagerPopSplat.Inst!;
            Assert.InRange(gm.Playlevel, 0, n - 1);
            levels.Add(gm.Playlevel);
            gradients.Add(gm.ballcolor);
            app.Engine.Scenes.Load(app.Engine.Scenes.ActiveIndex);
            app.Host.Frame(2);
        }
        Assert.True(levels.Count > 15, $"{levels.Count} different levels");
        Assert.Equal(PaintMazeScene.Gradients.Length, gradients.Count);
    }

    /// <summary>
    /// Tile k of a sweep of N takes the gradient at (k - 1) / N; rolling back over painted tiles
    /// paints nothing and takes the gradient position of the last painted tile crossed.
    /// </summary>
    [Fact]
    public void Tiles_take_even_steps_of_the_gradient_and_rolling_back_carries_on_from_the_last_tile_crossed()
    {
        var (app, gm) = Open();
        int n = gm.allGroundPieces.Length;
        Assert.Equal(6, n);
        GroundPiece At(int x, int y) => gm.allGroundPieces.Single(p => p.X == x && p.Y == y);
        Swipe(app, new Vector2(90, 0));
        Assert.Equal(3, gm.Colouredobjects);
        for (int k = 1; k <= 3; k++)
        {
            var tile = At(k, 1);
            Assert.Equal(k / (float)n, tile.ColorValue, 4);
            Assert.Equal(gm.Mygrad.Evaluate((k - 1) / (float)n), tile.Body!.SharedMaterial!.Color);
        }
        Swipe(app, new Vector2(-90, 0));
        Assert.Equal((1, 1), Cell(gm));
        Assert.Equal(3, gm.Colouredobjects);
        Assert.Equal(At(1, 1).ColorValue, gm.PresentColorValue, 4);
        Swipe(app, new Vector2(90, 0));
        Swipe(app, new Vector2(0, 90));
        Assert.Equal(gm.Mygrad.Evaluate(3 / (float)n), At(3, 2).Body!.SharedMaterial!.Color);
    }

    public static TheoryData<string, Vector2[], bool> Swipes => new()
    {
        // a drag of 20 px (squared 400) is short of the 500 squared pixels a swipe needs
        { "20 px", [new(20, 0)], false },
        // the same drag carried on past about 22.4 px from where it was last recorded moves the ball
        { "20 px then 23", [new(20, 0), new(23, 0)], true },
        // the diagonal moves nothing: a drag must keep within 30 degrees of an axis
        { "45 degrees", [new(40, -40)], false },
        { "20 degrees from vertical", [new(14, -38)], true },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_needs_about_22_px_and_a_direction_within_30_degrees_of_an_axis(string name, Vector2[] moves, bool rolls)
    {
        var (app, gm) = Open();
        var ball = gm.ballController!;
        var at = Centre(app);
        app.Host.Down(at); app.Host.Frame();
        foreach (var m in moves) { at += m; app.Host.Move(at); app.Host.Frame(); }
        Assert.True(ball.isTraveling == rolls, name);
        app.Host.Up(at); app.Host.Frame();
    }

    /// <summary>
    /// A drag's direction picks one axis or none, never both: within 30 degrees of an axis the ball
    /// rolls along that axis alone, and the band about the diagonal (45 degrees in its middle)
    /// moves nothing. Angles are counted from rightwards, anticlockwise as seen on the screen.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(29, 1, 0)]
    [InlineData(31, 0, 0)]
    [InlineData(44, 0, 0)]
    [InlineData(46, 0, 0)]
    [InlineData(59, 0, 0)]
    [InlineData(61, 0, -1)]
    [InlineData(119, 0, -1)]
    [InlineData(135, 0, 0)]
    [InlineData(151, -1, 0)]
    [InlineData(209, -1, 0)]
    [InlineData(225, 0, 0)]
    [InlineData(241, 0, 1)]
    [InlineData(315, 0, 0)]
    [InlineData(331, 1, 0)]
    public void A_diagonal_drag_rolls_the_ball_along_one_axis_at_most(int degrees, int x, int z)
    {
        var (app, gm) = Open();
        var ball = gm.ballController!;
        var from = Cell(gm);
        float a = degrees * MathF.PI / 180;
        var at = Centre(app);
        app.Host.Down(at); app.Host.Frame();
        at += new Vector2(40 * MathF.Cos(a), -40 * MathF.Sin(a)); // window pixels run down
        app.Host.Move(at); app.Host.Frame();
        Assert.Equal(new Vector3(x, 0, z), ball.travelDirection);
        Assert.Equal(x != 0 || z != 0, ball.isTraveling);
        app.Host.Up(at);
        app.Host.RunUntil(() => !ball.isTraveling, 5);
        app.Host.Frame(2);
        var to = Cell(gm);
        // the roll stays on its line: a row for a sideways drag, a column for an upward or downward one
        if (x != 0) Assert.Equal(from.y, to.y);
        if (z != 0) Assert.Equal(from.x, to.x);
        if (x == 0 && z == 0) Assert.Equal(from, to);
    }

    [Fact]
    public void A_roll_with_no_wall_ahead_still_ends()
    {
        var (app, gm) = Open();
        var ball = gm.ballController!;
        ball.Transform.Position = new Vector3(0, 40, 0); // far above the board: nothing ahead
        ball.SetDestination(Vector3.UnitX);
        app.Host.RunSeconds(8);
        Assert.False(ball.isTraveling);
    }

    /// <summary>The E key skips the level only with the developer setting on; as shipped it does nothing.</summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_E_key_skips_a_level_only_behind_the_developer_setting(bool developer, int level)
    {
        var settings = TestApp.Quiet();
        settings.DeveloperKeys = developer;
        var (app, _) = Open(TestApp.Start(settings: settings));
        app.Engine.Input.Developer.PostE();
        app.Host.Frame(3);
        Assert.Equal(level, app.Engine.Prefs.GetInt("LEVELPopSplat"));
        Assert.Equal(level, GameManagerPopSplat.Inst!.Playlevel);
    }

    [Fact]
    public void The_modes_switches_flip_and_persist_and_a_tap_on_them_rolls_nothing()
    {
        var (app, gm) = Open();
        Assert.Equal(("TRUE", "TRUE"), (app.Engine.Prefs.GetString("SOUND"), app.Engine.Prefs.GetString("VIB")));
        app.Host.Tap(app.Find<Button>("Sound"));
        app.Host.Tap(app.Find<Button>("Vibration"));
        Assert.Equal(("FALSE", "FALSE"), (app.Engine.Prefs.GetString("SOUND"), app.Engine.Prefs.GetString("VIB")));
        Assert.True(gm.Soundoff!.ActiveSelf && gm.VibOff!.ActiveSelf);
        Assert.Equal(0, gm.sound!.Volume);
        Assert.False(gm.ballController!.isTraveling);
        app.Host.Tap(app.Find<Button>("Sound"));
        Assert.Equal(1, gm.sound.Volume);

        // with the mode's vibration off, painting and the panel's buttons give none; back on, a roll's paint does
        app.Host.Bridge.Vibrations.Clear();
        Swipe(app, new Vector2(90, 0));
        Assert.Equal(3, gm.Colouredobjects);
        Assert.Empty(app.Host.Bridge.Vibrations);
        app.Host.Tap(app.Find<Button>("Vibration"));
        app.Host.Bridge.Vibrations.Clear();
        Swipe(app, new Vector2(0, 90));
        Assert.Contains(20L, app.Host.Bridge.Vibrations);
    }
}
