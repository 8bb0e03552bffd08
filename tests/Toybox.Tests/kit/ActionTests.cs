using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class ActionTests
{
    private long extraMillis;

    /// <summary>A started kit whose wall clock follows the game clock (plus whatever the work adds),
    /// so delays and periods can be followed pass by pass.</summary>
    private KitRun StartWithGameClock()
    {
        var run = KitRun.Started();
        var time = run.Engine.Time;
        VTime.ClockOverride = () => 1_700_000_000_000 + (long)Math.Round(time.GameTime * 1000) + Interlocked.Read(ref extraMillis);
        return run;
    }

    /// <summary>Steps until the action has run, and returns the game time of that frame.</summary>
    private static double StepUntilDone(KitRun run, IVAction action, double maxSeconds = 10)
    {
        for (int i = 0; i < maxSeconds * 60 && !action.Done; i++) run.Step(1);
        Assert.True(action.Done, "the action did not run");
        return run.Engine.Time.GameTime;
    }

    [Fact]
    public void The_pump_hands_ready_actions_to_workers_once_a_second_of_game_time()
    {
        using var run = StartWithGameClock();
        int main = Environment.CurrentManagedThreadId, ranOn = main;
        var first = new UnitAction(() => ranOn = Environment.CurrentManagedThreadId);
        first.Schedule();
        double t1 = StepUntilDone(run, first, 1.05);
        Assert.NotEqual(main, ranOn);

        // The next pass comes one second of game time later; a failing action keeps its error and
        // does not disturb the others.
        var failing = new UnitAction(() => throw new FormatException("broken"));
        var second = new UnitAction(() => { });
        failing.Schedule();
        second.Schedule();
        Assert.Equal(t1 + 1, StepUntilDone(run, second), 2);
        Assert.False(failing.Done);
        Assert.IsType<FormatException>(failing.Exception);

        // A frozen game clock holds the pump.
        run.Engine.Time.TimeScale = 0;
        var frozen = new UnitAction(() => { });
        frozen.Schedule();
        run.Step(300);
        Assert.Contains(frozen, VAction.ActionQueue);
        run.Engine.Time.TimeScale = 1;
        StepUntilDone(run, frozen, 1.05);

        // An action that is not ready yet is looked at again at every pass: a 2.5 s delay runs at the
        // third pass after its creation.
        var delayed = new DelayAction(() => { }, TimeSpan.FromSeconds(2.5));
        delayed.Schedule();
        double created = run.Engine.Time.GameTime;
        double ran = StepUntilDone(run, delayed);
        Assert.InRange(ran - created, 2.5, 3.5 + 1e-6);
    }

    [Theory]
    // The work takes 2 s. A repeat action pauses 5 s after each run; a schedule action keeps a 5 s period.
    [InlineData(false, 7, 8)]
    [InlineData(true, 5, 6)]
    public void Repeat_and_schedule_actions_keep_their_pause_or_period(bool fixedPeriod, double minGap, double maxGap)
    {
        using var run = StartWithGameClock();
        var starts = new List<long>();
        void Work()
        {
            lock (starts) starts.Add(VTime.CurrentTimeMillis());
            Interlocked.Add(ref extraMillis, 2000);
        }
        RepeatAction action = fixedPeriod
            ? new ScheduleAction(Work, TimeSpan.FromSeconds(5))
            : new RepeatAction(Work, TimeSpan.FromSeconds(5));
        action.Schedule();
        run.StepSeconds(40);
        action.Cancel();
        Assert.True(starts.Count >= 4, $"only {starts.Count} runs");
        var gaps = starts.Zip(starts.Skip(1), (a, b) => (b - a) / 1000.0);
        Assert.All(gaps, g => Assert.InRange(g, minGap, maxGap));
    }

    [Fact]
    public void A_repeat_action_cancelled_while_it_runs_finishes_that_run_and_stops()
    {
        using var run = KitRun.Started();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int runs = 0;
        var repeat = new RepeatAction(() => { Interlocked.Increment(ref runs); started.Set(); release.Wait(); }, TimeSpan.Zero);
        repeat.Schedule();
        run.RunUntil(() => started.IsSet);
        repeat.Cancel();
        release.Set();
        KitRun.Settle();
        Assert.DoesNotContain(repeat, VAction.ActionQueue);
        run.StepSeconds(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Cancelling_a_wrapper_takes_it_off_the_queue()
    {
        using var run = StartWithGameClock();
        bool ran = false;
        var delayed = new DelayAction(() => ran = true, TimeSpan.FromSeconds(1));
        var waiting = new WaitInit(() => ran = true);
        delayed.Schedule();
        waiting.Schedule();
        delayed.Cancel();
        waiting.Cancel();
        Assert.Empty(VAction.ActionQueue);
        run.StepSeconds(3);
        Assert.False(ran);
    }

    [Fact]
    public void The_pump_ends_when_the_app_quits()
    {
        using var run = KitRun.Started();
        run.Engine.Shutdown();
        var late = new UnitAction(() => { });
        late.Schedule();
        run.StepSeconds(3);
        Assert.False(late.Done);
    }
}
