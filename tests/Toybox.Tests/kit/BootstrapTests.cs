using System.Collections;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class BootstrapTests
{
    // Test modules write what happens to them into one journal.
    internal static readonly List<string> Journal = new();
    private static void Note(string what) { lock (Journal) Journal.Add(what); }

    private sealed class EssentialA : IVEssential
    {
        public EssentialA() => Note($"create EssentialA @{Time.FrameCount}");
        public void OnPreContinue() => Note("EssentialA continue");
        public void OnPostStop() => Note("EssentialA stop");
    }

    private sealed class EssentialFailing : IVEssential
    {
        public void OnPreContinue() => throw new InvalidOperationException("continue failed");
        public void OnPostStop() => throw new InvalidOperationException("stop failed");
    }

    private sealed class EssentialB : IVEssential
    {
        public EssentialB() => Note($"create EssentialB @{Time.FrameCount}");
        public void OnPreContinue() => Note("EssentialB continue");
        public void OnPostStop() => Note("EssentialB stop");
    }

    private sealed class InitA : IVInit
    {
        public InitA() => Note("create InitA");
        public IEnumerator Init()
        {
            Note("InitA start");
            yield return null;
            yield return null;
            Note("InitA end");
        }
    }

    private sealed class InitFailing : IVInit
    {
        public IEnumerator Init()
        {
            Note("InitFailing start");
            yield return null;
            throw new InvalidOperationException("init failed");
        }
    }

    private sealed class InitB : IVInit
    {
        public InitB() => Note("create InitB");
        public IEnumerator Init()
        {
            Note($"InitB start state={VorlikMain.InitState}");
            yield return null;
            Note("InitB end");
        }
    }

    private sealed class InitOnHost : Component, IVInit
    {
        public IEnumerator Init()
        {
            Note($"InitOnHost on {SceneObject.Name}");
            yield break;
        }
    }

    private sealed class NotAModule { }

    private sealed class NeedsArgument : IVInit
    {
        public NeedsArgument(int _) { }
        public IEnumerator Init() { yield break; }
    }

    private static KitRun Start(Type[] essentials, Type[] inits)
    {
        lock (Journal) Journal.Clear();
        var run = KitRun.Create();
        VorlikModules.Replace(essentials, inits);
        VorlikMain.OnInitComplete += (_, _) => Note($"init complete state={VorlikMain.InitState}");
        run.Boot();
        run.RunUntil(() => VorlikMain.InitComplete);
        run.Host.Frame(3);
        return run;
    }

    [Fact]
    public void Start_up_creates_the_modules_in_order_one_frame_apart_and_then_raises_init_complete_once()
    {
        using var run = Start(new[] { typeof(EssentialA), typeof(EssentialB) }, new[] { typeof(InitA), typeof(InitOnHost), typeof(InitB) });
        var created = Journal.Where(j => j.StartsWith("create Essential")).Select(j => long.Parse(j.Split('@')[1])).ToList();
        Assert.Equal(2, created.Count);
        Assert.Equal(created[0] + 1, created[1]);
        Assert.Equal(new[]
        {
            "create InitA", "InitA start", "InitA end",
            "InitOnHost on Vorlik",
            "create InitB", "InitB start state=Processing", "InitB end",
            "init complete state=Succeed",
        }, Journal.Where(j => !j.StartsWith("create Essential")));
        Assert.Equal(new[] { typeof(EssentialA), typeof(EssentialB) }, VorlikMain.Essentials.Select(e => e.GetType()));
        Assert.Equal(Environment.CurrentManagedThreadId, VorlikMain.MainThreadId);

        // The host is the kept-alive object "Vorlik"; a second start-up does nothing once it succeeded.
        Assert.True(VorlikMain.Instance().SceneObject.KeptAlive);
        VorlikMain.Init();
        run.Host.Frame(10);
        Assert.Single(Journal, j => j.StartsWith("init complete"));
    }

    [Theory]
    // An init routine that raises is dropped and the next module runs; a module that cannot be
    // created ends the module loop. Either way the start-up ends as succeeded.
    [InlineData(typeof(InitFailing), "InitFailing start|create InitB|InitB start state=Failed|InitB end")]
    [InlineData(typeof(NotAModule), "")]
    [InlineData(typeof(NeedsArgument), "")]
    public void A_failed_start_up_step_is_dropped_and_the_start_up_goes_on(Type failing, string journal)
    {
        Log.ClearRecent();
        using var run = Start(new[] { typeof(EssentialA) }, new[] { failing, typeof(InitB) });
        var expected = journal.Split('|', StringSplitOptions.RemoveEmptyEntries).Append("init complete state=Succeed");
        Assert.Equal(expected, Journal.Where(j => !j.StartsWith("create Essential")));
        Assert.Equal(ExecState.Succeed, VorlikMain.InitState);
        if (failing != typeof(InitFailing))
            Assert.Contains(Log.Recent(), l => l.Contains("Failed to created instance of type: " + failing.Name));
    }

    [Fact]
    public void Init_complete_handlers_run_each_on_their_own_and_a_failing_one_leaves_the_start_up_succeeded()
    {
        lock (Journal) Journal.Clear();
        Log.ClearRecent();
        using var run = KitRun.Create();
        VorlikModules.Replace(Array.Empty<Type>(), Array.Empty<Type>());
        VorlikMain.OnInitComplete += (_, _) => Note("first");
        VorlikMain.OnInitComplete += (_, _) => throw new InvalidOperationException("handler broke");
        VorlikMain.OnInitComplete += (_, _) => Note("third");
        run.Boot();
        run.RunUntil(() => Journal.Contains("third"));
        run.Host.Frame(3);
        Assert.Equal(new[] { "first", "third" }, Journal);
        Assert.Equal(ExecState.Succeed, VorlikMain.InitState);
        Assert.Contains(Log.Recent(), l => l.Contains("handler broke"));

        // A deferred action waiting for the start-up still runs.
        var deferred = new WaitInit(() => Note("deferred"));
        deferred.Schedule();
        run.RunUntil(() => deferred.Done);
    }

    [Theory]
    // f = focus lost, F = focus back, p = paused, P = resumed, q = quit. Each group is one frame.
    [InlineData("fp|PF", "stop|continue")]
    [InlineData("pf|FP", "stop|continue")]
    [InlineData("f|F|f", "stop|continue|stop")]
    [InlineData("f|p|P|F", "stop|continue")]
    [InlineData("fp|q", "stop")]
    [InlineData("q", "stop")]
    public void Focus_pause_and_quit_become_one_stop_or_continue_each(string script, string expected)
    {
        using var run = Start(new[] { typeof(EssentialA), typeof(EssentialFailing), typeof(EssentialB) }, Array.Empty<Type>());
        var host = VorlikMain.Instance();
        var events = new List<string>();
        host.OnGameStop += (_, _) => { events.Add("stop"); Note("subscriber stop"); };
        host.OnGameStop += (_, _) => throw new InvalidOperationException("stop handler broke");
        host.OnGameContinue += (_, _) => { events.Add("continue"); Note("subscriber continue"); };
        lock (Journal) Journal.Clear();
        foreach (var group in script.Split('|'))
        {
            foreach (var c in group)
            {
                switch (c)
                {
                    case 'f': run.Engine.App.PostFocus(false); break;
                    case 'F': run.Engine.App.PostFocus(true); break;
                    case 'p': run.Engine.App.PostPause(true); break;
                    case 'P': run.Engine.App.PostPause(false); break;
                    case 'q': run.Engine.Shutdown(); break;
                }
            }
            run.Host.Frame();
        }
        Assert.Equal(expected.Split('|'), events);
        // On a stop the subscribers come before the modules; on a continue after them. A failing
        // handler or module does not keep the next one from its call.
        var firstStop = new[] { "subscriber stop", "EssentialA stop", "EssentialB stop" };
        Assert.Equal(firstStop, Journal.Take(3));
        if (expected.Contains("continue"))
            Assert.Equal(new[] { "EssentialA continue", "EssentialB continue", "subscriber continue" }, Journal.Skip(3).Take(3));
        Assert.Equal(!script.Contains('q'), VorlikMain.ApplicationRunning);
    }

    [Fact]
    public void Main_thread_actions_wait_for_a_frame_until_the_main_thread_is_known()
    {
        using var run = KitRun.Create();
        run.PhasesBeforeScene();
        var host = VorlikMain.Instance();
        int me = Environment.CurrentManagedThreadId;
        var ranOn = new List<(int thread, long frame)>();
        void Record() { lock (ranOn) ranOn.Add((Environment.CurrentManagedThreadId, Time.FrameCount)); }

        // Main thread not known yet: even a call on the main thread waits for the next frame.
        Assert.Null(VorlikMain.MainThreadId);
        new MainThreadAction(Record).Invoke();
        Assert.Empty(ranOn);
        Assert.False(new MainThreadAction<int>(() => 1).TryInvoke(out _));
        run.Host.Frame();
        Assert.Equal(new[] { (me, 1L) }, ranOn);

        // Once known, a call on the main thread runs at once, one from a worker at the next frame,
        // on the main thread, and only once.
        run.Engine.Startup.Run(StartupPhase.BeforeSceneLoad);
        Assert.Equal(me, VorlikMain.MainThreadId);
        ranOn.Clear();
        new MainThreadAction(Record).Invoke();
        Assert.Equal(new[] { (me, run.Engine.Time.FrameCount) }, ranOn);
        Worker.Run(() => new MainThreadAction(Record).Invoke()).Join();
        Assert.Single(ranOn);
        run.Host.Frame(3);
        Assert.Equal(2, ranOn.Count);
        Assert.Equal(me, ranOn[1].thread);

        // A worker waits for the main thread's result, and gets its error when it fails.
        int result = 0;
        Exception? error = null;
        var asking = Worker.Run(() =>
        {
            new MainThreadAction<int>(() => Environment.CurrentManagedThreadId).TryInvoke(out result);
            try { new MainThreadAction<int>(() => throw new FormatException("bad")).TryInvoke(out _); }
            catch (Exception e) { error = e; }
        });
        run.RunUntil(() => asking.Finished(0));
        Assert.Equal(me, result);
        Assert.IsType<FormatException>(error);
    }

    [Fact]
    public void Per_frame_handlers_are_called_each_frame_and_a_failing_one_does_not_stop_the_rest()
    {
        using var run = KitRun.Started();
        var host = VorlikMain.Instance();
        int calls = 0;
        host.OnUpdate += (_, _) => throw new InvalidOperationException();
        host.OnUpdate += (_, _) => calls++;
        run.Host.Frame(5);
        Assert.Equal(5, calls);
    }

    private sealed class InitWaitingForGate : IVInit
    {
        public static volatile bool Open;
        public IEnumerator Init()
        {
            while (!Open) yield return null;
        }
    }

    [Fact]
    public void Wait_init_actions_run_on_a_worker_at_the_first_pump_pass_after_the_start_up_succeeded()
    {
        InitWaitingForGate.Open = false;
        using var run = KitRun.Create();
        VorlikModules.Replace(Array.Empty<Type>(), new[] { typeof(InitWaitingForGate) });
        run.Boot();
        int worker = -1;
        var waiting = new WaitInit<int>(() => worker = Environment.CurrentManagedThreadId);
        waiting.Schedule();
        run.StepSeconds(3);
        Assert.False(waiting.Done);
        Assert.False(waiting.TryInvoke(out _));
        Assert.Contains(waiting, VAction.ActionQueue);

        InitWaitingForGate.Open = true;
        run.Step(3);
        Assert.True(VorlikMain.InitComplete);
        Assert.False(waiting.Done);
        run.StepSeconds(1);
        Assert.True(waiting.Done);
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        Assert.True(waiting.TryInvoke(out var direct));
        Assert.Equal(Environment.CurrentManagedThreadId, direct);
    }

    private sealed class HostPart : VMonoSingleton<HostPart> { }

    [Fact]
    public void A_mono_singleton_lives_on_the_host_and_a_second_copy_removes_itself()
    {
        using var run = KitRun.Started();
        var part = HostPart.Instance;
        Assert.Same(VorlikMain.Instance().SceneObject, part.SceneObject);
        Assert.Same(part, HostPart.Instance);
        Assert.Same(part, VorlikMain.Instance().AddIfNotExist<HostPart>());
        var copy = new SceneObject("copy").AddComponent(new HostPart());
        Assert.True(copy.IsDestroyed);
        Assert.Same(part, HostPart.Instance);
    }

    [Fact]
    public void Kit_logger_lines_carry_the_area_colour()
    {
        Log.ClearRecent();
        CoreLogger.Info("abc");
        AnalyticLogger.Warning("def");
        CoreLogger.Error(new AggregateException(new Exception("inner")));
        CoreLogger.Error(new System.Reflection.TargetInvocationException(new Exception("inner")));
        // The calls exist only in builds with DEBUG (or the kit's log symbol): a Release build of the
        // caller compiles them away, argument and all.
#if DEBUG || VORLIK_LOG_DEBUG
        Assert.Equal(new[] { "<color=#ecbd77> abc </color>", "<color=#35adcf> def </color>" }, Log.Recent());
#else
        Assert.Empty(Log.Recent());
#endif
        Assert.Equal("<color=#ecbd77> abc </color>", CoreLogger.Format("abc"));
        Assert.Equal("<color=#35adcf> def </color>", AnalyticLogger.Format("def"));
    }
}
