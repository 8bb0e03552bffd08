using System.Numerics;
using System.Text.Json;
using Toybox.Ads;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.MatchPairs;

namespace Toybox.Tests.Toys;

public class MatchPairsTests
{
    // ---- the models, the levels and their checker ----

    [Fact]
    public void Every_model_and_every_level_passes_the_checker()
    {
        Assert.True(PairLevels.Models.Count >= 12);
        foreach (var m in PairLevels.Models.Values) Assert.True(PairLevels.CheckModel(m) == null, $"model {m.Name} (line {m.Line}): {PairLevels.CheckModel(m)}");
        Assert.True(PairLevels.All.Count >= 20, $"{PairLevels.All.Count} levels");
        for (int i = 0; i < PairLevels.All.Count; i++)
        {
            var problem = PairLevels.Check(PairLevels.All[i], i);
            Assert.True(problem == null, $"level {i + 1} (line {PairLevels.All[i].Line}): {problem}");
        }
        Assert.Equal(PairLevels.Place(PairLevels.All[4], 4), PairLevels.Place(PairLevels.All[4], 4)); // the same layout every time
    }

    private static VoxelModel Model(string name) => PairLevels.Models[name];

    public static TheoryData<string, PlacedPiece[]> Refused => new()
    {
        { "without a partner", [new(Model("apple"), 0, new(-2, 0), 0), new(Model("apple"), 0, new(2, 0), 0), new(Model("duck"), 1, new(0, 3), 0)] },
        { "differ", [new(Model("apple"), 0, new(-2, 0), 0), new(Model("duck"), 0, new(2, 0), 0)] },
        { "overlap", [new(Model("apple"), 0, new(0, 0), 0), new(Model("apple"), 0, new(0.5f, 0.3f), 1)] },
        { "off the table", [new(Model("apple"), 0, new(-2, 0), 0), new(Model("apple"), 0, new(3.6f, 0), 0)] },
        { "budget", Enumerable.Range(0, 16).Select(k => new PlacedPiece(Model("heart"), k / 2, new(-3 + (k % 4) * 2, -4.5f + (k / 4) * 2.4f), 0)).ToArray() },
    };

    /// <summary>An odd piece, partners that differ, overlaps, a piece off the table and too many cubes are each refused.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void The_checker_refuses_a_level_that_cannot_be_played_out(string problem, PlacedPiece[] pieces)
    {
        Assert.Contains(problem, PairLevels.CheckPieces(pieces));
    }

    [Fact]
    public void An_empty_level_a_broken_model_and_an_unknown_model_are_refused()
    {
        Assert.Contains("1 / 0", PairLevels.Check(new PairLevel([], 1), 0));
        Assert.Contains("no model named", PairLevels.Check(new PairLevel(["unicorn"], 1), 0));
        var split = PairLevels.ParseModels("palette r #ff0000\nmodel bits\nr.r\n");
        Assert.Contains("not all joined", PairLevels.CheckModel(split["bits"]));
        var tall = PairLevels.ParseModels("palette r #ff0000\nmodel tower\n" + string.Join("\n--\n", Enumerable.Repeat("r", 7)) + "\n");
        Assert.Contains("more than 6", PairLevels.CheckModel(tall["tower"]));
        Assert.Contains("palette", Assert.Throws<FormatException>(() => PairLevels.ParseModels("model x\nq\n")).Message);
    }

    // ---- the mode ----

    /// <summary>Opens the mode and, unless told otherwise, plays past the start panel to the level.</summary>
    private static (TestApp app, GamemanagerMatchThem gm) Open(int level = 0, TestApp? app = null, bool pastMenu = true)
    {
        app ??= TestApp.Start();
        app.Engine.Prefs.SetInt("LEVELMT", level);
        app.Open(MatchPairsToy.Mode);
        app.Host.RunSeconds(0.5);
        if (pastMenu)
        {
            app.Host.Tap(app.Find<Button>("Play"));
            app.Host.RunSeconds(3.2); // the groups close up, the rows squash and swell, the cubes drop, a second's wait
        }
        return (app, GamemanagerMatchThem.inst!);
    }

    private static void Tap(TestApp app, Parts piece) => app.Host.Tap(piece.PickBox!.SceneObject);

    private static (Parts a, Parts b) Pair(GamemanagerMatchThem gm, int pair)
    {
        var both = gm.Pieces.Where((_, k) => gm.Layout[k].Pair == pair).ToList();
        return (both[0], both[1]);
    }

    private static void Match(TestApp app, GamemanagerMatchThem gm, int pair)
    {
        var (a, b) = Pair(gm, pair);
        Tap(app, a); app.Host.RunSeconds(0.1);
        Tap(app, b);
        app.Host.RunSeconds(1.2); // the check, the flight to the middle and the pop
    }

