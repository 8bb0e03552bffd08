/*
 * Throws crockery at the board and checks the flight, the shattering and the return of the pieces.
 * Open returns the BreakCeramicController singleton, and OnBoard turns a pixel offset from the
 * board's centre into a finger position. A tap raises Thrown at once, but Broken rises on impact,
 * so the tests run until Broken reaches the number they expect. Pieces are reused from
 * listObjects, and their InFlight flag tells a thrown one from one at rest.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Toys.Ceramics;

namespace Toybox.Tests.Toys;

public class CeramicsTests
{
    private static (TestApp app, BreakCeramicController c) Open()
    {
        var app = TestApp.Start();
        app.Open(CeramicsToy.Mode);
        return (app, BreakCeramicController.instance!);
    }

    private static Vector2 OnBoard(TestApp app, float x, float y) =>
        app.Host.ScreenPointOf(app.Engine.Scenes.Find("Wood")!) + new Vector2(x, y);

    [Fact]
    public void A_release_on_the_board_throws_a_piece_that_shatters_on_it_with_a_crash_dust_and_a_buzz_and_its_chunks_rest_and_go()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        app.Host.Bridge.Vibrations.Clear();
        app.Host.Tap(OnBoard(app, 0, -40));
        Assert.Equal(1, c.Thrown);
        var piece = Assert.Single(c.listObjects, p => p.InFlight);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Dart Swish");

        app.Host.RunUntil(() => c.Broken == 1, 2);
        Assert.False(piece.InFlight);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Crockery Crash");
        Assert.Equal([40L], app.Host.Bridge.Vibrations);
        Assert.True(c.dust!.IsAlive);
        var pools = new[] { "Plate", "Cup", "Bowl", "Vase" }.Select(n => app.Engine.Scenes.Find(n + " Chunks")!.GetComponent<DebrisPool>()).ToList();
        // The test doesn't choose which kind is thrown, so it looks through the four chunk pools
        // and requires exactly one to hold a live break.
        var pool = Assert.Single(pools, p => p!.Live == 1)!;
        // the chunks broke off where it hit the board: in front of it, near the finger
        var chunks = pool.AllChunks().Where(b => !DebrisPool.IsParked(b)).ToList();
        Assert.InRange(chunks.Count, 8, 24);
        Assert.All(chunks, b => Assert.InRange(b.Position.Z, 0, 3.5f));

        app.Host.RunSeconds(1.5);
        Assert.All(chunks, b => Assert.True(b.Position.Y < CeramicsScene.FloorY + 1.2f, $"chunk at {b.Position}")); // on the floor
        // 3.5 s after the break its chunks have been cleared away.
        app.Host.RunSeconds(2);
        Assert.Equal(0, pool.Live);
    }

    [Fact]
    public void A_burst_of_breaks_within_0_4_s_plays_one_crash_and_one_buzz()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        app.Host.Bridge.Vibrations.Clear();
        // The taps fall at x = -120, -40, 40 and 120.
        for (int i = 0; i < 4; i++) app.Host.Tap(OnBoard(app, -120 + 80 * i, 0)); // four throws 0.1 s apart land together
        app.Host.RunUntil(() => c.Broken == 4, 2);
        Assert.Equal(1, c.Crashes);
        Assert.Single(app.Host.Bridge.Vibrations);
        // Just past the 0.4 s window, so the next break is heard again and Crashes goes from 1 to
        // 2.
        app.Host.RunSeconds(0.45);
        app.Host.Tap(OnBoard(app, 0, 0));
        app.Host.RunUntil(() => c.Broken == 5, 2);
        Assert.Equal(2, c.Crashes);
    }

    [Fact]
    public void More_throws_than_pieces_bring_back_the_oldest_and_a_piece_that_breaks_nothing_goes_back_after_3_s()
    {
        var (app, c) = Open();
        // Throws three times as many as there are pieces, without running a frame, so pieces still
        // in flight have to be taken back and thrown again.
        for (int i = 0; i < 3 * c.listObjects.Count; i++) c.ThrowObject(new Vector3(30 + 4 * i, 20, 8)); // far off the board: nothing to hit
        Assert.Equal(3 * c.listObjects.Count, c.Thrown);
        Assert.All(c.listObjects, p => Assert.True(p.InFlight));
        // The extra 0.1 s puts the check just after the lifetime, when a piece that hit nothing
        // has been put away.
        app.Host.RunSeconds(CrockeryPiece.Lifetime + 0.1);
        Assert.All(c.listObjects, p => Assert.False(p.InFlight));
        Assert.Equal(0, c.Broken);
    }

    [Fact]
    public void Once_the_timed_gate_is_open_a_release_shows_Continue_and_throws_nothing()
    {
        var (app, c) = Open();
        app.Host.RunSeconds(31);
        app.Host.Tap(OnBoard(app, 0, 0));
        Assert.True(c.Gate.IsShown);
        Assert.Equal(0, c.Thrown);
    }
}
