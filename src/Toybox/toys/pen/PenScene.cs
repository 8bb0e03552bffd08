using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>
/// The fidget pen: a big glossy pen standing upright, with a click button on top, a rocker switch
/// and a joystick ball on its barrel, and a tip on a spring at the bottom. Every part sits under
/// the pen's root at the origin, unrotated, so world and parent space agree for the part tweens.
/// </summary>
public static class PenScene
{
    /// <summary>
    /// The barrel is 2.5 - (-2.6) = 5.1 long with its centre at -0.05. Build aims the camera at
    /// that same height as a literal, so the aim does not follow a change made here.
    /// </summary>
    public const float BarrelRadius = 0.62f;
    public const float BarrelTop = 2.5f;
    public const float BarrelBottom = -2.6f;

    public static readonly Color Body = Ui.Lavender;
    public static readonly Color Accent = Ui.Lemon;
    public static readonly Color Second = Ui.Mint;

    /// <summary>
    /// The rim light is fixed and the shine varies, from 0.2 on the grip to 0.9 on the spring.
    /// </summary>
    private static Material Plastic(string name, Color c, float shine = 0.6f) => new(name, c) { Shininess = shine, Rim = 0.28f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Fidget Pen", Color.Hex("#fff0f6"), Color.Hex("#e3f0ff"), new Vector3(3.2f, 2.0f, 11.6f), 40f);
        scene.Camera.Transform.LookAt(new Vector3(0, -0.05f, 0), Vector3.UnitY);
        var click = ToyScene.Clip(SoundRecipes.Click);

        var pen = new SceneObject("Pen");
        var shadowObj = new SceneObject("Shadow", pen.Transform);
        var shadow = shadowObj.AddComponent<BlobShadow>();
        shadow.Radius = 1.5f; shadow.Opacity = 0.2f; shadow.Offset = new Vector3(0, BarrelBottom - 1.45f, 0);

        var barrel = Part(pen, "Barrel", MeshBuilder.Cylinder(BarrelRadius, BarrelTop - BarrelBottom, 48, 0.1f), Plastic("Barrel", Body),
            new Vector3(0, (BarrelTop + BarrelBottom) / 2, 0), MathUtil.FromEuler(90, 0, 0));
        Part(pen, "Grip", MeshBuilder.Cylinder(BarrelRadius * 1.04f, 1.3f, 48, 0.2f), Plastic("Grip", Body.Shade(-0.12f), 0.2f),
            new Vector3(0, BarrelBottom + 0.9f, 0), MathUtil.FromEuler(90, 0, 0));
        Part(pen, "Clip", MeshBuilder.RoundedBox(new Vector3(0.22f, 2.2f, 0.14f), 0.06f, 4), Plastic("Clip", Color.Hex("#e9ecf5"), 0.85f),
            new Vector3(-BarrelRadius - 0.05f, BarrelTop - 1.2f, 0), Quaternion.Identity);

        // the click button on top
        var button = Part(pen, "Click Button", MeshBuilder.Cylinder(0.42f, 0.7f, 40, 0.12f), Plastic("Button", Accent),
            new Vector3(0, BarrelTop + 0.2f, 0), MathUtil.FromEuler(90, 0, 0));
        var buttonCol = button.AddComponent<BoxCollider>();
        buttonCol.Size = new Vector3(1f, 1f, 1f);
        var b = button.AddComponent<ButtonPen3d>();
        b.adisrc = ToySounds.Source(button, click);

        // the rocker switch on the barrel's front
        var rocker = new SceneObject("Rocker Switch", pen.Transform);
        rocker.Transform.LocalPosition = new Vector3(0, 1.35f, BarrelRadius - 0.02f);
        // it rests tipped one way and rocks well over to the other, so the light on its face swings with it
        rocker.Transform.LocalRotation = MathUtil.FromEuler(-22, 0, 0);
        var rockerFace = new SceneObject("Rocker", rocker.Transform);
        var rr = rockerFace.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.RoundedBox(new Vector3(0.55f, 0.95f, 0.3f), 0.1f, 5);
        rr.SharedMaterial = Plastic("Rocker", Second, 0.7f);
        // a bright dot on its upper end: it dips in and comes out as the switch rocks
        var dot = new SceneObject("Rocker Dot", rockerFace.Transform);
        dot.Transform.LocalPosition = new Vector3(0, 0.28f, 0.155f);
        var dr = dot.AddComponent<MeshRenderer>();
        dr.Mesh = MeshBuilder.Disc(0.1f, 20);
        dr.SharedMaterial = new Material("Rocker Dot", Color.White) { Unlit = true };
        var rockerCol = rocker.AddComponent<BoxCollider>();
        rockerCol.Size = new Vector3(0.8f, 1.1f, 0.6f);
        var sw = rocker.AddComponent<SwitchPend3d>();
        sw.vectorRotate = new Vector3(44, 0, 0);
        sw.adisrc = ToySounds.Source(rocker, click);

        // the joystick ball, set into the barrel, spun by torque
        var ball = new SceneObject("Joystick", pen.Transform);
        ball.Transform.LocalPosition = new Vector3(0, -0.25f, BarrelRadius - 0.08f);
        var br = new SceneObject("Ball", ball.Transform).AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.Sphere(0.4f, 32, 20);
        br.SharedMaterial = new Material("Ball", Color.White) { Shininess = 0.8f, Rim = 0.3f, Texture = BallTexture() };
        var ballCol = ball.AddComponent<SphereCollider>();
        ballCol.Radius = 0.42f;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Locks = BodyLocks.Position;
        rb.AngularDrag = 0.9f;
        rb.Mass = 0.3f;
        var js = ball.AddComponent<Joystick>();
        js.rb = rb;
        js.adisrc = ToySounds.Source(ball, ToyScene.Clip(SoundRecipes.Roll));
        var ring = Part(pen, "Socket", MeshBuilder.Torus(0.42f, 0.07f, 40, 12), Plastic("Socket", Body.Shade(-0.2f)),
            new Vector3(0, -0.25f, BarrelRadius - 0.02f), Quaternion.Identity);

        // the tip on its spring
        var tip = new SceneObject("Tip", pen.Transform);
        tip.Transform.LocalPosition = new Vector3(0, BarrelBottom, 0);
        for (int k = 0; k < 3; k++)
        {
            var coil = new SceneObject($"Coil {k}", tip.Transform);
            coil.Transform.LocalPosition = new Vector3(0, -0.1f - k * 0.13f, 0);
            coil.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
            var cr = coil.AddComponent<MeshRenderer>();
            cr.Mesh = MeshBuilder.Torus(0.26f, 0.05f, 28, 8);
            cr.SharedMaterial = Plastic("Spring", Color.Hex("#dfe3ee"), 0.9f);
        }
        var cone = new SceneObject("Nib", tip.Transform);
        cone.Transform.LocalPosition = new Vector3(0, -0.85f, 0);
        cone.Transform.LocalScale = new Vector3(1, 1.9f, 1);
        var nr = cone.AddComponent<MeshRenderer>();
        nr.Mesh = MeshBuilder.Sphere(0.32f, 28, 18);
        nr.SharedMaterial = Plastic("Nib", Accent);
        var tipCol = tip.AddComponent<BoxCollider>();
        tipCol.Center = new Vector3(0, -0.7f, 0);
        tipCol.Size = new Vector3(1, 1.5f, 1);
        var sp = tip.AddComponent<SpringPen3d>();
        sp.adisrc = ToySounds.Source(tip, ToyScene.Clip(SoundRecipes.Boing));

        stage.Hint("Click, flip, spin the ball, flick the tip", width: 900, fontSize: 32);
        // the whole pen, from the click button to the tip's shadow, below the help line in any window
        stage.FramePlay(new Vector3(0, -0.45f, 0), new Vector2(3.6f, 9.4f));
    }

