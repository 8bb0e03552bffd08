using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.WindowWiping;

/// <summary>The window-wiping scene: the view, the dirty glass over it, the frame, the eraser and the grid of check zones.</summary>
public static class WindowScene
{
    public const int ZoneLayer = 6;
    public const int Columns = 6;
    public const int Rows = 8;
    public const int EraserPixels = 34;
    public static readonly Vector3 GlassCenter = new(0, 0.2f, 0);
    public static readonly Vector2 GlassSize = new(4.8f, 4.8f * WindowPictures.Height / WindowPictures.Width);
    /// <summary>A pale yellow of the sparkles and the flowers in the view.</summary>
    public static readonly Color PaleLemon = Color.Hex("#fff3a6");
    public static readonly Color MoonLight = Color.Hex("#fff5cf");
    public static float PixelsPerUnit => WindowPictures.Width / GlassSize.X;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Window Wiping", Color.Hex("#f6ecff"), Color.Hex("#ffe9f0"));
        stage.Hint("Rub the glass clean", HintPlace.BottomTray);

        var view = FlatStage.Sprite("BackGround", null, WindowPictures.View(0), GlassSize, 0, GlassCenter + new Vector3(0, 0, -0.1f));

        var dirt = FlatStage.Sprite("Dirt", null, WindowPictures.Frost(), GlassSize, 1, GlassCenter);
        var col = dirt.SceneObject.AddComponent<BoxCollider>();
        col.Size = new Vector3(GlassSize.X, GlassSize.Y, 0.05f);
        var draw = dirt.SceneObject.AddComponent<DrawLine>();
        draw.BackGround = view;
        draw.sprites = Enumerable.Range(0, 4).Select(WindowPictures.View).ToArray();
        draw.default_Textures = new[] { WindowPictures.Frost(), WindowPictures.Mud() };
        draw.spriteRend = dirt;
        draw.dirtCollider = col;
        draw.erSize = EraserPixels;
        draw.audioSource = scene.Sound;
        draw.StartPaint = ToyScene.Clip(SoundRecipes.Squeak);
        draw.TouchDestroy = new SceneObject("TouchDestroy");

        const int border = 24, sill = 40;
        var frame = WindowPictures.Frame(WindowPictures.Width, WindowPictures.Height, border, sill);
        var frameSize = new Vector2(frame.Width, frame.Height) / PixelsPerUnit;
        float frameTop = GlassCenter.Y + GlassSize.Y / 2 + border / PixelsPerUnit;
        FlatStage.Sprite("Frame", null, frame, frameSize, 2, new Vector3(0, frameTop - frameSize.Y / 2, 0.05f));
        // a wide window shows the whole frame as tall as the band
        stage.WidePlay(new Vector2(0, frameTop - frameSize.Y / 2), frameSize + new Vector2(0.3f, 0.3f));

        var eraserObj = new SceneObject("Eraser");
        eraserObj.Transform.Position = DrawLine.EraserRest;
        var body = eraserObj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = eraserObj.AddComponent<SphereCollider>();
        trigger.Radius = EraserPixels / PixelsPerUnit;
        trigger.IsTrigger = true;
        eraserObj.Layer = 7;
        var eraser = eraserObj.AddComponent<DestroyCollider>();
        eraser.radius = trigger.Radius;
        draw.rb = body;
        draw.eraser = eraser;

        var checkObj = new SceneObject("CheckWindow");
        checkObj.Transform.Position = GlassCenter;
        var check = scene.Controller<CheckWindow>(checkObj);
        check.drawLine = draw;
        check.CheckColliderPrefab = Grid();
        check.audioSource = scene.Sound;
        check.cleanClip = ToyScene.Clip(SoundRecipes.Chime);
        check.sparkle = FlatStage.Particles("Sparkles", GlassCenter + new Vector3(0, 0, 1),
            ParticlePresets.Sparkle with { Burst = 40, SpreadDegrees = 110, Speed = 3.5f, Lifetime = 0.9f, Size = 0.2f, Colors = new[] { Color.White, Color.Hex("#cfeeff"), PaleLemon } });
    }

    /// <summary>The grid of check zones, one small box in the middle of each cell of the glass.</summary>
    public static Template Grid() => new("Check Zones", parent =>
    {
        var root = new SceneObject("Check Zones", parent);
        var cell = new Vector2(GlassSize.X / Columns, GlassSize.Y / Rows);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var z = new SceneObject($"Zone {r} {c}", root.Transform) { Tag = DestroyCollider.BlockTag, Layer = ZoneLayer };
                // Positions count from the glass's centre, so the root must sit there for the
                // zones to match. Cells are 4.8 / 6 = 0.8 wide: column 0 lies at -2.4 + 0.4 = -2.0
                // and column 5 at 2.0, while row 0 is the top one.
                z.Transform.LocalPosition = new Vector3(-GlassSize.X / 2 + cell.X * (c + 0.5f), GlassSize.Y / 2 - cell.Y * (r + 0.5f), 0);
                z.AddComponent<BoxCollider>().Size = new Vector3(0.28f, 0.28f, 0.28f);
            }
        return root;
    });

    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Stamp(WindowPictures.View(0), new Vector2(38, 0), 256f / WindowPictures.Height);
        var frost = WindowPictures.Frost();
        // The band is wiped out of a copy, so the texture that Frost returned keeps its pixels.
        var stamp = new Texture(frost.Width, frost.Height);
        stamp.CopyFrom(frost);
        // a wiped band across the middle
        for (int y = 0; y < stamp.Height; y++)
            for (int x = 0; x < stamp.Width; x++)
            {
                // Distance, measured along y, from a slanted line through the middle column at 55%
                // of the height.
                float d = MathF.Abs(y - (stamp.Height * 0.55f - (x - stamp.Width / 2f) * 0.4f));
                // Within 50 pixels the frost vanishes; from 50 to 60 its alpha climbs by 25 a
                // pixel (54 gives 100), staying below 250 and so within a byte.
                if (d < 60) stamp.Pixels[y * stamp.Width + x] = Texture.WithAlpha(stamp.Pixels[y * stamp.Width + x], (byte)(d < 50 ? 0 : (d - 50) * 25));
            }
        p.Stamp(stamp, new Vector2(38, 0), 256f / WindowPictures.Height);
        return tex;
    }
}
