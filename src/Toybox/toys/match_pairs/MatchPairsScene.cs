using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MatchPairs;

/// <summary>
/// The scene of match pairs: a tilted view over a soft table, the level pill, the progress bar and
/// the three strike marks, and the complete and failed panels; the pieces of the level, each drawn
/// whole as one merged mesh, and the cubes a piece falls apart into when it pops. No behaviour here.
/// </summary>
public static class MatchPairsScene
{
    public const int PieceLayer = 3, CubeLayer = 4;
    public const float TableTop = 0.4f, CameraPitch = 58f;

    public static readonly Color Backdrop = Color.Hex("#fff1e3"), BackdropLow = Color.Hex("#e9f3ff");
    public static readonly Color TableColour = Color.Hex("#9fdcc4"), TableRim = Color.Hex("#7cc7ac");
    public static readonly Color StrikeGrey = Color.Hex("#d8cfe3"), BarBack = Color.Hex("#efe7f6"), BarFill = Color.Hex("#7be0a8");
    public static readonly PhysicsMaterial CubePhysics = new(0.5f, 0.25f);

    private static readonly Dictionary<float, Mesh> cubeMeshes = new();
    private static readonly Dictionary<Color, Material> cubeMaterials = new();
    private static readonly Dictionary<string, Mesh> pieceMeshes = new();
    private static readonly Material pieceMaterial = new("Piece", Color.White) { Shininess = 0.35f, Rim = 0.2f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Match Pairs", Backdrop, BackdropLow);
        stage.Camera.Transform.Rotation = MathUtil.FromEuler(-CameraPitch, 0, 0);
        var half = PairLevels.TableHalf;
        // the table with its rim, and the cubes standing on it
        var edge = new Vector3(half.X + 0.65f, 0, half.Y + 0.65f);
        stage.FramePlay(new Vector3(-edge.X, TableTop - 0.75f, -edge.Z), new Vector3(edge.X, TableTop + 1.0f, edge.Z));

        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, TableTop - 0.25f, 0);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.RoundedBox(new Vector3(half.X * 2 + 0.9f, 0.5f, half.Y * 2 + 0.9f), 0.3f, 4);
        tr.SharedMaterial = new Material("Table", TableColour) { Shininess = 0.15f };
        var tc = table.AddComponent<BoxCollider>();
        tc.Size = new Vector3(60, 0.5f, 60); // the cubes that tumble off the edge still land
        tc.Material = CubePhysics;
        var rim = new SceneObject("Rim", table.Transform);
        rim.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.RoundedBox(new Vector3(half.X * 2 + 1.3f, 0.4f, half.Y * 2 + 1.3f), 0.3f, 4);
        rr.SharedMaterial = new Material("Rim", TableRim) { Shininess = 0.15f };

        var c = scene.Controller<GamemanagerMatchThem>("GamemanagerMatchThem");
        c.As = scene.Sound;
        c.tap = ToyScene.Clip(SoundRecipes.PopSnap);
        c.wrong = ToyScene.Clip(SoundRecipes.Boing);
        c.splash = ToyScene.Clip(SoundRecipes.BalloonPop);
        c.succes = ToyScene.Clip(SoundRecipes.Victory);
        c.fail = ToyScene.Clip(SoundRecipes.Lose);
        c.puff = new SceneObject("Puff").AddComponent<ParticleSystem>();
        c.puff.Settings = ParticlePresets.Sparkle with { Burst = 24, Speed = 4f, Direction = Vector3.UnitY, SpreadDegrees = 180, Size = 0.3f, PlayOnEnable = false };
        var confetti = FlatStage.Particles("Confetti", new Vector3(0, TableTop + 1f, 0), ParticlePresets.Confetti with { Burst = 100, Speed = 9f });
        confetti.SceneObject.SetActive(false);
        c.lccamera = confetti.SceneObject;