    /// <summary>
    /// The returned object stays unrotated and only its mesh child is turned. Components added to
    /// the result therefore move along the pen's own axes, whichever way the mesh was built.
    /// </summary>
    private static SceneObject Part(SceneObject pen, string name, Mesh mesh, Material m, Vector3 at, Quaternion turn)
    {
        var o = new SceneObject(name, pen.Transform);
        o.Transform.LocalPosition = at;
        var visual = new SceneObject(name + " Mesh", o.Transform);
        visual.Transform.LocalRotation = turn;
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>A beach-ball pattern, so the ball's spin shows.</summary>
    private static Texture BallTexture()
    {
        const int W = 128, H = 64;
        var tex = new Texture(W, H);
        Color[] bands = { Ui.Pink, Color.White, Ui.Sky, Color.White, Ui.Lemon, Color.White };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                tex.SetPixel(x, y, bands[x * bands.Length / W]);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The home card: the pen with its button, switch and ball.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(106, 40, 44, 16), 8, Accent);
        p.RoundedRect(new Rect(98, 52, 60, 150), 26, Body);
        p.RoundedRect(new Rect(116, 80, 24, 34), 8, Second);
        p.Circle(new Vector2(128, 150), 15, Ui.Pink, shaded: true);
        p.Circle(new Vector2(128, 214), 14, Accent, shaded: true);
        return tex;
    }
}
