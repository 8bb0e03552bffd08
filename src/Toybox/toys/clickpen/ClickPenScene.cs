/*
 * Builds the pen from nested objects and hands its moving parts to PenController, which does the
 * animating. Part puts each piece under the pen as a holder with its mesh on a child, so button
 * and tip can slide along the pen's own Y axis. PenBody on the root catches taps through one box
 * collider. Preview paints a flat picture from fixed pixel positions, so changes to the sizes here
 * do not reach it.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ClickPen;

/// <summary>
/// The click pen's scene: a big glossy retractable pen standing a little tilted over a sheet of
/// lined paper, its button on top and its metal tip hidden in the cone until it clicks out.
/// </summary>
public static class ClickPenScene
{
    public const float BarrelRadius = 0.58f, BarrelTop = 2.4f, BarrelBottom = -2.0f, ConeLength = 1.1f;
    /// <summary>How far below the tip's origin its point lies.</summary>
    public const float NibReach = -0.55f;

    public static readonly Color Body = Ui.Sky;
    public static readonly Color Accent = Ui.Pink;
    public static readonly Color Chrome = Color.Hex("#e9ecf5");
    public static readonly Color InkBlue = Color.Hex("#3f6fe0");

    private static Material Plastic(string name, Color c, float shine = 0.6f) => new(name, c) { Shininess = shine, Rim = 0.3f };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Click Pen", Color.Hex("#eef6ff"), Color.Hex("#fff0f6"), new Vector3(0, 0.4f, 12f));

        var paper = new SceneObject("Paper");
        paper.Transform.Position = new Vector3(0.2f, -0.2f, -1.6f);
        paper.Transform.Rotation = MathUtil.FromEuler(0, 0, 6);
        var pr = paper.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.RoundedBox(new Vector3(4.2f, 6.4f, 0.08f), 0.12f, 4);
        pr.SharedMaterial = new Material("Paper", Color.White) { Shininess = 0.05f, Texture = LinedPaper() };
        var ps = paper.AddComponent<BlobShadow>();
        ps.Radius = 2.6f; ps.Opacity = 0.12f; ps.Offset = new Vector3(0, -3.3f, 0);

        var pen = new SceneObject("Pen") { Tag = ToyTags.CheckRay };
        pen.Transform.Position = new Vector3(0, 0.1f, 0);
        pen.Transform.Rotation = MathUtil.FromEuler(0, 0, -16);
        pen.AddComponent<PenBody>();
        var col = pen.AddComponent<BoxCollider>();
        // One box covers the button and the extended tip too: 4.4 + 1.1 + 1.6 = 7.1 tall about y =
        // -0.05, so it spans -3.6 to 3.5. The ink ball reaches down to about -3.59 when out.
        col.Size = new Vector3(1.6f, BarrelTop - BarrelBottom + ConeLength + 1.6f, 1.6f);
        col.Center = new Vector3(0, (BarrelTop + BarrelBottom - ConeLength) / 2 + 0.3f, 0);

        Part(pen, "Barrel", MeshBuilder.Cylinder(BarrelRadius, BarrelTop - BarrelBottom, 48, 0.08f), Plastic("Barrel", Body),
            new Vector3(0, (BarrelTop + BarrelBottom) / 2, 0), true);
        Part(pen, "Grip", MeshBuilder.Cylinder(BarrelRadius * 1.05f, 1.4f, 48, 0.25f), Plastic("Grip", Body.Shade(-0.18f), 0.15f),
            new Vector3(0, BarrelBottom + 0.85f, 0), true);
        Part(pen, "Band", MeshBuilder.Cylinder(BarrelRadius * 1.02f, 0.22f, 48, 0.05f), Plastic("Band", Chrome, 0.9f),
            new Vector3(0, BarrelTop - 0.15f, 0), true);
        Part(pen, "Clip", MeshBuilder.RoundedBox(new Vector3(0.24f, 2.3f, 0.14f), 0.07f, 4), Plastic("Clip", Chrome, 0.9f),
            new Vector3(BarrelRadius + 0.06f, BarrelTop - 1.25f, 0), false);
        var cone = Part(pen, "Cone", MeshBuilder.Sphere(BarrelRadius * 0.98f, 40, 28), Plastic("Cone", Body.Shade(-0.05f)),
            new Vector3(0, BarrelBottom, 0), false);
        // Stretches the sphere to a half height of about 0.57 * 1.9 = 1.08; the upper half is
        // buried in the barrel and the lower half shows as the cone.
        cone.Transform.LocalScale = new Vector3(1, ConeLength / BarrelRadius, 1);

        // Zero is only a placeholder position: PenController's Awake moves button and tip to their
        // off poses.
        var button = Part(pen, "Button", MeshBuilder.Cylinder(0.34f, 0.95f, 40, 0.14f), Plastic("Button", Accent, 0.7f),
            Vector3.Zero, true);
        var tip = Part(pen, "Tip", MeshBuilder.Cylinder(0.13f, 0.6f, 24, 0.05f), Plastic("Tip", Chrome, 0.95f), Vector3.Zero, true);
        var point = new SceneObject("Ball Point", tip.Transform);
        point.Transform.LocalPosition = new Vector3(0, -0.32f, 0);
        var ptr = point.AddComponent<MeshRenderer>();
        ptr.Mesh = MeshBuilder.Sphere(0.09f, 16, 10);
        ptr.SharedMaterial = Plastic("Ink", InkBlue, 0.9f);

        var shadow = new SceneObject("Pen Shadow", pen.Transform).AddComponent<BlobShadow>();
        shadow.Radius = 1.3f; shadow.Opacity = 0.2f; shadow.Offset = new Vector3(0, BarrelBottom - ConeLength - 0.9f, 0);

        var c = scene.Controller<PenController>();
        c.buttonPen = button.Transform;
        c.headPen = tip.Transform;
        // These four poses must be set before PenController's Awake, which builds its clips from
        // them. The button goes from 2.9 down to 2.62.
        c.buttonOff = new Vector3(0, BarrelTop + 0.5f, 0);
        c.buttonOn = new Vector3(0, BarrelTop + 0.22f, 0);
        // The tip goes from -2.55 to -3.18. Its ball ends 0.41 lower: at -2.96 when in, still
        // inside the cone that reaches about -3.08, and at -3.59 when out.
        c.headOff = new Vector3(0, BarrelBottom - ConeLength + 0.55f, 0);
        c.headOn = new Vector3(0, BarrelBottom - ConeLength - 0.08f, 0);
        c.audioSource = scene.Sound;
        c.clickOut = ToyScene.Clip(SoundRecipes.PenClickOut);
        c.clickIn = ToyScene.Clip(SoundRecipes.PenClickIn);
        c.inkSpark = new SceneObject("Ink Spark").AddComponent<ParticleSystem>();
        c.inkSpark.Settings = ParticlePresets.Sparkle with { Burst = 8, Speed = 1.6f, Colors = new[] { InkBlue.Shade(0.3f), Accent } };

        stage.Hint("Tap the pen to click it");
        stage.FramePlay(new Vector3(0, 0.2f, 0), new Vector2(4.4f, 7.6f));
    }

    /// <summary>
    /// Returns the holder, not the mesh object. Upright turns only the mesh child, bringing the
    /// cylinder's length onto Y; turning the holder instead would also swing the ball point and the
    /// spark position that PenController takes through the tip's transform.
    /// </summary>
    private static SceneObject Part(SceneObject pen, string name, Mesh mesh, Material m, Vector3 at, bool upright)
    {
        var o = new SceneObject(name, pen.Transform);
        o.Transform.LocalPosition = at;
        var visual = new SceneObject(name + " Mesh", o.Transform);
        if (upright) visual.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>
    /// Painted once and shared by later builds; the local of the same name in Build is the sheet
    /// object.
    /// </summary>
    private static Texture? paper;

    /// <summary>Faint blue lines and a pink margin.</summary>
    private static Texture LinedPaper()
    {
        if (paper != null) return paper;
        var tex = new Texture(128, 192);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(0, 0, 128, 192), 0, Color.Hex("#fffdf8"));
        for (int y = 22; y < 192; y += 14) p.RoundedRect(new Rect(6, y, 116, 1.6f), 0.5f, Color.Hex("#c9dcff"));
        p.RoundedRect(new Rect(22, 0, 1.6f, 192), 0.5f, Color.Hex("#ffb3c8"));
        return paper = tex;
    }

    /// <summary>The home card: the pen, tilted, with its button and tip out.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // Takes two opposite corners instead of a corner and a size. Y grows downwards and later
        // shapes cover earlier ones, so the barrel hides the button's foot from 46 to 52.
        void Box(float x0, float y0, float x1, float y1, Color col) => p.RoundedRect(new Rect(x0, y0, x1 - x0, y1 - y0), 12, col);
        Box(110, 22, 146, 52, Accent);
        Box(98, 46, 158, 190, Body);
        Box(96, 150, 160, 188, Body.Shade(-0.18f));
        Box(160, 56, 170, 118, Chrome);
        p.Polygon(new[] { new Vector2(98, 186), new Vector2(158, 186), new Vector2(132, 226), new Vector2(124, 226) }, Body.Shade(-0.05f));
        Box(122, 222, 134, 240, Chrome);
        p.Circle(new Vector2(128, 241), 4, InkBlue);
        return tex;
    }
}
