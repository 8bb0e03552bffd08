/*
 * Checks delayed callbacks, the progress loop and the self-removing scheduler component by
 * stepping a simulated host through frames. xUnit builds a new instance for each test case, so the
 * constructor supplies a separate engine run and a live owner object every time. A test registers
 * callbacks against that owner, advances run.Host by frames or seconds, and reads the locals its
 * lambdas captured. Several tests change TimeScale to tell delays in real time from delays in game
 * time.
 */
using System.Collections;
using Toybox.Platform;
using BDelegate = Brell.Delegate;

namespace Toybox.Tests.BrellTests;

public class SchedulingTests : IDisposable
{
    private sealed class Owner : Component { }

    private readonly TempDir dir = new();
    private readonly BrellRun run;
    private readonly Owner owner;

    public SchedulingTests()
    {
        run = new BrellRun(dir.Path, TestKeys.Device(false));
        owner = new SceneObject("owner").AddComponent<Owner>();
        run.Host.Frame();
    }

    public void Dispose() => dir.Dispose();

    private double Game => run.Engine.Time.GameTime;

    [Fact]
    public void A_zero_delay_runs_on_a_later_frame_not_at_once()
    {
        int calls = 0;
        // Both calls share one counter: 0 straight after scheduling rules out a synchronous call,
        // 2 after one frame shows both ran, and five more frames show neither repeats.
        BDelegate.Schedule(owner, 0, () => calls++);
        BDelegate.ScheduleNormal(owner, 0, () => calls++);
        Assert.Equal(0, calls);
        run.Host.Frame();
        Assert.Equal(2, calls);
        run.Host.Frame(5);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Real_time_delays_run_while_game_time_stands_still()
    {
        bool real = false, normal = false, scaled = false;
        run.Engine.Time.TimeScale = 0;
        BDelegate.Schedule(owner, 1f, () => real = true);
        BDelegate.ScheduleNormal(owner, 1f, () => normal = true);
        BDelegate.ScheduleScaled(owner, 1f, () => scaled = true);
        // A null callback must be accepted; its delay runs out during the steps below.
        BDelegate.Schedule(owner, 1f, null);

        run.Host.RunSeconds(0.95);
        Assert.False(real);
        run.Host.RunSeconds(0.1);
        Assert.True(real);
        run.Host.RunSeconds(3);
        Assert.False(normal || scaled);

        // The seconds spent frozen earn no credit: after the restart both game-time delays still
        // need their full second, so they are pending at 0.95 s and done by 1.05 s.
        run.Engine.Time.TimeScale = 1;
        run.Host.RunSeconds(0.95);
        Assert.False(normal || scaled);
        run.Host.RunSeconds(0.1);
        Assert.True(normal && scaled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void QueueSchedule_waits_for_the_condition_then_queues_then_waits_game_time(int framesHeld)
    {
        int checks = 0;
        double queuedAt = -1, calledAt = -1;
        double start = Game;
        // A true condition means keep waiting. With framesHeld 3 the checks see 0, 1 and 2 and
        // hold, then see 3 and queue, which makes four checks. The first happens inside this call,
        // so with 0 the queued callback has already run on return.
        BDelegate.QueueSchedule(owner, 0.5f, () => calledAt = Game, () => queuedAt = Game, () => checks++ < framesHeld);
        if (framesHeld == 0) Assert.Equal(start, queuedAt);
        run.Host.Frame(framesHeld);
        Assert.NotEqual(-1, queuedAt);
        Assert.Equal(framesHeld + 1, checks);
        run.Host.RunSeconds(0.45);
        Assert.Equal(-1, calledAt);
        run.Host.RunSeconds(0.1);
        // The call lands on the first frame at or past 0.5 s, so it may be up to one 1/60 s frame
        // late.
        Assert.InRange(calledAt - queuedAt, 0.5 - 1e-6, 0.5 + 1.0 / 60 + 1e-6);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callbacks_of_a_deactivated_or_destroyed_owner_never_run(bool destroy)
    {
        bool ran = false;
        BDelegate.Schedule(owner, 0.1f, () => ran = true);
        BDelegate.QueueSchedule(owner, 0.1f, () => ran = true, () => ran = true, () => true);
        Brell.Corountine.Invoke(Flag(() => ran = true), owner);
        if (destroy) owner.SceneObject.Destroy(); else owner.SceneObject.SetActive(false);
        run.Host.RunSeconds(1);
        // Waking the owner after every delay has passed shows that deactivation dropped the
        // callbacks and did not merely pause them.
        if (!destroy) owner.SceneObject.SetActive(true);
        run.Host.RunSeconds(1);
        Assert.False(ran);
    }

    private static IEnumerator Flag(Action set)
    {
        yield return new WaitSeconds(0.2f);
        set();
    }

    /// <summary>
    /// One 1/60 s frame is a third of 0.05 s, giving 0, 1/3 and 2/3; the step that would give 1
    /// ends the loop unreported. A zero duration still reports a single 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { 0f, 1f / 3, 2f / 3 })]
    [InlineData(0f, new[] { 0f })]
    public void WhileLoop_hands_out_progress_from_zero_and_never_reaches_one(float duration, float[] expected)
    {
        var seen = new List<float>();
        bool done = false;
        Brell.Corountine.Invoke(Loop(), owner);
        IEnumerator Loop()
        {
            yield return new Brell.WhileLoop(duration, seen.Add);
            done = true;
        }
        run.Host.Frame(expected.Length + 1);
        Assert.True(done);
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
        Assert.All(seen, v => Assert.True(v < 1));
    }

    [Fact]
    public void WhileLoop_stands_still_at_time_scale_zero()
    {
        var loop = new Brell.WhileLoop(0.1f, null);
        run.Engine.Time.TimeScale = 0;
        run.Host.Frame();
        Assert.True(loop.KeepWaiting);
        Assert.Equal(0f, loop.t);
    }

    [Fact]
    public void Scheduler_deactivates_its_object_after_each_enable()
    {
        var obj = new SceneObject("fx");
        var s = obj.AddComponent<Brell.Scheduler>();
        s.scheduler.time = 0.5f;
        // The component was first enabled before its time was set, so it is switched off and on to
        // schedule again.
        obj.SetActive(false);
        obj.SetActive(true); // scheduled with the time now set
        run.Engine.Time.TimeScale = 0; // real time: goes on regardless
        run.Host.RunSeconds(0.45);
        Assert.True(obj.ActiveSelf);
        run.Host.RunSeconds(0.1);
        Assert.False(obj.ActiveSelf);

        obj.SetActive(true);
        run.Host.RunSeconds(0.45);
        Assert.True(obj.ActiveSelf);
        run.Host.RunSeconds(0.1);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Scheduler_can_destroy_its_object()
    {
        SceneObject? obj = null;
        run.Engine.Deferred(() =>
        {
            obj = new SceneObject("spark");
            obj.AddComponent<Brell.Scheduler>().scheduler = new Brell.Scheduler.Data { time = 0.2f, Event = Brell.Scheduler.Event.Destroy };
        });
        run.Host.RunSeconds(0.25);
        Assert.True(obj!.IsDestroyed);
    }
}
