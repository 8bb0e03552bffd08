/*
 * Builds the twisty cube's objects and hands them to the controller, which does the moving, hiding
 * and scoring afterwards. Build reads cells and stickers from the controller's own model, makes
 * the cube bodies first and then parents each sticker to its body, so a turned body carries its
 * stickers along. It then lays out the tray and the win panel, and connects their buttons to
 * controller methods. Preview is separate: it paints a flat picture with the same colours and
 * touches no scene objects.
 */
using System.Numerics;
using Toybox.Platform;
using Brell;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TwistyCube;

/// <summary>The scene of the twisty cube: the stage, the 26 small cubes with their 54 stickers, the buttons and the win panel. No behaviour here.</summary>
public static class TwistyCubeScene
{
    /// <summary>The sticker colours in <see cref="CubeletColors"/> order.</summary>
    public static readonly Color[] StickerColours =
    {
        Color.Hex("#fbfaf7"), Color.Hex("#ffd84d"), Color.Hex("#3ccf8e"),
        Color.Hex("#4a8cf0"), Color.Hex("#ff9a3d"), Color.Hex("#f0506a"),
    };

    public static readonly Color Body = Color.Hex("#2c2e3d");
    /// <summary>
    /// Cells are one unit wide in the controller's hit test, so a 0.965 body leaves a gap of 0.035
    /// to its neighbour, and a 0.8 sticker leaves a rim of 0.0825 on each side.
    /// </summary>
    public const float CubeletSize = 0.965f, StickerSize = 0.8f;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Twisty Cube", Color.Hex("#e9f1ff"), Color.Hex("#f6e9ff"));
        stage.Hint("Drag a row to turn it, drag beside the cube to look around");
        stage.FramePlay(Vector3.Zero, new Vector2(5.3f, 5.3f));

        var c = scene.Controller<TwistyCubeController>();
        var root = new SceneObject("Big Cube");
        c.root = root.Transform;

        var bodyMesh = MeshBuilder.RoundedBox(new Vector3(CubeletSize), 0.11f, 3);
        var stickerMesh = MeshBuilder.Extrude(MeshBuilder.RoundedRect(StickerSize, StickerSize, 0.13f, 4), 0.04f, 0.015f, 2, "Sticker");
        var bodyMat = new Material("Cube Body", Body) { Shininess = 0.55f, Rim = 0.12f };
        // The index is the CubeletColors value, so a sticker must have a colour from White to Red;
        // Black (6) would run past both arrays.
        var stickerMats = new Material[6];
        for (int i = 0; i < 6; i++) stickerMats[i] = new Material("Sticker", StickerColours[i]) { Shininess = 0.7f, Rim = 0.18f };

        // Using the controller's model keeps the cube and sticker numbers here equal to the
        // indexes it uses during play.
        var model = c.Model;
        for (int cube = 0; cube < CubeModel.CubeCount; cube++)
        {
            var cell = model.CellOf(cube);
            // Its entry in cubes stays null, which GatherLayer skips when it collects a middle
            // layer.
            if (cell == new Cell(1, 1, 1)) continue; // the centre cube never shows
            var obj = new SceneObject($"Small Cube {cube}", root.Transform);
            obj.Transform.LocalPosition = cell.Local;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = bodyMesh;
            r.SharedMaterial = bodyMat;
            c.cubes[cube] = obj.Transform;
        }
        var stickers = model.Stickers;
        for (int i = 0; i < stickers.Length; i++)
        {
            var s = stickers[i];
            var n = CubeModel.Normal(s.direction);
            var obj = new SceneObject(s.direction.ToString(), c.cubes[s.Cube]);
            // The sticker's origin lies 0.965 / 2 + 0.012 = 0.4945 from the cube's centre, just
            // outside the body's face.
            obj.Transform.LocalPosition = n * (CubeletSize / 2 + 0.012f);
            obj.Transform.LocalRotation = FromZ(n);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = stickerMesh;
            r.SharedMaterial = stickerMats[(int)s.color];
            c.stickerRenderers[i] = r;
            // The bodies start unrotated, so the model's direction is also the normal in the
            // cube's frame. LateUpdate turns it by the cube's current rotation to decide whether
            // the sticker is visible.
            c.stickerNormals[i] = n;
        }
        // The shadow is not a child of root, so orbiting and zooming the cube leave it in place.
        var shadow = new SceneObject("Shadow").AddComponent<BlobShadow>();
        shadow.Transform.Position = new Vector3(0, -2.3f, 0);
        shadow.Radius = 2.3f; shadow.Opacity = 0.16f;