    private static void Miss(TestApp app, GamemanagerMatchThem gm, int pairA, int pairB)
    {
        Tap(app, Pair(gm, pairA).a); app.Host.RunSeconds(0.1);
        Tap(app, Pair(gm, pairB).a);
        app.Host.RunSeconds(1.6); // the check, the rocking and the way back down
    }

    private static List<JsonElement> EngineEvents(TestApp app)
    {
        // the file is written off the main thread: what the frames logged is awaited first
        Assert.True(AnalyticsEvents.Flush(), "the events file was written");
        return File.ReadAllLines(AnalyticsEvents.PathIn(app.DataDir)).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("service").GetString() == AnalyticsEvents.EngineAnalyticsService).ToList();
    }

    /// <summary>
    /// The mode opens on the start panel: its cube groups slide while the level waits hidden and
    /// untouchable; Play closes the groups up, drops their cubes onto the table, and a second after
    /// the rows' squash the panel is gone and the level is up to play.
    /// </summary>
    [Fact]
    public void The_start_panel_holds_the_level_until_Play()
    {
        var (app, gm) = Open(pastMenu: false);
        var menu = app.Find<MENUMatchThem>("MENUMatchThem");
        var (a, b) = Pair(gm, 0);
        Assert.True(menu.Up);
        Assert.False(a.SceneObject.ActiveInHierarchy || app.Showing("Progress"));
        Assert.Equal(16, menu.cubes.Count);
        var was = menu.p1!.LocalPosition;
        app.Host.RunSeconds(0.3);
        Assert.NotEqual(was, menu.p1.LocalPosition); // the groups slide until Play
        Assert.All(menu.cubes, c => Assert.Null(c.GetComponent<RigidBody>()));

        app.Host.Tap(app.Find<Button>("Play"));
        app.Host.Tap(app.Find<Button>("Play")); // a second press changes nothing
        app.Host.RunSeconds(1.05);
        Assert.All(new[] { menu.p1, menu.p2!, menu.p3!, menu.p4! }, g => Assert.Equal(Vector3.Zero, g.LocalPosition));
        app.Host.RunSeconds(1.05);
        Assert.All(menu.cubes, c => Assert.NotNull(c.GetComponent<RigidBody>()));
        Assert.True(menu.Up);
        app.Host.RunSeconds(1.1);
        Assert.False(app.Showing("MENUMatchThem") || app.Showing("Play"));
        Assert.True(a.SceneObject.ActiveInHierarchy && app.Showing("fillbar"));
        Tap(app, a); app.Host.Frame(2);
        Assert.True(a.Isclicked);
        Assert.False(b.Isclicked);
    }

    /// <summary>
    /// Three pairs: each match pops its pieces into tumbling cubes with trails and adds a third to
    /// the bar; the third fills it and shows the complete panel about a second after the pop, and
    /// the level's start and completion reach the engine analytics.
    /// </summary>
    [Fact]
    public void Matching_every_pair_fills_the_bar_by_thirds_and_completes_the_level()
    {
        var (app, gm) = Open(level: 2);
        Assert.Equal("LEVEL 3", gm.levelno!.Text);
        Assert.Equal((3, 6), (gm.totalMatchobjects, gm.Pieces.Count));
        var (a, _) = Pair(gm, 0);
        Match(app, gm, 0);
        Assert.Equal(2, gm.totalMatchobjects);
        Assert.Equal(a.Model!.Cubes.Count, a.childs.Count);
        Assert.All(a.childs, c => Assert.NotNull(c.GetComponent<RigidBody>()));
        Assert.All(a.childs, c => Assert.NotNull(c.GetComponent<TrailRenderer>()));
        Assert.False(a.Whole!.Visible);
        app.Host.RunSeconds(1);
        Assert.Equal(1 / 3f, gm.fillbar!.FillAmount, 3);

        Match(app, gm, 1);
        app.Host.RunSeconds(1);
        Assert.Equal(2 / 3f, gm.fillbar.FillAmount, 3);
        Match(app, gm, 2);
        Assert.False(app.Showing("lcpanel"));
        app.Host.RunSeconds(1.1);
        Assert.True(app.Showing("lcpanel"));
        Assert.Equal(1f, gm.fillbar.FillAmount, 3);
        Assert.Equal(3, app.Engine.Prefs.GetInt("LEVELMT"));
        var events = EngineEvents(app);
        Assert.Equal(new[] { "PLAying LEVEL", "LC3" }, events.Select(e => e.GetProperty("event").GetString()!).ToArray());
        Assert.Equal(3, events[0].GetProperty("parameters").GetProperty("LEVELnoMT").GetInt32());

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Next"));
        app.Host.Frame(3);
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Match Pairs", 0), app.Ads.Single());
        Assert.Equal("LEVEL 4", GamemanagerMatchThem.inst!.levelno!.Text);
        Assert.Equal(3, GamemanagerMatchThem.inst.Playlevel);
        Assert.False(app.Showing("MENUMatchThem")); // Next goes straight to the level
        Assert.True(GamemanagerMatchThem.inst.Pieces[0].SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A miss wobbles both pieces back down to where they stood (the table's height, not 0) and
    /// turns one strike red; two leave play going, the third shows the failed panel and ignores
    /// taps, and Retry builds the same level with the counter unchanged.
    /// </summary>
    [Fact]
    public void Three_misses_fail_the_level_and_Retry_replays_it()
    {
        var (app, gm) = Open(level: 4);
        var (a, _) = Pair(gm, 0);
        float standing = a.Transform.Position.Y;
        Assert.Equal(MatchPairsScene.TableTop, standing, 3);

        Miss(app, gm, 0, 1);
        Assert.Equal(GamemanagerMatchThem.StrikeRed, gm.WRONGMOVE[0].Color);
        Assert.NotEqual(GamemanagerMatchThem.StrikeRed, gm.WRONGMOVE[1].Color);
        Assert.Equal(standing, a.Transform.Position.Y, 3);
        Assert.False(a.Isclicked);
        Miss(app, gm, 1, 2);
        Assert.False(gm.completed);
        Assert.False(app.Showing("lfpanel"));
        Miss(app, gm, 0, 2);
        Assert.Equal(GamemanagerMatchThem.StrikeRed, gm.WRONGMOVE[2].Color);
        Assert.True(gm.completed && app.Showing("lfpanel"));
        Tap(app, a); app.Host.Frame(2);
        Assert.False(a.Isclicked);
        Assert.Equal("LF5", EngineEvents(app).Last().GetProperty("event").GetString());

        app.Host.Tap(app.Find<Button>("Retry"));
        app.Host.Frame(3);
        Assert.Equal(4, app.Engine.Prefs.GetInt("LEVELMT"));
        Assert.Equal((4, 0, false), (GamemanagerMatchThem.inst!.Playlevel, GamemanagerMatchThem.inst.FAIL, GamemanagerMatchThem.inst.completed));
        Assert.False(app.Showing("MENUMatchThem"));
    }

    [Fact]
    public void A_lifted_piece_and_taps_during_a_check_are_ignored()
    {
        var (app, gm) = Open();
        var (a, b) = Pair(gm, 0);
        var (c, _) = Pair(gm, 1);
        Tap(app, a); app.Host.RunSeconds(0.4);
        Tap(app, a); app.Host.Frame(2);
        Assert.Equal(1, gm.i); // the second tap on the lifted piece did nothing
        Tap(app, b); app.Host.Frame(2);
        Assert.True(gm.sel);
        Tap(app, c); app.Host.Frame(2);
        Assert.False(c.Isclicked);
        Assert.Equal(2, gm.i);
    }

    [Fact]
    public void Past_the_end_of_the_list_a_level_is_drawn_from_the_whole_list()
    {
        int n = PairLevels.All.Count;
        var (app, gm) = Open(level: n + 7);
        Assert.Equal($"LEVEL {n + 8}", gm.levelno!.Text);
        var seen = new HashSet<int>();
        for (int k = 0; k < 30; k++)
        {
            gm = GamemanagerMatchThem.inst!;
            Assert.InRange(gm.Playlevel, 0, n - 1);
            seen.Add(gm.Playlevel);
            app.Engine.Scenes.Load(app.Engine.Scenes.ActiveIndex);
            app.Host.Frame(2);
        }
        Assert.True(seen.Count > 10, $"{seen.Count} levels");
    }

    /// <summary>The E key only reloads the level (no skip), and only with the developer setting on.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_E_key_reloads_the_level_only_behind_the_developer_setting(bool developer)
    {
        var settings = TestApp.Quiet();
        settings.DeveloperKeys = developer;
        var (app, gm) = Open(level: 1, app: TestApp.Start(settings: settings));
        Tap(app, Pair(gm, 0).a); app.Host.RunSeconds(0.5);
        app.Engine.Input.Developer.PostE();
        app.Host.Frame(3);
        var now = GamemanagerMatchThem.inst!;
        Assert.Equal(developer, now != gm);
        Assert.Equal(1, app.Engine.Prefs.GetInt("LEVELMT"));
        Assert.Equal(1, now.Playlevel);
    }
}