        // the HUD: the level pill, the progress bar and the strikes
        var pill = stage.Hint("LEVEL 1", width: 360, fontSize: 44);
        c.levelno = pill.Transform.Find("Text")!.SceneObject.GetComponent<Label>();
        if (c.levelno != null) { c.levelno.Bold = true; c.levelno.Color = Ui.Ink; }
        var tray = stage.Tray(130);
        c.hud = tray.SceneObject;
        var row = Ui.Panel(tray.Transform, "Progress", new Color(1, 1, 1, 0), 0);
        row.Layout(Anchor.TopEdge, size: new Vector2(0, 90));
        var bar = Ui.Panel(row.Transform, "Bar", BarBack, 26);
        bar.Stretch(left: 36, top: 19, right: 270, bottom: 19); // the bar takes what the strikes leave of the tray's width
        var fill = Ui.Add<Image>(bar.Transform, "fillbar");
        fill.Color = BarFill; fill.CornerRadius = 26; fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 0;
        fill.Stretch();
        c.fillbar = fill;
        for (int s = 0; s < GamemanagerMatchThem.MaxStrikes; s++)
        {
            var mark = Ui.Icon(row.Transform, "Strike " + (s + 1), IconKind.Close, StrikeGrey, 60);
            mark.Layout(Anchor.Right, size: new Vector2(56, 56), offset: new Vector2(-36 - (GamemanagerMatchThem.MaxStrikes - 1 - s) * 74, 0), pivot: new Vector2(1, 0.5f));
            c.WRONGMOVE.Add(mark);
        }

        // the panels
        var (lcDim, lcCard, _) = Ui.PopupCard(stage.Canvas, "lcpanel", new Vector2(820, 760), IconKind.Star, Ui.Lemon, "All pairs matched!");
        c.lcmainemoji = lcCard.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        c.lcemojis.AddRange([IconKind.Star, IconKind.Heart, IconKind.Check]);
        for (int s = 0; s < 3; s++)
        {
            var star = Ui.Icon(lcCard.Transform, "Star " + (s + 1), IconKind.Star, s == 1 ? Ui.Pink : Ui.Lemon, 96);
            star.Layout(Anchor.Top, size: new Vector2(96, 96), offset: new Vector2((s - 1) * 130, 300), pivot: new Vector2(0.5f, 0));
            c.lcanims.Add(star);
        }
        c.NextBtn = Ui.PillButton(lcCard.Transform, "Next", "Next", true, 70, new Vector2(560, 130), 58);
        lcDim.SceneObject.SetActive(false);
        c.lcpanel = lcDim;
        var (lfDim, lfCard, _) = Ui.PopupCard(stage.Canvas, "lfpanel", new Vector2(820, 640), IconKind.Close, Ui.Coral, "Three misses");
        c.lfmainemoji = lfCard.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        c.lfemojis.AddRange([IconKind.Close, IconKind.Refresh]);
        Ui.BodyLine(lfCard.Transform, "Again", "Try the level again", 300);
        c.RetryBtn = Ui.PillButton(lfCard.Transform, "Retry", "Retry", true, 70, new Vector2(560, 130), 58);
        lfDim.SceneObject.SetActive(false);
        c.lfpanel = lfDim;

