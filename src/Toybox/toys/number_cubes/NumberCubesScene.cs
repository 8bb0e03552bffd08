/*
 * Lays out the number cubes' scene: Build sets the stage, makes the tray, then hands the
 * controller the numbers 1 to CubeCount, the bounds to keep cubes in and a template to make them
 * from. The template wires up a cube's parts but gives it no number or materials; when a cube
 * starts, it asks FaceLook and BodyLook for them by its Number. Painted number pictures are kept
 * in a dictionary behind a lock. The tray, cage, bounds and camera framing all derive from the
 * same size constants and TrayCentre, so they change together.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.NumberCubes;

/// <summary>The scene of the number cubes: the walled tray, the cube template with its painted numbers. No behaviour here.</summary>
public static class NumberCubesScene
{
    public const int CubeLayer = 4;
    /// <summary>
    /// Inside is the clear width between the walls, room for four cubes abreast (5.12 of 5.95).
    /// WallHeight is only what is seen; CageHeight is what stops a cube.
    /// </summary>
    public const float CubeSize = 1.28f, Inside = 5.95f, WallHeight = 0.62f, WallThickness = 0.26f;
    /// <summary>The invisible walls' height: a cube's hop stays well under it (the cubes never stack).</summary>
    public const float CageHeight = 2 * CubeSize;
    /// <summary>
    /// The floor's top lies at this point's height, y = 0, and walls, cage, lid and bounds are
    /// placed relative to it.
    /// </summary>
    public static readonly Vector3 TrayCentre = new(0.025f, 0, 1.825f);
    public static readonly Color Floor = Color.Hex("#f3e4d4"), Wall = Color.Hex("#ffffff"), Ink = Color.Hex("#3b3350");

    /// <summary>The cubes' pastel colours, by number.</summary>
    public static readonly Color[] Colours =
    {
        Color.Hex("#ffb3c7"), Color.Hex("#ffd0a1"), Color.Hex("#fff0a3"), Color.Hex("#c6efa8"), Color.Hex("#a8ead7"),
        Color.Hex("#b6dcff"), Color.Hex("#cbc3ff"), Color.Hex("#ebc6ff"),
    };

    /// <summary>
    /// Numbers start at 1 and the eight colours repeat: 1 gives index 0, 8 gives 7 and 9 gives 0
    /// again. The second remainder keeps zero and negatives in range, as 0 gives (-1 + 8) % 8 = 7.
    /// </summary>
    public static Color ColourOf(int number) => Colours[((number - 1) % Colours.Length + Colours.Length) % Colours.Length];

    /// <summary>
    /// One painted picture per number, kept for the life of the program. The number alone can be
    /// the key because colour, ink and cell size all follow from it or are fixed.
    /// </summary>
    private static readonly Dictionary<int, Texture> pictures = new();
    private static readonly object gate = new();

    /// <summary>The look of a cube's number plates: its number painted on all six faces, on its colour.</summary>
    public static Material FaceLook(int number)
    {
        Texture tex;
        // Lookup, painting and storing happen under one lock, so two callers can't paint the same
        // number twice or change the dictionary at once.
        lock (gate)
        {
            if (!pictures.TryGetValue(number, out tex!))
                pictures[number] = tex = NumberFaces.Picture(Enumerable.Repeat(number, NumberFaces.FaceCount).ToList(), ColourOf(number).Shade(0.5f), Ink, cell: 96);
        }
        // The material is new on each call, so changing one cube's look leaves the others alone,
        // but the texture is shared by cubes of the same number.
        return new Material("Number", Color.White) { Texture = tex, Shininess = 0.4f, Rim = 0.15f };
    }

    /// <summary>The cube's own body, a deeper shade of its colour than the printed faces.</summary>
    public static Material BodyLook(int number) => new("Cube", ColourOf(number).Shade(0.05f)) { Shininess = 0.45f, Rim = 0.2f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Number Cubes", Color.Hex("#e9fbf2"), Color.Hex("#efe9ff"), new Vector3(0.025f, 12.5f, 8.4f));
        var focus = TrayCentre + new Vector3(0, 0, -0.1f);
        stage.Camera.Transform.LookAt(focus, Vector3.UnitY);
        stage.Hint("Flick a cube to slide it");
        // the tray, up to the top of the cage its cubes are kept in
        var half = new Vector3(Inside / 2 + WallThickness + 0.1f, 0, Inside / 2 + WallThickness + 0.1f);
        // The box is 3.335 to each side of the centre, the tray's outer edge, and reaches from the
        // floor's underside at -0.2 to the cage's top at 2.56.
        stage.FramePlay(TrayCentre - half - new Vector3(0, 0.2f, 0), TrayCentre + half + new Vector3(0, CageHeight, 0));

        Tray();
        var c = scene.Controller<NumberingSpaw>();
        for (int i = 1; i <= NumberingSpaw.CubeCount; i++) c.checkList.Add(i);
        // The sides match the walls' inner faces, 2.975 from the centre. The lower bound lies 0.5
        // under the floor's top, so a cube resting on the tray is well within it.
        c.keepMin = TrayCentre - new Vector3(Inside / 2, 0.5f, Inside / 2);
        c.keepMax = TrayCentre + new Vector3(Inside / 2, CageHeight, Inside / 2);
        c.Cube = CubeTemplate();
    }

    private static void Tray()
    {
        var floor = new SceneObject("Tray") { Tag = ToyTags.CheckRay };
        // The floor is 0.2 thick, so lowering its centre by 0.1 brings its top to y = 0.
        floor.Transform.Position = TrayCentre - new Vector3(0, 0.1f, 0);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = MeshBuilder.RoundedBox(new Vector3(Inside + 2 * WallThickness + 0.2f, 0.2f, Inside + 2 * WallThickness + 0.2f), 0.1f, 3);
        fr.SharedMaterial = new Material("Tray", Floor) { Shininess = 0.1f, Rim = 0.1f };
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector3(Inside + 2 * WallThickness + 0.2f, 0.2f, Inside + 2 * WallThickness + 0.2f);
        fc.Material = new PhysicsMaterial(0.35f, 0.1f);

        var wallMat = new Material("Tray Wall", Wall) { Shininess = 0.35f, Rim = 0.2f };
        var rim = new PhysicsMaterial(0.2f, 0.4f);
        // The distance to a wall's middle line, 2.975 + 0.13 = 3.105, which leaves the inner face
        // exactly at Inside / 2.
        float h = Inside / 2 + WallThickness / 2;
        void Side(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name) { Tag = Cube.WallTag };
            o.Transform.Position = TrayCentre + at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.RoundedBox(size, 0.1f, 3);
            r.SharedMaterial = wallMat;
            // The visible wall has no collider; this child carries it. It needs WallTag itself,
            // since a cube picks its knock by the tag of what it hits, and its layer keeps the
            // tall unseen wall out of the pointer's way.
            var cage = new SceneObject(name + " Cage", o.Transform) { Tag = Cube.WallTag, Layer = PhysicsWorld.IgnorePointerLayer };
            // Relative to the wall's centre at 0.31, the shift is 1.28 - 0.31 = 0.97, so the cage
            // stands on the floor and reaches from 0 to 2.56.
            cage.Transform.LocalPosition = new Vector3(0, CageHeight / 2 - size.Y / 2, 0);
            var col = cage.AddComponent<BoxCollider>();
            col.Size = new Vector3(size.X, CageHeight, size.Z);
            col.Material = rim;
        }
        // The near and far walls run the full 6.47 and fill the corners; the side walls are only
        // Inside long and fit between them.
        float len = Inside + 2 * WallThickness;
        Side("Wall Near", new Vector3(0, WallHeight / 2, h), new Vector3(len, WallHeight, WallThickness));
        Side("Wall Far", new Vector3(0, WallHeight / 2, -h), new Vector3(len, WallHeight, WallThickness));
        Side("Wall Left", new Vector3(-h, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, Inside));
        Side("Wall Right", new Vector3(h, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, Inside));
        // The lid's underside meets the cage's top at 2.56, and its width of 6.95 covers the
        // walls. It gets no WallTag, so a cube touching it makes no knock.
        var lid = new SceneObject("Tray Lid") { Layer = PhysicsWorld.IgnorePointerLayer };
        lid.Transform.Position = TrayCentre + new Vector3(0, CageHeight + 0.1f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(Inside + 1, 0.2f, Inside + 1);
    }

    private static Template CubeTemplate()
    {
        // Meshes and clips are made once here and captured by the factory below, so all cubes
        // share them.
        var body = MeshBuilder.RoundedBox(new Vector3(CubeSize), 0.16f, 4);
        var plates = NumberFaces.Plates(CubeSize, 0.12f);
        var clack = ToyScene.Clip(SoundRecipes.Knock);
        var knock = ToyScene.Clip(SoundRecipes.Thud);
        return new Template("Number Cube", parent =>
        {
            // on a layer of their own: the finger's ray onto the tray passes through the cubes
            var o = new SceneObject("Number Cube", parent) { Tag = Cube.CubeTag, Layer = CubeLayer };
            // The body's renderer must sit on the cube's own object, where SetNumbetText looks for
            // it; the plates are reached through NumberTextMesh instead.
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = body;
            var cube = o.AddComponent<Cube>();
            var faces = new SceneObject("Faces", o.Transform).AddComponent<MeshRenderer>();
            faces.Mesh = plates;
            cube.NumberTextMesh = faces;
            o.AddComponent<BoxCollider>().Size = new Vector3(CubeSize);
            var rb = o.AddComponent<RigidBody>();
            // With a mass of 1 an impulse equals the change of speed, so Cube.MaxImpulse adds at
            // most 2.2 along the tray per moved frame.
            rb.Mass = 1f;
            rb.Drag = 1.2f;
            rb.AngularDrag = 2f;
            // A cube can turn only about the upright axis, so it slides without tipping over.
            rb.Locks = BodyLocks.RotationX | BodyLocks.RotationZ;
            rb.Material = new PhysicsMaterial(0.35f, 0.25f);
            cube.rb = rb;
            var shadow = o.AddComponent<BlobShadow>();
            shadow.Radius = CubeSize * 0.72f; shadow.Opacity = 0.18f; shadow.Offset = new Vector3(0, -CubeSize / 2 + 0.01f, 0);
            var keep = o.AddComponent<KeepInside>();
            keep.rb = rb;
            cube.audioSource = ToyScene.Source(o, SoundRecipes.Knock);
            // The order is fixed by Cube.Play: 0 sounds for a touch or another cube, 1 for a wall.
            cube.audioClips[0] = clack;
            cube.audioClips[1] = knock;
            return o;
        });
    }

    /// <summary>The home card picture: a corner of the tray with numbered cubes.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(14, 14, 228, 228), 30, Wall);
        p.RoundedRect(new Rect(26, 26, 204, 204), 22, Floor);
        int n = 1;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++, n++)
            {
                // The last cell stays empty, leaving the numbers 1 to 8. The loop here and the one
                // below must skip the same cell and count alike, or numbers land on the wrong
                // colours.
                if (row == 2 && col == 2) continue;
                var box = new Rect(34 + col * 66, 34 + row * 66, 60, 60);
                p.RoundedRect(box with { Y = box.Y + 4 }, 12, ColourOf(n).Shade(-0.15f));
                p.RoundedRect(box, 12, ColourOf(n).Shade(0.35f));
            }
        var layer = new InkLayer(256, 256);
        n = 1;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++, n++)
                if (!(row == 2 && col == 2)) NumberFaces.Number(layer, n, new Rect(34 + col * 66, 34 + row * 66, 60, 60));
        layer.DrawOnto(tex, Ink);
        return tex;
    }
}
