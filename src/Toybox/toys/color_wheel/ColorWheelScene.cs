/*
 * Builds the spinning top out of meshes and code-painted sprites, then hands the moving parts to
 * Roll7ColorController, which does all the animating. Build sets up the stage, the wheel, the
 * plunger, the sounds and the particles once; afterwards the controller turns the wedge group,
 * moves the plunger and fades the blur and light by speed. Preview paints the catalogue card
 * without a scene. Both take their wedge shapes from Wedge and their colours from Colours, so the
 * card and the toy change together.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ColorWheel;

/// <summary>The seven-colour top: its wedges, the blur it shows at speed, its light, and the plunger. Looks only.</summary>
public static class ColorWheelScene
{
    /// <summary>
    /// Radius drives the wedge arcs, blur, light and shadow alike; Preview divides it out, so the
    /// card's wheel keeps its size when this changes.
    /// </summary>
    public const float Radius = 1.7f, Thickness = 0.3f;
    /// <summary>
    /// World position, as the button has no parent. The controller tweens down from here by its
    /// Travel of 0.5, to y 0.45, and back to exactly this point.
    /// </summary>
    public static readonly Vector3 ButtonRest = new(0, 0.95f, 0);

    /// <summary>
    /// The count sets the wedge angle, so an eighth entry would narrow each wedge to 45 degrees.
    /// The blur picture has its own fixed tints and does not follow this list.
    /// </summary>
    public static readonly Color[] Colours =
    {
        Color.Hex("#ff6b7d"), Color.Hex("#ffa24d"), Color.Hex("#ffe066"), Color.Hex("#6fdc8c"),
        Color.Hex("#4db5f7"), Color.Hex("#7d8cfc"), Color.Hex("#d77cf2"),
    };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Seven Color Wheel", Color.Hex("#fdf0ff"), Color.Hex("#dfe9ff"), new Vector3(0, 4.6f, 8.2f), 38f);
        scene.Camera.Transform.LookAt(new Vector3(0, 0.1f, 0), Vector3.UnitY);
        stage.Hint("Tap to push the button and spin");
        stage.FramePlay(new Vector3(0, 0.25f, 0), new Vector2(4.2f, 3.4f));

        var flat = MathUtil.FromEuler(90, 0, 0);
        var wheel = new SceneObject("Wheel");
        // Only this group turns: the controller overwrites its local rotation each frame. Wedges
        // and hub hang under it, while the tip, shadow, blur and light stay on the still parent.
        var spin = new SceneObject("Wedges", wheel.Transform);
        for (int i = 0; i < Colours.Length; i++)
        {
            var w = new SceneObject("Wedge " + i, spin.Transform);
            w.Transform.LocalRotation = flat;
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Extrude(Wedge(i), Thickness, 0.06f, 4, "Wedge");
            r.SharedMaterial = new Material("Wedge " + i, Colours[i]) { Shininess = 0.55f, Rim = 0.2f };
        }
        var hub = new SceneObject("Hub", spin.Transform);
        hub.Transform.LocalRotation = flat;
        var hubMesh = hub.AddComponent<MeshRenderer>();
        hubMesh.Mesh = MeshBuilder.Cylinder(0.42f, Thickness + 0.1f, 32, 0.08f);
        hubMesh.SharedMaterial = new Material("Hub", Color.Hex("#ffffff")) { Shininess = 0.7f, Rim = 0.2f };
        var tip = new SceneObject("Tip", wheel.Transform);
        tip.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        var tipMesh = tip.AddComponent<MeshRenderer>();
        tipMesh.Mesh = MeshBuilder.Sphere(0.32f, 24, 16);
        tipMesh.SharedMaterial = new Material("Tip", Color.Hex("#b9a2f0")) { Shininess = 0.6f };
        var shadow = wheel.AddComponent<BlobShadow>();
        // The offset meets the bottom of the tip: its centre at -0.35 less its radius of 0.32
        // gives -0.67.
        shadow.Radius = Radius * 1.1f; shadow.Opacity = 0.28f; shadow.Offset = new Vector3(0, -0.67f, 0);

        // at speed the wedges blur into one soft disc, and the wheel gives off a light
        var blurObj = new SceneObject("Blur", wheel.Transform);
        // At 0.15 + 0.012 = 0.162 the disc lies just above the wedge tops; level with them, the
        // two surfaces would flicker through each other.
        blurObj.Transform.LocalPosition = new Vector3(0, Thickness / 2 + 0.012f, 0);
        blurObj.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        var blur = blurObj.AddComponent<SpriteRenderer>();
        blur.Texture = BlurPicture();
        blur.Size = new Vector2(Radius * 2, Radius * 2);
        // Invisible at rest. The controller raises this alpha from speed 4 upward, reaching 0.92
        // at speed 94.
        blur.Color = Color.White.WithAlpha(0);
        var lightObj = new SceneObject("Wheel Light", wheel.Transform);
        lightObj.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var light = lightObj.AddComponent<SpriteRenderer>();
        light.Texture = HaloPicture();
        light.Size = new Vector2(Radius * 3.2f, Radius * 3.2f);
        light.FaceCamera = true;
        light.Additive = true;
        light.Color = Color.White.WithAlpha(0);

        // the plunger: a stem and a round knob that the tap pushes down
        var button = new SceneObject("Button");
        button.Transform.Position = ButtonRest;
        var stem = new SceneObject("Stem", button.Transform);
        // Half the stem's 0.9 length, so its upper end meets the knob's centre and stays hidden
        // inside it.
        stem.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        stem.Transform.LocalRotation = flat;
        var stemMesh = stem.AddComponent<MeshRenderer>();
        stemMesh.Mesh = MeshBuilder.Cylinder(0.14f, 0.9f, 24);
        stemMesh.SharedMaterial = new Material("Stem", Color.Hex("#f4f0ff")) { Shininess = 0.8f, Rim = 0.2f };
        var knob = new SceneObject("Knob", button.Transform);
        var knobMesh = knob.AddComponent<MeshRenderer>();
        knobMesh.Mesh = MeshBuilder.Sphere(0.4f, 32, 20);
        knobMesh.SharedMaterial = new Material("Knob", Ui.Pink) { Shininess = 0.55f, Rim = 0.3f };
        knob.AddComponent<SphereCollider>().Radius = 0.45f;

        // The controller's Start plays the hum only if its source is already set, and nothing
        // there starts it later, so this wiring has to be done before Start runs.
        var c = scene.Controller<Roll7ColorController>();
        c.buttonObj = button;
        c.rotateObj = spin;
        c.blur = blur;
        c.light = light;
        c.adisrcBtn = scene.Sound;
        c.click = ToyScene.Clip(SoundRecipes.Clack);
        c.chime = ToyScene.Clip(SoundRecipes.Chime);
        // Silent until the wheel moves: the controller sets the volume to a third of the speed,
        // full from speed 3.
        c.adisrcRotate = ToyScene.Source(wheel, SoundRecipes.Hum, loop: true, volume: 0);
        // Kept from playing on enable because the controller fires it when a push brings the speed
        // to the cap.
        c.sparkle = FlatStage.Particles("Sparkle", new Vector3(0, 0.5f, 0), ParticlePresets.Sparkle with
        {
            Capacity = 64, Burst = 40, Direction = Vector3.UnitY, SpreadDegrees = 80, Speed = 4f, Gravity = new Vector3(0, -4f, 0),
            Lifetime = 0.9f, Size = 0.22f, PlayOnEnable = false, Colors = Colours,
        });
    }

    /// <summary>Wedge <paramref name="i"/> of seven: the centre and an arc, in the plane before it is laid flat.</summary>
    private static List<Vector2> Wedge(int i)
    {
        float step = MathF.Tau / Colours.Length, a0 = i * step, a1 = a0 + step;
        var pts = new List<Vector2> { new(0, 0) };
        const int n = 14;
        // Inclusive, giving 15 arc points plus the centre. Each wedge ends at the angle where the
        // next begins, so no gap shows between them.
        for (int k = 0; k <= n; k++)
        {
            float a = a0 + (a1 - a0) * k / n;
            pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius);
        }
        return pts;
    }

    /// <summary>
    /// The wheel as the eye sees it at speed: the seven colours run together into a soft white,
    /// with a faint pearly tint toward the rim and the shade of the rim's bevel.
    /// </summary>
    private static Texture BlurPicture()
    {
        const int s = 256;
        var tex = new Texture(s, s);
        var pearl = Color.Hex("#efe6ff");
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The half samples pixel centres, keeping the disc symmetric: x = 0 gives -0.996
                // and x = 255 gives 0.996.
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 1) continue;
                // Squaring holds the tint back toward the rim: halfway out, only a quarter of the
                // pearl is mixed in.
                var c = Color.Lerp(Color.White, pearl, r * r);
                if (r > 0.93f) c = Color.Lerp(c, Color.Hex("#d9ccf5"), (r - 0.93f) / 0.07f);
                // Distance to the rim in pixels, clamped to 1, so only the outermost pixel fades
                // and the edge is smooth rather than jagged.
                float edge = Math.Clamp((1 - r) * s / 2, 0, 1);
                tex.SetPixel(x, y, c.WithAlpha(edge));
            }
        tex.MarkChanged();
        return tex;
    }

    private static Texture HaloPicture()
    {
        var tex = new Texture(128, 128);
        var p = new TexturePainter(tex);
        // The wide warm glow reaches the texture's edge at 64 pixels; the smaller white one over
        // it brightens the core.
        p.Glow(new Vector2(64, 64), 64, Color.Hex("#fff1c9").WithAlpha(0.7f));
        p.Glow(new Vector2(64, 64), 30, Color.White.WithAlpha(0.5f));
        return tex;
    }

    /// <summary>The home card: the seven wedges seen from above, with the knob.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var c = new Vector2(128, 128);
        p.Circle(c + new Vector2(0, 8), 104, Color.Hex("#b9a2f0").WithAlpha(0.35f));
        for (int i = 0; i < Colours.Length; i++)
        {
            // The scale makes the rim 100 pixels from the centre, and Y is negated because picture
            // rows run downward.
            var pts = Wedge(i).Select(v => c + new Vector2(v.X, -v.Y) * (100 / Radius)).ToList();
            p.Polygon(pts, Colours[i]);
        }
        p.Circle(c, 26, Color.White, shaded: true);
        p.Circle(c, 18, Ui.Pink, shaded: true);
        return tex;
    }
}
