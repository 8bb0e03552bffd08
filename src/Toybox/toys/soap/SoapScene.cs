/*
 * Builds the soap cutting scene and connects the components that run it. Build lays out the table,
 * board and bar, makes one cube template per look, assembles the knife, and then fills in the
 * fields of SoapCuttingController and SoapKnife. No cubes are made here: the controller
 * instantiates them from the templates, and the knife calls back into the controller as it is
 * dragged. The size constants also feed the controller's sweep test, so drawn shapes and cutting
 * follow the same numbers. Preview paints the card picture separately and shares only the colours.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Soap;

/// <summary>The soap cutting scene: a cutting board, the bar with its end block of cubes, the knife and the look row. No behaviour here.</summary>
public static class SoapScene
{
    public const int Rows = 5, Columns = 8;
    /// <summary>
    /// A cube is 0.01 smaller than the 0.41 pitch, which leaves a thin gap between neighbours. The
    /// blade is wider than the block's depth of 7 * 0.41 + 0.4 = 3.27, so one stroke reaches all
    /// columns. SweepBlade adds BladeHeight to the edge's height to find the blade's top.
    /// </summary>
    public const float BeadSize = 0.4f, BladeHeight = 1.0f, BladeWidth = 3.9f;
    /// <summary>Cut cubes: they fall through the standing block and the knife's grip, onto the board and each other.</summary>
    public const int CutLayer = 23;
    /// <summary>
    /// The grip box is solid, not a trigger, so the controller's Awake turns off collisions between
    /// this layer and CutLayer.
    /// </summary>
    public const int GripLayer = 24;
    public static readonly float BlockHeight = Rows * SoapCuttingController.Pitch;
    /// <summary>
    /// Static fields initialise in textual order, so BlockHeight must stay above this line.
    /// KnifeHigh is 2.05 + 0.45 = 2.5, clear of the top cubes, which end at 2.043; KnifeLow brings
    /// the edge well below the top of the bottom row at 0.403.
    /// </summary>
    public static readonly float KnifeLow = 0.02f, KnifeHigh = BlockHeight + 0.45f;

    /// <summary>
    /// The position in this array is the look's index everywhere: templates, bar materials, crumb
    /// colours and picker buttons must keep the same order and count.
    /// </summary>
    public static readonly Color[] Looks = { Color.Hex("#ffc4da"), Color.Hex("#bff0dc"), Color.Hex("#d8caff"), Color.Hex("#ffeea6") };
    public static readonly Color Board = Color.Hex("#f2d3ae"), BoardEdge = Color.Hex("#e4bb8d"), Steel = Color.Hex("#e6eaf2"),
        Handle = Color.Hex("#8fd3ff"), TableColour = Color.Hex("#eae6ff");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Soap Cutting", Color.Hex("#fff0f6"), Color.Hex("#eaf4ff"), new Vector3(6.2f, 5.4f, 7.6f));
        var focus = new Vector3(0.7f, 1.5f, 0);
        stage.Camera.Transform.LookAt(focus, Vector3.UnitY);
        // the board, and the knife at the top of its stroke over it
        stage.FramePlay(new Vector3(-2.2f, -0.3f, -2.6f), new Vector3(4.0f, KnifeHigh + BladeHeight + 0.35f, 2.6f));
        stage.Hint("Drag the knife down through the soap");
        var detail = MeshDetailWatch.On(scene.Camera, focus);

        // the table top runs out of view at the sides and the front in any window shape
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0.5f, -0.6f, 0);
        Draw(detail, table, d => MeshBuilder.RoundedBox(new Vector3(40f, 0.6f, 16f), 0.2f, d), new Material("Table", TableColour) { Shininess = 0.15f });
        table.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.6f, 16f);

        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0.9f, -0.15f, 0);
        var boardSize = new Vector3(6.2f, 0.3f, 5.2f);
        Draw(detail, board, d => MeshBuilder.RoundedBox(boardSize, 0.12f, d), new Material("Board", Board) { Shininess = 0.2f, Rim = 0.12f });
        board.AddComponent<BoxCollider>().Size = boardSize;
        var shadow = board.AddComponent<BlobShadow>();
        shadow.Radius = 4.2f; shadow.Opacity = 0.16f; shadow.Offset = new Vector3(0, -0.14f, 0);
        // a low rim on the board's far edges keeps the cut cubes on it
        foreach (var (at, size) in new[] { (new Vector3(4.05f, 0.2f, 0), new Vector3(0.1f, 0.4f, 5.2f)), (new Vector3(0.9f, 0.2f, 2.65f), new Vector3(6.2f, 0.4f, 0.1f)), (new Vector3(0.9f, 0.2f, -2.65f), new Vector3(6.2f, 0.4f, 0.1f)) })
        {
            var wall = new SceneObject("Rim") { Layer = PhysicsWorld.IgnorePointerLayer };
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        var looks = new Material[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) looks[i] = SoapMaterial(Looks[i]);

        // the rest of the bar behind the block being cut
        var bar = new SceneObject("Bar");
        float depth = Columns * SoapCuttingController.Pitch - 0.01f;
        // The board's top is at y = 0, so the bar spans 0.005 to 2.045, level with the cubes. Its
        // near face is at x = -1.05 + 0.8 = -0.25, just behind the cubes' back faces at -0.2.
        bar.Transform.Position = new Vector3(-1.05f, BlockHeight / 2, 0);
        var barRenderer = Draw(detail, bar, d => MeshBuilder.RoundedBox(new Vector3(1.6f, BlockHeight - 0.01f, depth), 0.16f, d), looks[0]);

        var parent = new SceneObject("Beads");
        // Places the centre of the first cube: half a cube plus 0.003 above the board, and at z =
        // -7 * 0.41 / 2 = -1.435. The turn below maps local x to world z, so the columns run to
        // +1.435 and the block is centred on the bar.
        parent.Transform.Position = new Vector3(0, BeadSize / 2 + 0.003f, -(Columns - 1) * SoapCuttingController.Pitch / 2);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2); // the block's columns run into the depth

        var beadMesh = MeshDetailWatch.Shared(d => MeshBuilder.RoundedBox(new Vector3(BeadSize), 0.05f, d));
        var physics = new PhysicsMaterial { Friction = 0.7f, Bounciness = 0.1f };
        var prefabs = new List<Template>();
        for (int i = 0; i < Looks.Length; i++)
        {
            // A local per pass gives each template its own material. The lambda runs after the
            // loop has moved on, and reading looks[i] inside it would then use i = 4, past the
            // end.
            var m = looks[i];
            prefabs.Add(new Template($"Bead {i}", p =>
            {
                var o = new SceneObject("Bead", p) { Layer = PhysicsWorld.IgnorePointerLayer };
                Draw(detail, o, beadMesh, m);
                o.AddComponent<BoxCollider>().Size = new Vector3(BeadSize);
                var rb = o.AddComponent<RigidBody>();
                rb.IsKinematic = true;
                rb.Mass = 0.08f;
                rb.Material = physics;
                var b = o.AddComponent<Bead>();
                b.body = rb;
                // Draw has already added this renderer; Bead switches it off in Park and on again
                // in Place.
                b.shape = o.GetComponent<MeshRenderer>();
                return o;
            }));
        }

        var knifeObj = new SceneObject("Knife") { Tag = "Knife" };
        knifeObj.Transform.Position = new Vector3(0, KnifeHigh, 0);
        var steel = new Material("Steel", Steel) { Shininess = 0.95f, Rim = 0.45f };
        var blade = new SceneObject("Blade", knifeObj.Transform);
        // Raising the blade by half its height puts its lower edge at the knife's origin.
        // SweepBlade relies on this, taking the knife's local height as the height of the edge.
        blade.Transform.LocalPosition = new Vector3(0, BladeHeight / 2, 0);
        Draw(detail, blade, d => MeshBuilder.RoundedBox(new Vector3(0.05f, BladeHeight, BladeWidth), 0.02f, d), steel);
        var handle = new SceneObject("Handle", knifeObj.Transform);
        handle.Transform.LocalPosition = new Vector3(0, BladeHeight + 0.16f, 0);
        Draw(detail, handle, d => MeshBuilder.RoundedBox(new Vector3(0.34f, 0.36f, BladeWidth - 0.6f), 0.16f, d), new Material("Handle", Handle) { Shininess = 0.5f, Rim = 0.3f });
        var edge = knifeObj.AddComponent<BoxCollider>();
        edge.Center = new Vector3(0, BladeHeight / 2, 0);
        edge.Size = new Vector3(0.06f, BladeHeight, BladeWidth - 0.1f);
        edge.IsTrigger = true;
        var grip = new SceneObject("Grip", knifeObj.Transform) { Layer = GripLayer };
        var gripBox = grip.AddComponent<BoxCollider>();
        gripBox.Center = new Vector3(0, BladeHeight / 2 + 0.3f, 0);
        // Much thicker than the 0.05 blade, to give the finger a larger target; the cutting
        // trigger above stays thin.
        gripBox.Size = new Vector3(1.2f, BladeHeight + 1.4f, BladeWidth + 0.6f);
        var knifeBody = knifeObj.AddComponent<RigidBody>();
        knifeBody.IsKinematic = true;
        var knife = knifeObj.AddComponent<SoapKnife>();
        knife.cam = scene.Camera;
        knife.body = knifeBody;
        knife.lowY = KnifeLow;
        knife.highY = KnifeHigh;

        var c = scene.Controller<SoapCuttingController>();
        // The controller's Awake builds the first block, and CreateBead returns without a word if
        // the parent or templates are missing, so these must be set before Awake runs.
        c.beadParent = parent;
        c.beadPrefabs = prefabs;
        c.rows = Rows;
        c.columes = Columns;
        c.knife = knife;
        // The link goes both ways: the knife reports grabs and sweeps to the controller, which
        // parks the knife before a new block.
        knife.controller = c;
        c.adisrc = scene.Sound;
        c.slice = ToyScene.Clip(SoundRecipes.SoapSlice);
        c.chime = ToyScene.Clip(SoundRecipes.Chime);
        c.lookColours.AddRange(Looks);
        c.crumbs = FlatStage.Particles("Soap Crumbs", Vector3.Zero, ParticlePresets.Burst with
        {
            Burst = 5, Speed = 1.2f, Size = 0.07f, Lifetime = 0.45f, Gravity = new Vector3(0, -6, 0),
        });
        c.confetti = FlatStage.Particles("Confetti", new Vector3(1.2f, 1.4f, 1.6f), ParticlePresets.Confetti);

        var tray = stage.Tray(150);
        c.bar = barRenderer;
        c.barLooks.AddRange(looks);
        // Starts on pick 0, matching the bar's first material and the look Awake sets.
        c.looks = PickerRow.Build(tray.Transform, "Soap", Looks.Length, 0, 96, LookFace, (i, _) => c.SetLook(i), width: 620);
    }

    private static void LookFace(Button b, int i)
    {
        PickerRow.Swatch(b, Looks[i].Shade(0.15f), Looks[i].Shade(-0.1f));
        b.Outline = Color.White;
        b.OutlineWidth = 6;
    }

    public static Material SoapMaterial(Color c) => new("Soap", c) { Shininess = 0.35f, Rim = 0.3f };

    private static MeshRenderer Draw(MeshDetailWatch detail, SceneObject o, Func<MeshDetail, Mesh> mesh, Material m)
    {
        // The renderer gets its mesh through the detail watch, which is handed the builder
        // function rather than a finished mesh.
        var r = o.AddComponent<MeshRenderer>(); r.SharedMaterial = m; detail.Keep(r, mesh); return r;
    }

    /// <summary>The home card: the soap block with its cubes, a few falling, and the knife in it.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#fff0f6"), Color.Hex("#eaf4ff"));
        p.RoundedRect(new Rect(24, 196, 208, 30), 12, Board);
        p.RoundedRect(new Rect(36, 96, 70, 102), 14, Looks[0].Shade(-0.06f));
        for (int r = 0; r < 4; r++)
            for (int col = 0; col < 3; col++)
                if (r > 0 || col < 2) p.RoundedRect(new Rect(108 + col * 24, 174 - r * 24, 22, 22), 5, Looks[0].Shade(0.05f - col * 0.03f));
        p.RoundedRect(new Rect(178, 178, 22, 22), 5, Looks[0]);
        p.RoundedRect(new Rect(200, 160, 22, 22), 5, Looks[0].Shade(0.06f));
        p.RoundedRect(new Rect(120, 58, 6, 68), 3, Steel.Shade(-0.1f));
        p.RoundedRect(new Rect(96, 40, 60, 22), 10, Handle);
        return tex;
    }
}
