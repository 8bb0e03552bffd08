/*
 * Tests what runs on the engine's clock, tweens and delays, and the text of log lines. The timing
 * tests start work on a fresh headless host, advance it with Frame or RunSeconds and compare
 * positions, frame numbers or handles with what the elapsed time calls for. Tweens and delays live
 * in reused slots, so several tests keep an old handle and check that it no longer reaches the
 * slot's new user. The log tests send lines through the shared Log and compare each way of reading
 * them.
 */
using System.Collections;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

/// <summary>
/// A handle must go dead when its tween ends, is replaced or is killed, because the body behind it
/// is handed to a later tween.
/// </summary>
public class TweenPoolTests
{
    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_that_reuses_it()
    {
        var host = TestHost.Create();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var tweens = host.Engine.Tweens;

        var old = tweens.Scale(a, new Vector3(2), 0.1f);
        host.RunSeconds(0.2);
        Assert.True(old.IsDone);
        Assert.Equal(new Vector3(2), a.LocalScale);

        // the finished tween's body is pooled and taken by the next tween
        var reused = tweens.Move(b, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear);
        // Both calls go through the dead handle and must do nothing. Kill would stop the move,
        // OutBack would bend its path, and the callback would throw when the move ends.
        old.Kill();
        old.SetEase(Ease.OutBack).OnComplete(() => throw new InvalidOperationException("an old handle's callback ran"));
        Assert.False(reused.IsDone);
        host.RunSeconds(0.25);
        // Half of the 0.5 seconds at linear speed over 4 units gives 2; the margin allows for
        // whole frames.
        Assert.InRange(b.Position.X, 1.9f, 2.1f); // still linear, still running
        host.RunSeconds(0.3);
        Assert.True(reused.IsDone);
        Assert.Equal(new Vector3(4, 0, 0), b.Position);
        // The pool counts running tweens only, so it is back at zero.
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Killing_through_a_live_handle_stops_the_tween_and_a_replaced_tween_reads_as_done()
    {
        var host = TestHost.Create();
        var t = new SceneObject("t").Transform;
        var tweens = host.Engine.Tweens;
        var first = tweens.Scale(t, new Vector3(3), 1f);
        host.RunSeconds(0.1);
        var second = tweens.Scale(t, new Vector3(0.5f), 1f); // same channel: replaces the first
        // Replaced after 0.1 of its 1 second, the first tween reads as done without having reached
        // 3.
        Assert.True(first.IsDone);
        host.RunSeconds(0.2);
        var mid = t.LocalScale;
        second.Kill();
        host.RunSeconds(0.5);
        // A kill leaves the value where it was and does not jump to the end value of 0.5.
        Assert.Equal(mid, t.LocalScale);
        Assert.True(second.IsDone);
        Assert.Equal(0, tweens.Count);
        Assert.True(default(Tween).IsDone); // an empty handle is harmless too
        default(Tween).Kill();
    }

    [Fact]
    public void A_value_tween_with_a_state_hands_that_state_to_its_callback()
    {
        var host = TestHost.Create();
        var seen = new List<float>();
        // The list travels as the state, so the callback can be static and capture nothing.
        host.Engine.Tweens.Value(seen, 0, 10, 0.5f, static (list, v) => list.Add(v)).SetEase(Ease.Linear);
        host.RunSeconds(1);
        Assert.Equal(10, seen[^1]);
        // Neighbouring values are paired to show that they never fall; more than 10 of them shows
        // that the callback runs along the way and not just at the end.
        Assert.True(seen.Count > 10 && seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
    }
}

public class TweenTimelineTests
{
    private static (Hosting.HeadlessHost host, Transform t) Piece()
    {
        Transform t = null!;
        var host = TestHost.Create(_ => t = new SceneObject("Piece").Transform);
        host.Frame();
        return (host, t);
    }

    /// <summary>
    /// A class, so that the static callback can raise the number through the reference it is given.
    /// </summary>
    private sealed class Count { public int N; }

    /// <summary>A burst of tweens on a fresh engine (a maze's first sweep pops every tile it paints) and the waits that go with them take slots made with the engine.</summary>
    [Fact]
    public void The_first_burst_of_tweens_and_waits_allocates_nothing()
    {
        Transform[] tiles = null!;
        var host = TestHost.Create(_ =>
        {
            // One tile warms up the code and the other 40 make the measured burst.
            tiles = new Transform[41];
            for (int i = 0; i < tiles.Length; i++) tiles[i] = new SceneObject("Tile" + i).Transform;
        });
        host.Frame();
        var owner = tiles[0].SceneObject.AddComponent<Toybox.Platform.TimedDestroy>();
        // The owner is disabled, yet its delays are expected to fire: the count must reach 41.
        // Disabling the component is thus not the same as deactivating its object, which drops a
        // delay.
        owner.Enabled = false;
        var fired = new Count();
        void Start(Transform t)
        {
            host.Engine.Tweens.Scale(t, new System.Numerics.Vector3(2), 0.3f);
            host.Engine.Tweens.MoveLocal(t, new System.Numerics.Vector3(0, 1, 0), 0.3f);
            host.Engine.Tweens.PunchScale(t, new System.Numerics.Vector3(0.2f), 0.3f);
            host.Engine.Delays.After(owner, 0.1f, fired, static c => c.N++);
        }
        Start(tiles[40]); // the code paths once, a single tween of each kind
        host.RunSeconds(0.5);
        var allocations = ThreadAllocations.Start();
        // Starts 120 tweens and 40 delays before any frame runs, so their slots are all in use at
        // once.
        for (int i = 0; i < 40; i++) Start(tiles[i]);
        host.RunSeconds(0.5);
        Assert.Equal(0, allocations.Stop());
        Assert.Equal(41, fired.N);
        Assert.All(tiles, t => Assert.Equal(1, t.LocalPosition.Y));
    }

    [Fact]
    public void A_delay_holds_the_tween_still_then_it_runs_its_whole_length()
    {
        var (host, t) = Piece();
        // The delay comes before the 0.5 seconds of movement and takes nothing from it. At 0.45
        // the piece is still, at 0.75 it is about half way, and at 1.05 it has arrived.
        var tw = host.Engine.Tweens.MoveLocal(t, new System.Numerics.Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunSeconds(0.45);
        Assert.Equal(0, t.LocalPosition.X);
        host.RunSeconds(0.3);
        Assert.InRange(t.LocalPosition.X, 0.3f, 0.7f);
        host.RunSeconds(0.3);
        Assert.Equal(1, t.LocalPosition.X);
        Assert.True(tw.IsDone);
    }

    /// <summary>
    /// The loop count is the total number of passes, and -1 has no end. At 3.2 an endless Restart
    /// is 0.2 into its fourth pass. Yoyo runs that pass backward and stands at 1 - 0.2 = 0.8. Two
    /// Yoyo passes finish back at 0.
    /// </summary>
    [Theory]
    // loops, type: where the piece is after 1.5 passes, after 3.2 passes, and whether it is done then
    [InlineData(2, LoopType.Restart, 0.5f, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 0.5f, 0f, true)]
    [InlineData(-1, LoopType.Restart, 0.5f, 0.2f, false)]
    [InlineData(-1, LoopType.Yoyo, 0.5f, 0.8f, false)]
    public void Loops_restart_or_yoyo_for_their_passes_or_until_killed(int loops, LoopType type, float atOneAndAHalf, float atThreePointTwo, bool doneAtEnd)
    {
        var (host, t) = Piece();
        var tw = host.Engine.Tweens.MoveLocal(t, new System.Numerics.Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.RunSeconds(1.5);
        // Both types read 0.5 here, Restart on its way up and Yoyo on its way back; the later
        // check tells them apart.
        Assert.Equal(atOneAndAHalf, t.LocalPosition.X, 1);
        host.RunSeconds(1.7);
        Assert.Equal(atThreePointTwo, t.LocalPosition.X, 1);
        Assert.Equal(doneAtEnd, tw.IsDone);
        // Ends the endless cases; for those already done, a kill changes nothing.
        tw.Kill();
        host.Frame();
        Assert.True(tw.IsDone);
    }

    [Fact]
    public void A_punch_springs_out_and_ends_exactly_where_it_started_and_a_relative_turn_goes_past_a_whole_turn()
    {
        var (host, t) = Piece();
        t.LocalScale = new System.Numerics.Vector3(2);
        host.Engine.Tweens.PunchScale(t, new System.Numerics.Vector3(0.5f), 0.4f, vibrato: 4);
        float most = 0;
        // The peak falls between frames that a single check could miss, so the largest scale is
        // kept. The 30 frames must outlast the 0.4 second punch for the exact return to 2 to hold.
        for (int i = 0; i < 30; i++) { host.Frame(); most = MathF.Max(most, t.LocalScale.X); }
        Assert.InRange(most, 2.2f, 2.5f);
        Assert.Equal(new System.Numerics.Vector3(2), t.LocalScale);

        host.Engine.Tweens.RotateBy(t, new System.Numerics.Vector3(0, 0, 450), 1f);
        host.RunSeconds(0.5);
        // Half of 450 degrees is 225, and the full turn reads as 450 - 360 = 90. Turning the short
        // way to 90 would give 45 at this point.
        Assert.Equal(225, t.LocalEulerAngles.Z, 0);
        host.RunSeconds(0.6);
        Assert.Equal(90, t.LocalEulerAngles.Z, 0);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Easing.Apply(e, 0), 4);
            Assert.Equal(1, Easing.Apply(e, 1), 4);
        }
        // 0.5 cubed is 0.125. The bounce is checked at the middle, where its two halves meet.
        Assert.Equal(0.125f, Easing.Apply(Ease.InCubic, 0.5f), 4);
        Assert.Equal(0.5f, Easing.Apply(Ease.InOutBounce, 0.5f), 4);
    }
}

public class DelayTests
{
    /// <summary>
    /// Records the frame in which a delay or a routine ends, so that the two can be compared
    /// exactly and not by time.
    /// </summary>
    private sealed class Owner : Component
    {
        public readonly List<long> Fired = new();
        public long RoutineFrame = -1;

        /// <summary>
        /// The component asks for no updates of its own; its delays and routines run all the same.
        /// </summary>
        protected override UpdateKinds Wants => UpdateKinds.None;

        public void Mark() => Fired.Add(Engine.Time.FrameCount);

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            RoutineFrame = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void A_delay_runs_once_in_the_same_frame_a_routine_wait_of_that_length_ends()
    {
        var host = TestHost.Create();
        var o = new SceneObject("o").AddComponent<Owner>();
        host.Frame();
        var d = host.Engine.Delays.After(o, 0.5f, static x => x.Mark());
        o.StartRoutine(o.Wait(0.5f));
        Assert.True(d.IsPending);
        host.RunSeconds(0.45);
        Assert.Empty(o.Fired);
        host.RunSeconds(1);
        // Comparing with a one-element array proves both the frame and that the delay ran only
        // once, though the host went on well past its end.
        Assert.Equal(new[] { o.RoutineFrame }, o.Fired);
        Assert.False(d.IsPending);
        Assert.Equal(0, host.Engine.Delays.Count);

        // a wait of zero still waits for the next frame, as a routine's does
        var now = host.Engine.Time.FrameCount;
        host.Engine.Delays.After(o, 0, static x => x.Mark());
        // The count is still one, so After has not called the action on the spot.
        Assert.Single(o.Fired);
        host.Frame();
        Assert.Equal(now + 1, o.Fired[^1]);
    }

    /// <summary>
    /// In the last case the first delay runs at 0.2 and the second takes over its slot. Cancelling
    /// through the old handle must miss it, so both runs count.
    /// </summary>
    [Theory]
    [InlineData("cancelled", 0)]
    [InlineData("owner destroyed", 0)]
    [InlineData("owner deactivated", 0)]
    [InlineData("owner deactivated and back", 0)]
    [InlineData("old handle cancelled after the slot was reused", 2)]
    public void A_delay_does_not_run_after_cancel_or_when_its_owner_is_gone(string what, int runs)
    {
        var host = TestHost.Create();
        var o = new SceneObject("o").AddComponent<Owner>();
        host.Frame();
        var d = host.Engine.Delays.After(o, 0.2f, static x => x.Mark());
        switch (what)
        {
            case "cancelled": d.Cancel(); break;
            case "owner destroyed": o.SceneObject.Destroy(); break;
            case "owner deactivated": o.SceneObject.SetActive(false); break;
            // Deactivation drops the delay for good; activating the object again does not bring it
            // back.
            case "owner deactivated and back": o.SceneObject.SetActive(false); o.SceneObject.SetActive(true); break;
            case "old handle cancelled after the slot was reused":
                host.RunSeconds(0.3);
                host.Engine.Delays.After(o, 0.2f, static x => x.Mark());
                d.Cancel();
                break;
        }
        // The handle must report this at once, before another frame runs.
        Assert.False(d.IsPending);
        host.RunSeconds(1);
        Assert.Equal(runs, o.Fired.Count);
    }

    [Fact]
    public void A_real_time_delay_goes_on_while_game_time_stands_still_and_a_game_time_one_waits()
    {
        var host = TestHost.Create();
        var o = new SceneObject("o").AddComponent<Owner>();
        host.Frame();
        var game = host.Engine.Delays.After(o, 0.3f, static x => x.Mark());
        var real = host.Engine.Delays.After(o, 0.3f, static x => x.Mark(), realTime: true);
        // With a scale of 0 the host's second passes in real time only, so just one of the two
        // equal delays can end.
        host.Engine.Time.TimeScale = 0;
        host.RunSeconds(1);
        Assert.False(real.IsPending);
        Assert.True(game.IsPending);
        Assert.Single(o.Fired);
        host.Engine.Time.TimeScale = 1;
        // The game-time delay has kept its full 0.3 seconds, and 0.4 is enough to finish it.
        host.RunSeconds(0.4);
        Assert.Equal(2, o.Fired.Count);
    }

    [Fact]
    public void A_delay_with_a_state_of_its_own_gets_it_back()
    {
        var host = TestHost.Create();
        var o = new SceneObject("o").AddComponent<Owner>();
        host.Frame();
        var got = new List<string>();
        Action<string> note = s => got.Add(s);
        // The longer delay is queued first, so the expected order shows that due time decides and
        // not the order of the calls.
        host.Engine.Delays.After(o, 0.2f, "second", note);
        host.Engine.Delays.After(o, 0.1f, "first", note);
        host.RunSeconds(0.5);
        Assert.Equal(new[] { "first", "second" }, got);
    }
}

public class LogLineTests
{
    /// <summary>
    /// Each case holds a name, a factory for the line and the expected text. Where the digits are
    /// awkward, as in 1 / 3, the expected text is built by plain string joining, which is the very
    /// result the line has to match.
    /// </summary>
    public static TheoryData<string, Func<LogLine>, string> Lines() => new()
    {
        { "vector3", () => new LogLine("posNote", new Vector3(1, 2, 3)), "posNote<1, 2, 3>" },
        { "fractional vector3", () => new LogLine("director", new Vector3(-0.125f, 1e-7f, 123456.7f)), "director" + new Vector3(-0.125f, 1e-7f, 123456.7f) },
        { "vector2 with a tail", () => new LogLine("at ", new Vector2(0.5f, -2), " px"), "at <0.5, -2> px" },
        { "float", () => new LogLine("scale ", 1.0f / 3), "scale " + (1.0f / 3) },
        { "whole number", () => new LogLine("count ", 36L, " left"), "count 36 left" },
        { "text", () => new LogLine("OnTouch ", "Note 7"), "OnTouch Note 7" },
        { "plain", () => new LogLine("Init AdsManager"), "Init AdsManager" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_with_a_value_reads_as_the_text_and_value_joined(string what, Func<LogLine> make, string expected)
    {
        // The name only labels the case in the test report.
        _ = what;
        var line = make();
        Assert.Equal(expected, line.ToString());
        var w = new StringWriter();
        // WriteTo is checked apart from ToString, as both have to give the same text.
        line.WriteTo(w);
        Assert.Equal(expected, w.ToString());
    }

    [Fact]
    public void Recent_lines_string_sinks_and_a_writer_thread_all_read_the_line_as_before()
    {
        var seen = new List<string>();
        // The lock guards the list, which the sink fills and the test reads further down.
        Action<LogLevel, string> sink = (_, l) => { lock (seen) seen.Add(l); };
        var written = new StringWriter();
        // closeWriter is false, so disposing the log writer leaves the StringWriter to the test,
        // which reads it afterwards.
        var writer = new LogWriter(written, "test log", stamped: true, closeWriter: false);
        Log.AddSink(sink);
        Log.AddSink(writer);
        try
        {
            Log.Info("posNote", new Vector3(1, 2, 3));
            Log.Info("director", new Vector3(0.5f, -1, 0), " (tilt)");
        }
        finally
        {
            // Log is shared by the whole process, so sinks left behind would go on receiving lines
            // from other tests. Removing the writer before it is disposed also means that no later
            // line is sent to it.
            Log.RemoveSink(sink);
            Log.RemoveSink(writer);
        }
        writer.Dispose(); // writes what is queued
        // The list of recent lines may hold earlier ones, so only the last two are compared.
        Assert.Equal(new[] { "posNote<1, 2, 3>", "director<0.5, -1, 0> (tilt)" }, Log.Recent().TakeLast(2));
        lock (seen) Assert.Equal(new[] { "posNote<1, 2, 3>", "director<0.5, -1, 0> (tilt)" }, seen);
        var lines = written.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // A stamped line has the time to the millisecond, the level and the text; INFO is followed
        // by two spaces.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} INFO  posNote<1, 2, 3>$", lines[0]);
        Assert.EndsWith(" INFO  director<0.5, -1, 0> (tilt)", lines[1]);
    }
}
