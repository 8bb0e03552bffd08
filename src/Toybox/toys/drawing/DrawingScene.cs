using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Drawing;

/// <summary>The drawing board's scene: the page (paper, paint layer, line art), the hand, and the tool tray.</summary>
public static class DrawingScene
{
    public const float PixelsPerUnit = 100f;
    public static readonly Vector3 PagePosition = new(0, 0.55f, 0);

    public static readonly Color[] Palette =
    {
        Color.Hex("#ff4f5e"), Color.Hex("#ff9a3c"), Color.Hex("#ffd84a"), Color.Hex("#7bd66b"), Color.Hex("#2fbf9b"),
        Color.Hex("#4aa8ff"), Color.Hex("#6a6cf0"), Color.Hex("#b06ee8"), Color.Hex("#ff8fc8"), Color.Hex("#a8744f"),
        Color.Hex("#ffc9a3"), Ui.Ink,
    };

    /// <summary>A canvas pixel nothing is painted on: see-through, with the paper's white as its colour.</summary>
    public static readonly Color CleanCanvas = new(1, 1, 1, 0);

    /// <summary>The soft lower fill of the tool buttons.</summary>
    public static readonly Color ToolBottom = Color.Hex("#f4ecf8");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Drawing Board", Color.Hex("#fff0e0"), Color.Hex("#e4ecff"));
        var root = new SceneObject("Board");
        root.Transform.Position = PagePosition;

        var pageSize = new Vector2(LineArt.Width, LineArt.Height) / PixelsPerUnit;
        // a wide window shows the page as tall as the band beside the tool column
        stage.WidePlay(new Vector2(PagePosition.X, PagePosition.Y), pageSize + new Vector2(0.3f, 0.3f));
        const int blur = 24;
        FlatStage.Sprite("Paper Shadow", root.Transform, DrawingPictures.PaperShadow(LineArt.Width / 4, LineArt.Height / 4, blur / 4),
                         pageSize + new Vector2(2 * blur, 2 * blur) / PixelsPerUnit, 0, new Vector3(0.04f, -0.08f, -0.02f));
        FlatStage.Sprite("Paper", root.Transform, DrawingPictures.Paper(LineArt.Width / 2, LineArt.Height / 2), pageSize, 1);

        var paintTex = new Texture(LineArt.Width, LineArt.Height);
        var paint = FlatStage.Sprite("Canvas", root.Transform, paintTex, pageSize, 2);
        var canvas = paint.SceneObject.AddComponent<Drawable>();
        canvas.drawable_sprite = paint;
        canvas.drawable_texture = paintTex;
        // A clean canvas is clear white, the paper's own colour: where the picture is filtered across the
        // edge of a band, paint fades into white instead of into black, so the eraser's opaque white
        // leaves no grey outline on the paper.
        canvas.Reset_Colour = CleanCanvas;

        var art = FlatStage.Sprite("Line Art", root.Transform, LineArt.Page(0), pageSize, 3);

        var hand = FlatStage.Sprite("Hand Pen", null, DrawingPictures.PenHand(Palette[0]), new Vector2(1.9f, 1.9f), 10, new Vector3(0, 0, 0.5f));
        hand.Pivot = DrawingPictures.HandPivot;
        hand.Visible = false;

        var panel = scene.Controller<DrawingSettings>();
        panel.canvas = canvas;
        panel.SR_Art = art;
        panel.HandPen = hand;
        panel.Colors = Palette;
        panel.sound = scene.Sound;
        panel.Click = ToyScene.Clip(SoundRecipes.Click);
        panel.StartPaint = ToyScene.Clip(SoundRecipes.Scribble);

        var tray = stage.Tray(330);
        var tools = ToyStage.ButtonRow(tray.Transform, "Tool", 5, 28, 120);
        Face(tools[0], "Previous", DrawingPictures.Chevron(false, Ui.Ink), () => panel.OnClickChangeArt(-1));
        panel.Brush = Face(tools[1], "Brush", DrawingPictures.PencilIcon(Palette[0]), panel.OnClickBrush);
        panel.Eraser = Face(tools[2], "Eraser", DrawingPictures.EraserIcon(), panel.OnClickEraser);
        Face(tools[3], "Clear", null, panel.OnClickClear).Icon = IconKind.Refresh;
        Face(tools[4], "Next", DrawingPictures.Chevron(true, Ui.Ink), () => panel.OnClickChangeArt(1));

        panel.colours = PickerRow.Build(tray.Transform, "Color", Palette.Length, 190, 70, SwatchFace, (i, _) => panel.SetColor(i), width: 990);
        panel.BtnParent = panel.colours.Buttons[0].Transform.Parent;
    }

    private static void SwatchFace(Button b, int i)
    {
        PickerRow.Swatch(b, Palette[i].Shade(0.08f), Palette[i].Shade(-0.1f));
        b.Outline = Color.White;
        b.OutlineWidth = 5;
    }

    private static Image Face(Button b, string name, Texture? icon, Action onClick)
    {
        b.SceneObject.Name = name;
        b.Fill = Color.White;
        b.FillBottom = ToolBottom;
        var face = Ui.Add<Image>(b.Transform, "Icon");
        face.Texture = icon;
        face.Color = icon == null ? Ui.Ink : Color.White;
        face.Stretch(18, 18, 18, 18);
        b.Clicked += onClick;
        return face;
    }

    /// <summary>The home card: a page of line art partly coloured in.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(28, 14, 200, 228), 14, 1, Color.White);
        p.Circle(new Vector2(128, 96), 52, Palette[2]);
        p.Ellipse(new Vector2(100, 180), 40, 24, Palette[3]);
        var ink = new InkLayer(256, 256);
        ink.Circle(new Vector2(128, 96), 50, 5);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ink.Segment(new Vector2(128, 96) + d * 62, new Vector2(128, 96) + d * 78, 5);
        }
        ink.Ellipse(new Vector2(100, 180), 42, 26, 5);
        ink.Curve(new Vector2(40, 222), new Vector2(128, 200), new Vector2(216, 222), 5);
        ink.DrawOnto(tex, LineArt.Ink);
        // Stamped after the ink so the hand covers the page's lines.
        p.Stamp(DrawingPictures.PenHand(Palette[0]), new Vector2(120, 70), 0.7f);
        return tex;
    }
}
