/*
 * Assembles the pencil sort scene in Build and hands the SpawnPencil controller what it plays
 * with: spacing, shades, pencil template, sounds, burst, reference tiles and count label. From
 * then on the controller drives the game: each deal instantiates the template seven times and
 * recolours the materials of pencils and tiles in place. The template hangs its parts under one
 * body object, using the mesh and part helpers below it. Preview paints the home card separately,
 * from the same shade ramp.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PencilSort;

/// <summary>The scene of pencil sort: the desk, the pencil template, the reference tiles, the win count. No behaviour here.</summary>
public static class PencilScene
{
    public const int PencilLayer = 4;
    /// <summary>
    /// The pencil lies along z with its axis at y = 0 and its tip towards -z; the desk, tiles,
    /// collider and parts are all placed from these numbers.
    /// </summary>
    public const float Length = 3.1f, Radius = 0.2f, TipLength = 0.5f, Spacing = 0.62f;
    public static readonly Color Desk = Color.Hex("#f7e6d2"), Wood = Color.Hex("#f1cf9f"), Graphite = Color.Hex("#4a4458");
    public static readonly Color Ferrule = Color.Hex("#d9dce6"), Eraser = Color.Hex("#ff9fb5");

    /// <summary>The seven shades in solved order: a ramp from light to deep (the hue is set per set).</summary>
    public static readonly Color[] Ramp = Enumerable.Range(0, SpawnPencil.PencilCount)
        .Select(i => Color.FromHsv(0, 0.18f + i * 0.12f, 1f - i * 0.075f)).ToArray();

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Pencil Sort", Color.Hex("#fff4e4"), Color.Hex("#e8f0ff"), new Vector3(0, 8.6f, 4.6f));
        var focus = new Vector3(0, 0, -0.35f);
        stage.Camera.Transform.LookAt(focus, Vector3.UnitY);
        stage.Hint("Slide the pencils into light-to-dark order");
        // the desk, and the pencils lifted over it
        stage.FramePlay(new Vector3(-2.8f, -Radius - 0.4f, -3.1f), new Vector3(2.8f, 0.6f, 2.5f));

        var desk = new SceneObject("Desk") { Tag = ToyTags.CheckRay };
        // A centre at y = -0.4 and a height of 0.4 put the desk's top at -0.2, one Radius below
        // the pencils' axis, so they lie on it.
        desk.Transform.Position = new Vector3(0, -Radius - 0.2f, -0.3f);
        var dr = desk.AddComponent<MeshRenderer>();
        dr.Mesh = MeshBuilder.RoundedBox(new Vector3(5.6f, 0.4f, 5.6f), 0.2f, 4);
        dr.SharedMaterial = new Material("Desk", Desk) { Shininess = 0.12f, Rim = 0.1f };
        // Same size as the mesh, so the finger's ray meets the desk where it is seen.
        desk.AddComponent<BoxCollider>().Size = new Vector3(5.6f, 0.4f, 5.6f);

        // The controller deals only DealDelay (0.125 s) after its Awake; the template, spacing and
        // shades set here must be in place by then.
        var c = scene.Controller<SpawnPencil>();
        c.Distance = Spacing;
        // A copy, so a change to the controller's array leaves Ramp as it is for the tiles and
        // Preview. Ramp's hue of 0 doesn't show in play: each deal keeps only saturation and
        // value.
        c.Colors = (Color[])Ramp.Clone();
        c.PencilPrefab = PencilTemplate();
        c.adisrc = scene.Sound;
        c.swapPen = ToyScene.Clip(SoundRecipes.PencilSwap);
        c.winAudio = ToyScene.Clip(SoundRecipes.Victory);
        c.particleWin = FlatStage.Particles("Win Burst", new Vector3(0, 0.5f, 0), ParticlePresets.Confetti with { Burst = 130 });

        // the reference table: a tile above each slot in the shade that belongs there
        var tiles = new SceneObject("Color Table");
        var tileMesh = MeshBuilder.RoundedBox(new Vector3(0.44f, 0.08f, 0.44f), 0.1f, 3);
        for (int i = 0; i < SpawnPencil.PencilCount; i++)
        {
            var t = new SceneObject($"Tile {i}", tiles.Transform);
            // Uses the same (i - 3) * Spacing as the controller's slots, x from -1.86 to 1.86, and
            // lies at z = -2.6, beyond the pencil tips at -2.04.
            t.Transform.Position = new Vector3((i - 3) * Spacing, -Radius + 0.02f, -Length / 2 - TipLength - 0.55f);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = tileMesh;
            // One material per tile, because each deal writes a different shade into every tile's
            // SharedMaterial.
            r.SharedMaterial = new Material("Tile", Ramp[i]) { Shininess = 0.3f, Rim = 0.15f };
            // Added in solved order: the controller pairs entry i with shade i.
            c.ColorTable.Add(r);
        }

        var tray = stage.Tray(150);
        var row = Ui.Add<Widget>(tray.Transform, "Readout");
        row.Layout(Anchor.Top, size: new Vector2(330, 112), offset: new Vector2(0, 20));
        var pill = Ui.Panel(row.Transform, "Win Count", Color.White, 56);
        pill.ShadowSize = 10;
        pill.Layout(Anchor.Fill, size: Vector2.Zero);
        var caption = Ui.Label(pill.Transform, "Caption", "Sorted", 40, Ui.InkSoft);
        caption.Layout(Anchor.Left, size: new Vector2(190, 100), offset: new Vector2(24, 0));
        // Starts at "0" like WinCount; WinAndReplay rewrites it after that.
        c.WinCountText = Ui.Label(pill.Transform, "WinCountText", "0", 60, Ui.Ink);
        c.WinCountText.Layout(Anchor.Right, size: new Vector2(110, 100), offset: new Vector2(-20, 0));
    }

    /// <summary>
    /// Gives a new material per call. The controller keeps one per shade and changes its colour in
    /// place, which recolours the pencil wearing it.
    /// </summary>
    public static Material PencilPaint(Color c) => new("Pencil Paint", c) { Shininess = 0.5f, Rim = 0.2f };

    /// <summary>The pencil template: a six-sided painted body along z, a sharpened wood tip with graphite, a ferrule and an eraser.</summary>
    public static Template PencilTemplate()
    {
        // Meshes and fixed materials are made once, outside the factory, so the pencils share
        // them.
        var bodyMesh = MeshBuilder.Extrude(MeshBuilder.RoundedPolygon(6, Radius, 0.035f, 3, 0), Length, 0.02f, 2, "Pencil Body");
        // Wood takes 72% of the tip and graphite 28%, and both have radius 0.06 where they meet,
        // so the taper runs on without a step.
        var woodMesh = Cone(Radius * 0.95f, Radius * 0.3f, TipLength * 0.72f, 18);
        var leadMesh = Cone(Radius * 0.3f, 0.012f, TipLength * 0.28f, 14);
        var ferruleMesh = MeshBuilder.Cylinder(Radius * 0.98f, 0.26f, 24, 0.02f);
        var eraserMesh = MeshBuilder.Cylinder(Radius * 0.93f, 0.24f, 24, 0.07f);
        var wood = new Material("Wood", Wood) { Shininess = 0.1f };
        var lead = new Material("Graphite", Graphite) { Shininess = 0.6f };
        var ferrule = new Material("Ferrule", Ferrule) { Shininess = 0.85f, Rim = 0.3f };
        var eraser = new Material("Eraser", Eraser) { Shininess = 0.15f, Rim = 0.2f };
        return new Template("Pencil", parent =>
        {
            // on a layer of their own: the finger's ray onto the desk passes through the pencils
            var root = new SceneObject("Pencil", parent) { Tag = "Pencil", Layer = PencilLayer };
            var col = root.AddComponent<BoxCollider>();
            // The width of 0.57 stays under the 0.62 spacing, so colliders in neighbouring slots
            // don't overlap.
            col.Size = new Vector3(Spacing * 0.92f, Radius * 2.6f, Length + TipLength + 0.5f);
            col.Center = new Vector3(0, 0.1f, -0.1f);
            // The collider stays on the root while Pencil lifts and bounces this child, so hops
            // don't move the touch area vertically.
            var body = new SceneObject("Body", root.Transform);
            // White only until the deal calls Paint with the pencil's shade.
            var paint = Part(body, "Paint", bodyMesh, PencilPaint(Color.White), 0);
            // Half the body plus half the cone, less 0.005: the cone spans z -1.905 to -1.545 and
            // so reaches slightly into the body's end at -1.55, leaving no gap.
            Part(body, "Wood", woodMesh, wood, -Length / 2 - TipLength * 0.36f + 0.005f);
            Part(body, "Lead", leadMesh, lead, -Length / 2 - TipLength * 0.72f - TipLength * 0.14f + 0.01f);
            Part(body, "Ferrule", ferruleMesh, ferrule, Length / 2 + 0.12f);
            Part(body, "Eraser", eraserMesh, eraser, Length / 2 + 0.34f);
            var shadow = body.AddComponent<BlobShadow>();
            shadow.Radius = 0.5f; shadow.Opacity = 0.1f; shadow.Offset = new Vector3(0, -Radius - 0.005f, 0);
            // Pencil skips painting without its paint and lifting without its body, so both must
            // be set here.
            var p = root.AddComponent<Pencil>();
            p.body = body.Transform;
            p.paint = paint;
            return root;
        });
    }

    private static MeshRenderer Part(SceneObject body, string name, Mesh mesh, Material m, float z)
    {
        var o = new SceneObject(name, body.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>A cut cone along -z, from radius <paramref name="r0"/> at +length/2 to <paramref name="r1"/> at -length/2.</summary>
    private static Mesh Cone(float r0, float r1, float length, int segments)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        // How fast the radius shrinks along -z; length must not be zero. Tilting the normals by it
        // makes the light follow the taper: the wood cone gives 0.13 / 0.36, about 0.36.
        float slope = (r0 - r1) / length;
        // Runs one step past the last segment, repeating the first column at a full turn, so the
        // index loop needs no wrap-around: 18 segments give 38 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var n = Vector3.Normalize(radial - new Vector3(0, 0, slope));
            pos.Add(radial * r0 + new Vector3(0, 0, length / 2)); nor.Add(n);
            pos.Add(radial * r1 - new Vector3(0, 0, length / 2)); nor.Add(n);
        }
        for (int i = 0; i < segments; i++)
        {
            // Even indices lie on the r0 ring and odd ones on the r1 ring, so segment 0 gives
            // triangles 0, 1, 3 and 0, 3, 2, both wound counter-clockwise seen from outside.
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, d, a, d, c });
        }
        return new Mesh("Cone", pos.ToArray(), nor.ToArray(), idx.ToArray());
    }

    /// <summary>The home card picture: seven pencils from light to deep.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        for (int i = 0; i < 7; i++)
        {
            float x = 40 + i * 29;
            // Ramp has hue 0, so the card puts in 0.56, one of the hues a deal can draw.
            var shade = Color.FromHsv(0.56f, Ramp[i].ToHsv().S, Ramp[i].ToHsv().V);
            p.RoundedRect(new Rect(x - 11, 66, 22, 150), 4, shade);
            p.Polygon(new List<Vector2> { new(x - 11, 66), new(x + 11, 66), new(x, 30) }, Wood);
            // At y = 43 the wood triangle is about 4 wide to each side, so the graphite fits its
            // edges; it must be painted after the wood.
            p.Polygon(new List<Vector2> { new(x - 4, 43), new(x + 4, 43), new(x, 30) }, Graphite);
            p.RoundedRect(new Rect(x - 11, 212, 22, 12), 2, Ferrule);
            p.RoundedRect(new Rect(x - 10, 222, 20, 14), 5, Eraser);
        }
        return tex;
    }
}
