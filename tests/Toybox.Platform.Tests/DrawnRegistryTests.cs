using System.Numerics;
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

/// <summary>
/// Every kind of drawn thing is in the one registry the frame signature and the damage walk, and
/// says where it lies on the screen: a kind added without its bounds fails here, not only in the
/// window's redraw check.
/// </summary>
public class DrawnRegistryTests
{
    /// <summary>One of each kind, drawn, in front of the camera round the origin; the point it must cover.</summary>
    private static readonly Dictionary<Type, Func<SceneObject, (IDrawn drawn, Func<Vector3> at)>> Kinds = new()
    {
        [typeof(MeshRenderer)] = o =>
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Sphere(0.3f);
            return (r, () => o.Transform.Position);
        },
        [typeof(BlobShadow)] = o =>
        {
            var s = o.AddComponent<BlobShadow>();
            return (s, () => s.Quad().Center);
        },
        [typeof(ParticleSystem)] = o =>
        {
            var p = o.AddComponent<ParticleSystem>();
            p.Play();
            return (p, () => p.Particles[0].Position);
        },
        [typeof(LineRenderer)] = o =>
        {
            var l = o.AddComponent<LineRenderer>();
            l.SetPosition(1, new Vector3(1, 0, 0));
            return (l, () => Vector3.Zero);
        },
        [typeof(TrailRenderer)] = o =>
        {
            var t = o.AddComponent<TrailRenderer>();
            t.Time = 5;
            return (t, () => o.Transform.Position);
        },
        [typeof(TextMesh)] = o =>
        {
            var t = o.AddComponent<TextMesh>();
            t.Text = "7";
            return (t, () => o.Transform.Position);
        },
        [typeof(Canvas)] = o => (o.AddComponent<Canvas>(), () => Vector3.Zero),
    };

    private sealed class Case
    {
        public HeadlessHost Host = null!;
        public Camera Cam = null!;
        public IDrawn Drawn = null!;
        public Func<Vector3> At = null!;
        public readonly DamageTracker Tracker = new();
        public readonly WidgetDrawList Widgets = new();

        public void Step() => TestHost.FrameWithDamage(Host, Tracker, Widgets);
    }

    private static Case Build(Func<SceneObject, (IDrawn, Func<Vector3>)> make)
    {
        var c = new Case();
        SceneObject thing = null!;
        c.Host = TestHost.Create(_ =>
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0, 0, 10);
            c.Cam = camObj.AddComponent<Camera>();
            thing = new SceneObject("Thing");
            (c.Drawn, c.At) = make(thing);
        });
        c.Step();
        // a trail draws once it has moved
        thing.Transform.Position += new Vector3(0.5f, 0.2f, 0);
        c.Step();
        c.Step();
        return c;
    }

    /// <summary>
    /// What a drawn thing reports when measured, as the damage takes it: null when it says where it
    /// lies (an unknown extent counts, the whole screen is redrawn for it), else what is wrong.
    /// </summary>
    private static string? CheckBounds(Case c)
    {
        var view = new ScreenView();
        int w = c.Host.Engine.Screen.Width, h = c.Host.Engine.Screen.Height;
        view.BeginFrame(c.Cam, w, h);
        view.Measure(c.Drawn);
        if (!view.Reported) return "reports no screen bounds";
        if (view.IsUnbounded) return null;
        var p = c.Drawn.InWorld ? c.Cam.WorldToScreenPoint(c.At()) : new Vector3(w / 2f, h / 2f, 0);
        foreach (var r in view.Parts)
            if (r.Contains(new Vector2(p.X, p.Y))) return null;
        return $"its bounds leave out where it is drawn ({p.X:F0}, {p.Y:F0})";
    }

    public static TheoryData<string> KindNames() => new(Kinds.Keys.Select(t => t.Name));

    [Fact]
    public void Every_drawn_kind_has_a_case_here()
    {
        var kinds = typeof(IDrawn).Assembly.GetTypes().Where(t => typeof(IDrawn).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface);
        foreach (var t in kinds) Assert.True(Kinds.ContainsKey(t), $"{t.Name} is drawn: give it a case in this table");
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_drawn_kind_is_registered_while_enabled_reports_its_bounds_and_its_going_is_damaged(string kind)
    {
        var c = Build(Kinds.Single(k => k.Key.Name == kind).Value);
        var render = c.Host.Engine.Render;
        Assert.Contains(c.Drawn, render.Drawn);
        Assert.True(c.Drawn.IsDrawn);
        Assert.Null(CheckBounds(c));

        // where it was is damaged when it goes (or the whole screen, for an extent not known here)
        var view = new ScreenView();
        view.BeginFrame(c.Cam, c.Host.Engine.Screen.Width, c.Host.Engine.Screen.Height);
        view.Measure(c.Drawn);
        bool unbounded = view.IsUnbounded;
        var was = view.Parts.ToArray();
        ((Component)c.Drawn).Enabled = false;
        c.Step();
        Assert.DoesNotContain(c.Drawn, render.Drawn);
        if (unbounded || !c.Drawn.InWorld) Assert.True(c.Tracker.Full || !c.Drawn.InWorld);
        else
        {
            Assert.False(c.Tracker.Full);
            foreach (var r in was)
                Assert.Contains(c.Tracker.Rects.ToArray(), d => d.X <= r.X && d.Y <= r.Y && d.Right >= r.Right && d.Bottom >= r.Bottom);
        }
    }

    /// <summary>A kind that registers itself and draws, but says nothing of where.</summary>
    private sealed class Forgetful : Component, IDrawn
    {
        private int version;
        public int Version => version;
        public bool IsDrawn => IsActiveAndEnabled;
        public bool IsVolatile => false;
        public bool InWorld => true;
        public ulong Fold(ulong h) => ChangeFold.Add(h, Transform.Version);
        public void Measure(ScreenView view) { }
        protected override UpdateKinds Wants => UpdateKinds.None;
        protected override void OnEnable() => Engine.Render.Add(this);
        protected override void OnDisable() => Engine.Render.Remove(this);
        public void Bump() => version++;
    }

    [Fact]
    public void A_kind_that_forgets_its_bounds_fails_the_check_and_is_redrawn_whole_meanwhile()
    {
        Forgetful f = null!;
        var c = Build(o => { f = o.AddComponent<Forgetful>(); return (f, () => o.Transform.Position); });
        Assert.Contains(f, c.Host.Engine.Render.Drawn);
        Assert.Equal("reports no screen bounds", CheckBounds(c));

        // the signature still sees it change, and the damage takes the whole screen for it
        long before = c.Host.PresentedFrames;
        f.Transform.Position += new Vector3(0.2f, 0, 0);
        c.Step();
        Assert.Equal(before + 1, c.Host.PresentedFrames);
        Assert.True(c.Tracker.Full);
    }
}
