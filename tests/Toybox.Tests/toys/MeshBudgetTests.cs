/*
 * Opens each pop-it mode at a given window size, lets it settle for half a second and counts the
 * triangles of a drawn frame against one shared budget. The classic and shaped modes are stepped
 * through board by board on their controllers, while the rainbow and duel modes have one board
 * each. A second test enlarges the window of a running app and checks that the domes get a finer
 * mesh, still shared, within the same budget.
 */
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys;
using Toybox.Toys.PopIt;
using Toybox.Toys.PopItDuel;

namespace Toybox.Tests.Toys;

/// <summary>What a frame of a pop-it board costs the software GL: its triangles, at the window sizes it is played at.</summary>
public class MeshBudgetTests
{
    private const int BoardBudget = 10_000;

    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 1920, 1080 } };

    private static TestApp Open(ToyDescriptor mode, int width, int height)
    {
        var app = TestApp.Start();
        // The resize comes before the mode opens, so the board is built for this size from the
        // start.
        app.Engine.Screen.Resize(width, height);
        app.Open(mode);
        app.Host.RunSeconds(0.5);
        return app;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_board_of_every_pop_it_mode_draws_at_most_ten_thousand_triangles_a_frame(int width, int height)
    {
        var seen = new List<string>();
        void Check(TestApp app, string board)
        {
            app.Host.Frame(2);
            int tris = FrameTriangles.Count(app.Engine);
            seen.Add($"{board} {tris}");
            Assert.True(tris <= BoardBudget, $"{board} at {width}x{height}: {tris} triangles");
        }

        var classic = Open(PopItToy.Classic, width, height);
        var c1 = PopToyController.instance!;
        for (int i = 0; i < c1.boards.Count; i++) { c1.iDmodel = i; c1.ChangeModel(); Check(classic, PopItScenes.ClassicBoards[i].Name); }

        var shapes = Open(PopItToy.Shapes, width, height);
        var c2 = PopItController.instance!;
        for (int i = 0; i < c2.boards.Count; i++) { c2.iDmodel = i; c2.ChangeModel(); Check(shapes, PopItScenes.ShapedBoards[i].Name); }

        Check(Open(PopItToy.Rainbow, width, height), "Rainbow Square");
        Check(Open(PopItDuelToy.Mode, width, height), "Duel");
        // Guards against a loop that ran short: an empty board list on a controller would
        // otherwise pass without measuring anything. The 2 stands for the rainbow and duel boards.
        Assert.Equal(PopItScenes.ClassicBoards.Length + PopItScenes.ShapedBoards.Length + 2, seen.Count);
    }

    [Fact]
    public void A_window_grown_by_a_size_class_cuts_the_domes_finer_and_they_still_share_one_mesh()
    {
        var app = Open(PopItToy.Classic, 540, 960);
        List<MeshRenderer> Domes() => app.Engine.Render.Renderers.Where(r => r.IsDrawn && r.SceneObject.Name == "Dome").ToList();
        var small = Domes();
        Assert.NotEmpty(small);
        // Kept as a number before the resize, so the later comparison does not depend on what
        // happens to the old mesh.
        int before = small[0].Mesh!.TriangleCount;

        app.Engine.Screen.Resize(1920, 1080);
        app.Host.Frame(2);
        var large = Domes();
        Assert.True(large[0].Mesh!.TriangleCount > before, $"{large[0].Mesh!.TriangleCount} against {before}");
        Assert.All(large, r => Assert.Same(large[0].Mesh, r.Mesh));
        Assert.True(FrameTriangles.Count(app.Engine) <= BoardBudget);
    }
}
