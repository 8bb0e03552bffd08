/*
 * Builds the table-tennis scene and paints its catalogue picture. Build lays out the table, net,
 * scoring zones and finger surface first, then the sounds and interface, and last the ball and
 * paddles, because their components are handed references to what was made before. Play then runs
 * in those components, which recognise each other by the tags given here, so a changed tag changes
 * scoring, sound or hits. Positions share one frame: X runs across the table, Y is up, and Z rises
 * from the player's end towards the computer's.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PingPong;

/// <summary>A table-tennis table seen from the player's end, two paddles, the ball, the score and the end panel.</summary>
public static class PingPongScene
{
    /// <summary>
    /// The table spans Z -14 to 0, so its middle is -7, the same value as BallPingPong.NetZ; moving
    /// either edge without NetZ would put the net off centre.
    /// </summary>
    public const float TableTop = 3.85f, TableHalfWidth = 3.8f, TableNear = -14f, TableFar = 0f;
    public const float PaddleHeight = 5.6f;
    public static readonly Color TableBlue = Color.Hex("#6fa8f5");
    public static readonly Color PlayerRed = Color.Hex("#ff6f7d");
    public static readonly Color ComputerViolet = Color.Hex("#a98cf0");
    public static readonly Color LineWhite = Color.Hex("#f7fbff");
    public static readonly Color BallOrange = Color.Hex("#ffb45c");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Ping Pong", Color.Hex("#ffe9d6"), Color.Hex("#d9ecff"), fieldOfView: 46f);
        FitCamera.Aim(scene.Camera, new Vector3(0, 13.5f, -25f), new Vector3(0, 3.2f, -7.5f), new Vector2(4.6f, 7.2f), 46f);

        // The ball plays its bounce sound only for collisions tagged "Block".
        var table = new SceneObject("Table") { Tag = "Block", Layer = 1 };
        // The box is 0.3 thick and placed by its centre, so dropping it by half of that leaves the
        // upper face exactly at TableTop.
        table.Transform.Position = new Vector3(0, TableTop - 0.15f, (TableNear + TableFar) / 2);
        var size = new Vector3(2 * TableHalfWidth, 0.3f, TableFar - TableNear);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.RoundedBox(size, 0.08f);
        tr.SharedMaterial = new Material("Table", TableBlue) { Shininess = 0.3f, Rim = 0.15f };
        var tc = table.AddComponent<BoxCollider>(); tc.Size = size; tc.Material = new PhysicsMaterial(0.3f, 0.86f);
        var lineMat = new Material("Lines", LineWhite) { Unlit = true };
        // Stripe positions are relative to the table's centre, whose upper face is at 0.15. A
        // stripe 0.01 thick centred at 0.152 rises to 0.157, just proud of the surface, so the two
        // faces don't coincide and flicker.
        Stripe(table.Transform, new Vector3(0, 0.152f, 0), new Vector3(0.07f, 0.01f, size.Z - 0.1f), lineMat);
        foreach (float sx in new[] { -1f, 1f }) Stripe(table.Transform, new Vector3(sx * (TableHalfWidth - 0.06f), 0.152f, 0), new Vector3(0.1f, 0.01f, size.Z), lineMat);
        foreach (float sz in new[] { -1f, 1f }) Stripe(table.Transform, new Vector3(0, 0.152f, sz * (size.Z / 2 - 0.06f)), new Vector3(size.X, 0.01f, 0.1f), lineMat);
        var shadow = table.AddComponent<BlobShadow>(); shadow.Radius = 9; shadow.Opacity = 0.15f; shadow.Offset = new Vector3(0, -3.6f, 0);

        var net = new SceneObject("Net") { Tag = "Net", Layer = 1 };
        // Half the net's 0.7 height is added, so it stands on the table from 3.85 up to 4.55.
        net.Transform.Position = new Vector3(0, TableTop + 0.35f, BallPingPong.NetZ);
        var netSize = new Vector3(2 * TableHalfWidth + 0.4f, 0.7f, 0.06f);
        var nr = net.AddComponent<MeshRenderer>();
        nr.Mesh = MeshBuilder.RoundedBox(netSize, 0.03f);
        nr.SharedMaterial = new Material("Net", new Color(1, 1, 1, 0.7f)) { Transparent = true, Shininess = 0.1f };
        net.AddComponent<BoxCollider>().Size = netSize;

        // The two zones meet under the net, so a ball that drops on either side of it lands in one
        // or the other.
        Zone(ToyTags.Ball, BallPingPong.NetZ, 60);    // the computer's side: the player scores
        Zone("Hole", -60, BallPingPong.NetZ);   // the player's side: the computer scores

        // The invisible surface the finger ray meets, at the paddle's height over the player's end.
        var check = new SceneObject("CheckRay") { Tag = ToyTags.CheckRay, Layer = 3 };
        // The surface covers Z -26 to -2 and X -15 to 15, wider than the paddle's own Z limits of
        // -17 to -8, so a finger somewhat outside them still gives an aim point that MoveTo can
        // clamp. Its top is at 5.61, which sets the paddle's height as it follows the finger.
        check.Transform.Position = new Vector3(0, PaddleHeight, -14);
        // As a trigger it does not block the ball or the paddles.
        var cc = check.AddComponent<BoxCollider>(); cc.Size = new Vector3(30, 0.02f, 24); cc.IsTrigger = true;

        var sounds = new SceneObject("Sounds").AddComponent<PingPongSound>();
        sounds.audioSource = stage.Sound;
        sounds.pingPong = ToyScene.Clip(SoundRecipes.PaddleHit);
        sounds.table = ToyScene.Clip(SoundRecipes.TableBounce);

        // The score pill and the end-of-match panel.
        var pill = Ui.Panel(stage.Canvas, "Score", new Color(1, 1, 1, 0.85f), 40);
        pill.Layout(Anchor.Top, size: new Vector2(300, 96), offset: new Vector2(0, 184), pivot: new Vector2(0.5f, 0));
        var score = Ui.Label(pill.Transform, "ScoreText", "0 - 0", 60, Ui.Ink);
        score.Stretch(10, 0, 10, 0);
        // Built visible; BallPingPong.Start hides it, and ShowEnd writes WIN or LOSE into the
        // label before showing it.
        var panel = Ui.Panel(stage.Canvas, "WinLosePanel", new Color(1, 1, 1, 0.94f), 60);
        panel.ShadowSize = 30;
        panel.Layout(Anchor.Center, size: new Vector2(720, 560), offset: new Vector2(0, -60));
        var result = Ui.Label(panel.Transform, "Text", "WIN", 140, Ui.Ink);
        result.Layout(Anchor.Top, size: new Vector2(640, 200), offset: new Vector2(0, 70), pivot: new Vector2(0.5f, 0));
        var cont = Ui.ContinueButton(panel.Transform, "continueBtn");
        cont.Layout(Anchor.Bottom, size: new Vector2(520, 150), offset: new Vector2(0, -60), pivot: new Vector2(0.5f, 1));

        var hint = Ui.Panel(stage.Canvas, "Hint", new Color(1, 1, 1, 0.75f), 34);
        hint.Layout(Anchor.Bottom, size: new Vector2(640, 80), offset: new Vector2(0, -70), pivot: new Vector2(0.5f, 1));
        Ui.Label(hint.Transform, "Text", "Slide the paddle into the ball", 40, Ui.InkSoft).Stretch(16, 0, 16, 0);

        var ballObj = new SceneObject("Ball") { Tag = ToyTags.Ball, Layer = 2 };
        ballObj.Transform.Position = BallPingPong.ServePoint;
        var br = ballObj.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.Sphere(0.3f, 24, 16);
        br.SharedMaterial = new Material("Ball", BallOrange) { Shininess = 0.6f, Rim = 0.2f };
        var ballShadow = ShadowMarker("Ball Shadow", 0.38f);
        var playerShadow = ShadowMarker("Paddle Shadow", 0.9f);

        var player = Paddle("Player Paddle", "Player", PlayerRed, new Vector3(0, PaddleHeight, -13.5f));
        // The same height and Z are written into PingPongComputer.Update, which reapplies them
        // each frame; changing them only here would make the paddle jump when play starts.
        var computer = Paddle("Computer Paddle", "Computer", ComputerViolet, new Vector3(0, 5.16f, -0.88f));

        var col = ballObj.AddComponent<SphereCollider>(); col.Radius = 0.3f;
        var rb = ballObj.AddComponent<RigidBody>();
        rb.Mass = 0.1f; rb.Drag = 0.05f;
        rb.Material = new PhysicsMaterial(0.2f, 0.85f);
        var ball = ballObj.AddComponent<BallPingPong>();
        // The body and collider are required, since StartAgain uses them without a null check.
        // Both paddles also fall back on ball.rb in their Start, so it has to be set by then.
        ball.rb = rb; ball.sphereCollider = col; ball.pingPongSound = sounds; ball.Shadow = ballShadow;
        ball.ScoreText = score; ball.text = result; ball.WinLosePanel = panel.SceneObject; ball.continueBtn = cont;
        // a won match throws confetti up from the player's end of the table, round the panel
        var confettiObj = new SceneObject("Win Confetti");
        confettiObj.Transform.Position = new Vector3(0, 2.5f, -9f);
        ball.winConfetti = confettiObj.AddComponent<ParticleSystem>();
        // PlayOnEnable is off so that nothing bursts when the scene opens; ShowEnd plays it on a
        // win. Capacity 160 leaves room for the full burst of 140.
        ball.winConfetti.Settings = ParticlePresets.Confetti with
        {
            Burst = 140, Speed = 14, SpeedJitter = 0.5f, Direction = Vector3.UnitY, SpreadDegrees = 65, Gravity = new Vector3(0, -10, 0),
            Lifetime = 2.2f, Size = 0.32f, PlayOnEnable = false, Capacity = 160,
            Colors = new[] { Ui.Pink, Ui.Lemon, Ui.Mint, Ui.Sky, BallOrange },
        };
        // Served hides the hint at the first touch, and BallPingPong does not show it again, even
        // for a new match.
        ball.hint = hint.SceneObject;

        var pp = player.AddComponent<PingPongPlayer>();
        pp.Ball = ball; pp.pingPongSound = sounds; pp.Shadow = playerShadow;
        var pc = computer.AddComponent<PingPongComputer>();
        pc.Ball = ball; pc.pingPongSound = sounds;
    }

    /// <summary>
    /// Adds one painted line as a child of the parent, with no collider, so the ball bounces on the
    /// table beneath and not on the line.
    /// </summary>
    private static void Stripe(Transform parent, Vector3 at, Vector3 size, Material m)
    {
        var o = new SceneObject("Line", parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>(); r.Mesh = MeshBuilder.RoundedBox(size, 0.004f, 1); r.SharedMaterial = m;
    }

    /// <summary>
    /// Makes an invisible scoring volume between two Z values, z0 being the lower, since z1 - z0 is
    /// its length. The ball reads the tag to decide who gets the point.
    /// </summary>
    private static void Zone(string tag, float z0, float z1)
    {
        var o = new SceneObject("Zone " + tag) { Tag = tag, Layer = 1 };
        // With height 12.8 around Y -3, the top is at 3.4, below the table's underside at 3.55. A
        // ball resting or bouncing on the table therefore never touches a zone; it has to fall
        // past the edge first.
        o.Transform.Position = new Vector3(0, -3, (z0 + z1) / 2);
        var c = o.AddComponent<BoxCollider>(); c.Size = new Vector3(120, 12.8f, z1 - z0); c.IsTrigger = true;
    }

    /// <summary>
    /// Makes a free-standing shadow, not a child of its owner, because the ball and the player's
    /// paddle place it themselves each frame at Y 3.87, just above the table. The zero offset keeps
    /// it exactly where they put it.
    /// </summary>
    private static SceneObject ShadowMarker(string name, float radius)
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<BlobShadow>(); s.Radius = radius; s.Opacity = 0.3f; s.Offset = Vector3.Zero;
        return o;
    }

    /// <summary>
    /// Builds a paddle whose root carries the body and the script, while the blade child carries
    /// the collider.
    /// </summary>
    private static SceneObject Paddle(string name, string tag, Color colour, Vector3 at)
    {
        var root = new SceneObject(name) { Tag = tag, Layer = 2 };
        root.Transform.Position = at;
        // The tag is repeated on the blade because the ball's trigger handler reads it from the
        // object that owns the collider.
        var blade = new SceneObject("Blade", root.Transform) { Tag = tag, Layer = 2 };
        var r = blade.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(0.82f, 0.16f, 40, 0.05f);
        r.SharedMaterial = new Material("Rubber", colour) { Shininess = 0.2f, Rim = 0.25f, Emission = 0.25f };
        var handle = new SceneObject("Handle", root.Transform);
        handle.Transform.LocalPosition = new Vector3(0, -1.0f, 0);
        var hr = handle.AddComponent<MeshRenderer>();
        hr.Mesh = MeshBuilder.RoundedBox(new Vector3(0.28f, 0.8f, 0.2f), 0.1f);
        hr.SharedMaterial = new Material("Wood", Color.Hex("#e2b48a")) { Shininess = 0.3f };
        // The 1.64 sides are twice the blade's 0.82 radius, so the corners reach slightly beyond
        // the round shape. The handle has no collider, so the ball passes through it.
        blade.AddComponent<BoxCollider>().Size = new Vector3(1.64f, 1.64f, 0.35f);
        // Kinematic, so gravity and the ball's impacts don't push the paddle; it goes where its
        // script's MovePosition and MoveRotation calls send it.
        var rb = root.AddComponent<RigidBody>(); rb.IsKinematic = true; rb.UseGravity = false;
        rb.Material = new PhysicsMaterial(0.3f, 0.6f);
        return root;
    }

    /// <summary>
    /// Paints a flat picture without building the scene. Perspective is faked by size: the table is
    /// 116 wide at the far edge and 196 at the near one, and the player's paddle has radius 30
    /// against the computer's 18.
    /// </summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Polygon(new[] { new Vector2(70, 60), new Vector2(186, 60), new Vector2(226, 210), new Vector2(30, 210) }, TableBlue);
        p.RoundedRect(new Rect(124, 60, 8, 150), 2, LineWhite);
        p.RoundedRect(new Rect(40, 128, 176, 10), 3, new Color(1, 1, 1, 0.8f));
        p.Circle(new Vector2(96, 190), 30, PlayerRed, shaded: true);
        p.Circle(new Vector2(160, 70), 18, ComputerViolet, shaded: true);
        p.Circle(new Vector2(142, 120), 9, BallOrange, shaded: true);
        return tex;
    }
}
