/*
 * Builds the darts room and hands its parts to the classes that play it. Build sets up the stage,
 * the wall, the board and the floor, then makes a DartController and fills in its sounds,
 * particles and ready point, and last makes the darts, which take that controller as their owner.
 * In play the link runs by name and tag: Dart recognises the board face and the bull zone by the
 * constants here. Preview paints a flat picture of the same board from the shared colours.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Darts;

/// <summary>The darts scene: a pastel dartboard on a wall, the floor under it and the darts. No behaviour here.</summary>
public static class DartsScene
{
    /// <summary>
    /// Dart compares these with what it touches: the tag on a collision and on the ray in Stick,
    /// the name on a trigger. A collider without them scores nothing.
    /// </summary>
    public const string BullName = "Bull", BoardTag = "Board";
    public const float BoardRadius = 3f, BoardDepth = 0.4f, BullRadius = 0.42f, FloorY = -5f;
    public static readonly Vector3 BoardCentre = new(0, 0.3f, 0);
    /// <summary>
    /// The board's front face is at z 0.2, so a dart has 7.8 to cross; the slowest throw, about
    /// 30.5 a second towards the board, takes some 0.26 s.
    /// </summary>
    public static readonly Vector3 ReadyAt = new(0, -3.2f, 8f);
    /// <summary>
    /// A dart that sticks is away about 3.3 s after its throw and the next is ready after 1 s, so
    /// six normally leave a spare; otherwise CreateDart recalls the oldest.
    /// </summary>
    public const int DartCount = 6;
    /// <summary>
    /// Outermost first. The count sets ring width and height: seven would still fit round and below
    /// the bull, but the eighth disc would be smaller than the bull and in front of it.
    /// </summary>
    public static readonly Color[] Rings = { Color.Hex("#fff6ea"), Color.Hex("#ffb3c9"), Color.Hex("#fff6ea"), Color.Hex("#9fe3c6"), Color.Hex("#fff6ea"), Color.Hex("#ffb3c9") };
    public static readonly Color BullColour = Color.Hex("#ff6f91"), Rim = Color.Hex("#7a6a8f"), WallColour = Color.Hex("#efe3ff");
    public static readonly Color[] Flights = { Ui.Sky, Ui.Pink, Ui.Mint, Ui.Lemon, Ui.Lavender, Ui.Peach };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Darts", Color.Hex("#eef0ff"), Color.Hex("#ffeaf3"), new Vector3(0, 0.2f, 15f));
        stage.FramePlay(new Vector3(0, -0.6f, 0), new Vector2(2 * BoardRadius + 1.2f, 2 * BoardRadius + 5.2f));
        stage.Hint("Flick up to throw a dart");

        // the wall and the floor run out of view on every side in any window shape
        var wall = new SceneObject("Wall");
        // Half of each thickness puts the wall's front at z -0.2, flush with the board's back.
        wall.Transform.Position = new Vector3(0, 0, -BoardDepth / 2 - 0.2f);
        Draw(wall, MeshBuilder.RoundedBox(new Vector3(90f, 60f, 0.4f), 0.2f), new Material("Wall", WallColour) { Shininess = 0.1f });
        wall.AddComponent<BoxCollider>().Size = new Vector3(90f, 60f, 0.4f);

        var board = new SceneObject("Dartboard");
        board.Transform.Position = BoardCentre;
        Draw(board, MeshBuilder.Cylinder(BoardRadius + 0.25f, BoardDepth, 64, 0.08f), new Material("Board Rim", Rim) { Shininess = 0.3f, Rim = 0.2f });
        // a cylinder collider stands along y: a child turned to face the room carries it
        var face = new SceneObject("Board Face", board.Transform) { Tag = BoardTag };
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var fc = face.AddComponent<CylinderCollider>();
        fc.Radius = BoardRadius + 0.25f; fc.Height = BoardDepth;
        for (int i = 0; i < Rings.Length; i++)
        {
            var ring = new SceneObject($"Ring {i + 1}", board.Transform);
            // Each smaller disc lies 0.004 nearer the room than the last, so it shows on top and
            // no two share a plane; the bull at 0.03 clears the last ring's 0.024.
            ring.Transform.LocalPosition = new Vector3(0, 0, BoardDepth / 2 + 0.004f + i * 0.004f);
            // Radii run 3, 2.5, 2, 1.5, 1, 0.5. Without the float cast the division would give 0
            // and each disc would be full size.
            float r = BoardRadius * (1 - i / (float)Rings.Length);
            Draw(ring, MeshBuilder.Disc(r, 64), new Material("Ring", Rings[i]) { Shininess = 0.2f });
        }
        var bull = new SceneObject(BullName, board.Transform);
        bull.Transform.LocalPosition = new Vector3(0, 0, BoardDepth / 2 + 0.03f);
        Draw(bull, MeshBuilder.Disc(BullRadius, 40), new Material("Bull", BullColour) { Shininess = 0.4f, Rim = 0.2f });
        // Shares the bull's name because Dart checks the name of the object holding the trigger.
        // It reaches from z 0.25 to 0.85, in front of the face at 0.2, so a dart can enter it
        // before it sticks; OnBull accepts both states.
        var zone = new SceneObject(BullName, board.Transform);
        zone.Transform.LocalPosition = new Vector3(0, 0, BoardDepth / 2 + 0.35f);
        zone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var trigger = zone.AddComponent<CylinderCollider>();
        trigger.Radius = BullRadius; trigger.Height = 0.6f; trigger.IsTrigger = true;

        var floor = new SceneObject("Floor");
        // Spans z -0.5 to 30.5, so its back edge is hidden inside the wall.
        floor.Transform.Position = new Vector3(0, FloorY, 15f);
        Draw(floor, MeshBuilder.RoundedBox(new Vector3(90f, 0.4f, 31f), 0.15f), new Material("Floor", Color.Hex("#e6d8f5")) { Shininess = 0.2f });
        floor.AddComponent<BoxCollider>().Size = new Vector3(90f, 0.4f, 31f);

        var c = scene.Controller<DartController>(board);
        c.cameraMain = scene.Camera;
        c.audioSource = scene.Sound;
        c.audioCollision = ToyScene.Clip(SoundRecipes.DartThunk);
        c.audioTarget = ToyScene.Clip(SoundRecipes.Chime);
        c.swish = ToyScene.Clip(SoundRecipes.DartSwish);
        c.readyAt = ReadyAt;
        c.splinters = FlatStage.Particles("Splinters", BoardCentre, ParticlePresets.Burst with
        {
            Burst = 10, Speed = 2.2f, Size = 0.08f, Lifetime = 0.4f, Gravity = new Vector3(0, -6, 0), Colors = new[] { Rings[0].Shade(-0.1f), Rim.Shade(0.3f) },
        });
        c.sparkle = FlatStage.Particles("Bull Sparkle", BoardCentre, ParticlePresets.Sparkle with { Burst = 18, Speed = 3.2f });

        var steel = new Material("Steel", Color.Hex("#dfe4ee")) { Shininess = 0.95f, Rim = 0.4f };
        var shaftMesh = MeshBuilder.Cylinder(0.035f, 0.7f, 12);
        var barrelMesh = MeshBuilder.Cylinder(0.085f, 0.55f, 18, 0.03f);
        var tipMesh = MeshBuilder.Cylinder(0.022f, 0.4f, 10);
        var flightMesh = MeshBuilder.RoundedBox(new Vector3(0.46f, 0.03f, 0.42f), 0.015f);
        for (int i = 0; i < DartCount; i++)
        {
            var o = new SceneObject($"Dart {i + 1}") { Layer = DartController.RestingLayer, Tag = "Dart" };
            o.Transform.Position = DebrisPool.ParkedAt;
            var d = o.AddComponent<Dart>();
            var paint = new Material("Dart", Flights[i % Flights.Length]) { Shininess = 0.6f, Rim = 0.3f };
            // The nose is local -z: a 0.4 tip centred at -0.65 ends at -0.85, which must match
            // Dart.TipReach or darts would sink to the wrong depth.
            d.Renderers.Add(Part(o, "Tip", tipMesh, steel, new Vector3(0, 0, -0.65f), Quaternion.Identity));
            d.Renderers.Add(Part(o, "Barrel", barrelMesh, paint, new Vector3(0, 0, -0.2f), Quaternion.Identity));
            d.Renderers.Add(Part(o, "Shaft", shaftMesh, steel, new Vector3(0, 0, 0.35f), Quaternion.Identity));
            d.Renderers.Add(Part(o, "Flight", flightMesh, paint, new Vector3(0, 0, 0.55f), Quaternion.Identity));
            d.Renderers.Add(Part(o, "Flight", flightMesh, paint, new Vector3(0, 0, 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
            var box = o.AddComponent<BoxCollider>();
            // Centred on the dart, so its front end meets the board exactly where the drawn tip
            // does.
            box.Size = new Vector3(0.2f, 0.2f, 2 * Dart.TipReach);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 0.1f;
            // Held still until Throw turns this off.
            rb.IsKinematic = true;
            // At 30 units a second a 1/60 s step covers 0.5, more than the board's 0.4 depth, so a
            // fast dart could otherwise pass through between steps.
            rb.ContinuousCollision = true;
            d.Body = rb; d.Owner = c;
            c.darts.Add(d);
        }
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material m)
    {
        var r = o.AddComponent<MeshRenderer>(); r.Mesh = mesh; r.SharedMaterial = m; return r;
    }

    private static MeshRenderer Part(SceneObject dart, string name, Mesh mesh, Material m, Vector3 at, Quaternion turn)
    {
        var o = new SceneObject(name, dart.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn;
        var r = Draw(o, mesh, m);
        // Hidden until Ready shows the dart through its Renderers list; a part left out of that
        // list would stay unseen.
        r.Visible = false;
        return r;
    }

    /// <summary>The home card: the pastel board with two darts in it.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#eef0ff"), Color.Hex("#ffeaf3"));
        var centre = new Vector2(128, 124);
        p.Circle(centre, 104, Rim, shaded: true);
        // Largest first, as each circle covers the middle of the one before. 96 to the rim's 104
        // keeps the scene's 3 to 3.25.
        for (int i = 0; i < Rings.Length; i++) p.Circle(centre, 96 * (1 - i / (float)Rings.Length), Rings[i]);
        p.Circle(centre, 14, BullColour, shaded: true);
        foreach (var (at, col) in new[] { (new Vector2(150, 108), Flights[0]), (new Vector2(104, 150), Flights[2]) })
        {
            p.Polygon(new[] { at, at + new Vector2(36, 30), at + new Vector2(30, 36) }, Color.Hex("#b8c0cf"));
            p.Polygon(new[] { at + new Vector2(30, 24), at + new Vector2(62, 40), at + new Vector2(40, 62), at + new Vector2(24, 30) }, col);
        }
        return tex;
    }
}
