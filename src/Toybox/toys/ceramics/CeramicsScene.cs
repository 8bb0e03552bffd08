using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Ceramics;

/// <summary>The ceramics scene: a wooden board standing on a tiled floor, the crockery and its chunks. No behaviour here.</summary>
public static class CeramicsScene
{
    public const float BoardWidth = 9f, BoardHeight = 10f, BoardDepth = 0.5f, FloorY = -4.5f;
    public static readonly Vector3 BoardCentre = new(0, FloorY + BoardHeight / 2, 0);
    /// <summary>Pieces of each kind that may fly at once.</summary>
    public const int PiecesPerKind = 3;
    /// <summary>
    /// Shatters of one kind that may lie on the floor at once, all made with the scene: a kind's chunks
    /// stay about 2.9 s and the four kinds come up at random, so a throw a second often brings a fourth
    /// of one kind before its first has faded; beyond this the oldest shatter of the kind makes way.
    /// </summary>
    public const int SetsPerKind = 6;
    public static readonly Color[] Planks = { Color.Hex("#e9bb8c"), Color.Hex("#dfab79"), Color.Hex("#ebc196"), Color.Hex("#dba574") };
    public static readonly Color Tile = Color.Hex("#f0d9c6");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Ceramics", Color.Hex("#fff2e8"), Color.Hex("#ffe4ee"), new Vector3(0, 3.5f, 20f));
        stage.Camera.Transform.LookAt(new Vector3(0, -0.2f, 0), Vector3.UnitY);
        stage.FramePlay(new Vector3(0, -0.3f, 0), new Vector2(BoardWidth + 1.4f, BoardHeight + 1.6f));
        stage.Hint("Tap the board to throw crockery at it");

        var wood = new SceneObject("Wood") { Tag = ToyTags.CheckRay };
        wood.Transform.Position = BoardCentre;
        var plankMesh = MeshBuilder.RoundedBox(new Vector3(BoardWidth / 4 - 0.08f, BoardHeight, BoardDepth), 0.12f);
        for (int i = 0; i < 4; i++)
        {
            var plank = new SceneObject($"Plank {i + 1}", wood.Transform);
            plank.Transform.LocalPosition = new Vector3((i - 1.5f) * BoardWidth / 4, 0, 0);
            var r = plank.AddComponent<MeshRenderer>();
            r.Mesh = plankMesh;
            r.SharedMaterial = new Material("Wood", Planks[i]) { Shininess = 0.2f, Rim = 0.12f };
        }
        var board = wood.AddComponent<BoxCollider>();
        board.Size = new Vector3(BoardWidth, BoardHeight, BoardDepth);
        board.Material = new PhysicsMaterial(0.6f, 0.1f);
        var shadow = wood.AddComponent<BlobShadow>();
        shadow.Radius = BoardWidth * 0.6f; shadow.Opacity = 0.18f; shadow.Offset = new Vector3(0, -BoardHeight / 2 + 0.02f, 0.8f);

        var floor = new SceneObject("Floor") { Tag = "Floor" };
        // the tiles run out of view on every side in any window shape
        floor.Transform.Position = new Vector3(0, FloorY - 0.25f, 14f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = MeshBuilder.RoundedBox(new Vector3(70f, 0.5f, 33f), 0.2f);
        fr.SharedMaterial = new Material("Tiles", Tile) { Shininess = 0.35f, Rim = 0.1f };
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector3(70f, 0.5f, 33f);
        fc.Material = new PhysicsMaterial(0.7f, 0.05f);

        var c = scene.Controller<BreakCeramicController>(wood);
        c.wood = wood;
        c.cam = scene.Camera;
        c.audioSource = scene.Sound;
        c.crash = ToyScene.Clip(SoundRecipes.CrockeryCrash);
        c.whoosh = ToyScene.Clip(SoundRecipes.DartSwish);
        c.dust = FlatStage.Particles("Dust", BoardCentre, ParticlePresets.Burst with
        {
            Burst = 22, Speed = 3.2f, SpeedJitter = 0.5f, Size = 0.13f, Lifetime = 0.65f, Gravity = new Vector3(0, -7f, 0), Drag = 1.2f,
        });

        var kinds = Crockery.Set();
        var glazed = Crockery.Glazed();
        for (int k = 0; k < kinds.Length; k++)
        {
            var pool = new SceneObject($"{kinds[k].Name} Chunks").AddComponent<DebrisPool>();
            pool.Template = kinds[k].Breaks;
            pool.Look = glazed;
            pool.Surface = new PhysicsMaterial(0.7f, 0.15f);
            pool.RestSeconds = 2.4f;
            pool.FadeSeconds = 0.5f;
            pool.Push = 2.2f;
            pool.MaxSets = SetsPerKind;
            pool.Warm(SetsPerKind);
            for (int n = 0; n < PiecesPerKind; n++) c.listObjects.Add(Piece(kinds[k], k, pool, c, glazed));
        }
    }

    private static CrockeryPiece Piece(Crockery kind, int index, DebrisPool pool, BreakCeramicController owner, Material glazed)
    {
        // the pointer passes through a flying piece to the board behind it
        var o = new SceneObject(kind.Name) { Tag = "Crockery", Layer = PhysicsWorld.IgnorePointerLayer };
        o.Transform.Position = DebrisPool.ParkedAt;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind.Mesh;
        r.SharedMaterial = glazed;
        r.Visible = false;
        var hull = o.AddComponent<ConvexHullCollider>();
        hull.Points = kind.Hull;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0.6f;
        rb.ContinuousCollision = true;
        var piece = o.AddComponent<CrockeryPiece>();
        piece.Kind = index; piece.Glaze = kind.Glaze; piece.Pool = pool; piece.Owner = owner; piece.Body = rb; piece.Renderer = r;
        return piece;
    }

    /// <summary>The home card: the board's planks with a plate bursting on it.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#fff2e8"), Color.Hex("#ffe4ee"));
        for (int i = 0; i < 4; i++) p.RoundedRect(new Rect(34 + i * 48, 22, 44, 196), 10, Planks[i]);
        p.RoundedRect(new Rect(14, 212, 228, 30), 12, Tile.Shade(-0.05f));
        var glaze = Color.Hex("#9ccfff");
        var centre = new Vector2(128, 112);
        var rng = new Random(4);
        for (int s = 0; s < 9; s++)
        {
            float a0 = s * MathF.Tau / 9, a1 = (s + 1) * MathF.Tau / 9, out0 = 26 + s % 3 * 9;
            var dir = new Vector2(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2)) * (10 + s % 4 * 6);
            var shard = new[]
            {
                centre + dir, centre + dir + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * out0,
                centre + dir + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * (out0 + (float)rng.NextDouble() * 14),
            };
            p.Polygon(shard, s % 2 == 0 ? glaze : glaze.Shade(0.3f));
        }
        p.Circle(centre, 10, Crockery.Clay);
        for (int s = 0; s < 5; s++) p.Polygon(new[] { new Vector2(60 + s * 34, 226), new Vector2(74 + s * 34, 222), new Vector2(70 + s * 34, 234) }, s % 2 == 0 ? glaze : Color.Hex("#ffa9c4"));
        return tex;
    }
}