        c.menu = BuildMenu(tray.Transform);
    }

    /// <summary>
    /// The start panel: two rows of two cube groups on the table, each row's groups a comb that
    /// closes into one bar, and the Play button in the tray where the progress row will be.
    /// </summary>
    private static MENUMatchThem BuildMenu(Transform tray)
    {
        var menu = new SceneObject("MENUMatchThem").AddComponent<MENUMatchThem>();
        Color[] colours = [Ui.Pink, Ui.Sky, Ui.Lemon, Ui.Mint];
        var groups = new Transform[4];
        for (int row = 0; row < 2; row++)
        {
            var r = new SceneObject("Row " + (row + 1), menu.Transform);
            r.Transform.Position = new Vector3(0, TableTop, row == 0 ? -MenuRowZ : MenuRowZ);
            for (int side = 0; side < 2; side++)
            {
                int k = row * 2 + side;
                var g = new SceneObject("p" + (k + 1), r.Transform);
                groups[k] = g.Transform;
                g.Transform.LocalPosition = new Vector3(side == 0 ? -MENUMatchThem.Travel : MENUMatchThem.Travel, 0, 0); // apart, to close up in the middle
                for (int x = 0; x < 2; x++)
                    for (int y = 0; y < 2; y++)
                    {
                        var cube = new SceneObject("Cube", g.Transform) { Layer = CubeLayer };
                        // the left group's cubes stand in the back half of the row, the right group's in the front: they pass by each other
                        cube.Transform.LocalPosition = new Vector3((side == 0 ? -0.75f : 0.25f) + x * 0.5f, 0.25f + y * 0.5f, side == 0 ? -0.27f : 0.27f) * MenuCube * 2;
                        var mr = cube.AddComponent<MeshRenderer>();
                        mr.Mesh = CubeMesh(MenuCube * 0.96f);
                        mr.SharedMaterial = CubeMaterial((x + y) % 2 == 0 ? colours[k] : colours[k].Shade(0.08f));
                        cube.AddComponent<BoxCollider>().Size = new Vector3(MenuCube * 0.96f);
                    }
            }
        }
        (menu.p1, menu.p2, menu.p3, menu.p4) = (groups[0], groups[1], groups[2], groups[3]);

        // Play takes the place of the progress row in the tray until the level comes up
        var panel = Ui.Panel(tray, "Menu", new Color(1, 1, 1, 0), 0);
        panel.Layout(Anchor.TopEdge, size: new Vector2(0, 130));
        menu.PlayBtn = Ui.PillButton(panel.Transform, "Play", "Play", true, 12, new Vector2(440, 106), 58);
        menu.Panel = panel.SceneObject;
        return menu;
    }

    private const float MenuRowZ = 1.5f, MenuCube = 0.5f;

    /// <summary>The pieces of a laid-out level: each pair an object of its own over the middle of the table, its two pieces under it.</summary>
    public static List<Parts> BuildLevel(IReadOnlyList<PlacedPiece> layout)
    {
        var pieces = new List<Parts>();
        var pairs = new Dictionary<int, Transform>();
        foreach (var p in layout)
        {
            if (!pairs.TryGetValue(p.Pair, out var pair))
            {
                var po = new SceneObject("Pair " + (p.Pair + 1));
                po.Transform.Position = new Vector3(0, TableTop + Parts.LiftHeight + 0.5f, 0);
                pairs[p.Pair] = pair = po.Transform;
            }
            var o = new SceneObject(p.Model.Name, pair) { Layer = PieceLayer };
            o.Transform.Position = new Vector3(p.At.X, TableTop, p.At.Y);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.QuarterTurns * MathF.PI / 2);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PieceMesh(p.Model);
            r.SharedMaterial = pieceMaterial;
            var box = new SceneObject("Pick", o.Transform) { Layer = PieceLayer, Tag = "CUBE" };
            var size = new Vector3(p.Model.SizeX, p.Model.SizeY, p.Model.SizeZ) * PairLevels.CubeSize;
            box.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
            var bc = box.AddComponent<BoxCollider>();
            bc.Size = size + new Vector3(0.1f);
            var shadow = o.AddComponent<BlobShadow>();
            shadow.Radius = MathF.Max(size.X, size.Z) * 0.62f; shadow.Opacity = 0.22f; shadow.Offset = new Vector3(0, 0.01f, 0);
            var part = o.AddComponent<Parts>();
            part.Model = p.Model; part.Whole = r; part.PickBox = bc;
            pieces.Add(part);
        }
        return pieces;
    }

    /// <summary>Where a model's cube sits in its piece: centred across, standing on the table.</summary>
    public static Vector3 CubeCentre(VoxelModel m, Voxel v) =>
        new Vector3(v.X - (m.SizeX - 1) / 2f, v.Y + 0.5f, v.Z - (m.SizeZ - 1) / 2f) * PairLevels.CubeSize;

    /// <summary>
    /// A whole piece as one mesh: the faces of its cubes that no other cube covers, coloured by
    /// vertex, every other cube a shade lighter so the cubes still read as cubes.
    /// </summary>
    public static Mesh PieceMesh(VoxelModel m)
    {
        if (pieceMeshes.TryGetValue(m.Name, out var cached)) return cached;
        var cells = new HashSet<(int, int, int)>(m.Cubes.Select(c => (c.X, c.Y, c.Z)));
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Color>(); var idx = new List<int>();
        float h = PairLevels.CubeSize / 2;
        foreach (var v in m.Cubes)
        {
            var centre = CubeCentre(m, v);
            var shade = (v.X + v.Y + v.Z) % 2 == 0 ? v.Color : v.Color.Shade(0.08f);
            for (int f = 0; f < FaceNormals.Length; f++)
            {
                var n = FaceNormals[f];
                if (cells.Contains((v.X + (int)n.X, v.Y + (int)n.Y, v.Z + (int)n.Z))) continue;
                var faceShade = shade.Shade(-FaceDarkening[f]);
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                int b = pos.Count;
                foreach (var (su, sw) in Corners)
                {
                    pos.Add(centre + (n + u * su + w * sw) * h);
                    nrm.Add(n);
                    col.Add(faceShade);
                }
                idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }
        var mesh = new Mesh("Piece " + m.Name, pos.ToArray(), nrm.ToArray(), idx.ToArray(), colors: col.ToArray());
        pieceMeshes[m.Name] = mesh;
        return mesh;
    }

    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    /// <summary>Sides a little darker than tops, as a soft light from above would leave them: the cubes' edges read at once.</summary>
    private static readonly float[] FaceDarkening = [0.07f, 0.07f, 0f, 0.22f, 0.12f, 0.12f];
    private static readonly (float, float)[] Corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];

    /// <summary>Makes the piece's cubes, each with its renderer, collider and trail, where they stand in the piece.</summary>
    public static void BreakIntoCubes(Parts piece)
    {
        var m = piece.Model!;
        var cubeMesh = CubeMesh(PairLevels.CubeSize * 0.96f);
        foreach (var v in m.Cubes)
        {
            var cube = new SceneObject("Cube", piece.Transform) { Layer = CubeLayer, Tag = "CUBE" };
            cube.Transform.LocalPosition = CubeCentre(m, v);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = cubeMesh;
            r.SharedMaterial = CubeMaterial(v.Color);
            cube.AddComponent<BoxCollider>().Size = new Vector3(PairLevels.CubeSize * 0.96f);
            var trail = cube.AddComponent<TrailRenderer>();
            trail.Time = 0.35f; trail.StartWidth = PairLevels.CubeSize * 0.7f; trail.EndWidth = 0;
            trail.StartColor = v.Color.WithAlpha(0.4f); trail.EndColor = v.Color.WithAlpha(0);
            piece.childs.Add(cube);
        }
    }

    private static Mesh CubeMesh(float size)
    {
        if (!cubeMeshes.TryGetValue(size, out var m))
            cubeMeshes[size] = m = MeshBuilder.RoundedBox(new Vector3(size), size * 0.096f, 1);
        return m;
    }

    private static Material CubeMaterial(Color c)
    {
        if (!cubeMaterials.TryGetValue(c, out var mat))
            cubeMaterials[c] = mat = new Material("Cube", c) { Shininess = 0.35f, Rim = 0.2f };
        return mat;
    }

    /// <summary>The home card picture: two pairs of little voxel pieces on the table.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(18, 30, 220, 200), 28, TableRim);
        p.RoundedRect(new Rect(24, 36, 208, 184), 24, TableColour);
        void Piece(float x, float y, Color a, Color b)
        {
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    p.RoundedRect(new Rect(x + i * 17, y + j * 17, 16, 16), 3, (i + j) % 2 == 0 ? a : b);
        }
        var red = Color.Hex("#ff6b6b"); var yellow = Ui.Lemon;
        Piece(46, 58, red, red.Shade(0.1f));
        Piece(150, 140, red, red.Shade(0.1f));
        Piece(150, 56, yellow, yellow.Shade(0.12f));
        Piece(50, 146, yellow, yellow.Shade(0.12f));
        return tex;
    }
}
