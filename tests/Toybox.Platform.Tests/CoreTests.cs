/*
 * Exercises the engine's basics without a real display: component callbacks, routines, transforms,
 * camera projection, pointer and touch input, random draws and fixed steps. A test that needs an
 * engine creates a host through TestHost and moves time on by hand with Frame, RunSeconds, Drag or
 * Tap, so nothing happens between those calls except what runs at once. Small private components
 * record what the engine calls on them, and the test compares the record with the expected order
 * or count. Objects made after Create join the host just created, so Create has to come first.
 */
using System.Collections;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class CoreTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Speed;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that saw the default
        /// Speed of 0.
        /// </summary>
        public int SpeedSeenInAwake = -1;
        protected override void Awake() { Calls.Add("Awake"); SpeedSeenInAwake = Speed; }
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        /// <summary>
        /// Folds a run of updates into one entry, so the expected list does not depend on how many
        /// frames ran. Calls[^1] throws on an empty list, so this relies on an earlier callback
        /// having been recorded.
        /// </summary>
        protected override void Update() { if (Calls[^1] != "Update") Calls.Add("Update"); }
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_scene_building_defers_awake_until_fields_are_set()
    {
        Probe? p = null;
        // Speed is set only after AddComponent returns. Inside this build callback Awake is held
        // back until the callback is done; if AddComponent ran it directly, SpeedSeenInAwake would
        // be 0 and not 4.
        var host = TestHost.Create(_ => { p = new SceneObject("a").AddComponent<Probe>(); p.Speed = 4; });
        host.Frame();
        Assert.Equal(4, p!.SpeedSeenInAwake);
        // No frame runs from here on, so the toggling and the destruction must make their
        // callbacks at once. That is also why the second OnEnable is followed by neither Start nor
        // Update.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        p.SceneObject.Destroy();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, p.Calls);
    }

    private sealed class Runner : Component
    {
        public readonly List<(string what, double at)> Marks = new();
        /// <summary>
        /// Leaves a mark after each kind of wait, so the number of marks tells how far the routine
        /// has come.
        /// </summary>
        public IEnumerator Waits()
        {
            Marks.Add(("start", Time.GameTime));
            yield return new WaitSeconds(1f);
            Marks.Add(("game1", Time.GameTime));
            yield return new WaitRealSeconds(0.5f);
            Marks.Add(("real", Time.RealTime));
            yield return Nested();
            Marks.Add(("after-nested", Time.GameTime));
        }
        private IEnumerator Nested() { yield return null; Marks.Add(("nested", Time.GameTime)); }
    }

    [Fact]
    public void Routines_wait_game_and_real_time_and_stop_with_their_owner()
    {
        var host = TestHost.Create();
        var r = new SceneObject("r").AddComponent<Runner>();
        host.Frame();
        // StartRoutine runs the body up to its first yield before returning, so "start" is marked
        // without a frame.
        r.StartRoutine(r.Waits());
        Assert.Single(r.Marks);
        host.Engine.Time.TimeScale = 0;
        host.RunSeconds(3);
        Assert.Single(r.Marks); // game time stood still
        host.Engine.Time.TimeScale = 1;
        // Slightly more than the 1 s wait, so that rounding of the frame times cannot leave it
        // unfinished, but too short for the 0.5 s wait behind it.
        host.RunSeconds(1.02);
        Assert.Equal("game1", r.Marks[1].what);
        // Covers the 0.5 s of real time and leaves about 0.1 s for the extra frame that the nested
        // routine waits.
        host.RunSeconds(0.6);
        Assert.Contains(r.Marks, m => m.what == "after-nested");

        var again = r.StartRoutine(r.Waits());
        r.SceneObject.SetActive(false);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void Euler_angles_round_trip_and_parenting_composes_rotations()
    {
        TestHost.Create();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        // A quarter turn about Y carries the local +X axis to world -Z, so the child at (1, 0, 0)
        // ends up at (0, 0, -1).
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), child.Transform.Position) < 1e-4f);
        child.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        var e = child.Transform.EulerAngles;
        Assert.Equal(30, e.X, 2); Assert.Equal(90, e.Y, 2); Assert.Equal(0, e.Z, 2);
        // The angles must come back in the 0 to 360 form: 200 and 350, not the equal turns -160
        // and -10.
        var back = MathUtil.ToEuler(MathUtil.FromEuler(new Vector3(10, 200, 350)));
        Assert.Equal(new Vector3(10, 200, 350), back, new Vec3Comparer(0.01f));
        // the shortest turn between two directions, also when they are the same or opposite
        foreach (var (from, to) in new[] { (Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 2, -3))), (Vector3.UnitY, Vector3.UnitY), (Vector3.UnitY, -Vector3.UnitY), (Vector3.UnitX, -Vector3.UnitX) })
            Assert.Equal(to, Vector3.Transform(from, MathUtil.FromTo(from, to)), new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Camera_screen_and_world_points_round_trip()
    {
        var host = TestHost.Create();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        host.Frame();
        var p = new Vector3(1.5f, -2f, 0.5f);
        var s = cam.WorldToScreenPoint(p);
        // Z is the distance in front of the camera, 10 - 0.5 = 9.5. ScreenToWorldPoint needs it to
        // find the same point again along the line of sight.
        Assert.Equal(9.5f, s.Z, 3);
        Assert.Equal(p, cam.ScreenToWorldPoint(s), new Vec3Comparer(1e-3f));
        var center = cam.WorldToScreenPoint(Vector3.Zero);
        // The origin lies straight ahead of the camera, so it lands on the middle of a 540 by 960
        // screen.
        Assert.Equal(270, center.X, 2); Assert.Equal(480, center.Y, 2);
    }

    private sealed class Pad : Component, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
    {
        public int Downs, Enters, Ups;
        public void OnPointerDown(in PointerEventData e) => Downs++;
        public void OnPointerEnter(in PointerEventData e) => Enters++;
        public void OnPointerUp(in PointerEventData e) => Ups++;
    }

    [Fact]
    public void Pointer_handlers_get_down_and_enter_while_held_but_widgets_take_the_pointer_first()
    {
        var host = TestHost.Create();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        Pad Make(float x)
        {
            var o = new SceneObject("pad");
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            return o.AddComponent<Pad>();
        }
        var a = Make(-1); var b = Make(1);
        host.Frame();
        // The press belongs to the first pad, which also gets the release although the pointer is
        // over the second by then. The second gets only the enter, and pressing on a pad does not
        // count as entering it.
        host.Drag(host.ScreenPointOf(a.SceneObject), host.ScreenPointOf(b.SceneObject), steps: 8);
        Assert.Equal((1, 0, 1), (a.Downs, a.Enters, a.Ups));
        Assert.Equal((0, 1, 0), (b.Downs, b.Enters, b.Ups));

        var canvas = new SceneObject("ui").AddComponent<Canvas>();
        var btnObj = new SceneObject("btn", canvas.Transform);
        var btn = btnObj.AddComponent<Button>();
        // Larger than the screen, so the button lies over both pads and the tap below must reach
        // it first.
        btn.Layout(Anchor.Center, size: new Vector2(2000, 2000), offset: Vector2.Zero);
        int clicks = 0; btn.Clicked += () => clicks++;
        host.Frame();
        host.Tap(host.ScreenPointOf(a.SceneObject));
        // Still the one press from the drag above.
        Assert.Equal(1, a.Downs);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Random_draws_exclude_the_integer_upper_bound()
    {
        var rng = new RandomSource(3);
        var seen = new HashSet<int>();
        // With 500 draws over three values a miss is practically impossible, so equal sets show
        // both that 2 and 4 occur and that 5 does not.
        for (int i = 0; i < 500; i++) seen.Add(rng.Range(2, 5));
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, seen);
        // Equal bounds leave no value below the upper one; the lower bound is returned instead of
        // an error.
        Assert.Equal(7, rng.Range(7, 7));
    }

    [Fact]
    public void Touch_phases_follow_down_move_up_even_within_one_frame()
    {
        var host = TestHost.Create();
        var phases = new List<TouchPhase>();
        host.Engine.FrameEnded += () => { foreach (var t in host.Engine.Input.Touches) phases.Add(t.Phase); };
        // Both calls come before a frame runs, yet Began and Ended must each be seen by a
        // FrameEnded handler.
        host.Down(new Vector2(10, 10)); host.Up(new Vector2(10, 10)); // quick tap inside one frame
        host.Frame(2);
        // One phase per frame: Began, Stationary as no input came, Moved, Ended.
        host.Down(new Vector2(5, 5)); host.Frame(); host.Frame(); host.Move(new Vector2(8, 8)); host.Frame(); host.Up(new Vector2(8, 8)); host.Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    private sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Nearness is not transitive, so no finer hash could agree with Equals; one shared value
        /// keeps the contract.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override UpdateKinds Wants => UpdateKinds.Fixed;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Slow_frames_catch_up_at_most_the_capped_fixed_steps_and_the_log_says_what_was_dropped()
    {
        FixedCounter counter = null!;
        var host = TestHost.Create(_ => counter = new SceneObject("Counter").AddComponent<FixedCounter>());
        host.Frame();
        host.Engine.Time.MaxFixedStepsPerFrame = 2;
        Log.ClearRecent();
        // Taken after the first frame, whose own fixed steps must not count.
        int before = counter.Steps;
        for (int i = 0; i < 3; i++) host.Engine.Frame(0.5); // each owes 0.1 s (the longest step): 5 fixed steps
        // Each frame owes 5 steps and may run 2: 3 x 2 = 6 are run and 3 x 3 = 9 dropped. The log
        // must mention it once, not once per slow frame, and was cleared above so that older lines
        // do not count.
        Assert.Equal(before + 6, counter.Steps);
        Assert.Equal(9, host.Engine.Time.DroppedFixedSteps);
        Assert.Single(Log.Recent(), l => l.Contains("Fixed steps: a slow frame owed more than 2; dropped 3", StringComparison.Ordinal));

        // at normal frame rates nothing is dropped
        host.Engine.Time.MaxFixedStepsPerFrame = 5;
        // The 5 steps owed now just fit the cap, so the total stays at 9.
        host.Engine.Frame(0.5);
        host.RunSeconds(1);
        Assert.Equal(9, host.Engine.Time.DroppedFixedSteps);
    }
}
