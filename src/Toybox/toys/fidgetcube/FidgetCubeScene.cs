/*
 * Assembles the cube and its parts in code, and paints the card picture separately. Build makes
 * the cube first, because the wheel and gear are placed from its pose and joined to its body.
 * Those two are unparented bodies that follow the cube through their hinges, while the switch and
 * buttons are its children and move with its transform. Face and Hinged give each part its place,
 * and Build or Buttons then adds meshes, sounds and behaviour.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>
/// The fidget cube's scene: a mint cube on a body that spins in place, a spoked wheel on its
/// front and a gear on its right, each on a body of its own hinged to the cube so it turns with
/// it, a rocker switch on top and push buttons on the left and the back.
/// </summary>
public static class FidgetCubeScene
{
    /// <summary>
    /// Drives the cube's mesh, its collider and the distance of its faces; the parts' own sizes and
    /// the framing are fixed numbers and do not scale with it.
    /// </summary>
    public const float Size = 2.4f, Half = Size / 2;
    public static readonly Color Body = Ui.Mint;

    private static Material Plastic(string name, Color c, float shine = 0.55f) => new(name, c) { Shininess = shine, Rim = 0.3f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Fidget Cube", Color.Hex("#e9fff6"), Color.Hex("#eef0ff"), new Vector3(0, 0, 12f));
        var c = scene.Controller<FidgetCubeController>();
        var click = ToyScene.Clip(SoundRecipes.Click);

        var cube = new SceneObject("CUBE");
        // The tilt has to be set before the hinged parts are made, since they read the cube's pose
        // once to find their own.
        cube.Transform.Rotation = MathUtil.FromEuler(20, -30, 0);
        var body = cube.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.RoundedBox(new Vector3(Size), 0.42f, 8);
        body.SharedMaterial = Plastic("Cube", Body, 0.35f);
        cube.AddComponent<BoxCollider>().Size = new Vector3(Size);
        var rb = cube.AddComponent<RigidBody>();
        rb.UseGravity = false; rb.Mass = 0.2f; rb.AngularDrag = 1.4f;
        // held in place by a socket at its centre, which the solver keeps together with the hinges
        cube.AddComponent<BallSocketJoint>();
        cube.AddComponent<CubeRotate>().rb = rb;
        var shadow = new SceneObject("Cube Shadow").AddComponent<BlobShadow>();
        shadow.Radius = 2f; shadow.Opacity = 0.15f; shadow.Offset = new Vector3(0, -2.4f, 0);

        // front: the wheel, hinged about the face's normal
        var wheel = Hinged(cube, rb, "Wheel", Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0), 0.8f);
        MeshParts.Add(wheel, "Rim", MeshBuilder.Cylinder(0.8f, 0.2f, 48, 0.07f), Plastic("Wheel", Ui.Pink, 0.6f), Vector3.Zero, MathUtil.FromEuler(90, 0, 0));
        // Each bar runs right through the centre, so three of them at 0, 60 and 120 degrees look
        // like six spokes.
        for (int k = 0; k < 3; k++)
            MeshParts.Add(wheel, "Spoke " + k, MeshBuilder.RoundedBox(new Vector3(1.25f, 0.05f, 0.16f), 0.03f, 2), Plastic("Spoke", Color.White, 0.7f),
                new Vector3(0, 0.12f, 0), MathUtil.FromEuler(0, k * 60, 0));
        var cr = wheel.AddComponent<CircleRotate>();
        cr.rb = wheel.GetComponent<RigidBody>();
        // The loop starts silent; CircleRotate raises its volume with the spin during a drag and
        // sets it to 0 on release.
        cr.adisrc = ToyScene.SilentLoop(wheel, SoundRecipes.Hum);

        // right: the gear
        var gear = Hinged(cube, rb, "Gear", Vector3.UnitX, MathUtil.FromEuler(0, 0, -90), 0.8f);
        MeshParts.Add(gear, "Teeth", MeshBuilder.Extrude(MeshBuilder.Star(10, 0.8f, 0.62f, 90), 0.2f, 0.04f, 2, "Gear"), Plastic("Gear", Ui.Lemon, 0.6f),
            new Vector3(0, -0.1f, 0), MathUtil.FromEuler(-90, 0, 0));
        MeshParts.Add(gear, "Hub", MeshBuilder.Cylinder(0.22f, 0.14f, 24, 0.04f), Plastic("Hub", Color.White, 0.8f), new Vector3(0, 0.12f, 0), MathUtil.FromEuler(90, 0, 0));
        var gr = gear.AddComponent<GearRotate>();
        gr.rb = gear.GetComponent<RigidBody>();

        // top: the rocker switch, resting between its two tips
        var top = Face(cube, "Top", Vector3.UnitY, MathUtil.FromEuler(-90, 0, 0));
        var sw = new SceneObject("Switch", top.Transform);
        sw.Transform.LocalPosition = new Vector3(0, 0, 0.08f);
        sw.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        for (int side = 0; side < 2; side++)
        {
            var half = new SceneObject(side == 0 ? "Switch Minus" : "Switch Plus", sw.Transform) { Tag = ToyTags.CheckRay };
            // The switch's quarter turn points its local x into the cube, so -0.12 is outward:
            // with the switch's own 0.08, the half's centre sits 0.2 above the face.
            half.Transform.LocalPosition = new Vector3(-0.12f, 0, side == 0 ? -0.36f : 0.36f);
            MeshParts.Add(half, "Face", MeshBuilder.RoundedBox(new Vector3(0.24f, 0.7f, 0.7f), 0.1f, 4), Plastic("Switch " + side, side == 0 ? Ui.Sky : Ui.Lavender, 0.6f), Vector3.Zero, Quaternion.Identity);
            // Slightly larger than the visible half, yet 0.72 deep with centres 0.72 apart, so the
            // two boxes meet in the middle without overlapping.
            half.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.75f, 0.72f);
            SwitchHalf h = side == 0 ? half.AddComponent<SwitchMinus>() : half.AddComponent<SwitchPlus>();
            h.adisrc = ToySounds.Source(half, ToyScene.Clip(SoundRecipes.WallSwitch));
        }

        // left and back: push buttons
        Buttons(Face(cube, "Left", -Vector3.UnitX, MathUtil.FromEuler(0, -90, 0)), "Left Button", 3, click);
        Buttons(Face(cube, "Back", -Vector3.UnitZ, MathUtil.FromEuler(0, 180, 0)), "Back Button", 4, click);

        stage.Hint("Spin the cube, the wheel and the gear");
        // The cube's corners reach at most 1.2 × √3, about 2.08, from its centre, so they stay
        // inside half of 5.2 however it is spun.
        stage.FramePlay(Vector3.Zero, new Vector2(5.2f, 5.2f));
    }

    /// <summary>
    /// Exactly four buttons form a ring; any other count forms a column stepping down from 0.65,
    /// which is centred only for three.
    /// </summary>
    private static void Buttons(SceneObject face, string name, int count, AudioClip click)
    {
        for (int k = 0; k < count; k++)
        {
            var b = new SceneObject(name + " " + k, face.Transform) { Tag = ToyTags.CheckRay };
            // Starting at 45 degrees puts the four at the corners of a square, the first at about
            // (0.39, 0.39).
            float a = count == 4 ? k * MathF.PI / 2 + MathF.PI / 4 : 0;
            b.Transform.LocalPosition = count == 4 ? new Vector3(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, 0) : new Vector3(0, 0.65f - k * 0.65f, 0);
            var v = MeshParts.Add(b, "Visual", MeshBuilder.Cylinder(0.26f, 0.36f, 32, 0.1f), Plastic(name + " " + k, StressPalette[k % StressPalette.Length], 0.6f),
                Vector3.Zero, Quaternion.Identity);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.56f, 0.56f, 0.4f);
            var bo = b.AddComponent<ButtonObj>();
            // The clip scales only the visual child, so the collider on the button itself keeps
            // its size during a press. The cylinder's centre lies on the face, so at 0.85 its top
            // drops from 0.18 to about 0.15 above it.
            bo.clips = v.AddComponent<ClipPlayer>().Add(ButtonObj.Press());
            bo.adisrc = ToySounds.Source(b, click);
        }
    }

    private static readonly Color[] StressPalette = { Ui.Pink, Ui.Sky, Ui.Lemon, Ui.Lavender };

    /// <summary>A part on a body of its own, hinged to the cube about its local y, set just off the face so the two never touch.</summary>
    private static SceneObject Hinged(SceneObject cube, RigidBody cubeBody, string name, Vector3 normal, Quaternion turn, float radius)
    {
        var o = new SceneObject(name) { Tag = ToyTags.CheckRay };
        // Half the collider's height is 0.11, so an offset of 0.14 leaves a gap of 0.03 to the
        // face.
        o.Transform.Position = cube.Transform.TransformPoint(normal * (Half + 0.14f));
        // The turn applies first, in the cube's own space, and lays the part's local y, the hinge
        // axis below, along the face's normal.
        o.Transform.Rotation = cube.Transform.Rotation * turn;
        var col = o.AddComponent<CylinderCollider>();
        col.Radius = radius; col.Height = 0.22f;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false; rb.Mass = 0.05f; rb.AngularDrag = 1f;
        var hinge = o.AddComponent<HingeJoint>();
        hinge.ConnectedBody = cubeBody;
        hinge.Axis = Vector3.UnitY;
        return o;
    }

    /// <summary>
    /// Makes an empty child at the face's centre with its local z pointing outward, so children
    /// place themselves in x and y and use z as height. The normal and the turn must describe the
    /// same direction, as -X goes with -90 degrees about y.
    /// </summary>
    private static SceneObject Face(SceneObject cube, string name, Vector3 normal, Quaternion turn)
    {
        var f = new SceneObject(name, cube.Transform);
        f.Transform.LocalPosition = normal * Half;
        f.Transform.LocalRotation = turn;
        return f;
    }

    /// <summary>The home card: the cube with its wheel.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(38, 38, 180, 180), 44, Body);
        p.Circle(new Vector2(128, 128), 62, Ui.Pink, shaded: true);
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 52;
            // Perpendicular to d, whose length is 52, and scaled to length 5: each spoke is 104
            // long and 10 wide.
            var n = new Vector2(-d.Y, d.X) * (5f / 52);
            // The corners go round the outline in order; swapping the last two would make the
            // edges cross.
            p.Polygon(new[] { new Vector2(128, 128) + d + n, new Vector2(128, 128) + d - n, new Vector2(128, 128) - d - n, new Vector2(128, 128) - d + n }, Color.White);
        }
        return tex;
    }
}
