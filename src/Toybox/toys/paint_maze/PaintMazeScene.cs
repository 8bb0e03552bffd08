/*
 * Builds the maze toy in two steps that meet in the controller. Build makes the stage, sounds,
 * particles, HUD and complete panel and hands them over through the controller's fields.
 * BuildBoard lays out one level and reads those fields back, so it belongs after Build: without a
 * ball material it falls back to pink, and without a stage it skips the framing. Piece meshes sit
 * in static fields and are shared by successive boards, while the base and the merged walls depend
 * on the level and are made anew. Preview paints its picture without touching the scene.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// The scene of the paint maze: a tilted view over a board of soft tiles inside raised walls, the
/// ball, the level pill, the mode's sound and vibration switches, the swipe line and the complete
/// panel. The board of the chosen level is built when the level manager wakes. No behaviour here.
/// </summary>
public static class PaintMazeScene
{
    public const int WallLayer = 1, BallLayer = 2;
    /// <summary>What the ball's ray may meet: everything but the ball itself.</summary>
    public const int WallMask = PhysicsWorld.AllLayers & ~(1 << BallLayer);
    /// <summary>
    /// TileTop is the height the board is measured from: tiles end at it, the ball rests on it, and
    /// the base and walls are placed relative to it.
    /// </summary>
    public const float TileTop = 0f, CameraPitch = 72f, WallHeight = 0.6f;

    public static readonly Color Backdrop = Color.Hex("#efe6ff"), BackdropLow = Color.Hex("#ffeef3");
    public static readonly Color TileBlank = Color.Hex("#fbf7ff"), WallColour = Color.Hex("#b7a3ec"), BaseColour = Color.Hex("#9c86dc");
    public static readonly Color DotColour = Color.Hex("#d9cdf5");

    /// <summary>The level gradients, one drawn per level; the ball takes the colour each starts from.</summary>
    public static readonly MazeGradient[] Gradients =
    [
        new(Ui.Pink, Ui.Peach, Ui.Lemon),
        new(Ui.Mint, Ui.Sky, Ui.Lavender),
        new(Ui.Lemon, Color.Hex("#9be58a"), Color.Hex("#5fcfcf")),
        new(Ui.Sky, Color.Hex("#c59cf5"), Ui.Pink),
        new(Ui.Coral, Color.Hex("#ffb3d1"), Color.Hex("#c9b8ff")),
        new(Color.Hex("#6fd6a8"), Ui.Lemon, Color.Hex("#ff9d7a")),
    ];

    /// <summary>
    /// Created by the first BuildBoard and reused afterwards, so a change made to one of these
    /// meshes would show on every piece that uses it.
    /// </summary>
    private static Mesh? tileMesh, dotMesh, ringMesh, wallMesh, ballMesh;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Paint Maze", Backdrop, BackdropLow);
        // The negative angle tips the camera down. BuildBoard uses the same constant to work out
        // how tall the board looks, so the two must stay in step.
        stage.Camera.Transform.Rotation = MathUtil.FromEuler(-CameraPitch, 0, 0);

        var c = scene.Controller<GameManagerPopSplat>("GameManagerPopSplat");
        c.stage = stage;
        c.sound = scene.Sound;
        c.Music = new SceneObject("Music").AddComponent<AudioSource>();
        c.Music.SceneObject.AddComponent<AudioState>();
        c.Ballpop = ToyScene.Clip(SoundRecipes.PopRound);
        c.Levelcomplete = ToyScene.Clip(SoundRecipes.Chime);
        c.Levelfail = ToyScene.Clip(SoundRecipes.Lose);
        c.ButtonClick = ToyScene.Clip(SoundRecipes.Button);
        // BallMat is filled from the same array in the same order, so one index picks a gradient
        // and its matching ball material. That material takes the gradient's last key.
        c.Mygrads.AddRange(Gradients);
        // the ball wears the colour its painting heads for
        foreach (var g in Gradients) c.BallMat.Add(new Material("Ball", g.Keys[^1].Shade(-0.05f)) { Shininess = 0.75f, Rim = 0.35f });
        c.lcemojis.AddRange([IconKind.Star, IconKind.Heart, IconKind.Check]);

        c.splash = new SceneObject("Splash").AddComponent<ParticleSystem>();
        c.splash.Settings = ParticlePresets.Burst with
        {
            Burst = 9, Speed = 2.6f, Lifetime = 0.45f, Size = 0.2f, Direction = Vector3.UnitY, SpreadDegrees = 70,
            Gravity = new Vector3(0, -9, 0), PlayOnEnable = false,
        };
        // This position is provisional; BuildBoard moves the emitter to suit the size of each
        // level.
        c.confetti = FlatStage.Particles("Confetti", new Vector3(0, 0.5f, 0), ParticlePresets.Confetti with { Burst = 90, Speed = 9f });

        // the HUD: the level pill, the mode's switches and the swipe line
        var pill = stage.Hint("LEVEL 1", width: 360, fontSize: 44);
        c.LevelPill = pill.SceneObject;
        // A pill without a "Text" child throws here, whereas a child without a Label only leaves
        // levelno null, which the next line allows for.
        c.levelno = pill.Transform.Find("Text")!.SceneObject.GetComponent<Label>();
        if (c.levelno != null) { c.levelno.Bold = true; c.levelno.Color = Ui.Ink; }
        // The panel has zero alpha, so it draws nothing itself and serves as one parent through
        // which both switches can be shown or hidden.
        var hud = Ui.Panel(stage.Canvas, "Hud", new Color(1, 1, 1, 0), 0);
        hud.Stretch();
        c.Hud = hud.SceneObject;
        c.SoundBtn = Ui.RoundIconButton(hud.Transform, "Sound", IconKind.SoundOn, SwitchSize);
        c.SoundBtn.Layout(Anchor.TopRight, size: new Vector2(SwitchSize, SwitchSize), offset: new Vector2(-ToyStage.Margin, 60));
        c.Soundoff = OffCover(c.SoundBtn, IconKind.SoundOff);
        c.VibBtn = Ui.RoundIconButton(hud.Transform, "Vibration", IconKind.Hand, SwitchSize);
        // Sits below the sound switch: 60 from the top, plus its 112 height, plus a gap of 24,
        // gives 196.
        c.VibBtn.Layout(Anchor.TopRight, size: new Vector2(SwitchSize, SwitchSize), offset: new Vector2(-ToyStage.Margin, 60 + SwitchSize + 24));
        c.VibOff = OffCover(c.VibBtn, IconKind.Close);
        var tray = stage.Tray(96);
        var swipetxt = Ui.Label(tray.Transform, "swipetxt", "Swipe to roll the ball and paint every tile", 38, Ui.InkSoft);
        swipetxt.Bold = false;
        swipetxt.Layout(Anchor.TopEdge, size: new Vector2(0, 46));
        c.Tray = tray.SceneObject;

        // the complete panel
        var (dim, card, _) = Ui.PopupCard(stage.Canvas, "LcPanel", new Vector2(820, 760), IconKind.Star, Ui.Lemon, "Level complete!");
        c.lcmainemoji = card.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        Ui.BodyLine(card.Transform, "Painted", "Every tile painted", 300);
        c.NextBtn = Ui.PillButton(card.Transform, "Next", "Next", true, 190, new Vector2(560, 130), 58);
        c.RetryBtn = Ui.PillButton(card.Transform, "Retry", "Retry", false, 56, new Vector2(440, 110), 46);
        // The panel starts hidden. LcPanel refers to the dim layer rather than the card, so that
        // is the object to activate.
        dim.SceneObject.SetActive(false);
        c.LcPanel = dim.SceneObject;
    }

    public const float SwitchSize = 112;

    /// <summary>The picture a switch shows while it is off: a round cover with the off icon over the on icon.</summary>
    private static SceneObject OffCover(Button b, IconKind icon)
    {
        // A corner radius of half the side, 56 for a 112 switch, turns the square panel into a
        // circle that covers the button's own icon.
        var cover = Ui.Panel(b.Transform, "Off", Ui.Card, SwitchSize / 2);
        cover.Stretch();
        Ui.Icon(cover.Transform, "Icon", icon, Ui.Coral, SwitchSize * 0.5f);
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }

    /// <summary>Where cell (0, 0) of a level lies; cell (x, y) is <c>x</c> to the right and <c>y</c> nearer the player.</summary>
    public static Vector3 CellOrigin(MazeLevel level) => new(-(level.Width - 1) / 2f, 0, -(level.Height - 1) / 2f);

    /// <summary>The board of a level: the base, the walls as one mesh (each with its collider), the tiles and the ball.</summary>
    public static (BallController ball, SceneObject model) BuildBoard(MazeLevel level, GameManagerPopSplat c)
    {
        // Cells are 1 unit apart, so a 0.94 tile leaves a 0.06 groove to its neighbour, and a 0.98
        // wall block leaves 0.02.
        tileMesh ??= MeshBuilder.RoundedBox(new Vector3(0.94f, 0.24f, 0.94f), 0.08f, 2);
        dotMesh ??= MeshBuilder.Disc(0.11f, 20);
        ringMesh ??= MeshBuilder.Torus(0.3f, 0.035f, 28, 6);
        wallMesh ??= MeshBuilder.RoundedBox(new Vector3(0.98f, WallHeight, 0.98f), 0.16f, 2);
        ballMesh ??= MeshBuilder.Sphere(BallController.Radius, 32, 20);
        // Centres the board on the world origin: a level 6 wide and 7 high starts at (-2.5, 0,
        // -3), and its last cell lies at (2.5, 0, 3).
        var origin = CellOrigin(level);
        var board = new SceneObject("Board");

        var slab = new SceneObject("Base", board.Transform);
        // The base is 0.36 thick, so a centre at -0.42 puts its top at -0.24, exactly where the
        // 0.24 thick tiles end.
        slab.Transform.Position = new Vector3(0, TileTop - 0.42f, 0);
        var sr = slab.AddComponent<MeshRenderer>();
        sr.Mesh = MeshBuilder.RoundedBox(new Vector3(level.Width + 0.3f, 0.36f, level.Height + 0.3f), 0.18f, 3);
        sr.SharedMaterial = new Material("Base", BaseColour) { Shininess = 0.25f };

        var walls = new List<Vector3>();
        // One dot material serves all tiles, so recolouring it would change every dot at once.
        var dotMat = new Material("Dot", DotColour) { Unlit = true };
        // A cell that is neither wall nor floor gets no object, which leaves the base showing
        // there.
        for (int y = 0; y < level.Height; y++)
            for (int x = 0; x < level.Width; x++)
            {
                var at = origin + new Vector3(x, 0, y);
                if (level.IsWall(x, y))
                {
                    // The centre comes to 0.06, so a 0.6 high block runs from the base's top at
                    // -0.24 to 0.36 above the tiles.
                    walls.Add(at + new Vector3(0, TileTop + WallHeight / 2 - 0.24f, 0));
                    // This object only collides; the visible block comes from the merged mesh
                    // below. Its box fills the full cell, so adjoining walls leave no gap between
                    // their colliders, unlike the slightly narrower blocks that are drawn.
                    var w = new SceneObject("Wall", board.Transform) { Layer = WallLayer, Tag = "Wall" };
                    w.Transform.Position = at + new Vector3(0, TileTop + 0.12f, 0);
                    w.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
                }
                else if (level.IsFloor(x, y)) Tile(board.Transform, at, x, y, dotMat);
            }
        var wallObj = new SceneObject("Walls", board.Transform);
        var wr = wallObj.AddComponent<MeshRenderer>();
        wr.Mesh = Copies(wallMesh, walls, "Walls");
        wr.SharedMaterial = new Material("Wall", WallColour) { Shininess = 0.35f, Rim = 0.25f };

        // The ball has no parent here, so removing the board object does not remove the ball with
        // it.
        var ball = new SceneObject("PaintBall") { Layer = BallLayer, Tag = ToyTags.Ball };
        ball.Transform.Position = origin + new Vector3(level.StartX, TileTop + BallController.Radius, level.StartY);
        ball.AddComponent<SphereCollider>().Radius = BallController.Radius;
        // The visible sphere is a child of the object that holds the collider, so it can be turned
        // or scaled without altering the collision shape.
        var model = new SceneObject("Ball", ball.Transform);
        var br = model.AddComponent<MeshRenderer>();
        br.Mesh = ballMesh;
        br.SharedMaterial = c.BallMat.Count > 0 ? c.BallMat[0] : new Material("Ball", Ui.Pink);
        model.Transform.LocalScale = new Vector3(0.99f);
        var shadow = ball.AddComponent<BlobShadow>();
        // The ball's centre is one radius above the tiles, so this offset lays the shadow 0.01
        // above them and keeps it from flickering against their surface.
        shadow.Radius = BallController.Radius * 1.15f; shadow.Opacity = 0.28f; shadow.Offset = new Vector3(0, -BallController.Radius + 0.01f, 0);
        var bc = ball.AddComponent<BallController>();
        bc.Ball = model;
        bc.rollSound = ball.AddComponent<AudioSource>();
        ball.AddComponent<AudioState>();
        bc.launch = ToyScene.Clip(SoundRecipes.Whoosh);
        bc.arrive = ToyScene.Clip(SoundRecipes.Knock);

        // the view: tilted down over the board, the whole board inside the band the chrome leaves free
        float pitch = CameraPitch * MathUtil.Deg2Rad;
        // Seen at 72 degrees, the depth shrinks by sin 72, about 0.95. A 6 by 7 level therefore
        // asks for about 6.6 by 7.8 units, margins included.
        c.stage?.FramePlay(new Vector3(0, TileTop, 0), new Vector2(level.Width + 0.6f, level.Height * MathF.Sin(pitch) + 1.1f));
        if (c.confetti != null) c.confetti.Transform.Position = new Vector3(0, 1.5f, level.Height * 0.25f);
        return (bc, model);
    }

    private static void Tile(Transform board, Vector3 at, int x, int y, Material dotMat)
    {
        var t = new SceneObject("Tile", board);
        t.Transform.Position = at + new Vector3(0, TileTop - 0.12f, 0);
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = tileMesh;
        // Body and ring each get a material of their own per tile, so one tile can be painted
        // without colouring the rest.
        r.SharedMaterial = new Material("Tile", TileBlank) { Shininess = 0.3f };
        var pop = new SceneObject("Pop", t.Transform);
        pop.Transform.LocalPosition = new Vector3(0, 0.125f, 0);
        // The disc faces along Z, so a quarter turn about X lays it face up, 0.005 above the
        // tile's top.
        pop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var pr = pop.AddComponent<MeshRenderer>(); pr.Mesh = dotMesh; pr.SharedMaterial = dotMat;
        var ring = new SceneObject("Ring", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var rr = ring.AddComponent<MeshRenderer>(); rr.Mesh = ringMesh;
        rr.SharedMaterial = new Material("Ring", Color.White) { Shininess = 0.6f };
        ring.SetActive(false);
        var g = t.AddComponent<GroundPiece>();
        // Hands the piece its parts and its cell, so it can be matched to level coordinates
        // without working back from its position.
        g.Pop = pop; g.Ring = ring; g.Body = r; g.RingRenderer = rr; g.X = x; g.Y = y;
    }

    /// <summary>One mesh of copies of a piece at the given places: one draw for all the walls.</summary>
    public static Mesh Copies(Mesh piece, IReadOnlyList<Vector3> at, string name)
    {
        // Each copy takes its own block of v vertices and k indices. Copies are only moved, never
        // turned, so normals carry over unchanged. An empty list gives a mesh with no vertices.
        int v = piece.Positions.Length, k = piece.Indices.Length;
        var pos = new Vector3[at.Count * v]; var nrm = new Vector3[at.Count * v]; var idx = new int[at.Count * k];
        for (int c = 0; c < at.Count; c++)
        {
            for (int i = 0; i < v; i++) { pos[c * v + i] = piece.Positions[i] + at[c]; nrm[c * v + i] = piece.Normals[i]; }
            // Indices must point into their own copy's block: with 24 vertices per piece, index 5
            // of copy 2 becomes 53.
            for (int i = 0; i < k; i++) idx[c * k + i] = piece.Indices[i] + c * v;
        }
        return new Mesh(name, pos, nrm, idx);
    }

    /// <summary>The home card picture: a small maze half painted along a gradient, the ball rolling on.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var maze = MazeLevel.FromRows("######", "#o...#", "####.#", "#....#", "#.####", "#....#", "######");
        // Centres the maze in the 256 pixel square: 6 by 7 cells of 34 give 204 by 238, so it
        // starts at (26, 9).
        float cell = 34, ox = 128 - maze.Width * cell / 2, oy = 128 - maze.Height * cell / 2;
        p.RoundedRect(new Rect(ox - 6, oy - 6, maze.Width * cell + 12, maze.Height * cell + 12), 18, BaseColour);
        int painted = 0;
        var g = Gradients[0];
        for (int y = 0; y < maze.Height; y++)
            for (int x = 0; x < maze.Width; x++)
            {
                var r = new Rect(ox + x * cell + 2, oy + y * cell + 2, cell - 4, cell - 4);
                if (maze.IsWall(x, y)) p.RoundedRect(r, 7, WallColour);
                else if (maze.IsFloor(x, y)) p.RoundedRect(r, 6, y <= 3 ? g.Evaluate(painted++ / 8f) : TileBlank);
            }
        // The half cell offsets put the ball in the middle of cell (1, 3), at pixel (77, 128), the
        // left end of the last painted row.
        p.Circle(new Vector2(ox + 1.5f * cell, oy + 3.5f * cell), 13, g.Keys[2].Shade(-0.1f), shaded: true);
        return tex;
    }
}
