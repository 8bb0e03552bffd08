/*
 * Builds the scenes of three toys in code and paints a catalogue picture for each. A build method
 * creates the stage, gets a detail watch from Aim, puts up the fixed parts, then makes the moving
 * pieces in a loop and hands each its body, sound source and clip. Draw needs that watch, so Aim
 * comes before any mesh. DragCollideToys registers these methods, and its scripted drags press at
 * fixed screen fractions, so moving a camera or a starting piece can make them miss.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>The scenes of the three drag-and-collide toys: the cradle, the tilt tray and the wooden cubes.</summary>
public static class DragCollideScenes
{
    /// <summary>
    /// The frame does not widen with the count: a sixth ball would put the end one at 2.65, and its
    /// swing would reach 5.25, past the posts at 4.9.
    /// </summary>
    public const int BallCount = 5;
    public const float CradleBallRadius = 0.5f, StringLength = 4.2f, PivotY = 3.6f;
    /// <summary>A hair of space between the balls, so each knock passes from one pair to the next.</summary>
    public const float BallGap = 0.06f;
    /// <summary>
    /// The furthest a cradle ball swings or is pulled from hanging straight, in degrees: the end balls
    /// then stop a hair inside the posts.
    /// </summary>
    public const float MaxSwingDegrees = 30f;
    public static readonly Color Chrome = Color.Hex("#dfe6f2");
    public static readonly Color FrameColour = Ui.Lavender;
    public static readonly Color Lilac = Color.Hex("#efe6ff");
    public static readonly Color TrayBlue = Color.Hex("#9fd0ff");
    public static readonly Color TrayFloor = Color.Hex("#c7e4ff");
    public static readonly Color CubeFloor = Color.Hex("#f3dcc0");
    /// <summary>
    /// BuildCubes takes one entry per cube by index, so its eight cubes need at least eight
    /// entries; CubesPreview picks from the same array.
    /// </summary>
    public static readonly Color[] WoodColours =
    {
        Color.Hex("#f2c894"), Ui.Peach, Ui.Lemon, Color.Hex("#a6e88f"),
        Ui.Sky, Color.Hex("#d79cf5"), Ui.Pink, Color.Hex("#e8b07c"),
    };

    /// <summary>Aims the camera at the toy and gives the detail its meshes are cut for there.</summary>
    private static MeshDetailWatch Aim(ToyScene scene, Vector3 target, Vector3 from, Vector2 half, float fov)
    {
        FitCamera.Aim(scene.Camera, from, target, half, fov);
        return MeshDetailWatch.On(scene.Camera, target);
    }

    /// <summary>
    /// Sets the material at once but hands the watch a function that makes the mesh for a given
    /// MeshDetail, not a finished mesh, so values captured by a caller's lambda must not change
    /// afterwards.
    /// </summary>
    private static MeshRenderer Draw(MeshDetailWatch detail, SceneObject o, Func<MeshDetail, Mesh> mesh, Material m)
    {
        var r = o.AddComponent<MeshRenderer>(); r.SharedMaterial = m; detail.Keep(r, mesh); return r;
    }

    // ---- Newton's cradle ----

    public static void BuildCradle(ToyScene scene)
    {
        var stage = scene.CreateStage("Newtons Cradle", Lilac, Color.Hex("#ffe6f0"), fieldOfView: 40f);
        // The frame keeps a margin inside the window in every shape.
        var detail = Aim(scene, new Vector3(0, 0.6f, 0), new Vector3(0, 2.2f, 14), new Vector2(6.3f, 5.4f), 40f);

        var frameMat = new Material("Frame", FrameColour) { Shininess = 0.5f, Rim = 0.25f };
        var frame = new SceneObject("Frame");
        var baseObj = new SceneObject("Base", frame.Transform);
        baseObj.Transform.Position = new Vector3(0, -1.75f, 0);
        Draw(detail, baseObj, d => MeshBuilder.RoundedBox(new Vector3(10.8f, 0.5f, 3.4f), 0.22f, d), frameMat);
        var sh = baseObj.AddComponent<BlobShadow>(); sh.Radius = 6.2f; sh.Opacity = 0.2f; sh.Offset = new Vector3(0.2f, -0.26f, 0.2f);
        var postMesh = MeshDetailWatch.Shared(d => MeshBuilder.RoundedBox(new Vector3(0.22f, 5.6f, 0.22f), 0.1f, d));
        var barMesh = MeshDetailWatch.Shared(d => MeshBuilder.RoundedBox(new Vector3(10.0f, 0.22f, 0.22f), 0.1f, d));
        foreach (float z in new[] { -1.3f, 1.3f })
        {
            foreach (float x in new[] { -4.9f, 4.9f })
            {
                var post = new SceneObject("Post", frame.Transform);
                // The post is 5.6 tall around y 0.9: its foot, at -1.9, is sunk 0.4 into the base
                // and its top, at 3.7, ends inside the bar.
                post.Transform.Position = new Vector3(x, PivotY - 2.7f, z);
                Draw(detail, post, postMesh, frameMat);
            }
            var bar = new SceneObject("Bar", frame.Transform);
            bar.Transform.Position = new Vector3(0, PivotY + 0.05f, z);
            Draw(detail, bar, barMesh, frameMat);
        }

        var stringMat = new Color(0.35f, 0.3f, 0.45f, 0.8f);
        var ballMesh = MeshDetailWatch.Shared(d => MeshBuilder.Sphere(CradleBallRadius, d, maxSegments: 32));
        var clip = ToyScene.Clip(SoundRecipes.MetalTing);
        for (int i = 0; i < BallCount; i++)
        {
            // Taking off half of BallCount - 1 centres the row: five balls spaced 1.06 apart lie
            // at -2.12, -1.06, 0, 1.06 and 2.12. The 2f keeps an even count centred too.
            float x = (i - (BallCount - 1) / 2f) * (2 * CradleBallRadius + BallGap);
            var o = new SceneObject($"Newton Ball {i + 1}") { Layer = 2 };
            o.Transform.Position = new Vector3(x, PivotY - StringLength, 0);
            Draw(detail, o, ballMesh, new Material("Chrome", Chrome) { Shininess = 0.95f, Rim = 0.45f });
            // The offset drops the shadow onto the base: 0.6 - 1.5 + 0.01 = -0.89 from a centre at
            // -0.6 gives -1.49, a hundredth above the base's top face.
            var bs = o.AddComponent<BlobShadow>(); bs.Radius = 0.5f; bs.Opacity = 0.25f; bs.Offset = new Vector3(0.1f, -(PivotY - StringLength) - 1.5f + 0.01f, 0.1f);
            // Two strings from the ball up to the front and back bars.
            foreach (float z in new[] { -1.3f, 1.3f })
            {
                var s = new SceneObject("String", o.Transform);
                var line = s.AddComponent<LineRenderer>();
                // Local points make the strings turn with the ball. The upper end lies on the
                // hinge's axis, which runs along z, so it stays at its bar during a swing; the
                // lower end starts inside the ball.
                line.UseWorldSpace = false;
                line.SetPosition(0, new Vector3(0, CradleBallRadius * 0.6f, 0));
                line.SetPosition(1, new Vector3(0, StringLength, z));
                line.Width = 0.035f; line.Color = stringMat;
            }
            o.AddComponent<SphereCollider>().Radius = CradleBallRadius;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 1; rb.Drag = 0.02f; rb.AngularDrag = 0.5f;
            rb.Material = new PhysicsMaterial(0f, 1f);
            // Leaves free only travel in x and y and turning about z, the motion the hinge allows,
            // so a knock cannot push a ball out of the row.
            rb.Locks = BodyLocks.PositionZ | BodyLocks.RotationX | BodyLocks.RotationY;
            var hinge = o.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0, StringLength, 0);
            hinge.Axis = Vector3.UnitZ;
            // At 30 degrees an end ball's centre moves out by 4.2 * sin 30 = 2.1 to 4.22 and its
            // edge to 4.72, short of the post's inner face at 4.79.
            hinge.LimitDegrees = (-MaxSwingDegrees, MaxSwingDegrees); // the end balls swing out no further than the frame
            var nb = o.AddComponent<NewtonBall>();
            nb.rigidbody = rb; nb.audioSource = stage.Sound; nb.clip = clip;
            nb.pivot = new Vector3(x, PivotY, 0);
        }
    }

    /// <summary>
    /// Positions are pixels with y growing downwards, so a change to the scene's sizes does not
    /// reach this picture. Ball 0 is drawn pulled out, 22 pixels higher than the rest, and each
    /// ball is painted after its string to cover the string's end.
    /// </summary>
    public static Texture CradlePreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(24, 208, 208, 22), 10, FrameColour);
        p.RoundedRect(new Rect(34, 40, 10, 170), 5, FrameColour);
        p.RoundedRect(new Rect(212, 40, 10, 170), 5, FrameColour);
        p.RoundedRect(new Rect(34, 36, 188, 10), 5, FrameColour);
        for (int i = 0; i < 5; i++)
        {
            float x = i == 0 ? 58 : 84 + (i - 1) * 30;
            float y = i == 0 ? 138 : 160;
            p.Polygon(new[] { new Vector2(x - 1, y), new Vector2(x + 1, y), new Vector2(x + 1 + (i == 0 ? 40 : 0), 44), new Vector2(x - 1 + (i == 0 ? 40 : 0), 44) }, Color.Hex("#6d6080"));
            p.Circle(new Vector2(x, y), 14, Chrome, shaded: true);
        }
        return tex;
    }

    // ---- the tilt tray ----

    public const float TrayHalfX = 4.2f, TrayHalfZ = 7.2f, MetalRadius = 0.45f;

    public static void BuildTray(ToyScene scene)
    {
        var stage = scene.CreateStage("Tilt Tray", Color.Hex("#e4f4ff"), Lilac, fieldOfView: 40f);
        var detail = Aim(scene, new Vector3(0, 0, -0.2f), new Vector3(0, 30, -0.2f), new Vector2(TrayHalfX + 1.2f, TrayHalfZ + 3.4f), 40f);

        var trayMat = new Material("Tray", TrayBlue) { Shininess = 0.35f, Rim = 0.2f };
        var floorMat = new Material("Tray Floor", TrayFloor) { Shininess = 0.15f };
        var floor = new SceneObject("Floor") { Tag = "Floor", Layer = 1 };
        // Puts the floor's top face at y -0.45, one radius below zero, so a resting ball's centre
        // is at y 0, the height MetalBall aims its drags at.
        floor.Transform.Position = new Vector3(0, -MetalRadius - 0.25f, 0);
        Draw(detail, floor, d => MeshBuilder.RoundedBox(new Vector3(2 * TrayHalfX, 0.5f, 2 * TrayHalfZ), 0.2f, d), floorMat);
        var fc = floor.AddComponent<BoxCollider>(); fc.Size = new Vector3(2 * TrayHalfX, 0.5f, 2 * TrayHalfZ); fc.Material = new PhysicsMaterial(0.1f, 0.2f);
        var lid = new SceneObject("Lid") { Layer = PhysicsWorld.IgnorePointerLayer }; // a clear cover keeps the balls in the tray however hard they are thrown
        // The underside is at 0.75 - 0.1 = 0.65, which is 0.2 above a resting ball's top, so balls
        // roll free of it. It lies between the camera and the balls, hence the layer that pointers
        // ignore.
        lid.Transform.Position = new Vector3(0, MetalRadius + 0.3f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(2 * TrayHalfX, 0.2f, 2 * TrayHalfZ);
        var rim = new PhysicsMaterial(0.1f, 0.55f);
        void Rim(string n, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(n) { Tag = "Block", Layer = 1 };
            o.Transform.Position = at;
            Draw(detail, o, d => MeshBuilder.RoundedBox(size, 0.25f, d), trayMat);
            var c = o.AddComponent<BoxCollider>(); c.Size = size; c.Material = rim;
        }
        // Walls are 0.6 thick and centred 0.3 outside the half size, so their inner faces meet the
        // floor's edge. The long pair is 1.2 longer than the floor and fills the corners; the
        // short pair fits between.
        Rim("Rim", new Vector3(-TrayHalfX - 0.3f, 0, 0), new Vector3(0.6f, 1.2f, 2 * TrayHalfZ + 1.2f));
        Rim("Rim", new Vector3(TrayHalfX + 0.3f, 0, 0), new Vector3(0.6f, 1.2f, 2 * TrayHalfZ + 1.2f));
        Rim("Rim", new Vector3(0, 0, -TrayHalfZ - 0.3f), new Vector3(2 * TrayHalfX, 1.2f, 0.6f));
        Rim("Rim", new Vector3(0, 0, TrayHalfZ + 0.3f), new Vector3(2 * TrayHalfX, 1.2f, 0.6f));
        var shadow = floor.AddComponent<BlobShadow>(); shadow.Radius = 8; shadow.Opacity = 0.15f; shadow.Offset = new Vector3(0.4f, -0.3f, -0.4f);

        var tray = new SceneObject("GravityMetalBall");
        var mesh = MeshDetailWatch.Shared(d => MeshBuilder.Sphere(MetalRadius, d, maxSegments: 28));
        var clip = ToyScene.Clip(SoundRecipes.MetalTing);
        var rng = new RandomSource(11);
        var tints = new[] { Chrome, Color.Hex("#ffd6e6"), Color.Hex("#d6f0ff"), Color.Hex("#fff1c9"), Color.Hex("#e0d6ff") };
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject($"Metal Ball {i + 1}", tray.Transform) { Layer = 2 };
            // Whole-number division gives four columns by three rows: i = 5 lands around (-0.8,
            // 0). Columns are 1.6 apart and a ball strays 0.2 at most, so neighbouring centres
            // stay at least 1.2 apart, more than the 0.9 diameter.
            o.Transform.Position = new Vector3(((i % 4) - 1.5f) * 1.6f + rng.Range(-0.2f, 0.2f), 0, ((i / 4) - 1) * 2.2f + rng.Range(-0.2f, 0.2f));
            Draw(detail, o, mesh, new Material("Steel", tints[i % tints.Length]) { Shininess = 0.95f, Rim = 0.45f });
            var bs = o.AddComponent<BlobShadow>(); bs.Radius = 0.5f; bs.Opacity = 0.28f; bs.Offset = new Vector3(0.12f, -MetalRadius + 0.01f, -0.12f);
            o.AddComponent<SphereCollider>().Radius = MetalRadius;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 1; rb.Drag = 0.25f; rb.AngularDrag = 0.4f;
            rb.Material = new PhysicsMaterial(0.1f, 0.6f);
            // GravityMetalBall writes the tilt into this component, which it looks for once, in
            // its Start, among the tray's children. A ball without it, or under another parent,
            // would not answer the tilt.
            o.AddComponent<ConstantForce>();
            var keep = o.AddComponent<KeepInside>();
            keep.Min = new Vector3(-TrayHalfX, -1.5f, -TrayHalfZ); keep.Max = new Vector3(TrayHalfX, 1.5f, TrayHalfZ);
            var mb = o.AddComponent<MetalBall>();
            mb.rigidbody = rb; mb.audioSource = stage.Sound; mb.clip = clip;
        }
        // Added after the loop, when the balls are already children to be collected. MetalBall
        // also asks this controller's gate at each press and hold, and goes ungated if there is no
        // controller.
        scene.Controller<GravityMetalBall>(tray);
        stage.Hint("Arrow keys tilt the tray");
    }

    public static Texture TrayPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(40, 16, 176, 224), 26, TrayBlue);
        p.RoundedRect(new Rect(52, 28, 152, 200), 18, TrayFloor);
        var rng = new RandomSource(3);
        // The ranges keep the balls, 13 pixels in radius, inside the tray floor: the lowest
        // reaches 210 + 13 = 223 of 228. They may overlap.
        for (int i = 0; i < 9; i++)
            p.Circle(new Vector2(rng.Range(72f, 184f), rng.Range(120f, 210f)), 13, Chrome, shaded: true);
        return tex;
    }

    // ---- the wooden cubes ----

    public static void BuildCubes(ToyScene scene)
    {
        var stage = scene.CreateStage("Wood Cubes", Color.Hex("#fff1e0"), Color.Hex("#e9f3ff"), fieldOfView: 40f);
        var detail = Aim(scene, new Vector3(0, 4.2f, 0), new Vector3(0, 5.5f, 15), new Vector2(5.9f, 5.6f), 40f); // the whole room, where the cubes are thrown

        var woodFloor = new Material("Floor", CubeFloor) { Shininess = 0.15f };
        var wallMat = new Material("Wall", Color.Hex("#f7e8d6")) { Shininess = 0.1f };
        var phys = new PhysicsMaterial(0.6f, 0.25f);
        // A null material makes an unseen wall: it gets no renderer and goes on the layer that
        // pointers ignore, so a finger reaches the cubes through the glass. The collider is added
        // either way.
        void Slab(string n, string tag, Vector3 at, Vector3 size, Material? m)
        {
            var o = new SceneObject(n) { Tag = tag, Layer = m == null ? PhysicsWorld.IgnorePointerLayer : 1 };
            o.Transform.Position = at;
            if (m != null) Draw(detail, o, d => MeshBuilder.RoundedBox(size, 0.15f, d), m);
            var c = o.AddComponent<BoxCollider>(); c.Size = size; c.Material = phys;
        }
        // The slabs' inner faces bound a room with x from -5 to 5, y from 0 to 9.5 and z from -2
        // to 2.
        Slab("Floor", "Floor", new Vector3(0, -0.5f, 0), new Vector3(11, 1, 5), woodFloor);
        Slab("Back", "Block", new Vector3(0, 4.5f, -2.3f), new Vector3(11, 10, 0.6f), wallMat);
        Slab("Glass", "Block", new Vector3(0, 4.5f, 2.3f), new Vector3(11, 10, 0.6f), null); // a clear front keeps cubes in reach
        Slab("Left", "Block", new Vector3(-5.3f, 4.5f, 0), new Vector3(0.6f, 10, 5), wallMat);
        Slab("Right", "Block", new Vector3(5.3f, 4.5f, 0), new Vector3(0.6f, 10, 5), wallMat);
        Slab("Ceiling", "Block", new Vector3(0, 9.8f, 0), new Vector3(11, 0.6f, 5), null);

        var clip = ToyScene.Clip(SoundRecipes.Knock);
        var manager = new SceneObject("WoodCubeManager");
        for (int i = 0; i < 8; i++)
        {
            float size = i % 3 == 0 ? 1.4f : 1.1f;
            var o = new SceneObject($"Wood Cube {i + 1}") { Layer = 2 };
            // The lower four stand on the floor. The upper four start 1.6 higher, 0.2 clear of the
            // tallest lower cube, and drop. At 2.2 apart, neighbours clear each other at any turn
            // about y: half diagonals of 0.99 and 0.78 add up to 1.77.
            o.Transform.Position = new Vector3(((i % 4) - 1.5f) * 2.2f, size / 2 + (i / 4) * 1.6f, 0);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            Draw(detail, o, d => MeshBuilder.RoundedBox(new Vector3(size), 0.18f, d), new Material("Wood", WoodColours[i]) { Shininess = 0.25f, Rim = 0.15f });
            var bs = o.AddComponent<BlobShadow>(); bs.Radius = size * 0.8f; bs.Opacity = 0.22f; bs.Offset = new Vector3(0, -size / 2 + 0.01f, 0);
            // WoodCube moves this to the grabbed point on a press; as a child it then follows the
            // cube's turning, so the pull stays on the same spot.
            var dragPoint = new SceneObject("Drag Point", o.Transform);
            o.AddComponent<BoxCollider>().Size = new Vector3(size);
            var rb = o.AddComponent<RigidBody>();
            // A throw can reach WoodCube's limit of 25 units a second against walls 0.6 thick, so
            // contacts must be found along the way, not just where a step ends.
            rb.Mass = 1; rb.Drag = 0.1f; rb.AngularDrag = 0.6f; rb.ContinuousCollision = true;
            rb.Material = phys;
            var keep = o.AddComponent<KeepInside>();
            // This box lies 0.1 beyond the walls and ceiling and 1 below the floor, so a cube held
            // by the slabs stays within it. Change it together with the Slab calls.
            keep.Min = new Vector3(-5.1f, -1f, -2.1f); keep.Max = new Vector3(5.1f, 9.6f, 2.1f);
            var cube = o.AddComponent<WoodCube>();
            cube.rigidbody = rb; cube.audioSource = stage.Sound; cube.clip = clip; cube.dragPoint = dragPoint.Transform;
        }
        scene.Controller<WoodCubeManager>(manager);
    }

    /// <summary>
    /// The lower three blocks end at y 200, the top of the floor strip, and the fourth at 136, the
    /// top of the first; a new height needs a new y.
    /// </summary>
    public static Texture CubesPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(16, 200, 224, 30), 10, CubeFloor);
        p.RoundedRect(new Rect(30, 136, 64, 64), 12, WoodColours[0]);
        p.RoundedRect(new Rect(100, 146, 54, 54), 12, WoodColours[4]);
        p.RoundedRect(new Rect(160, 140, 60, 60), 12, WoodColours[1]);
        p.RoundedRect(new Rect(70, 80, 56, 56), 12, WoodColours[3]);
        p.RoundedRect(new Rect(134, 70, 60, 60), 12, WoodColours[5]);
        return tex;
    }
}
