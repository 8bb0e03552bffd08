using System.Numerics;
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys;
using Toybox.Toys.Common;

namespace Toybox.Tests.Shell;

/// <summary>
/// The chrome against play, for every mode in every window shape: the pieces a player touches (and
/// the whole travel of those dragged) lie clear of the title, the hint, Continue's place, the tray
/// and the banner strip, from the mode's first frame to after the banner's ad has come, and nothing
/// re-frames when it comes; a table framed whole fills the band along one side.
/// </summary>
public class ChromeLayoutTests
{
    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void Every_mode_keeps_its_play_clear_of_the_chrome_and_still_when_the_banner_comes(int width, int height)
    {
        var faults = new List<string>();
        int boxes = 0;
        foreach (var mode in ModeCatalog.Modes)
        {
            var app = TestApp.Start(); // a network that does not fill yet: the banner's ad is late
            app.Engine.Screen.Resize(width, height);
            app.Host.Frame(2);
            LoadingUI.Instance!.LoadAsyncnScene(ModeCatalog.BuildIndexOf(mode));
            app.Host.Frame(3);
            Assert.Equal(ModeCatalog.BuildIndexOf(mode), app.Engine.Scenes.ActiveIndex);
            var before = Look(app);
            Assert.False(HouseAdNetwork.Instance.View.BannerStripShown);
            if (Camera.Main!.SceneObject.GetComponent<PlayFraming>()?.Box is { } box) { boxes++; TableFillsTheBand(app, mode, box.Min, box.Max, faults); }

            HouseAdNetwork.Instance.Settings.FillRate = 1; // the next request fills
            app.Host.RunUntil(() => HouseAdNetwork.Instance.View.BannerStripShown, 5);
            app.Host.Frame(2);
            var after = Look(app);
            if (before.Camera != after.Camera) faults.Add($"{mode.Name}: the camera moved from {before.Camera} to {after.Camera} when the banner came");
            foreach (var (name, r) in before.Chrome)
                if (after.Chrome.Single(c => c.Name == name).Rect != r) faults.Add($"{mode.Name}: the {name} moved when the banner came");
            // the pieces at rest: a target that flies or swims on its own crosses the chrome by design
            for (int i = 0; i < before.Pieces.Count && i < after.Pieces.Count; i++)
            {
                var (piece, pr) = after.Pieces[i];
                if (before.Pieces[i].Name != piece || !Near(before.Pieces[i].Rect, pr) || Scenery.Contains((mode.Name, piece))) continue;
                foreach (var (name, cr) in before.Chrome.Concat(after.Chrome))
                    if (Overlap(pr, cr) > Slack) faults.Add($"{mode.Name}: {piece} {Show(pr)} is under the {name} {Show(cr)}");
            }
            app.Host.Quit();
        }
        Assert.True(boxes >= 5, $"{boxes} tables framed as boxes");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// A table framed as a box (seen at an angle, its near edge larger) lies whole in the band and
    /// as large as the band allows: it reaches across the band or from its top to its bottom.
    /// </summary>
    private static void TableFillsTheBand(TestApp app, ToyDescriptor mode, Vector3 min, Vector3 max, List<string> faults)
    {
        var b = Layout(app).Band;
        var band = new Rect(b.X * app.Engine.Screen.Width, b.Y * app.Engine.Screen.Height, b.Width * app.Engine.Screen.Width, b.Height * app.Engine.Screen.Height);
        var seen = Project(Camera.Main!, min, max);
        if (seen.X < band.X - 1 || seen.Right > band.Right + 1 || seen.Y < band.Y - 1 || seen.Bottom > band.Bottom + 1) faults.Add($"{mode.Name}: its table {Show(seen)} runs out of the band {Show(band)}");
        if (MathF.Max(seen.Width / band.Width, seen.Height / band.Height) < 0.99f) faults.Add($"{mode.Name}: its table {Show(seen)} is framed smaller than the band {Show(band)} allows");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void A_flat_toys_view_stays_centred_on_its_world_in_a_wide_window_when_its_targets_fly_in_from_both_edges(int width, int height)
    {
        // those targets fly in from both edges of the view, taken as even about the world's middle
        int centred = 0;
        foreach (var mode in ModeCatalog.Modes)
        {
            var app = OpenIn(mode, width, height);
            var cam = Camera.Main!;
            if (cam.SceneObject.GetComponent<OrthographicFit>() != null && Layout(app).CentredView)
            {
                centred++;
                Assert.True(MathF.Abs(cam.Transform.Position.X) < 1e-3f, $"{mode.Name}: the view is off centre by {cam.Transform.Position.X}");
            }
            app.Host.Quit();
        }
        Assert.True(centred >= 2, "the fish and the bulbs keep a centred view");
    }

    /// <summary>
    /// A flat toy in a wide window lays its play area out for the band: as large as the band allows
    /// (filling it along one side, inside it along the other), not a portrait box scaled to the
    /// band's height, and every piece it shows lies in that area.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void A_flat_toys_play_area_fills_the_band_of_a_wide_window(int width, int height)
    {
        var faults = new List<string>();
        foreach (var mode in ModeCatalog.Modes)
        {
            var app = OpenIn(mode, width, height);
            var cam = Camera.Main!;
            if (cam.SceneObject.GetComponent<OrthographicFit>() == null) { app.Host.Quit(); continue; }
            app.Host.Frame(60); // the pieces that come in on their own are in view
            var layout = Layout(app);
            var b = layout.Band;
            var band = new Rect(b.X * width, b.Y * height, b.Width * width, b.Height * height);
            if (layout.WidePlay is not { } box) { faults.Add($"{mode.Name}: no play area laid out for a wide window"); app.Host.Quit(); continue; }
            var play = Project(cam, new Vector3(box.X, box.Y, 0), new Vector3(box.Right, box.Bottom, 0));
            float across = play.Width / band.Width, up = play.Height / band.Height;
            if (MathF.Max(across, up) < 0.98f) faults.Add($"{mode.Name}: its play area {Show(play)} fills {across:P0} of the band {Show(band)} across and {up:P0} up");
            if (play.X < band.X - 2 || play.Right > band.Right + 2 || play.Y < band.Y - 2 || play.Bottom > band.Bottom + 2) faults.Add($"{mode.Name}: its play area {Show(play)} runs out of the band {Show(band)}");
            foreach (var (piece, seen) in Look(app).Pieces)
            {
                var r = seen.Intersect(new Rect(0, 0, width, height));
                if (r.Width * r.Height <= 0) continue; // parked out of sight
                // targets that fly in from the edges of a centred view cross it: only their height is kept
                var inside = r.Intersect(layout.CentredView ? play with { X = 0, Width = width } : play);
                if (r.Width * r.Height - inside.Width * inside.Height > Slack * MathF.Max(r.Width, r.Height)) faults.Add($"{mode.Name}: {piece} {Show(r)} lies outside its play area {Show(play)}");
            }
            app.Host.Quit();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private static TestApp OpenIn(ToyDescriptor mode, int width, int height)
    {
        var app = TestApp.Start();
        app.Engine.Screen.Resize(width, height);
        app.Host.Frame(2);
        LoadingUI.Instance!.LoadAsyncnScene(ModeCatalog.BuildIndexOf(mode));
        app.Host.Frame(3);
        return app;
    }

    private static StageLayout Layout(TestApp app)
    {
        var list = new List<StageLayout>();
        foreach (var root in app.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list);
        return list.Single();
    }

    /// <summary>
    /// Scenery that runs on out of view by design, behind everything: a pedestal going down out of
    /// view, a wall, and the floors and a table top that run out of view under the play (the pieces
    /// on them are checked). A table, board or tray the pieces sit on is play, framed in the band.
    /// </summary>
    private static readonly HashSet<(string, string)> Scenery = new()
    {
        ("Pottery Wheel", "Stand"),
        ("Darts", "Wall"), ("Darts", "Floor"), ("Ceramics", "Floor"), ("Soap Cutting", "Table"),
    };

    private static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) < 1 && Vector2.Distance(a.Size, b.Size) < 1;

    /// <summary>Pixels of overlap let pass: a soft shadow's edge, an outline's antialiasing.</summary>
    private const float Slack = 3;

    private sealed record Snapshot((Vector3, float, float) Camera, List<(string Name, Rect Rect)> Chrome, List<(string Name, Rect Rect)> Pieces);

    private static Snapshot Look(TestApp app)
    {
        var cam = Camera.Main!;
        var chrome = new List<(string, Rect)>();
        var widgets = new List<Widget>();
        foreach (var root in app.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(widgets, includeInactive: true);
        foreach (var w in widgets)
            if (w.SceneObject.Name is "Home" or "Title" or "Hint" or "Picker Tray" or "ContinueButton" && w is Panel or Button)
                chrome.Add((w.SceneObject.Name, w.ScreenRect));
        float scale = Canvas.ScaleFor(app.Engine.Screen.Width, app.Engine.Screen.Height);
        float strip = HouseAdView.StripHeight * scale;
        chrome.Add(("banner strip", new Rect(0, app.Engine.Screen.Height - strip, app.Engine.Screen.Width, strip)));

        var pieces = new List<(string, Rect)>();
        var colliders = new List<Collider>();
        foreach (var root in app.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(colliders);
        var meshes = new List<MeshRenderer>();
        foreach (var c in colliders)
            if (Bounds(c.SceneObject, meshes, out var min, out var max)) pieces.Add((c.SceneObject.Name, Project(cam, min, max)));
        foreach (var travel in Travels(app)) pieces.Add((travel.Name, Project(cam, travel.Min, travel.Max)));
        return new Snapshot((cam.Transform.Position, cam.OrthographicSize, cam.FieldOfView), chrome, pieces);
    }

    /// <summary>The world box of what a piece draws: its meshes, or its sprites.</summary>
    private static bool Bounds(SceneObject o, List<MeshRenderer> meshes, out Vector3 min, out Vector3 max)
    {
        if (WorldBounds.Under(o, meshes, out min, out max)) return true;
        var sprites = new List<SpriteRenderer>();
        o.GetComponentsInChildren(sprites);
        bool any = false;
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        foreach (var s in sprites)
        {
            if (!s.Visible || s.Texture == null) continue;
            var half = new Vector3(s.Size * new Vector2(MathF.Abs(s.Transform.LossyScale.X), MathF.Abs(s.Transform.LossyScale.Y)) / 2, 0);
            var p = s.Transform.Position + new Vector3((0.5f - s.Pivot.X) * half.X * 2, (0.5f - s.Pivot.Y) * half.Y * 2, 0);
            min = Vector3.Min(min, p - half); max = Vector3.Max(max, p + half);
            any = true;
        }
        return any;
    }

    /// <summary>The whole reach of what a player drags, as the toys declare it.</summary>
    private static IEnumerable<(string Name, Vector3 Min, Vector3 Max)> Travels(TestApp app)
    {
        var list = new List<DragTravel>();
        foreach (var root in app.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list);
        foreach (var t in list) yield return (t.SceneObject.Name + " (its travel)", t.Min, t.Max);
        // a piece thrown about inside its toy stays in its box
        var kept = new List<KeepInside>();
        foreach (var root in app.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(kept);
        foreach (var k in kept) yield return (k.SceneObject.Name + " (its box)", k.Min, k.Max);
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Min(MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X)),
                  MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y)));

    private static string Show(Rect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";

    private static Rect Project(Camera cam, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = cam.WorldToScreenPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