        c.adisrc = scene.Sound;
        c.turnClick = ToyScene.Clip(SoundRecipes.CubeTurn);
        c.victory = ToyScene.Clip(SoundRecipes.Victory);
        c.confetti = FlatStage.Particles("Confetti", new Vector3(0, 2.6f, 2.2f), ParticlePresets.Confetti with { Burst = 140 });

        var tray = stage.Tray(150);
        var row = Ui.Add<Widget>(tray.Transform, "Buttons");
        row.Layout(Anchor.Top, size: new Vector2(480, 112), offset: new Vector2(0, 20));
        // Two buttons 228 wide with centres 244 apart leave a gap of 16. The gesture in
        // TwistyCubeToy also uses the string "Scramble", so keep the two in step.
        var scramble = TrayButton(row.Transform, "Scramble", -122, 228);
        scramble.Clicked += () => { Audio.Play(AudioList.Btn, 1); c.ScrambleCube(); };
        var gyro = TrayButton(row.Transform, "Gyro", 122, 228);
        var ring = Ui.Panel(gyro.Transform, ToyStage.PickedRing, Color.Clear, 56);
        ring.Outline = Ui.Ink.WithAlpha(0.85f); ring.OutlineWidth = 6;
        ring.Layout(Anchor.Fill, size: new Vector2(18, 18));
        ring.SceneObject.SetActive(false);
        gyro.Clicked += () => { Audio.Play(AudioList.Btn, 1); c.SwitchGyroButton(); };
        c.gyroButton = gyro;

        var settings = Ui.Add<Widget>(tray.Transform, "Settings");
        settings.Layout(Anchor.Top, size: new Vector2(480, 112), offset: new Vector2(0, 150));
        // The starting captions here must agree with the controller's initial state, timerOn false
        // and cameraDisable true, because it rewrites them only on a switch.
        var timer = TrayButton(settings.Transform, "Timer", -122, 228, "Timer: OFF", 40);
        timer.Clicked += () => { Audio.Play(AudioList.Btn, 1); c.SwitchTimerButton(); };
        c.timerLabel = ButtonText(timer);
        var rotation = TrayButton(settings.Transform, "Rotation Mode", 122, 228, "Orbit: ON", 40);
        rotation.Clicked += () => { Audio.Play(AudioList.Btn, 1); c.SwitchRotationButtons(); };
        c.rotationButton = rotation;
        c.rotationLabel = ButtonText(rotation);

        // the solve time, shown in the tray while the timer is on
        var clock = Ui.Add<Widget>(tray.Transform, "Clock");
        clock.Layout(Anchor.Top, size: new Vector2(480, 64), offset: new Vector2(0, 280));
        var clockText = Ui.Label(clock.Transform, "Text", "0:00", 52, Ui.Ink);
        clockText.Stretch(0, 0, 0, 0);
        // The row starts inactive and SwitchTimerButton sets it inactive again on each press;
        // ShowClock only changes the text.
        clock.SceneObject.SetActive(false);
        c.clock = clock.SceneObject;
        c.clockText = clockText;

