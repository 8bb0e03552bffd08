/*
 * Builds a demonstration scene for the window tests and reports back what happens in it. Build
 * registers the scene with an engine and loads it; BuildScene then makes the camera and 3D objects
 * and calls BuildCanvas for the interface. One Result object is passed down that path and captured
 * by the quit and click handlers, so a test can read it while the engine runs. Burster keeps the
 * particles going without any input.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Window.Tests;

/// <summary>
/// A small scene that exercises everything the window draws: a camera with a gradient, a silicone
/// board with domes (one popped inside out), a glass bead, a blob shadow, a particle burst that
/// repeats, and a canvas with a panel, icon buttons, labels and progress images.
/// </summary>
public static class DemoScene
{
    public static readonly Color Pink = Color.Hex("#ffb3d1");
    public static readonly Color Mint = Color.Hex("#a8ecd0");
    public static readonly Color Lavender = Color.Hex("#cdb8ff");
    public static readonly Color Sky = Color.Hex("#a9d8ff");
    public static readonly Color Lemon = Color.Hex("#fff0a0");
    public static readonly Color Ink = Color.Hex("#4a3b5c");

    public sealed class Burster : Component
    {
        private float t;
        /// <summary>
        /// Seconds between bursts. At zero or below, the check in Update never returns early and a
        /// burst starts on every update.
        /// </summary>
        public float Every { get; set; } = 0.6f;
        protected override UpdateKinds Wants => UpdateKinds.Update;
        protected override void Update()
        {
            t += Time.DeltaTime;
            if (t < Every) return;
            // Starting again from zero drops any overshoot, so a burst always waits for a whole
            // frame to end. With frames of 0.25 seconds and a period of 0.6, bursts come every
            // 0.75 seconds.
            t = 0;
            GetPs()?.Play();
        }
        /// <summary>
        /// Looked up on the burster's own object each time a burst is due, so the two components
        /// can be added in either order; with no particle system there, nothing plays.
        /// </summary>
        private ParticleSystem? GetPs() => SceneObject.GetComponent<ParticleSystem>();
    }

    public sealed class Result
    {
        /// <summary>
        /// Null until BuildCanvas has run to its end, so load the scene before using it.
        /// </summary>
        public Button Continue = null!;
        public int Clicks;
        public bool QuitSeen;
    }

    /// <summary>
    /// The result is created first because both the quit handler and the scene builder capture it.
    /// Load goes by index, so this expects an engine in which no other scene was registered
    /// earlier.
    /// </summary>
    public static Result Build(Engine engine)
    {
        var result = new Result();
        engine.App.Quitting += () => result.QuitSeen = true;
        engine.Scenes.Register("Demo", _ => BuildScene(result));
        engine.Scenes.Load(0);
        return result;
    }

    private static void BuildScene(Result result)
    {
        // The tag marks this as the main camera, which is how the rest of the platform finds it.
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38;
        cam.BackgroundTop = Color.Hex("#ffe3f1");
        cam.BackgroundBottom = Color.Hex("#cfe6ff");
        camObj.Transform.Position = new Vector3(0, 4.2f, 15.5f);
        camObj.Transform.LookAt(new Vector3(0, -1.2f, 0), Vector3.UnitY);

        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0, -0.2f, 0);
        board.Transform.LocalEulerAngles = new Vector3(-18, 0, 0);
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.RoundedBox(new Vector3(4.8f, 5.8f, 0.7f), 0.9f);
        br.Material = new Material("Silicone", Pink) { Shininess = 0.2f, Rim = 0.2f };

        // One mesh serves all twelve domes; they differ only in transform and material.
        var dome = MeshBuilder.Sphere(0.62f, 32, 20, hemisphere: true);
        Color[] palette = { Mint, Lavender, Sky, Lemon };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 3; x++)
            {
                var d = new SceneObject($"Dome {x},{y}", board.Transform);
                // Columns fall at -1.45, 0 and 1.45, and rows at 1.98, 0.66, -0.66 and -1.98, with
                // row 0 on top. A depth of 0.35 is half the board's thickness, so domes sit on its
                // front face; the popped one is 0.02 further out.
                d.Transform.LocalPosition = new Vector3((x - 1) * 1.45f, (1.5f - y) * 1.32f, x == 1 && y == 1 ? 0.37f : 0.35f);
                var r = d.AddComponent<MeshRenderer>();
                r.Mesh = dome;
                // Colours run in diagonals and wrap round the palette: column 2, row 3 gives 5 % 4
                // = 1, which is Lavender.
                r.Material = new Material("Dome", palette[(x + y) % palette.Length]) { Shininess = 0.3f, Rim = 0.25f };
                if (x == 1 && y == 1) d.Transform.LocalScale = new Vector3(1, 1, -1); // popped: turned inside out
                if (x == 0 && y == 2) d.Transform.LocalScale = new Vector3(-1, 1, 1); // mirrored: must look like the others
            }

        var bead = new SceneObject("Glass");
        bead.Transform.Position = new Vector3(1.6f, 2.4f, 1.6f);
        var gr = bead.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Sphere(0.55f, 32, 24);
        gr.Material = new Material("Glass", Color.Hex("#d8f0ffb0")) { Shininess = 0.95f, Rim = 0.9f, Transparent = true };

        // The shadow hangs on the board, and its offset of 3.1 down lies just past the board's
        // half height of 2.9.
        var shadow = board.AddComponent<BlobShadow>();
        shadow.Radius = 3.4f;
        shadow.Opacity = 0.3f;
        shadow.Offset = new Vector3(0, -3.1f, 0);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-1.45f, 1.4f, 1.0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // The with expression makes a changed copy, so the shared preset keeps its own values.
        ps.Settings = ParticlePresets.Burst with
        {
            Colors = new[] { Color.Hex("#ffffff"), Lemon, Color.Hex("#ffc6e0") },
            Size = 0.32f, Speed = 3.2f, Lifetime = 1.4f, Burst = 24, Gravity = new Vector3(0, -2f, 0),
        };
        // It must be on the same object as the particle system, because that is the only place it
        // looks.
        sparks.AddComponent<Burster>();

        BuildCanvas(result);
    }

    private static void BuildCanvas(Result result)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var top = Child<Panel>(canvasObj, "Top");
        // Y offsets count downwards: a positive one moves the panel down from the top edge, while
        // the negative ones on bottom-anchored items further on lift them.
        top.Layout(Anchor.Top, size: new Vector2(960, 190), offset: new Vector2(0, 60));
        top.Fill = Color.Hex("#ffffff");
        top.FillBottom = Color.Hex("#fff1f8");
        top.CornerRadius = 60; top.ShadowSize = 36; top.ShadowOffset = new Vector2(0, 14);
        top.Outline = Color.Hex("#ffd0e4"); top.OutlineWidth = 4;
        var title = Child<Label>(top.SceneObject, "Title");
        title.Stretch(40, 10, 40, 60);
        title.Text = "Pop It! Ærø ★ ♥";
        title.FontSize = 84; title.Color = Ink;
        var sub = Child<Label>(top.SceneObject, "Sub");
        sub.Stretch(40, 120, 40, 14);
        sub.Text = "Tap the bubbles, feel the calm";
        sub.FontSize = 40; sub.Bold = false; sub.Color = Color.Hex("#8a7a9c");

        // The four buttons are centred at 150, 330, 750 and 930, evenly about 540, which leaves
        // the middle free for the progress circle.
        var home = IconButton(canvasObj, "Home", IconKind.Home, new Vector2(150, 330), Color.Hex("#cdb8ff"));
        IconButton(canvasObj, "Sound", IconKind.SoundOn, new Vector2(330, 330), Color.Hex("#a8ecd0"));
        IconButton(canvasObj, "Lock", IconKind.Lock, new Vector2(750, 330), Color.Hex("#ffb3d1"));
        IconButton(canvasObj, "Ad", IconKind.Ad, new Vector2(930, 330), Color.Hex("#ffcf8a"));
        _ = home;

        var progress = Child<Image>(canvasObj, "Progress");
        progress.Layout(Anchor.Top, size: new Vector2(120, 120), offset: new Vector2(0, 290));
        progress.Circle = true; progress.FillMethod = FillMethod.Radial; progress.FillAmount = 0.7f;
        progress.Color = Color.Hex("#ff8fbf");

        // every icon, to look at
        var strip = Child<Panel>(canvasObj, "Icons");
        strip.Layout(Anchor.Bottom, size: new Vector2(1000, 250), offset: new Vector2(0, -310));
        strip.Fill = Color.Hex("#ffffffd8"); strip.CornerRadius = 40; strip.ShadowSize = 24;
        var kinds = Enum.GetValues<IconKind>();
        int n = 0;
        foreach (var k in kinds)
        {
            if (k == IconKind.None) continue;
            var img = Child<Image>(strip.SceneObject, k.ToString());
            // Nine icons to a row: the eleventh, with n = 10, goes to column 1, row 1, at 178,
            // 182. The panel is 250 high and rows are 120 apart, so two rows fit; more than 18
            // icons would need a taller panel.
            int col = n % 9, row = n / 9;
            img.Layout(Anchor.TopLeft, size: new Vector2(84, 84), offset: new Vector2(70 + col * 108, 62 + row * 120), pivot: new Vector2(0.5f, 0.5f));
            img.Icon = k; img.Color = Ink;
            // Counted here and not by the enum value, so that skipping None leaves no hole in the
            // grid.
            n++;
        }

        var cont = Child<Button>(canvasObj, "Continue");
        cont.Layout(Anchor.Bottom, size: new Vector2(640, 180), offset: new Vector2(0, -80));
        cont.Fill = Color.Hex("#7ee0b5"); cont.FillBottom = Color.Hex("#4fc999");
        cont.CornerRadius = 90; cont.ShadowSize = 30; cont.ShadowOffset = new Vector2(0, 16);
        cont.ShadowColor = new Color(0.1f, 0.35f, 0.25f, 0.3f);
        cont.Clicked += () => result.Clicks++;
        var play = Child<Image>(cont.SceneObject, "Play");
        play.Layout(Anchor.Left, size: new Vector2(96, 96), offset: new Vector2(110, 0), pivot: new Vector2(0.5f, 0.5f));
        play.Icon = IconKind.Play;
        var label = Child<Label>(cont.SceneObject, "Label");
        // The play icon is 96 wide and centred at 110, so it ends at 158; starting the label at
        // 160 keeps the two apart.
        label.Stretch(160, 0, 40, 0);
        label.Text = "Continue"; label.FontSize = 76; label.Color = Color.White;
        result.Continue = cont;
    }

    /// <summary>
    /// The pivot is the middle of the top edge, so the given X is the button's centre and the given
    /// Y its top. The lower fill is derived from the upper one, so callers choose a single colour.
    /// </summary>
    private static Button IconButton(SceneObject parent, string name, IconKind icon, Vector2 at, Color fill)
    {
        var b = Child<Button>(parent, name);
        b.Layout(Anchor.TopLeft, size: new Vector2(140, 140), offset: at, pivot: new Vector2(0.5f, 0));
        b.Fill = fill; b.FillBottom = fill.Shade(-0.08f); b.CornerRadius = 44; b.ShadowSize = 22; b.ShadowOffset = new Vector2(0, 10);
        var img = Child<Image>(b.SceneObject, "Icon");
        img.Stretch(26, 26, 26, 26);
        img.Icon = icon;
        return b;
    }

    /// <summary>
    /// Makes a named object under the parent and returns its new component; to nest further, pass
    /// that component's SceneObject as the next parent.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<T>();
    }
}
