/*
 * Builds the crusher's scene once, in world units with the table top at y = 0, so heights on the
 * table read straight from that level. Build makes the stage first, then the table, the hopper
 * with its rollers and trigger, and the stand, and only then the controller that is handed them.
 * Kinds supplies the shapes; each gets one chunk pool and two objects from Crushable, which go
 * into the controller's list. Play starts after Build returns, when the controller's held-back
 * Awake reads that list and the stand's position. Preview paints the home card separately and
 * shares only some of the colours.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Crusher;

/// <summary>The crusher scene: a table, the hopper with its two rollers, the stand and the objects. No behaviour here.</summary>
public static class CrusherScene
{
    public static readonly Vector3 HopperAt = new(1.7f, 0, 0);
    public static readonly Vector3 StandAt = new(-3f, 0.5f, 0);
    /// <summary>
    /// RollerY less RollerRadius is 0.3, just the top of the bed, and their sum, 1.4, is where the
    /// trigger begins. Change one of these sizes and the others need checking.
    /// </summary>
    public const float HopperSize = 3.2f, HopperHeight = 2.6f, Wall = 0.3f, RollerRadius = 0.55f, RollerY = 0.85f;
    public static readonly Color Machine = Color.Hex("#a9b8ff"), MachineDark = Color.Hex("#7d8fe6"), Steel = Color.Hex("#dfe4ee"),
        TableTop = Color.Hex("#f2dcc4"), StandColour = Color.Hex("#ffd7a8");

    /// <summary>
    /// Lift is the height of the object's origin above the stand's top when it appears. The brick
    /// is 0.7 high, so its half is 0.35 and a Lift of 0.38 leaves 0.03 of air under it.
    /// </summary>
    private sealed record Kind(string Name, Mesh Mesh, FractureTemplate Breaks, Vector3[] Hull, Color Colour, float Lift, bool Shell);

    public static void Build(ToyScene scene)
    {
        // The stage has to come first: scene.Sound and scene.Camera throw without one, and
        // Controller would silently skip wiring Continue.
        var stage = scene.CreateStage("Crusher", Color.Hex("#eaf3ff"), Color.Hex("#fff0e6"), new Vector3(0, 12.5f, 8f));
        // The direction is set before FramePlay, which frames an area in the plane facing the
        // camera. The view looks down at about 57 degrees, steep enough to see into the hopper.
        stage.Camera.Transform.LookAt(new Vector3(0, 0.6f, 0.2f), Vector3.UnitY);
        stage.FramePlay(new Vector3(-0.4f, 0.9f, 0), new Vector2(10.5f, 8.5f));
        stage.Hint("Drag the object into the crusher");

        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.3f, 0);
        Solid(table, new Vector3(13f, 0.6f, 8f), 0.2f, new Material("Table", TableTop) { Shininess = 0.2f });

        // the hopper: four walls round the rollers and a bed under them
        var machine = new Material("Machine", Machine) { Shininess = 0.55f, Rim = 0.25f };
        var hopper = new SceneObject("Hopper");
        hopper.Transform.Position = HopperAt;
        // Distance from the hopper's middle to a wall's middle: 1.6 - 0.15 = 1.45, which puts the
        // outer faces at 1.6, flush with HopperSize, and the inner ones at 1.3.
        float h = HopperSize / 2 - Wall / 2;
        foreach (var (name, at, size) in new[]
        {
            ("Wall Left", new Vector3(-h, HopperHeight / 2, 0), new Vector3(Wall, HopperHeight, HopperSize)),
            ("Wall Right", new Vector3(h, HopperHeight / 2, 0), new Vector3(Wall, HopperHeight, HopperSize)),
            ("Wall Back", new Vector3(0, HopperHeight / 2, -h), new Vector3(HopperSize, HopperHeight, Wall)),
            ("Wall Front", new Vector3(0, HopperHeight * 0.35f, h), new Vector3(HopperSize, HopperHeight * 0.7f, Wall)), // low, so the rollers show
            ("Bed", new Vector3(0, 0.15f, 0), new Vector3(HopperSize - Wall, 0.3f, HopperSize - Wall)),
        })
        {
            var o = new SceneObject(name, hopper.Transform);
            o.Transform.LocalPosition = at;
            Solid(o, size, 0.1f, name == "Bed" ? new Material("Bed", MachineDark) { Shininess = 0.3f } : machine);
        }
        var steel = new Material("Roller", Steel) { Shininess = 0.9f, Rim = 0.35f };
        var ridge = new Material("Ridge", MachineDark) { Shininess = 0.6f };
        // a core with bars round it that float a hair off it: no two surfaces meet, and the turn shows
        float length = HopperSize - 2 * Wall;
        var rollerMesh = MeshBuilder.Cylinder(RollerRadius - 0.13f, length, 28, 0.04f);
        var barMesh = MeshBuilder.RoundedBox(new Vector3(0.16f, 0.12f, length - 0.16f), 0.05f);
        for (int side = 0; side < 2; side++)
        {
            var roller = new SceneObject(side == 0 ? "Roller Left" : "Roller Right", hopper.Transform);
            // The centres lie 0.67 either side of the middle, which leaves 0.24 between the two
            // colliders and 0.08 between each collider and its side wall.
            roller.Transform.LocalPosition = new Vector3((side == 0 ? -1 : 1) * (RollerRadius + 0.12f), RollerY, 0);
            var body = new SceneObject("Drum", roller.Transform);
            var dr = body.AddComponent<MeshRenderer>();
            dr.Mesh = rollerMesh; dr.SharedMaterial = steel;
            for (int b = 0; b < 6; b++)
            {
                float a = b * MathF.PI / 3;
                var bar = new SceneObject("Bar", body.Transform);
                bar.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (RollerRadius - 0.04f); // its inner face 0.01 off the core
                bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                var br = bar.AddComponent<MeshRenderer>(); br.Mesh = barMesh; br.SharedMaterial = ridge;
            }
            body.AddComponent<RollerSpin>().Speed = side == 0 ? -4f : 4f; // both turn down into the gap
            // The collider hangs beside the drum, not under it, so the spin turns only what is
            // drawn. The quarter turn about X lays the cylinder's Y axis along Z, the way the bars
            // run.
            var shape = new SceneObject("Roller Shape", roller.Transform);
            shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var cc = shape.AddComponent<CylinderCollider>();
            cc.Radius = RollerRadius; cc.Height = HopperSize - 2 * Wall;
        }
        var trigger = new SceneObject(DragToCrusher.CrusherName, hopper.Transform);
        // Spans y 1.4 to 2.4: from the top of the rollers to 0.2 below the rim. The low front wall
        // ends at 1.82, so the trigger's upper part shows above it.
        trigger.Transform.LocalPosition = new Vector3(0, HopperHeight - 0.7f, 0);
        var tc = trigger.AddComponent<BoxCollider>();
        tc.Size = new Vector3(HopperSize - 2 * Wall, 1.0f, HopperSize - 2 * Wall);
        tc.IsTrigger = true;

        var stand = new SceneObject(DragToCrusher.TableName);
        stand.Transform.Position = StandAt;
        Solid(stand, new Vector3(1.9f, 1f, 1.9f), 0.18f, new Material("Stand", StandColour) { Shininess = 0.35f, Rim = 0.2f });

        // Adding the controller before its objects exist works because its Awake waits until Build
        // returns; it then counts the kinds from the filled list.
        var c = scene.Controller<CrusherController>();
        c.tableCube = stand;
        c.audioSource = scene.Sound;
        c.crunch = ToyScene.Clip(SoundRecipes.Crunch);
        c.lift = ToyScene.Clip(SoundRecipes.PopSnap);
        // The top of the stand, y = 1; the controller adds each object's Lift to it.
        c.spawnAt = StandAt + new Vector3(0, 0.5f, 0);
        c.areaMin = new Vector2(-5.8f, -3.2f);
        c.areaMax = new Vector2(5.8f, 3.2f);
        c.dust = FlatStage.Particles("Dust", HopperAt, ParticlePresets.Smoke with { Burst = 10, Speed = 1.4f, Lifetime = 1.2f, Size = 0.45f });

        var look = new Material("Crushable", Color.White) { Shininess = 0.6f, Rim = 0.25f };
        var kinds = Kinds();
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            // Both copies of a kind share this pool. The next object comes 1 s after a crush,
            // sooner than the 2.5 s of rest and fade, so the same kind can return while earlier
            // chunks still lie there; hence two copies and two warmed sets.
            var pool = new SceneObject($"{kind.Name} Chunks").AddComponent<DebrisPool>();
            pool.Template = kind.Breaks;
            pool.Look = look;
            pool.Surface = new PhysicsMaterial(0.7f, 0.1f);
            pool.RestSeconds = 2f;
            pool.FadeSeconds = 0.5f;
            pool.Push = 1.6f;
            pool.Warm(2);
            for (int n = 0; n < 2; n++) c.listObjects.Add(Crushable(kind, k, pool, c, look, scene.Camera));
        }
    }

    private static Kind[] Kinds()
    {
        var clay = Color.Hex("#fff1e4");
        Kind SolidKind(string name, Mesh mesh, Color col, int chunks, float lift) =>
            new(name, Tinted(mesh, col), Fracture.Solid(name, mesh, chunks, name.Length * 7, col, clay), Fracture.HullPointsOf(mesh.Positions), col, lift, false);
        var pot = new LatheShell(new Vector2[] { new(0, 0), new(0.4f, 0), new(0.48f, 0.08f), new(0.62f, 0.45f), new(0.6f, 0.8f), new(0.52f, 1.0f), new(0.56f, 1.08f) }, 0.08f, 32);
        var potCol = Color.Hex("#8fe0c0");
        var potHull = new List<Vector3>();
        // Sweeps the outer profile round in 12 steps of 30 degrees. The hull is convex, so to the
        // physics the pot's mouth is closed although the mesh is hollow.
        for (int a = 0; a < 12; a++) foreach (var p in pot.Outer) potHull.Add(new Vector3(p.X * MathF.Cos(a * MathF.PI / 6), p.Y, p.X * MathF.Sin(a * MathF.PI / 6)));
        // An entry's place here becomes its Kind index, and the controller draws uniformly from 0
        // up to the highest index, so a new entry joins the draw with no other change.
        return
        [
            SolidKind("Brick", MeshBuilder.RoundedBox(new Vector3(1.3f, 0.7f, 0.7f), 0.12f), Color.Hex("#ff9a8a"), 12, 0.38f),
            SolidKind("Ball", MeshBuilder.Sphere(0.6f, 22, 16), Ui.Sky, 14, 0.62f),
            SolidKind("Block", MeshBuilder.RoundedBox(new Vector3(0.95f, 0.95f, 0.95f), 0.16f), Ui.Lemon, 10, 0.5f),
            new("Pot", pot.Build("Pot", potCol), Fracture.Shell("Pot", pot, 2, 6, potCol, clay), Fracture.HullPointsOf(potHull), potCol, 0.65f, true),
        ];
    }

    /// <summary>A copy of a mesh in one vertex colour, to be drawn with the white surface its chunks use.</summary>
    private static Mesh Tinted(Mesh m, Color col)
    {
        // One colour per vertex lets all the kinds share a single white material.
        var colours = new Color[m.Positions.Length];
        Array.Fill(colours, col);
        return new Mesh(m.Name, m.Positions, m.Normals, m.Indices, m.Uvs, colours);
    }

    private static DragToCrusher Crushable(Kind kind, int index, DebrisPool pool, CrusherController owner, Material look, Camera cam)
    {
        var o = new SceneObject(kind.Name) { Tag = "Crushable" };
        // Objects start parked, invisible and kinematic, so they neither show nor fall until the
        // controller calls initNewObject on one.
        o.Transform.Position = DebrisPool.ParkedAt;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind.Mesh; r.SharedMaterial = look; r.Visible = false;
        o.AddComponent<ConvexHullCollider>().Points = kind.Hull;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1f;
        rb.IsKinematic = true;
        var d = o.AddComponent<DragToCrusher>();
        d.Kind = index; d.Lift = kind.Lift; d.Colour = kind.Colour; d.Owner = owner; d.Pool = pool; d.Body = rb; d.Renderer = r; d.cam = cam;
        return d;
    }

    /// <summary>
    /// Size is the full extent, centred on the object, for mesh and collider alike; only the mesh
    /// has rounded edges. The table, 0.6 thick at y = -0.3, thus has its top at 0.
    /// </summary>
    private static void Solid(SceneObject o, Vector3 size, float radius, Material m)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(size, radius);
        r.SharedMaterial = m;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The home card: the hopper from above with its rollers and a brick going in.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // Painted back to front, so the brick comes last. The backdrop and brick colours are typed
        // again here and must be changed together with those in Build and Kinds.
        p.VerticalGradient(Color.Hex("#eaf3ff"), Color.Hex("#fff0e6"));
        p.RoundedRect(new Rect(40, 70, 176, 160), 22, Machine);
        p.RoundedRect(new Rect(62, 92, 132, 116), 14, MachineDark);
        for (int s = 0; s < 2; s++)
        {
            p.RoundedRect(new Rect(70 + s * 62, 100, 54, 100), 26, Steel);
            for (int r = 0; r < 4; r++) p.RoundedRect(new Rect(70 + s * 62, 112 + r * 24, 54, 6), 3, MachineDark.Shade(0.2f));
        }
        p.RoundedRect(new Rect(92, 24, 76, 40), 10, Color.Hex("#ff9a8a"));
        p.RoundedRect(new Rect(100, 30, 60, 10), 5, Color.Hex("#ff9a8a").Shade(0.3f));
        return tex;
    }
}
