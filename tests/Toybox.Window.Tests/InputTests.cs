/*
 * Drives the mouse-to-touch, gyroscope, shake and desktop-bridge code in fixed steps without
 * opening a window, and checks the state each step leaves behind. The mouse tests hand pointer,
 * button and wheel values to a MouseFingers and then run a HeadlessHost frame, so the engine's
 * touches are read only after both steps. The gyroscope and shake tests need no host, since they
 * pass in every 1/60 s step by hand. The bridge tests look at the main camera, at the recent log,
 * or at the outcome of a handler lookup run against small scripts written to a temporary folder.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window.Input;

namespace Toybox.Window.Tests;

public class InputTests
{
    /// <summary>
    /// The GUID gives every host a folder of its own, so nothing saved by one test can reach
    /// another. At 540 x 960 the pinch test's pointer, (270, 480), is the middle of the screen.
    /// </summary>
    internal static HeadlessHost Host() =>
        new(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")), width: 540, height: 960);

    /// <summary>
    /// Gives null when no listed touch has the id, so a test that goes straight to .Value fails at
    /// once if the finger is missing.
    /// </summary>
    internal static Touch? Finger(Engine e, int id)
    {
        foreach (var t in e.Input.Touches) if (t.FingerId == id) return t;
        return null;
    }

    [Fact]
    public void Right_button_pins_a_second_finger_where_it_was_pressed_while_the_left_drags()
    {
        var host = Host();
        var e = host.Engine;
        var mouse = new MouseFingers();
        // Update must come before Frame: the frame turns what the mouse fed in into the touches
        // that the assertions read.
        void Step(Vector2 pos, bool l, bool r) { mouse.Update(e.Input, pos, l, r, 0, false); host.Frame(); }

        Step(new(100, 100), false, true);
        Assert.Equal(TouchPhase.Began, Finger(e, 1)!.Value.Phase);
        Step(new(200, 300), true, true);
        Step(new(260, 360), true, true);
        var pinned = Finger(e, 1)!.Value;
        Assert.Equal(new Vector2(100, 100), pinned.Position);
        Assert.Equal(new Vector2(260, 360), Finger(e, 0)!.Value.Position);
        Assert.Equal(2, e.Input.TouchCount);
        // The pointer is at (300, 400) when the right button goes up, yet finger 1 has to end at
        // (100, 100), where it was pressed, instead of jumping to the pointer.
        Step(new(300, 400), true, false);
        Assert.Equal(TouchPhase.Ended, Finger(e, 1)!.Value.Phase);
        Assert.Equal(new Vector2(100, 100), Finger(e, 1)!.Value.Position);
        Step(new(300, 400), false, false);
        Assert.Equal(TouchPhase.Ended, Finger(e, 0)!.Value.Phase);
        // An ended touch is still listed in the frame it ends in, which is how its phase could be
        // read above; one more frame drops it.
        host.Frame();
        Assert.Equal(0, e.Input.TouchCount);
        // hovering moves the pointer without a touch
        Step(new(10, 20), false, false);
        Assert.Equal(new Vector2(10, 20), e.Input.PointerPosition);
        Assert.Equal(0, e.Input.TouchCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Ctrl_wheel_pinches_two_fingers_around_the_pointer_and_scrolls(float notches)
    {
        var host = Host();
        var e = host.Engine;
        var mouse = new MouseFingers();
        var at = new Vector2(270, 480);
        // The wheel notch is passed in this one update. The loop below passes 0, so the pinch has
        // to carry on over the following frames by itself.
        mouse.Update(e.Input, at, false, false, notches, ctrl: true);
        host.Frame();
        Assert.Equal(notches, e.Input.ScrollDelta);
        float start = Vector2.Distance(Finger(e, 1)!.Value.Position, Finger(e, 2)!.Value.Position);
        float last = start;
        bool ended = false;
        // Twenty frames bound a pinch that would not end. If a finger vanishes without an Ended
        // phase, the break leaves the flag false and the assertion after the loop fails.
        for (int i = 0; i < 20 && !ended; i++)
        {
            mouse.Update(e.Input, at, false, false, 0, true);
            host.Frame();
            var a = Finger(e, 1); var b = Finger(e, 2);
            if (a == null || b == null) break;
            Assert.Equal(at, (a.Value.Position + b.Value.Position) / 2);
            last = Vector2.Distance(a.Value.Position, b.Value.Position);
            ended = a.Value.Phase == TouchPhase.Ended && b.Value.Phase == TouchPhase.Ended;
        }
        Assert.True(ended);
        // One notch up must leave the fingers further apart than they started (last - start above
        // 0) and one notch down closer together; comparing signs covers both cases.
        Assert.Equal(MathF.Sign(notches), MathF.Sign(last - start));
        host.Frame();
        Assert.Equal(0, e.Input.TouchCount);
    }

    [Fact]
    public void The_simulated_device_rests_flat_and_each_arrow_tips_it_that_way()
    {
        var gyro = new Gyroscope();
        var sim = new GyroSim();
        sim.Update(gyro, 0, 0, 1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), gyro.Gravity) < 0.01f, $"at rest {gyro.Gravity}");
        for (int i = 0; i < 60; i++) sim.Update(gyro, 1, 0, 1 / 60f);    // right held for a second
        // An X of 0.45 on a unit vector is a tilt of about 27 degrees, as sin 27° is about 0.45.
        Assert.True(gyro.Gravity.X > 0.45f && MathF.Abs(gyro.Gravity.Y) < 0.05f, $"gravity {gyro.Gravity}");
        Assert.True(gyro.RotationRate.Y > 0);
        Assert.Equal(1f, gyro.Gravity.Length(), 3);
        for (int i = 0; i < 60; i++) sim.Update(gyro, 0, 1, 1 / 60f);    // then up: the top edge goes down
        Assert.True(gyro.Gravity.Y > 0.45f && MathF.Abs(gyro.Gravity.X) < 0.05f, $"gravity {gyro.Gravity}");
        for (int i = 0; i < 60; i++) sim.Update(gyro, -1, -1, 1 / 60f);  // left and down together
        Assert.True(gyro.Gravity.X < -0.4f && gyro.Gravity.Y < -0.4f, $"gravity {gyro.Gravity}");
        var before = gyro.Gravity;
        sim.Update(gyro, 0, 0, 1 / 60f);
        Assert.True(Vector3.Distance(before, gyro.Gravity) < 0.1f);    // no jump when let go
        // 180 steps are three seconds without a key. The comparisons that follow are exact, so a
        // return that only crept closer to flat would fail them.
        for (int i = 0; i < 180; i++) sim.Update(gyro, 0, 0, 1 / 60f);
        // lands exactly flat, so what rolls on the device can settle
        Assert.Equal(new Vector3(0, 0, -1), gyro.Gravity);
        Assert.Equal((0f, 0f), (sim.Roll, sim.Pitch));
    }

    [Fact]
    public void Shake_fades_out_over_the_asked_length()
    {
        var s = new ShakeState();
        // At 1/60 s a step, 0.2 s is 12 steps. The first loop covers steps 1 to 3 and the second 4
        // to 11, so both sample a running shake; two more make 13, just past the end.
        s.Start(0.2f);
        float early = 0, late = 0;
        for (int i = 0; i < 3; i++) early = MathF.Max(early, s.Step(1 / 60f, 1).Length());
        for (int i = 0; i < 8; i++) late = MathF.Max(late, s.Step(1 / 60f, 1).Length());
        Assert.True(early > late && early <= 1.5f);
        for (int i = 0; i < 2; i++) s.Step(1 / 60f, 1);
        Assert.False(s.Active);
        Assert.Equal(Vector2.Zero, s.Step(1 / 60f, 1));
    }
}

public class BridgeTests
{
    [Fact]
    public void A_vibration_shakes_the_main_camera_by_its_drawn_offset_alone_and_lets_it_go()
    {
        // SceneObject is given no engine, so the host has to exist before the camera is made, even
        // though its reference is not kept.
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-window-tests", Guid.NewGuid().ToString("N")));
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        var bridge = new DesktopBridge(vibrationShake: true);
        bridge.Vibrate(200);
        float most = 0;
        // The largest offset of six steps is kept, because a single step of a shake may lie close
        // to zero.
        for (int i = 0; i < 6; i++) { bridge.StepShake(1 / 60f); most = MathF.Max(most, cam.ShakeOffset.Length()); }
        Assert.True(most > 0);
        // the view is drawn from the shaken place; the camera itself (and so picking) stays put
        Assert.Equal(cam.Transform.Position + cam.ShakeOffset, cam.DrawnPosition);
        Assert.Equal(new Vector3(0, 0, 10), cam.Transform.Position);
        // With the six above this makes 26 steps, about 0.43 s, by which time the offset must be
        // exactly zero again.
        for (int i = 0; i < 20; i++) bridge.StepShake(1 / 60f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_handed_to_the_browser(string url)
    {
        // The log is shared by the whole process, so it is emptied first; otherwise a line left by
        // an earlier call could satisfy the check.
        Toybox.Platform.Log.ClearRecent();
        new DesktopBridge(vibrationShake: true).OpenUrl(url);
        Assert.Contains(Toybox.Platform.Log.Recent(), l => l.StartsWith($"Not opening '{url}'"));
    }

    /// <summary>A folder of stand-in programs: xdg-open that does nothing, and xdg-mime with the given script body.</summary>
    private static string FakePrograms(string xdgMime)
    {
        string dir = Path.Combine(Path.GetTempPath(), "toybox-bridge", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var (name, body) in new[] { ("xdg-open", "exit 0"), ("xdg-mime", xdgMime) })
        {
            string path = Path.Combine(dir, name);
            File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
            // The scripts can only be started with the execute bit set. Windows has no Unix file
            // modes and the call would throw there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return dir;
    }

    [Theory]
    [InlineData("sleep 12", false)]                                // a lookup that hangs is ended at its limit
    [InlineData("sleep 12 & echo store.desktop", true)]            // the answer comes while a child keeps the output open
    [InlineData("sleep 12 >/dev/null & exit 0", false)]            // no answer
    [InlineData("echo store.desktop", true)]
    public void The_handler_lookup_is_bounded_as_a_whole(string xdgMime, bool found)
    {
        var bridge = new DesktopBridge(vibrationShake: false, searchPath: FakePrograms(xdgMime) + ":/usr/bin:/bin");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(found, bridge.CanOpenScheme("market"));
        // The two seconds on top of the limit leave room for starting processes on a busy machine.
        Assert.True(clock.Elapsed < DesktopBridge.LookupLimit + TimeSpan.FromSeconds(2), $"the lookup took {clock.Elapsed}");
        // The web scheme has to be openable in all four cases, including those where the lookup
        // hangs or gives no answer.
        Assert.True(bridge.CanOpenScheme("https"));
    }
}
