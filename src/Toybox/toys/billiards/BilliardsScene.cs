/*
 * Builds the pool table's scene and paints its preview picture. Build sets up stage and camera,
 * lays out the table, makes the cue ball and a rack template, and wires them into the
 * BidaController, which re-racks from that template. Felt, cushions, frame and pocket parts all
 * take their places from the same dimension constants, so the holes in the felt and the triggers
 * under them stay in line. X runs across the table, Z along it with the player at the positive
 * end, and Y is up.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Billiards;

/// <summary>The pool table seen from above: felt with six open pockets, cushions, a wooden frame, the rack and the cue ball.</summary>
public static class BilliardsScene
{
    /// <summary>
    /// A resting ball's centre is at FeltTop + BallRadius = -0.05 + 0.55 = 0.5, the height written
    /// out in CueStart and Rack. Change the radius or FeltTop and those two must follow, or the
    /// balls start sunk in the cloth or above it.
    /// </summary>
    public const float BallRadius = 0.55f;
    /// <summary>
    /// Measured from the table's centre to the cushion faces, so the playing area is 18 by 34.
    /// </summary>
    public const float HalfWidth = 9f, HalfLength = 17f;
    /// <summary>
    /// The two are not the same kind of measure: CornerPocket is the full side of a corner opening
    /// and also the width of a side opening, while SidePocket is half a side opening's length. A
    /// side pocket is therefore 1.5 by 2.
    /// </summary>
    public const float CornerPocket = 1.5f, SidePocket = 1.0f;
    public const float FeltTop = -0.05f;
    /// <summary>
    /// Deep enough to hide a pocketed ball: resting here its top is at -1.25 + 1.1 = -0.15, a
    /// little under the cloth.
    /// </summary>
    public const float CheckRayTop = -1.25f;
    /// <summary>Where the rack's front ball sits (the foot spot, far from the player).</summary>
    public const float FootSpot = -8.5f;
    public static readonly Vector3 CueStart = new(0, 0.5f, 8.5f);

    public const int TableLayer = 1, BallLayer = 2;

    public static readonly Color Felt = Color.Hex("#5fc7b4");
    public static readonly Color Wood = Color.Hex("#c98b62");
    public static readonly Color CueWhite = Color.Hex("#fffdf6");
    public static readonly Color PocketDark = Color.Hex("#2f2638");
    /// <summary>
    /// Rack and Preview index this by running ball number, so it needs at least fifteen entries; a
    /// shorter list would throw while racking.
    /// </summary>
    public static readonly Color[] BallColours =
    {
        Color.Hex("#ffd84d"), Color.Hex("#5c9dff"), Color.Hex("#ff6b6b"), Color.Hex("#a77bf2"), Color.Hex("#ff9f45"),
        Color.Hex("#45c486"), Color.Hex("#d1606f"), Color.Hex("#3f3550"), Color.Hex("#ffe58f"), Color.Hex("#9cc4ff"),
        Color.Hex("#ffa3a3"), Color.Hex("#cdb3ff"), Color.Hex("#ffc68f"), Color.Hex("#8fe0b5"), Color.Hex("#ec9aa5"),
    };

    private static Func<MeshDetail, Mesh> BallMesh { get; } = MeshDetailWatch.Shared(d => MeshBuilder.Sphere(BallRadius, d));

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Billiards", Color.Hex("#fbe3ef"), Color.Hex("#d6e6ff"), fieldOfView: PlayerBallBida.BaseFieldOfView);
        // Looking down at the table from a little towards the player's end.
        var target = new Vector3(0, 0, -1.2f);
        // At 80 degrees and 60 units this puts the camera about 59.1 up and 10.4 towards the
        // player from the target, which is z = 9.2.
        var from = target + new Vector3(0, MathF.Sin(80f * MathUtil.Deg2Rad), MathF.Cos(80f * MathUtil.Deg2Rad)) * 60;
        // The frame's outer edges lie at 10.9 and 18.9 from the centre, inside the 11.2 and 22.2
        // asked for here. A wider frame needs larger margins.
        FitCamera.Aim(scene.Camera, from, target, new Vector2(HalfWidth + 2.2f, HalfLength + 5.2f), PlayerBallBida.BaseFieldOfView);
        var detail = MeshDetailWatch.On(scene.Camera, target);

        BuildTable(detail);

        var controllerObj = new SceneObject("BidaController");
        var label = new SceneObject("Shots", controllerObj.Transform);
        label.Transform.Position = new Vector3(0, 0.75f, HalfLength + 1.15f);
        var text = label.AddComponent<TextMesh>();
        text.Size = 1.05f;
        text.Color = Color.Hex("#fff6e8");

        var burstObj = new SceneObject("Rack Burst", controllerObj.Transform);
        burstObj.Transform.Position = new Vector3(0, 2, FootSpot);
        var burst = burstObj.AddComponent<ParticleSystem>();
        // Confetti over the spot where the rack stood, sized for a table this big.
        burst.Settings = ParticlePresets.Confetti with
        {
            Burst = 90, Speed = 16, Gravity = new Vector3(0, -12, 0), Size = 0.75f, Colors = BallColours, PlayOnEnable = false,
        };

        var cue = CueBall(stage.Sound, detail);
        // This is the recipe, not the balls on the table. The first rack is instantiated from it
        // below and the controller does the same for later ones, so a change in Rack reaches them
        // all.
        var rack = Rack(stage.Sound, detail);

        var c = scene.Controller<BidaController>(controllerObj);
        c.countText = text;
        c.redBall15 = rack;
        c.player = cue;
        c.rackBurst = burst;
        // The link runs both ways: the controller sends the cue ball back before a re-rack, and
        // the cue ball holds the controller in turn.
        cue.controller = c;
        // The controller destroys whatever this field holds when it re-racks; left unset, the
        // first balls would stay on the table among the new ones.
        c.rack = scene.Instantiate(rack);
    }

    private static void BuildTable(MeshDetailWatch detail)
    {
        var table = new SceneObject("Table");
        var feltMat = new Material("Felt", Felt) { Shininess = 0.05f, Rim = 0.1f };
        var woodMat = new Material("Wood", Wood) { Shininess = 0.45f, Rim = 0.15f };
        var cushionMat = new Material("Cushion", Color.Hex("#3f9f8f")) { Shininess = 0.1f, Rim = 0.12f };
        var feltPhys = new PhysicsMaterial(0.35f, 0.1f);
        var cushionPhys = new PhysicsMaterial(0.2f, 0.78f);
        float W = HalfWidth, L = HalfLength, s = CornerPocket, h = SidePocket, t = 0.6f;
        // Boxes are placed by their centre, so half the thickness is taken off to bring the upper
        // face exactly to FeltTop.
        float fy = FeltTop - t / 2;

        // The felt leaves the six pockets open: a centre piece and four side strips.
        Piece(detail, table, "Felt", new Vector3(0, fy, 0), new Vector3(2 * (W - s), t, 2 * L), feltMat, feltPhys, "Table", radius: 0);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                // Each strip runs from the side pocket's edge to the corner pocket's edge, z = 1
                // to 15.5, and covers x = 7.5 to 9. What it leaves bare is exactly what Pockets()
                // lists.
                float z0 = h, z1 = L - s;
                Piece(detail, table, "Felt", new Vector3(sx * (W - s / 2), fy, sz * (z0 + z1) / 2), new Vector3(s, t, z1 - z0), feltMat, feltPhys, "Table", radius: 0);
            }

        // Cushions between the pockets.
        float ch = 0.75f, cy = FeltTop + ch / 2, ct = 0.9f;
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                // The same span as the felt strips, so a cushion never stands across a pocket's
                // mouth.
                float z0 = h, z1 = L - s;
                Piece(detail, table, "Cushion", new Vector3(sx * (W + ct / 2), cy, sz * (z0 + z1) / 2), new Vector3(ct, ch, z1 - z0), cushionMat, cushionPhys, "Block", radius: 0.2f);
            }
        // The end cushions stop at x = -7.5 and 7.5, where the corner openings begin.
        foreach (float sz in new[] { -1f, 1f })
            Piece(detail, table, "Cushion", new Vector3(0, cy, sz * (L + ct / 2)), new Vector3(2 * (W - s), ch, ct), cushionMat, cushionPhys, "Block", radius: 0.2f);

        // The wooden frame around it all, closing the pockets' outer sides.
        float fw = 1.0f, fh = 1.2f, fyy = FeltTop + fh / 2 - 0.2f;
        // The cushions' outer faces, 9.9 and 17.9, where the frame starts. The long rails also
        // cover the corners, so the end rails fit between them.
        float ow = W + ct, ol = L + ct;
        foreach (float sx in new[] { -1f, 1f })
            Piece(detail, table, "Frame", new Vector3(sx * (ow + fw / 2), fyy, 0), new Vector3(fw, fh, 2 * (ol + fw)), woodMat, cushionPhys, "Block", radius: 0.35f);
        foreach (float sz in new[] { -1f, 1f })
            Piece(detail, table, "Frame", new Vector3(0, fyy, sz * (ol + fw / 2)), new Vector3(2 * ow, fh, fw), woodMat, cushionPhys, "Block", radius: 0.35f);
        // Pocket corners of the frame: fill the cushion gaps at the outer edge.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Piece(detail, table, "Frame", new Vector3(sx * (W + ct / 2), fyy, sz * (L + ct / 2)), new Vector3(ct, fh, ct), woodMat, cushionPhys, "Block", radius: 0.3f);
        // Closes the gap between the side cushions behind each side pocket. The block spans x =
        // 9.4 to 9.9, set back 0.4 from the cushion face so that it stays clear of the mouth.
        foreach (float sx in new[] { -1f, 1f })
            Piece(detail, table, "Frame", new Vector3(sx * (W + ct / 2 + 0.2f), fyy, 0), new Vector3(ct - 0.4f, fh, 2 * h), woodMat, cushionPhys, "Block", radius: 0.2f);

        // The pockets: round holes in the felt with dark wells under them, and the triggers that hear a ball go in.
        var collarMat = new Material("Pocket Collar", Felt) { Shininess = 0.05f, Rim = 0.1f };
        var wellMat = new Material("Pocket", PocketDark) { Shininess = 0.15f, Rim = 0.05f };
        var bottomMat = new Material("Pocket Bottom", PocketDark.Shade(-0.35f)) { Shininess = 0.02f };
        var lipMat = new Material("Pocket Lip", Color.Hex("#7a4f3a")) { Shininess = 0.6f, Rim = 0.2f };
        // Comes to 1.08. With the collar's 0.04 above it, the well ends at -1.17, just over the
        // CheckRay surface at -1.25, so that surface does not cut through it.
        float wellDepth = FeltTop - CheckRayTop - 0.12f;
        foreach (var (px, pz, sx2, sz2) in Pockets())
        {
            var p = new SceneObject("Pocket", table.Transform) { Tag = "Hole", Layer = TableLayer };
            // The extra 0.1 lowers the trigger's top to -0.15. A ball rolling on the felt reaches
            // down only to -0.05, so it has to sink into the opening before it touches the
            // trigger.
            p.Transform.Position = new Vector3(px, (FeltTop + CheckRayTop) / 2 - 0.1f, pz);
            var box = p.AddComponent<BoxCollider>();
            box.Size = new Vector3(sx2, FeltTop - CheckRayTop, sz2);
            box.IsTrigger = true;
            // The collar is only drawn. It has no collider, so what a ball really falls through is
            // the whole rectangle between the felt pieces, not the round mouth.
            PocketPiece(detail, table, "Pocket Collar", new Vector3(px, FeltTop - 0.02f, pz), d => PocketCollar(sx2, sz2, d), collarMat);
            // Starts at the collar's underside, 0.04 below the felt, and is placed by its middle,
            // hence the half depth.
            PocketPiece(detail, table, "Pocket Well", new Vector3(px, FeltTop - 0.04f - wellDepth / 2, pz), d => PocketWell(sx2, sz2, wellDepth, d), wellMat);
            var lip = new SceneObject("Pocket Lip", table.Transform);
            lip.Transform.Position = new Vector3(px, FeltTop, pz);
            lip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            // One lip mesh serves corner and side pockets because PocketRadius gives 0.73 for
            // both: the shorter side of each opening is 1.5. If SidePocket fell below 0.75, the
            // side mouths would shrink and this ring would no longer match.
            var lr = lip.AddComponent<MeshRenderer>(); detail.Keep(lr, PocketLip); lr.SharedMaterial = lipMat;
            var bottom = new SceneObject("Pocket Bottom", table.Transform);
            // Raised 0.01 above the well's lower end so the disc closes the hole from inside.
            bottom.Transform.Position = new Vector3(px, FeltTop - 0.04f - wellDepth + 0.01f, pz);
            bottom.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var br = bottom.AddComponent<MeshRenderer>(); br.Mesh = PocketBottom; br.SharedMaterial = bottomMat;
        }

        // The surface under the table that aiming rays meet and pocketed balls land on.
        var check = new SceneObject("CheckRay") { Tag = ToyTags.CheckRay, Layer = 0 };
        // The box is 1 high, so its centre sits half a unit under the surface wanted.
        check.Transform.Position = new Vector3(0, CheckRayTop - 0.5f, 0);
        check.AddComponent<BoxCollider>().Size = new Vector3(2 * (W + 2.5f), 1f, 2 * (L + 2.5f));

        // The floor far below: a ball that jumps the table lands here.
        var floor = new SceneObject("Respawn") { Tag = "Respawn", Layer = TableLayer };
        floor.Transform.Position = new Vector3(0, -12, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        var shadow = table.AddComponent<BlobShadow>();
        shadow.Radius = W + 6; shadow.Opacity = 0.18f; shadow.Offset = new Vector3(0.8f, -0.9f, 0.8f);
    }

    /// <summary>The radius of a pocket's round mouth: the widest circle its opening in the felt holds.</summary>
    public static float PocketRadius(float sx, float sz) => MathF.Min(sx, sz) / 2 - 0.02f;

    /// <summary>
    /// Made on first use and then kept, so all pockets share one disc; changing that mesh in place
    /// would change every pocket.
    /// </summary>
    private static Mesh? pocketBottom;
    /// <summary>The leather edge round a pocket's mouth, catching the light above the dark hole.</summary>
    private static Func<MeshDetail, Mesh> PocketLip { get; } = MeshDetailWatch.Shared(d => MeshBuilder.Torus(CornerPocket / 2 - 0.02f, 0.07f, d));
    private static Mesh PocketBottom => pocketBottom ??= MeshBuilder.Disc(CornerPocket / 2, 32);

    private static List<Vector2> Rectangle(float sx, float sz) =>
        new() { new(-sx / 2, -sz / 2), new(sx / 2, -sz / 2), new(sx / 2, sz / 2), new(-sx / 2, sz / 2) };

    /// <summary>Felt filling the corners of a pocket's square opening, leaving its round mouth.</summary>
    private static Mesh PocketCollar(float sx, float sz, MeshDetail detail) =>
        PerforatedMeshes.Slab(Rectangle(sx, sz), new[] { (Vector2.Zero, PocketRadius(sx, sz)) }, 0.04f, 0, detail, "Pocket Collar");

    /// <summary>The pocket's dark round wall going down from its mouth, lit from above so the hole reads deep.</summary>
    private static Mesh PocketWell(float sx, float sz, float depth, MeshDetail detail) =>
        PerforatedMeshes.Slab(Rectangle(sx + 0.1f, sz + 0.1f), new[] { (Vector2.Zero, PocketRadius(sx, sz)) }, depth, 0, detail, "Pocket Well");

    /// <summary>A pocket piece built in the XY plane, laid flat so its thickness runs up and down.</summary>
    private static void PocketPiece(MeshDetailWatch detail, SceneObject table, string name, Vector3 at, Func<MeshDetail, Mesh> mesh, Material mat)
    {
        var o = new SceneObject(name, table.Transform);
        o.Transform.Position = at;
        // A quarter turn back about X points the mesh's local Z straight up and lays its local Y
        // along the table.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var r = o.AddComponent<MeshRenderer>(); detail.Keep(r, mesh); r.SharedMaterial = mat;
    }

    /// <summary>Centre and size of each pocket opening.</summary>
    public static IEnumerable<(float x, float z, float sx, float sz)> Pockets()
    {
        float W = HalfWidth, L = HalfLength, s = CornerPocket, h = SidePocket;
        foreach (float sx in new[] { -1f, 1f })
        {
            foreach (float sz in new[] { -1f, 1f }) yield return (sx * (W - s / 2), sz * (L - s / 2), s, s);
            // The side opening is longer than it is wide, 1.5 by 2, and centred on z = 0.
            yield return (sx * (W - s / 2), 0, s, 2 * h);
        }
    }

    private static void Piece(MeshDetailWatch detail, SceneObject parent, string name, Vector3 at, Vector3 size, Material mat, PhysicsMaterial phys, string tag, float radius = 0.05f)
    {
        var o = new SceneObject(name, parent.Transform) { Tag = tag, Layer = TableLayer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        // Felt gets practically sharp edges so that neighbouring pieces meet without a groove, and
        // its mesh is not handed to the detail watch. Other pieces have their rounding held below
        // half their thinnest side: a 0.5 thick block allows up to about 0.238. The collider is
        // always the full box, so rounding never alters a bounce.
        if (radius <= 0) r.Mesh = MeshBuilder.RoundedBox(size, 0.001f, 1);
        else detail.Keep(r, d => MeshBuilder.RoundedBox(size, MathF.Min(radius, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2.1f), d));
        r.SharedMaterial = mat;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = phys;
    }

    private static PlayerBallBida CueBall(AudioSource sound, MeshDetailWatch detail)
    {
        var o = new SceneObject("Cue Ball") { Tag = ToyTags.Ball, Layer = BallLayer };
        o.Transform.Position = CueStart;
        var r = o.AddComponent<MeshRenderer>();
        detail.Keep(r, BallMesh);
        r.SharedMaterial = new Material("Cue", CueWhite) { Shininess = 0.85f, Rim = 0.25f };
        AddShadow(o);
        o.AddComponent<SphereCollider>().Radius = BallRadius;
        var rb = BallBody(o);
        var ball = o.AddComponent<PlayerBallBida>();
        ball.rb = rb;
        ball.audioSource = sound;
        ball.ballClack = ToyScene.Clip(SoundRecipes.Clack);
        ball.ballPool = ToyScene.Clip(SoundRecipes.Thud);
        ball.ballInPocket = ToyScene.Clip(SoundRecipes.PocketDrop);

        // A wider ring to press than the ball itself, and the ready ring that shows it may be struck.
        var zone = new SceneObject("Touch Zone", o.Transform) { Layer = BallLayer };
        var zc = zone.AddComponent<SphereCollider>();
        // Being a trigger, the zone lets other balls roll through it; a solid sphere four times
        // the ball's radius would push them away.
        zc.Radius = 2.2f; zc.IsTrigger = true;
        // The ring lies on the cloth under the ball; it follows the ball without turning as the ball rolls.
        var ring = new SceneObject("circle");
        ring.Transform.Position = o.Transform.Position + PlayerBallBida.RingOffset;
        ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var rr = ring.AddComponent<MeshRenderer>();
        detail.Keep(rr, d => MeshBuilder.Torus(1.0f, 0.08f, d));
        rr.SharedMaterial = new Material("Ready Ring", new Color(1, 1, 1, 0.85f)) { Unlit = true, Transparent = true };
        // The ring is modelled in its local XY plane, so pulsing X and Y widens it on the cloth
        // and leaves its thickness alone.
        ring.AddComponent<Pulse>().Axes = new Vector3(1, 1, 0);
        ball.circle = ring;
        ball.aim = new AimGuide(null, 0.32f, 3.2f, new Color(1, 1, 1, 0.9f));
        return ball;
    }

    /// <summary>
    /// Cue ball and object balls share this setup, which keeps their masses equal, so a full hit
    /// can pass nearly all its speed on.
    /// </summary>
    private static RigidBody BallBody(SceneObject o)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1;
        rb.Drag = 0.18f;
        rb.AngularDrag = 0.35f;
        rb.Material = new PhysicsMaterial(0.15f, 0.95f);
        o.AddComponent<RollingResistance>().rb = rb;
        return rb;
    }

    private static void AddShadow(SceneObject o)
    {
        var s = o.AddComponent<BlobShadow>();
        // Dropping by the radius less 0.01 puts the shadow just above the cloth, clear of the
        // felt's own surface.
        s.Radius = BallRadius * 1.25f; s.Opacity = 0.3f; s.Offset = new Vector3(0.12f, -BallRadius + 0.01f, 0.12f);
    }

    /// <summary>Fifteen object balls in a triangle, its point towards the player.</summary>
    public static Template Rack(AudioSource sound, MeshDetailWatch detail) => new("Rack", parent =>
    {
        var root = new SceneObject("Rack", parent);
        float gap = BallRadius * 2 * 1.04f; // a hair apart, so a break passes from ball to ball instead of shoving the pack
        int n = 0;
        for (int row = 0; row < 5; row++)
            for (int i = 0; i <= row; i++)
            {
                var o = new SceneObject($"Ball {n + 1}", root.Transform) { Tag = ToyTags.Ball, Layer = BallLayer };
                // Each row is centred on x = 0 and lies one triangle height, 0.866 of the gap,
                // behind the last. With a gap of 1.144 the last row spans x = -2.29 to 2.29 at z =
                // -12.46, and neighbours in all directions are 1.144 apart.
                o.Transform.Position = new Vector3((i - row / 2f) * gap, 0.5f, FootSpot - row * gap * 0.866f);
                var r = o.AddComponent<MeshRenderer>();
                detail.Keep(r, BallMesh);
                r.SharedMaterial = new Material("Ball", BallColours[n]) { Shininess = 0.8f, Rim = 0.22f };
                AddShadow(o);
                o.AddComponent<SphereCollider>().Radius = BallRadius;
                var rb = BallBody(o);
                var ball = o.AddComponent<RedBall>();
                ball.rb = rb;
                ball.audioSource = sound;
                ball.ballClack = ToyScene.Clip(SoundRecipes.Clack);
                ball.ballPool = ToyScene.Clip(SoundRecipes.Thud);
                ball.ballInPocket = ToyScene.Clip(SoundRecipes.PocketDrop);
                // Counts on across rows to fifteen, the number BidaController.RackSize waits for.
                // Adding or removing a row means changing both, or the rack would end early or not
                // at all.
                n++;
            }
        return root;
    });

    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(48, 8, 160, 240), 22, Wood);
        p.RoundedRect(new Rect(60, 20, 136, 216), 10, Felt);
        foreach (var (x, y) in new[] { (64f, 24f), (192f, 24f), (62f, 128f), (194f, 128f), (64f, 232f), (192f, 232f) })
            p.Circle(new Vector2(x, y), 9, PocketDark);
        int k = 0;
        // Follows Rack's order, so each ball has the same colour in the picture as on the table.
        // Steps of 17 and 15 keep nearly the same triangle, as 17 * 0.866 is 14.7.
        for (int row = 0; row < 5; row++)
            for (int i = 0; i <= row; i++)
                p.Circle(new Vector2(128 + (i - row / 2f) * 17, 96 - row * 15), 8, BallColours[k++], shaded: true);
        p.Circle(new Vector2(128, 190), 8.5f, CueWhite, shaded: true);
        return tex;
    }
}
