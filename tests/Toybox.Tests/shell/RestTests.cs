using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>
/// Every mode, played with its smoke gesture and then left alone with no finger on the screen,
/// comes to rest: a still screen presents nothing. The few whose toy keeps moving by itself redraw
/// only where it moves.
/// </summary>
public class RestTests
{
    /// <summary>Toys that move by themselves for as long as they are open, and the most of the screen a frame of theirs redraws.</summary>
    private static readonly Dictionary<string, double> MovesByDesign = new()
    {
        ["Pottery Wheel"] = 0.05, // the wheel head turns; the clay looks the same at every angle
        ["Pendulum"] = 0.3,
        ["Plasma Ball"] = 0.3,    // its filaments, within the globe
        ["Squishy Ball"] = 0.6,   // the smoke gesture sets it spinning, and it spins until told to stop
    };

    public static TheoryData<string> Resting()
    {
        var data = new TheoryData<string>();
        foreach (var m in ModeCatalog.Modes) if (!MovesByDesign.ContainsKey(m.Name)) data.Add(m.Name);
        return data;
    }

    public static TheoryData<string, double> Moving()
    {
        var data = new TheoryData<string, double>();
        foreach (var (name, share) in MovesByDesign) data.Add(name, share);
        return data;
    }

    private static TestApp Played(string name)
    {
        var app = TestApp.Start();
        var mode = ModeCatalog.Modes.Single(m => m.Name == name);
        app.Open(mode);
        var gesture = ReplayScript.Parse(mode.Smoke);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.2);
        // the player lets go: a gesture that ends with a finger held lifts it
        var input = app.Engine.Input;
        var held = new List<(int finger, Vector2 at)>();
        for (int i = 0; i < input.TouchCount; i++) held.Add((input.GetTouch(i).FingerId, input.GetTouch(i).Position));
        foreach (var (finger, at) in held) app.Host.Up(at, finger);
        app.Host.Frame();
        return app;
    }

    [Theory]
    [MemberData(nameof(Resting))]
    public void A_mode_left_alone_after_its_smoke_gesture_comes_to_rest(string name)
    {
        var app = Played(name);
        // a shot rolls out, a cradle swings down, fish swim off once Continue stops them coming
        long last = app.Host.PresentedFrames;
        double still = 0, t = 0;
        for (; t < 90 && still < 1; t += app.Host.Step)
        {
            app.Host.Frame();
            still = app.Host.PresentedFrames == last ? still + app.Host.Step : 0;
            last = app.Host.PresentedFrames;
        }
        Assert.True(still >= 1, $"{name} still presents frames 90 s after it was left alone");
    }

    [Theory]
    [MemberData(nameof(Moving))]
    public void A_toy_that_moves_by_itself_redraws_only_where_it_moves(string name, double most)
    {
        var app = Played(name);
        app.Host.RunSeconds(10);
        var tracker = new DamageTracker();
        var widgets = new WidgetDrawList();
        int w = app.Engine.Screen.Width, h = app.Engine.Screen.Height;
        double worst = 0;
        for (int i = 0; i < 120; i++)
        {
            app.Host.Frame();
            widgets.Build(app.Engine.Render, w, h);
            tracker.Compute(app.Engine, w, h, widgets);
            if (i == 0) continue; // the tracker's first frame is whole
            Assert.False(tracker.Full, $"{name} redraws the whole screen");
            double share = 0;
            foreach (var r in tracker.Rects) share += r.Width * r.Height / (w * (double)h);
            worst = Math.Max(worst, share);
        }
        Assert.True(worst > 0, $"{name} no longer moves by itself");
        Assert.True(worst <= most, $"{name} redraws {worst:P0} of the screen in a frame");
    }
}
