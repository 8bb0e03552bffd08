/*
 * Builds the fidget spinner's stage and hands its parts to FidgetSpinnerController, which is given
 * the sprites, sounds, label and picker made here. Pictures come from SpinnerPictures by index,
 * and the same index runs through the controller's lists and the design buttons. The shadow, the
 * spinner, its blur copies and the play area are all placed from SpinnerPosition, so moving that
 * one value moves them together.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spinner;

/// <summary>The spinner's scene: backdrop, the spinner in the middle, the speed label and the four design buttons.</summary>
public static class SpinnerScene
{
    public static readonly Vector3 SpinnerPosition = new(0, 0.7f, 0);

    /// <summary>The first backdrop's gradient, also the stage's.</summary>
    public static readonly Color BackdropTop = Color.Hex("#ffe6f0"), BackdropBottom = Color.Hex("#e8e0ff");

    /// <summary>The soft lower fill of the speed pill and the design buttons.</summary>
    public static readonly Color FaceBottom = Color.Hex("#f4ecf8");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Fidget Spinner", BackdropTop, BackdropBottom);
        var bg = FlatStage.Background(SpinnerPictures.Background(0));

        var shadow = FlatStage.Sprite("Spinner Shadow", null, Shadow(), new Vector2(4.6f, 4.6f), 0, SpinnerPosition + new Vector3(0.12f, -0.22f, -0.1f));
        shadow.Color = new Color(1, 1, 1, 0.8f);
        var spinner = FlatStage.Sprite("Spinner", null, SpinnerPictures.Spinner(0), new Vector2(4.4f, 4.4f), 1, SpinnerPosition);

        var c = scene.Controller<FidgetSpinnerController>();
        var hum = ToyScene.Source(c.SceneObject, SoundRecipes.Hum, loop: true);
        c.spinner = spinner;
        for (int i = 0; i < 6; i++)
        {
            // The six copies start hidden, with the spinner's own texture, size and place, so they
            // line up with it exactly when shown.
            var copy = FlatStage.Sprite($"Spinner Blur {i + 1}", null, spinner.Texture!, spinner.Size, 2 + i, SpinnerPosition);
            copy.Visible = false;
            c.blur.Add(copy);
        }
        c.background = bg;
        c.adisrc = hum;
        c.flickSource = scene.Sound;
        c.flickClip = ToyScene.Clip(SoundRecipes.Whoosh);
        // Both lists are filled in table order because a design button passes its bare index to
        // SetModel. The first build paints every design and backdrop here; later builds get them
        // from the cache.
        for (int i = 0; i < SpinnerPictures.Designs.Length; i++) c.spinnerSprites.Add(SpinnerPictures.Spinner(i));
        for (int i = 0; i < SpinnerPictures.Backdrops.Length; i++) c.backgrounds.Add(SpinnerPictures.Background(i));

        // the spinner and a finger's width of the flick around it
        stage.WidePlay(new Vector2(SpinnerPosition.X, SpinnerPosition.Y), new Vector2(5.2f, 5.2f));
        var tray = stage.Tray(300);
        var pill = Ui.Panel(tray.Transform, "Speed", Color.White, 36);
        pill.FillBottom = FaceBottom;
        // Offset 22 plus height 72 ends the pill at 94, so the hint at 100 clears it by 6; a
        // taller pill needs the hint moved too.
        pill.Layout(Anchor.Top, size: new Vector2(330, 72), offset: new Vector2(0, 22), pivot: new Vector2(0.5f, 0));
        c.rpmText = Ui.Label(pill.Transform, "Text", "rpm: 0", 42, Ui.Ink);
        var hint = Ui.Label(tray.Transform, "Hint", "Flick around the spinner", 30, Ui.InkSoft);
        hint.Bold = false;
        hint.Layout(Anchor.Top, size: new Vector2(900, 40), offset: new Vector2(0, 100), pivot: new Vector2(0.5f, 0));

        c.models = PickerRow.Build(tray.Transform, "Model", SpinnerPictures.Designs.Length, 150, 120, DesignFace, (i, _) => c.SetModel(i), width: 700);
    }

    private static void DesignFace(Button b, int i)
    {
        PickerRow.Picture(b, SpinnerPictures.Spinner(i), inset: 12);
        b.FillBottom = FaceBottom;
    }

    /// <summary>
    /// Painted once and shared by later builds.
    /// </summary>
    private static Texture? shadow;

    private static Texture Shadow()
    {
        if (shadow != null) return shadow;
        var tex = new Texture(128, 128);
        // A glow of radius 60 centred at 64 ends 4 pixels short of the texture's border, so the
        // shadow shows no cut edge.
        new TexturePainter(tex).Glow(new Vector2(64, 64), 60, new Color(0.2f, 0.1f, 0.3f, 0.35f));
        return shadow = tex;
    }

    /// <summary>
    /// Paints a new half-size texture on each call, bypassing the cache, which holds only the
    /// 512-pixel pictures.
    /// </summary>
    public static Texture Preview() => SpinnerPictures.Paint(SpinnerPictures.Designs[0], 256);
}
