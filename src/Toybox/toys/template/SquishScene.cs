/*
 * Builds the squish ball's stage and wires its parts into SquishController, which runs the play.
 * Build makes the stage and the ball first, because the sparkle and the colour row hang on them.
 * The order of Colours links the materials, the buttons and the index given to SetColour. Preview
 * paints its picture without building the scene.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ToyTemplate;

/// <summary>The scene of the squish ball: the stage, the ball, its colours and its effects. No behaviour here.</summary>
public static class SquishScene
{
    public static readonly Vector3 BallPosition = new(0, 0.4f, 0);
    public const float BallRadius = 1.3f;

    /// <summary>
    /// The first entry is the starting colour: the ball, the controller's sparkle tint and the
    /// preview all read index 0.
    /// </summary>
    public static readonly Color[] Colours = { Ui.Mint, Ui.Pink, Ui.Sky, Ui.Lemon, Ui.Lavender };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Squish Ball", Color.Hex("#e3fff4"), Color.Hex("#e6ecff"));
        stage.FramePlay(BallPosition, new Vector2(3.4f, 3.4f));

        var ballObj = new SceneObject("Ball") { Tag = ToyTags.CheckRay };
        ballObj.Transform.Position = BallPosition;
        var renderer = ballObj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(BallRadius, 48, 32);
        renderer.SharedMaterial = Rubber(Colours[0]);
        ballObj.AddComponent<SphereCollider>().Radius = BallRadius;
        var shadow = ballObj.AddComponent<BlobShadow>();
        // The offset is 1.3 * 1.05 = 1.365 down, so the shadow sits 0.065 below the ball's
        // underside.
        shadow.Radius = BallRadius * 1.1f; shadow.Opacity = 0.22f; shadow.Offset = new Vector3(0, -BallRadius * 1.05f, 0);

        var c = scene.Controller<SquishController>();
        c.ball = ballObj;
        c.adisrc = scene.Sound;
        c.squeaks.AddRange(SoundBook.Clips(SoundRecipes.Pops));
        c.chime = ToyScene.Clip(SoundRecipes.Chime);
        foreach (var col in Colours) c.materials.Add(Rubber(col));

        c.sparkle = new SceneObject("Sparkle", ballObj.Transform).AddComponent<ParticleSystem>();
        c.sparkle.Settings = ParticlePresets.Sparkle with { Burst = 14, Speed = 3f };
        // Starts at y 0.4 - 1.6 = -1.2 and z 1.5, beyond the ball's radius of 1.3, so the ball
        // does not enclose it.
        c.confetti = FlatStage.Particles("Confetti", BallPosition + new Vector3(0, -1.6f, 1.5f), ParticlePresets.Confetti);

        var tray = stage.Tray(160);
        c.colours = PickerRow.Build(tray.Transform, "Color", Colours.Length, 0, 96, ColourFace, (i, _) => c.SetColour(i), width: 700);
    }

    private static void ColourFace(Button b, int i)
    {
        PickerRow.Swatch(b, Colours[i].Shade(0.15f), Colours[i].Shade(-0.08f));
        b.Outline = Color.White;
        b.OutlineWidth = 6;
    }

    public static Material Rubber(Color c) => new("Rubber", c) { Shininess = 0.45f, Rim = 0.3f };

    /// <summary>The home card picture: the ball, shaded.</summary>
    public static Texture Preview()
    {
        // A radius of 100 about the centre at 128 leaves a 28 pixel margin on each side.
        var tex = new Texture(256, 256);
        new TexturePainter(tex).Circle(new Vector2(128, 128), 100, Colours[0], shaded: true);
        return tex;
    }
}
