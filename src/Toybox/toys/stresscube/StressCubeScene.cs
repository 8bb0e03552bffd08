/*
 * Builds the toy's object tree in one pass of Build and paints its flat home picture in Preview.
 * Build sets up the stage, a backdrop with a collider, and the cube with its controller, then
 * takes the faces in turn. Face hangs a frame on the cube, and that face's controls are placed in
 * the frame's own units, with z = 0 on the surface, so they turn with the cube. The controller
 * must exist before the faces, since the dial, knob, joystick, gear and spring are each handed it.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>
/// The stress cube's scene: a soft rounded cube with a control on every face (a dial in front,
/// three buttons and a flip switch on the right, a knob and a joystick on top, a gear on the left, a big spring at the back, two
/// big buttons underneath), floating over a backdrop the finger turns it on.
/// </summary>
public static class StressCubeScene
{
    public const float Size = 2.5f, Half = Size / 2;
    /// <summary>How far the flip switch's lever leans to either side, degrees.</summary>
    public const float LeverLean = 28;
    public static readonly Color Body = Ui.Lavender;
    /// <summary>
    /// Picked by fixed index in Build: the side buttons take 1 to 3, the lever tip and first big
    /// button 0, the second big button 3, the joystick ball 4. With fewer than five entries Build
    /// would throw.
    /// </summary>
    public static readonly Color[] Accents = { Ui.Pink, Ui.Mint, Ui.Lemon, Ui.Sky, Ui.Peach };

    /// <summary>
    /// Makes a new material at each call, so parts share one only where the caller keeps it, as the
    /// spring's coils do.
    /// </summary>
    private static Material Plastic(string name, Color c, float shine = 0.55f) => new(name, c) { Shininess = shine, Rim = 0.3f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Stress Cube", Color.Hex("#f5eeff"), Color.Hex("#e4f6ff"), new Vector3(0, 0, 12f));

        // the backdrop the finger turns the cube on
        var surface = new SceneObject("Backdrop") { Tag = ToyTags.CheckRay };
        // The backdrop's front lies at z = -2.95. The spring's collider swings closest to it: it
        // ends 1.25 + 1.6 = 2.85 out and 0.45 to each side, so its corners pass at about 2.92. A
        // longer spring or a nearer backdrop would make them cross.
        surface.Transform.Position = new Vector3(0, 0, -3f);
        surface.AddComponent<BoxCollider>().Size = new Vector3(60, 60, 0.1f);

        var cube = new SceneObject("CUBE");
        // Tips the top and right faces towards the viewer, so three faces show at the start.
        cube.Transform.Rotation = MathUtil.FromEuler(22, -32, 0);
        var body = cube.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.RoundedBox(new Vector3(Size), 0.45f, 8);
        body.SharedMaterial = Plastic("Cube", Body, 0.35f);
        // A plain box of the full size, so the space cut away at the rounded corners still counts
        // as the body. A press there reaches CubeStressBody, whose isTouch stops the controller
        // from turning the cube.
        cube.AddComponent<BoxCollider>().Size = new Vector3(Size);
        cube.AddComponent<CubeStressBody>();
        // An object of its own, not a child of the cube, so turning the cube doesn't swing the
        // shadow round with it.
        var shadowObj = new SceneObject("Cube Shadow").AddComponent<BlobShadow>();
        shadowObj.Radius = 2f; shadowObj.Opacity = 0.15f; shadowObj.Offset = new Vector3(0, -2.4f, 0);
        var c = scene.Controller<RotateCubeStress>(cube);

        var click = ToyScene.Clip(SoundRecipes.Click);

        // front: the dial
        var front = Face(cube, Vector3.UnitZ, Quaternion.Identity);
        // Set out by half its 0.22 depth, so its back rests on the face.
        var dial = MeshParts.Add(front, "Dial", MeshBuilder.Cylinder(0.85f, 0.22f, 48, 0.08f), Plastic("Dial", Ui.Pink, 0.6f), new Vector3(0, 0, 0.11f));
        var grip = MeshParts.Add(dial, "Grip", MeshBuilder.Sphere(0.14f, 16, 10), Plastic("Grip", Color.White, 0.7f), new Vector3(0, 0.55f, 0.12f));
        for (int k = 0; k < 12; k++)
        {
            // Clockwise from the top, in step with the -k * 30 degrees below: k = 3 lands at
            // (0.72, 0) turned by -90, so the notch's long side still points outwards.
            float a = k * MathF.Tau / 12;
            MeshParts.Add(dial, "Notch " + k, MeshBuilder.RoundedBox(new Vector3(0.06f, 0.2f, 0.05f), 0.02f, 2), Plastic("Notch", Ui.Pink.Shade(-0.2f)),
                new Vector3(MathF.Sin(a) * 0.72f, MathF.Cos(a) * 0.72f, 0.12f)).Transform.LocalRotation = MathUtil.FromEuler(0, 0, -k * 30);
        }
        // Reaches 0.11 + 0.225 = 0.335 out of the face, while the body's box ends at the face. A
        // control's collider has to stand proud like this, or the body would cover it.
        dial.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 1.7f, 0.45f);
        var quay = dial.AddComponent<QuayController>();
        quay.cubeStress = c; quay.Speed = 40;
        // The dial needs its own source because QuayController sets its Volume to 1 and 0. Doing
        // that to scene.Sound would reach the controls that share it.
        quay.audioSource = ToyScene.SilentLoop(dial, SoundRecipes.Buzz);

        // right: three buttons and the flip switch
        var right = Face(cube, Vector3.UnitX, MathUtil.FromEuler(0, 90, 0));
        for (int k = 0; k < 3; k++)
        {
            var b = new SceneObject("Button " + k, right.Transform) { Tag = ToyTags.CheckRay };
            // Rows at 0.7, 0 and -0.7. The colliders are 0.62 high, which leaves 0.08 between
            // neighbours.
            b.Transform.LocalPosition = new Vector3(-0.4f, 0.7f - k * 0.7f, 0.1f);
            var v = MeshParts.Add(b, "Visual", MeshBuilder.Cylinder(0.27f, 0.3f, 32, 0.1f), Plastic("Button " + k, Accents[k + 1], 0.6f), Vector3.Zero);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.62f, 0.62f, 0.5f);
            var bc = b.AddComponent<ButtonCubeStress>();
            // The player sits on the visual, not on the button, so the clip moves the drawn part
            // and the collider stays put.
            bc.ani = v.AddComponent<ClipPlayer>().Add(ButtonCubeStress.Press());
            bc.audioSource = scene.Sound; bc.audioClip = click;
        }

        var flip = new SceneObject("Flip Switch", right.Transform) { Tag = ToyTags.CheckRay };
        flip.Transform.LocalPosition = new Vector3(0.45f, 0, 0);
        MeshParts.Add(flip, "Switch Plate", MeshBuilder.RoundedBox(new Vector3(0.5f, 0.95f, 0.12f), 0.1f, 4), Plastic("Switch Plate", Color.White, 0.6f), new Vector3(0, 0, 0.06f));
        var lever = new SceneObject("Lever", flip.Transform);
        // The pivot lies on the plate's front, 0.12 out. Stem and tip stand off it along z, so
        // leaning this empty object swings both about the foot.
        lever.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
        // Must be the opposite lean to the one given to Flip below, and match isOn starting false:
        // the first tap carries the lever from -28 to 28 degrees.
        lever.Transform.LocalRotation = MathUtil.FromEuler(-LeverLean, 0, 0);
        MeshParts.Add(lever, "Lever Stem", MeshBuilder.Cylinder(0.07f, 0.45f, 16, 0.03f), Plastic("Lever", Color.Hex("#e9ecf5"), 0.9f), new Vector3(0, 0, 0.22f));
        MeshParts.Add(lever, "Lever Tip", MeshBuilder.Sphere(0.12f, 16, 10), Plastic("Lever Tip", Accents[0], 0.7f), new Vector3(0, 0, 0.45f));
        var fc = flip.AddComponent<BoxCollider>();
        // Belongs to the switch rather than the lever, so it doesn't swing. It spans z -0.05 to
        // 0.75, enough for the tip on either side.
        fc.Size = new Vector3(0.6f, 1.05f, 0.8f); fc.Center = new Vector3(0, 0, 0.35f);
        var fs = flip.AddComponent<FlipSwitch>();
        fs.ani = lever.AddComponent<ClipPlayer>().Add(FlipSwitch.Flip(LeverLean));
        fs.audioSource = scene.Sound; fs.audioClip = ToyScene.Clip(SoundRecipes.WallSwitch);

        // top: the knob and the joystick
        var top = Face(cube, Vector3.UnitY, MathUtil.FromEuler(-90, 0, 0));
        // On this face y runs towards the cube's back, so the knob sits nearer the front than the
        // joystick. Their colliders clear each other by 0.075 on both axes.
        var knob = MeshParts.Add(top, "Knob", MeshBuilder.Cylinder(0.5f, 0.55f, 10, 0.12f), Plastic("Knob", Ui.Mint, 0.5f), new Vector3(-0.35f, -0.35f, 0.27f));
        MeshParts.Add(knob, "Pointer", MeshBuilder.RoundedBox(new Vector3(0.1f, 0.38f, 0.06f), 0.03f, 2), Plastic("Pointer", Color.White, 0.7f), new Vector3(0, 0.2f, 0.28f));
        knob.AddComponent<BoxCollider>().Size = new Vector3(1.05f, 1.05f, 0.6f);
        var xoay = knob.AddComponent<XoayControl>();
        xoay.cubeStress = c; xoay.Speed = 40;
        xoay.audioSource = scene.Sound; xoay.audioClip = ToyScene.Clip(SoundRecipes.Tick);
        // Centred on the face and flattened, so a dome 0.135 high shows. It hangs on the face, not
        // the stick, and so doesn't tilt.
        MeshParts.Add(top, "Joystick Base", MeshBuilder.Sphere(0.3f, 20, 12), Plastic("Joystick Base", Color.Hex("#4b4466"), 0.4f), new Vector3(0.5f, 0.5f, 0)).Transform.LocalScale = new Vector3(1, 1, 0.45f);
        var stick = new SceneObject("Joystick", top.Transform) { Tag = ToyTags.CheckRay };
        // The stick tilts about this point, so its parts stand above it. It must stay a direct
        // child of the face, since Joystick reads the finger's push along its parent's x and y
        // axes.
        stick.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0.08f);
        MeshParts.Add(stick, "Stick", MeshBuilder.Cylinder(0.06f, 0.45f, 16, 0.02f), Plastic("Stick", Color.Hex("#e9ecf5"), 0.9f), new Vector3(0, 0, 0.22f));
        MeshParts.Add(stick, "Stick Ball", MeshBuilder.Sphere(0.17f, 20, 12), Plastic("Stick Ball", Accents[4], 0.7f), new Vector3(0, 0, 0.48f));
        var jc = stick.AddComponent<BoxCollider>();
        jc.Size = new Vector3(0.5f, 0.5f, 0.75f); jc.Center = new Vector3(0, 0, 0.35f);
        var joy = stick.AddComponent<Joystick>();
        joy.cubeStress = c;
        joy.audioSource = scene.Sound; joy.audioClip = ToyScene.Clip(SoundRecipes.Roll);

        // left: the gear
        var left = Face(cube, -Vector3.UnitX, MathUtil.FromEuler(0, -90, 0));
        var gear = MeshParts.Add(left, "Gear", MeshBuilder.Extrude(MeshBuilder.Star(12, 0.85f, 0.68f, 96), 0.2f, 0.05f, 2, "Gear"), Plastic("Gear", Ui.Lemon, 0.6f), new Vector3(0, 0, 0.02f));
        MeshParts.Add(gear, "Hub", MeshBuilder.Cylinder(0.25f, 0.12f, 24, 0.04f), Plastic("Hub", Color.White, 0.8f), new Vector3(0, 0, 0.22f));
        gear.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 1.7f, 0.45f);
        var banh = gear.AddComponent<BanhRang>();
        banh.cubeStress = c; banh.Speed = 40;
        banh.audioSource = ToyScene.SilentLoop(gear, SoundRecipes.Hum);

        // back: the big spring with its ball
        var back = Face(cube, -Vector3.UnitZ, MathUtil.FromEuler(0, 180, 0));
        var spring = new SceneObject("Big Spring", back.Transform);
        var coil = Plastic("Coil", Color.Hex("#e9ecf5"), 0.9f);
        // The rings sit at 0.12 to 0.80, and the ball's underside at 1.15 - 0.36 = 0.79, so the
        // last ring meets the ball without a gap.
        for (int k = 0; k < 5; k++) MeshParts.Add(spring, "Coil " + k, MeshBuilder.Torus(0.3f, 0.06f, 28, 8), coil, new Vector3(0, 0, 0.12f + k * 0.17f));
        var ball = MeshParts.Add(spring, "Spring Ball", MeshBuilder.Sphere(0.36f, 28, 18), Plastic("Ball", Ui.Peach, 0.7f), new Vector3(0, 0, 1.15f));
        // Wider than the ball, 0.45 against 0.36, so the ring shows around it.
        var check = MeshParts.Add(ball, "Check", MeshBuilder.Torus(0.45f, 0.04f, 32, 6), new Material("Check", Color.White.WithAlpha(0.8f)) { Unlit = true, Transparent = true }, Vector3.Zero);
        check.SetActive(false);
        var sc = spring.AddComponent<BoxCollider>();
        sc.Size = new Vector3(0.9f, 0.9f, 1.6f); sc.Center = new Vector3(0, 0, 0.8f);
        var big = spring.AddComponent<BigSpring>();
        big.cubeStress = c; big.Check = check;
        big.audioSource = scene.Sound; big.audioClip = ToyScene.Clip(SoundRecipes.Boing);

        // bottom: two big buttons
        var bottom = Face(cube, -Vector3.UnitY, MathUtil.FromEuler(90, 0, 0));
        for (int k = 0; k < 2; k++)
        {
            var b = new SceneObject("Big Button " + k, bottom.Transform) { Tag = ToyTags.CheckRay };
            b.Transform.LocalPosition = new Vector3(k == 0 ? -0.5f : 0.5f, 0, 0.1f);
            var v = MeshParts.Add(b, "Visual", MeshBuilder.RoundedBox(new Vector3(0.8f, 1.4f, 0.3f), 0.14f, 5), Plastic("Big Button " + k, Accents[k == 0 ? 0 : 3], 0.6f), Vector3.Zero);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.85f, 1.45f, 0.5f);
            var bc = b.AddComponent<ButtonKhoinamCanh>();
            bc.ani = v.AddComponent<ClipPlayer>().Add(ButtonCubeStress.Press());
            bc.audioSource = scene.Sound; bc.audioClip = ToyScene.Clip(SoundRecipes.PenClickIn);
        }

        stage.Hint("Drag around the cube to turn it");
        // The body's corners reach 1.25 × √3, about 2.17, from the centre, so the body fits the
        // 5.2 square at any turn.
        stage.FramePlay(Vector3.Zero, new Vector2(5.2f, 5.2f));
    }

    /// <summary>A frame on one face whose z axis points out of it.</summary>
    private static SceneObject Face(SceneObject cube, Vector3 normal, Quaternion turn)
    {
        var f = new SceneObject("Face " + normal, cube.Transform);
        // The normal sets just the place and the turn just the facing, so callers must pass a
        // matching pair: the turn has to carry +z onto the normal, as 90 degrees about y does for
        // UnitX.
        f.Transform.LocalPosition = normal * Half;
        f.Transform.LocalRotation = turn;
        return f;
    }

    /// <summary>The home card: the cube with its dial.</summary>
    public static Texture Preview()
    {
        // Painted anew at each call, with y running down: the white grip at 88 is above the dial's
        // centre at 128.
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(38, 38, 180, 180), 44, Body);
        p.Circle(new Vector2(128, 128), 60, Ui.Pink, shaded: true);
        p.Circle(new Vector2(128, 88), 10, Color.White);
        p.Circle(new Vector2(196, 70), 14, Ui.Mint, shaded: true);
        return tex;
    }
}