        // GameWasWon activates this object and pops its Widget, and ScrambleCube hides it again.
        var win = Ui.Panel(stage.Canvas, "Win Message", new Color(1, 1, 1, 0.94f), 48);
        win.ShadowSize = 24;
        win.Layout(Anchor.Center, size: new Vector2(620, 300), offset: new Vector2(0, 330));
        var title = Ui.Label(win.Transform, "Text", "Solved!", 84, Ui.Ink);
        title.Layout(Anchor.Top, size: new Vector2(560, 100), offset: new Vector2(0, 30));
        var again = Ui.PillButton(win.Transform, "Play Again", "Play Again", true, 36, new Vector2(420, 116));
        again.Clicked += () => { Audio.Play(AudioList.Btn, 1); c.ScrambleCube(); };
        win.SceneObject.SetActive(false);
        c.winMessage = win.SceneObject;
    }

    private static Button TrayButton(Transform tray, string name, float x, float width, string? text = null, float fontSize = 48)
    {
        var b = Ui.Add<Button>(tray, name);
        b.Fill = Ui.Card; b.FillBottom = Color.Hex("#efe4f5");
        b.Outline = Ui.Lavender; b.OutlineWidth = 4; b.ShadowSize = 10;
        b.CornerRadius = 56;
        b.Layout(Anchor.Top, size: new Vector2(width, 112), offset: new Vector2(x, 0));
        Ui.Label(b.Transform, "Text", text ?? name, fontSize, Ui.Ink).Stretch(10, 0, 10, 0);
        return b;
    }

    /// <summary>
    /// Relies on the child named "Text" that TrayButton adds; a button without one would throw
    /// here.
    /// </summary>
    private static Label ButtonText(Button b) => b.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;

    /// <summary>The rotation that turns +z onto an axis-aligned <paramref name="n"/>.</summary>
    private static Quaternion FromZ(Vector3 n)
    {
        // Both z directions are handled first because their cross product with +z is zero and has
        // no axis to normalise. For +x the cross product is +y, and a quarter turn about it
        // carries +z to +x.
        if (n.Z > 0.5f) return Quaternion.Identity;
        if (n.Z < -0.5f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2);
    }

    /// <summary>The home card picture: the cube seen from above a corner, its three faces of stickers.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // The three visible faces meet at this point. The edges are 88 long, with 0.866 and 0.5 as
        // the cosine and sine of 30 degrees, so the outline runs from y 48 at the top to 224 at
        // the bottom, inside the 256 square.
        var corner = new Vector2(128, 136);
        float s = 88;
        var down = new Vector2(0, s);
        var upRight = new Vector2(s * 0.866f, -s * 0.5f);
        var upLeft = new Vector2(-s * 0.866f, -s * 0.5f);
        p.Ellipse(new Vector2(128, 236), 84, 13, new Color(0.2f, 0.2f, 0.35f, 0.18f));
        Face(p, corner, upRight, upLeft, StickerColours[(int)CubeletColors.White]);
        Face(p, corner, down, upRight, StickerColours[(int)CubeletColors.Red].Shade(-0.1f));
        Face(p, corner, down, upLeft, StickerColours[(int)CubeletColors.Blue].Shade(-0.03f));
        return tex;
    }

    /// <summary>One face of the card's cube: the body's parallelogram from a corner along a and b, and its nine stickers.</summary>
    private static void Face(TexturePainter p, Vector2 corner, Vector2 a, Vector2 b, Color colour)
    {
        p.Polygon(new List<Vector2> { corner, corner + a, corner + a + b, corner + b }, Body);
        // The margin is a fraction of one cell. With an 88 pixel edge a cell is about 29.3 pixels,
        // so each sticker is inset about 2.3 on every side and the body colour painted first shows
        // between them.
        const float m = 0.08f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector2 o = corner + a * (i / 3f) + b * (j / 3f);
                p.Polygon(new List<Vector2>
                {
                    o + (a + b) * (m / 3), o + a * ((1 - m) / 3) + b * (m / 3),
                    o + (a + b) * ((1 - m) / 3), o + a * (m / 3) + b * ((1 - m) / 3),
                }, colour);
            }
    }
}
