/*
 * Builds the mini golf course and wires the ball to its controller, and separately paints the
 * toy's preview picture. Build lays out green, walls, tee and ball, then hands the ball's parts,
 * the count label and a hole template to GoflControl. It places no hole itself: GoflControl makes
 * the first one from the template in its Start and another a second after each hole made. Heights
 * hang on GreenTop, and the hole's parts also on the height at which GoflControl sets the hole
 * down, so those values have to move together.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Golf;

/// <summary>A putting green that runs on past the edges of the screen, low walls to bank off, the ball on its tee, and the hole.</summary>
public static class GolfScene
{
    /// <summary>
    /// Used for the drawn sphere, its collider, the shadow's drop and the height of the green, so a
    /// change here keeps all four in step.
    /// </summary>
    public const float BallRadius = 0.3f;
    /// <summary>
    /// One radius below the origin, so a ball centred on the origin just rests on the grass.
    /// GoflControl.GoBack teleports the ball to exactly that point.
    /// </summary>
    public const float GreenTop = -BallRadius;
    /// <summary>How fast the grass takes a rolling ball's speed (units per second each second).</summary>
    public const float PuttDeceleration = 0.8f;
    /// <summary>
    /// The course and the preview picture both draw from these colours, so a change here shows in
    /// both.
    /// </summary>
    public static readonly Color Grass = Color.Hex("#8fdc8a");
    public static readonly Color Fringe = Color.Hex("#76c877");
    public static readonly Color WallColour = Color.Hex("#ffd08a");
    public static readonly Color CupDark = Color.Hex("#3b3350");
    public static readonly Color PoleWhite = Color.Hex("#fff8f0");
    public static readonly Color FlagPink = Color.Hex("#ff7a9a");
    public static readonly Color BallWhite = Color.Hex("#fffefa");

    /// <summary>
    /// Everything GoflControl's Start reads has to be assigned by the time it runs: it writes the
    /// count and places the first hole, and with no HolePrefab it places none.
    /// </summary>
    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Mini Golf", Color.Hex("#d8f1ff"), Color.Hex("#f3ffe9"), fieldOfView: 44f);
        // The view takes in the green behind the tee too, so a full-length pull fits in every window shape.
        FitCamera.Aim(scene.Camera, new Vector3(0, 16, -10), new Vector3(0, 0, 6.2f), new Vector2(7.6f, 12.6f), 44f);

        // The green runs on far beyond the screen; stripes of lighter and darker grass show the roll.
        var green = new SceneObject("CheckRay") { Tag = ToyTags.CheckRay, Layer = 0 };
        // The box is 1 thick, so its centre sits half a unit under GreenTop to bring its upper
        // face level with the grass.
        green.Transform.Position = new Vector3(0, GreenTop - 0.5f, 0);
        var gc = green.AddComponent<BoxCollider>(); gc.Size = new Vector3(400, 1, 400); gc.Material = new PhysicsMaterial(0.5f, 0.1f);
        var lawn = new SceneObject("Lawn", green.Transform);
        lawn.Transform.Position = new Vector3(0, GreenTop, 0);
        // A quarter turn back about x carries +Z to +Y, so the quad lies flat and faces up.
        lawn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var gr = lawn.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Quad(400, 400);
        gr.SharedMaterial = new Material("Fringe", Fringe) { Shininess = 0.02f };
        var stripes = new SceneObject("Stripes", green.Transform);
        // Half the strip's 0.004 thickness: the strips' undersides lie level with the lawn and
        // their tops 0.004 above it, so the two greens don't flicker through each other.
        stripes.Transform.Position = new Vector3(0, GreenTop + 0.002f, 0);
        var sr = stripes.AddComponent<MeshRenderer>();
        // Strips -6 to 14 make 21 copies, centred from z -14.4 to 33.6. Each is 1.2 wide at a 2.4
        // step, so equal bands of the darker lawn show between them. Their ends at x ±7 tuck just
        // under the side walls, whose inner faces are at ±6.9.
        sr.Mesh = Stripes(MeshBuilder.RoundedBox(new Vector3(14, 0.004f, 1.2f), 0.001f, 1), -6, 14, 2.4f);
        sr.SharedMaterial = new Material("Grass", Grass) { Shininess = 0.04f };

        var wallMat = new Material("Wall", WallColour) { Shininess = 0.35f, Rim = 0.2f };
        var wallPhys = new PhysicsMaterial(0.2f, 0.7f);
        // The outer walls are solid well past their drawn backs, so even the hardest putt banks off them.
        Wall("Left Wall", new Vector3(-7.2f, 0, 7), new Vector3(0.6f, 0.8f, 24), wallMat, wallPhys, new Vector3(-1, 0, 0));
        Wall("Right Wall", new Vector3(7.2f, 0, 7), new Vector3(0.6f, 0.8f, 24), wallMat, wallPhys, new Vector3(1, 0, 0));
        // Its inner face is at z 19, three units beyond the farthest spot GoflControl picks for a
        // hole (z 16). The side walls end at that same 19, which closes the corners.
        Wall("Back Wall", new Vector3(0, 0, 19.3f), new Vector3(15, 0.8f, 0.6f), wallMat, wallPhys, new Vector3(0, 0, 1));
        Wall("Tee Wall", new Vector3(0, 0, -5.3f), new Vector3(15, 0.8f, 0.6f), wallMat, wallPhys, new Vector3(0, 0, -1));
        // These three stand inside the course and can be hit from all sides, so they pass no
        // outward and are solid just as drawn. The bumper covers x -1.6 to 1.6, across the
        // straight line from the tee to a hole in the middle.
        Wall("Bumper", new Vector3(0, 0, 6.5f), new Vector3(3.2f, 0.8f, 0.8f), wallMat, wallPhys);
        Wall("Left Post", new Vector3(-4.8f, 0, 3.5f), new Vector3(1.4f, 0.8f, 0.8f), wallMat, wallPhys);
        Wall("Right Post", new Vector3(4.8f, 0, 3.5f), new Vector3(1.4f, 0.8f, 0.8f), wallMat, wallPhys);

        var tee = new SceneObject("Tee");
        // Slightly higher than the stripes' tops, so the ring isn't hidden by the grass.
        tee.Transform.Position = new Vector3(0, GreenTop + 0.01f, 0);
        var tr0 = tee.AddComponent<MeshRenderer>();
        tr0.Mesh = MeshBuilder.Torus(0.55f, 0.05f, 40, 8);
        tr0.SharedMaterial = new Material("Tee", new Color(1, 1, 1, 0.8f)) { Unlit = true, Transparent = true };
        tee.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        // The Continue button waits below the tee, clear of the course.
        stage.ContinueButton.Layout(Anchor.Bottom, size: new Vector2(560, 150), offset: new Vector2(0, -120), pivot: new Vector2(0.5f, 1));

        var pill = Ui.Panel(stage.Canvas, "Count Pill", new Color(1, 1, 1, 0.85f), 40);
        pill.Layout(Anchor.Top, size: new Vector2(220, 96), offset: new Vector2(0, 184), pivot: new Vector2(0.5f, 0));
        var count = Ui.Label(pill.Transform, "CountText", "0", 60, Ui.Ink);
        count.Stretch(10, 0, 10, 0);

        var ball = new SceneObject("Golf Ball") { Tag = ToyTags.Ball, Layer = 2 };
        var br = ball.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.Sphere(BallRadius, 28, 18);
        br.SharedMaterial = new Material("Ball", BallWhite) { Shininess = 0.7f, Rim = 0.2f };
        // The drop of one radius less 0.01 puts the shadow just above the grass under a resting
        // ball.
        var sh = ball.AddComponent<BlobShadow>(); sh.Radius = 0.4f; sh.Opacity = 0.3f; sh.Offset = new Vector3(0.08f, -BallRadius + 0.01f, 0.08f);
        var holeTemplate = HoleTemplate();

        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        var rb = ball.AddComponent<RigidBody>();
        // The putt is an impulse of Speed times the pull, so mass 1 makes a full pull of 7 leave
        // at 2.5 × 7 = 17.5 units per second. A heavier ball would weaken every putt and the
        // slope's push with it.
        rb.Mass = 1; rb.Drag = 0.08f; rb.AngularDrag = 0.1f;
        rb.Material = new PhysicsMaterial(0.3f, 0.5f);
        // StopBelow lies under the speed of 0.6 at which GoflControl switches the slope's push
        // off, so the push has ended before the ball gets that slow. The ball goes back to the tee
        // only once its x and z speeds are both under 0.001.
        var rr = ball.AddComponent<RollingResistance>(); rr.StopBelow = 0.5f; rr.Factor = 0.9f; rr.Deceleration = PuttDeceleration;
        // Left without a force here: GoflControl sets a new sideways one with each hole and
        // enables it only while a putt is rolling.
        var slope = ball.AddComponent<ConstantForce>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.45f; trail.StartWidth = 0.45f; trail.EndWidth = 0.05f;
        trail.StartColor = new Color(1, 1, 1, 0.6f); trail.EndColor = new Color(1, 1, 1, 0);

        // A child of the ball, so it travels with it. At radius 1.6 against the ball's 0.3 it
        // gives the finger a far larger target, and as a trigger it doesn't knock against the
        // walls.
        var zone = new SceneObject("Golf Zone", ball.Transform) { Layer = 2 };
        var zc = zone.AddComponent<SphereCollider>(); zc.Radius = 1.6f; zc.IsTrigger = true;

        var g = scene.Controller<GoflControl>(ball);
        g.rb = rb; g.tr = trail; g.slope = slope; g.CountText = count; g.HolePrefab = holeTemplate;
        g.audioSource = scene.Sound;
        g.ballPool = ToyScene.Clip(SoundRecipes.Knock);
        g.ballInPocket = ToyScene.Clip(SoundRecipes.PocketDrop);
        g.lr = new AimGuide(null, 0.16f, 1.6f, new Color(1, 1, 1, 0.95f));
        // Golf passes a press on the zone to BeginTouch. Without this link isTouch stays false and
        // GoflControl's Update ignores the finger.
        zone.AddComponent<Golf>().goflControl = g;
    }

    /// <summary>One mesh of many copies of a strip, one every <paramref name="step"/> along z: one draw for the whole lawn.</summary>
    private static Mesh Stripes(Mesh strip, int from, int to, float step)
    {
        // Both ends count, so -6 to 14 gives 21 copies. A range with to equal to from - 1 gives an
        // empty mesh, and anything shorter fails on a negative array size.
        int n = to - from + 1, v = strip.Positions.Length, k = strip.Indices.Length;
        var pos = new Vector3[n * v]; var nrm = new Vector3[n * v]; var idx = new int[n * k];
        for (int c = 0; c < n; c++)
        {
            var offset = new Vector3(0, 0, (from + c) * step);
            // Copies are only moved, never turned, so the normals carry over unchanged.
            for (int i = 0; i < v; i++) { pos[c * v + i] = strip.Positions[i] + offset; nrm[c * v + i] = strip.Normals[i]; }
            // Each copy's indices are shifted past the vertices before it: with 24 vertices in a
            // strip, index 5 of copy 2 becomes 53. Without the shift every triangle would draw the
            // first strip.
            for (int i = 0; i < k; i++) idx[c * k + i] = strip.Indices[i] + c * v;
        }
        return new Mesh("Stripes", pos, nrm, idx);
    }

    /// <summary>A low wall; <paramref name="outward"/>, for the course's edge, makes it solid two units further on that side than drawn.</summary>
    private static void Wall(string name, Vector3 at, Vector3 size, Material m, PhysicsMaterial phys, Vector3 outward = default)
    {
        // GoflControl plays the knock and the tap feedback only for collisions with this tag.
        var o = new SceneObject(name) { Tag = "Block", Layer = 1 };
        // The caller's y is replaced so that the wall stands on the grass: at 0.8 high its centre
        // comes to -0.3 + 0.4 = 0.1.
        o.Transform.Position = at with { Y = GreenTop + size.Y / 2 };
        var r = o.AddComponent<MeshRenderer>(); r.Mesh = MeshBuilder.RoundedBox(size, 0.25f); r.SharedMaterial = m;
        var c = o.AddComponent<BoxCollider>(); c.Material = phys;
        // Growing by twice outward while shifting the centre by outward leaves the inner face
        // where it is drawn. The right wall goes from 0.6 to 2.6 thick with its centre at x 8.2,
        // so it is solid from 6.9 to 9.5.
        var extra = 2 * Vector3.Abs(outward);
        c.Size = size + extra; c.Center = outward;
    }

    /// <summary>
    /// The meshes are made once and captured by the delegate, so each hole built by it reuses them;
    /// objects and materials are made anew on each run.
    /// </summary>
    private static Template HoleTemplate()
    {
        var cupMesh = MeshBuilder.Disc(0.5f, 36);
        var poleMesh = MeshBuilder.Cylinder(0.05f, 2.4f, 12);
        var flagMesh = MeshBuilder.Extrude(new List<Vector2> { new(0, 0), new(0.9f, -0.3f), new(0, -0.6f) }, 0.03f, 0, 0, "Flag");
        var arrowMesh = AimGuide.ArrowMesh();
        return new Template("Hole", parent =>
        {
            var root = new SceneObject("Hole", parent);
            var cup = new SceneObject("Cup", root.Transform);
            // GoflControl puts the root at y -0.4, and the 0.4 here and below cancels that. The
            // cup ends up 0.006 above GreenTop, just over the stripes' tops at 0.004.
            cup.Transform.LocalPosition = new Vector3(0, GreenTop + 0.4f + 0.006f, 0);
            cup.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var cr = cup.AddComponent<MeshRenderer>(); cr.Mesh = cupMesh;
            cr.SharedMaterial = new Material("Cup", CupDark) { Shininess = 0.05f };
            var pole = new SceneObject("Pole", root.Transform);
            // Half the pole's 2.4 length above the grass, so its foot stands on the green.
            pole.Transform.LocalPosition = new Vector3(0, GreenTop + 0.4f + 1.2f, 0);
            pole.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var pr = pole.AddComponent<MeshRenderer>(); pr.Mesh = poleMesh; pr.SharedMaterial = new Material("Pole", PoleWhite) { Shininess = 0.4f };
            var flag = new SceneObject("Flag", root.Transform);
            // At the pole's top; the flag's outline runs down from its own origin, so it hangs
            // from there.
            flag.Transform.LocalPosition = new Vector3(0.03f, GreenTop + 0.4f + 2.4f, 0);
            var fr = flag.AddComponent<MeshRenderer>(); fr.Mesh = flagMesh; fr.SharedMaterial = new Material("Flag", FlagPink) { Shininess = 0.2f, Emission = 0.15f };
            // GoflControl counts a hole by this tag, then looks up through the parents for the
            // Hole component on the root.
            var trig = new SceneObject("Hole Trigger", root.Transform) { Tag = "Hole", Layer = 1 };
            // Centred on the root at y -0.4, it reaches up to -0.15, while a rolling ball reaches
            // down to -0.3, so the two overlap without the ball having to fall. Entering is
            // enough, at whatever speed.
            var box = trig.AddComponent<BoxCollider>(); box.Size = new Vector3(0.8f, 0.5f, 0.8f); box.IsTrigger = true;
            var burstObj = new SceneObject("Burst", root.Transform);
            burstObj.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            var burst = burstObj.AddComponent<ParticleSystem>();
            // PlayOnEnable is off so that the confetti waits for Hole.InHole instead of going off
            // when the hole appears.
            burst.Settings = ParticlePresets.Confetti with
            {
                Burst = 45, Speed = 8, Size = 0.3f, PlayOnEnable = false,
                Colors = new[] { FlagPink, Ui.Lemon, Ui.Sky, Color.Hex("#ffffff") },
            };
            var arrow = new SceneObject("Slope", root.Transform);
            // On the tee's side of the cup. Hole.ShowSlope turns it to the side the slope pulls,
            // or hides it.
            arrow.Transform.LocalPosition = new Vector3(0, GreenTop + 0.4f + 0.01f, -1.4f);
            arrow.Transform.LocalScale = new Vector3(1.1f);
            var ar = arrow.AddComponent<MeshRenderer>(); ar.Mesh = arrowMesh;
            ar.SharedMaterial = new Material("Slope", new Color(1, 1, 1, 0.45f)) { Unlit = true, Transparent = true };
            // On the root, because Hole destroys its own object at the end and the cup, flag and
            // trigger have to go with it.
            var hole = root.AddComponent<Hole>();
            hole.Particle = burst; hole.meshRenderer = cr; hole.boxCollider = box; hole.slopeArrow = arrow;
            return root;
        });
    }

    /// <summary>
    /// Painted in order, later shapes over earlier ones, with y running down the picture: the cup
    /// is near the top and the ball near the bottom.
    /// </summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(28, 20, 200, 220), 30, Fringe);
        // Stripe tops fall at 30, 72, 114, 156 and 198; the last ends at 218, inside the fringe
        // panel that ends at 240.
        for (int i = 0; i < 5; i++) p.RoundedRect(new Rect(40, 30 + i * 42, 176, 20), 6, Grass);
        p.RoundedRect(new Rect(100, 120, 56, 14), 7, WallColour);
        p.Circle(new Vector2(150, 64), 14, CupDark);
        p.RoundedRect(new Rect(148, 14, 5, 50), 2, PoleWhite);
        p.Polygon(new[] { new Vector2(153, 14), new Vector2(186, 24), new Vector2(153, 34) }, FlagPink);
        p.Circle(new Vector2(128, 206), 12, BallWhite, shaded: true);
        return tex;
    }
}
