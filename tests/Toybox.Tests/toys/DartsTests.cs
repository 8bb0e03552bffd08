using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Darts;

namespace Toybox.Tests.Toys;

public class DartsTests
{
    /// <summary>Opens the darts and lets Continue start an ad cooldown, inside which the darts fly.</summary>
    private static (TestApp app, DartController c) Open()
    {
        var app = TestApp.Start();
        app.Open(DartsToy.Mode);
        app.Host.Frame();
        var c = DartController.instance!;
        Flick(app, 0.5f, 0.6f, 0.5f, 0.2f); // outside a cooldown: Continue
        Assert.True(c.Gate.IsShown);
        Assert.Equal(0, c.Thrown);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.RunSeconds(0.2);
        return (app, c);
    }

    /// <summary>A flick from one point to another (fractions of the window, y down) held for the given time.</summary>
    private static void Flick(TestApp app, float x0, float y0, float x1, float y1, float seconds = 0.15f)
    {
        var s = app.Engine.Screen;
        var from = new Vector2(x0 * s.Width, y0 * s.Height);
        var to = new Vector2(x1 * s.Width, y1 * s.Height);
        app.Host.Down(from);
        app.Host.Frame();
        int steps = Math.Max(1, (int)MathF.Round(seconds * 60));
        for (int i = 1; i <= steps; i++) { app.Host.Move(Vector2.Lerp(from, to, i / (float)steps)); app.Host.Frame(); }
        app.Host.Up(to);
        app.Host.Frame();
    }

    [Theory]
    [InlineData(0.15f, 0.25f, true)]
    [InlineData(0.6f, 0.25f, false)] // held too long
    [InlineData(0.15f, 0.03f, false)] // barely rises
    [InlineData(0.15f, -0.2f, false)] // down the screen
    public void Only_a_quick_flick_up_the_screen_throws_the_dart(float seconds, float rise, bool throws)
    {
        var (app, c) = Open();
        var waiting = c.dart!;
        Flick(app, 0.5f, 0.8f, 0.5f, 0.8f - rise, seconds);
        Assert.Equal(throws ? 1 : 0, c.Thrown);
        Assert.Equal(throws ? DartState.Flying : DartState.Waiting, waiting.State);
        Assert.Equal(throws ? null : waiting, c.dart);
        if (!throws) return;
        app.Host.RunSeconds(1.05);
        Assert.NotNull(c.dart);
        Assert.NotSame(waiting, c.dart);
    }

    [Fact]
    public void A_dart_sticks_where_it_hit_with_a_thunk_and_a_buzz_and_leaves_3_s_later()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        app.Host.Bridge.Vibrations.Clear();
        var d = c.dart!;
        Flick(app, 0.5f, 0.85f, 0.5f, 0.6f);
        app.Host.RunUntil(() => d.State == DartState.Stuck, 1.5);
        Assert.Equal(1, c.Hits);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Dart Thunk");
        Assert.Equal([40L], app.Host.Bridge.Vibrations);
        // the tip sunk into the board's face, the dart in front of it, on the board
        var tip = d.Transform.Position + Vector3.Transform(-Vector3.UnitZ, d.Transform.Rotation) * Dart.TipReach;
        Assert.InRange(tip.Z, 0, DartsScene.BoardDepth / 2);
        Assert.True(new Vector2(tip.X, tip.Y - DartsScene.BoardCentre.Y).Length() < DartsScene.BoardRadius);
        var at = d.Transform.Position;
        app.Host.RunSeconds(2);
        Assert.Equal(at, d.Transform.Position);
        app.Host.RunSeconds(1.1);
        Assert.Equal(DartState.Away, d.State);
        Assert.True(DebrisPool.IsParked(d.Body!));
    }

    [Fact]
    public void A_dart_that_lands_after_the_next_is_ready_sticks_itself_and_leaves_the_waiting_dart_alone()
    {
        var (app, c) = Open();
        var first = c.dart!;
        // a high lob: it is still in the air when the next dart comes up a second later
        first.Throw(new Vector3(0, 9, -7.5f));
        app.Host.RunSeconds(1.05);
        c.CreateDart();
        var second = c.dart!;
        Assert.NotSame(first, second);
        app.Host.RunUntil(() => first.State != DartState.Flying, 3);
        Assert.Equal(DartState.Stuck, first.State);
        Assert.Equal(DartState.Waiting, second.State);
        Assert.True(second.Body!.IsKinematic);
        Assert.Equal(DartsScene.ReadyAt, second.Transform.Position);
    }

    [Fact]
    public void A_dart_that_misses_the_board_is_cleared_3_s_after_its_throw()
    {
        var (app, c) = Open();
        var d = c.dart!;
        d.Throw(new Vector3(12, 2, -20)); // wide of the board
        app.Host.RunSeconds(2.5);
        Assert.Equal(DartState.Flying, d.State);
        Assert.Equal(0, c.Hits);
        app.Host.RunSeconds(0.6);
        Assert.Equal(DartState.Away, d.State);
        Assert.False(d.Renderers[0].Visible);
    }

    [Fact]
    public void A_dart_in_the_bull_rings_and_sparkles()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        var d = c.dart!;
        // straight at the bull from where it waits: up and in along a line through the middle
        var to = DartsScene.BoardCentre + new Vector3(0, 0, DartsScene.BoardDepth / 2);
        var v = Vector3.Normalize(to - d.Transform.Position) * 40;
        d.Throw(v + new Vector3(0, 0.1f, 0));
        app.Host.RunUntil(() => d.State == DartState.Stuck, 1);
        app.Host.Frame(2);
        Assert.Equal(1, c.Bulls);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        Assert.True(c.sparkle!.IsAlive);
    }
}
