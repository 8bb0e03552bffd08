using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Drawing;

/// <summary>
/// The tool panel of the drawing board: palette, brush and eraser, clear, the previous and next
/// pictures, the hand that follows the stroke, and the Continue gate at a change of picture
/// (cooldown-only: outside the ad cooldown an arrow shows Continue and the picture waits).
/// </summary>
public sealed class DrawingSettings : GatedToy<DrawingSettings>
{
    public Image? Brush, Eraser;
    public Transform? BtnParent;
    public Color[] Colors = System.Array.Empty<Color>();
    public SpriteRenderer? HandPen;
    public SpriteRenderer? SR_Art;
    public Drawable? canvas;
    public AudioSource? sound;
    public AudioClip? Click, StartPaint;
    public int CurrentArt;
    public Pen pen = Pen.Brush;
    /// <summary>The palette swatches.</summary>
    public PickerRow? colours;
    public int CurrentID;

    private static readonly Color Grey = new(150 / 255f, 150 / 255f, 150 / 255f, 1);

    /// <summary>A change of picture stops for Continue outside the ad cooldown; Continue then shows the picture the arrow stepped to.</summary>
    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        SetColor(0);
        SetMarkerWidth(10);
        ChangeArt(CurrentArt);
    }

    protected override void Restart() => OnClickChangeArt(0);

    public void SetColor(int id)
    {
        pen = Pen.Brush;
        CurrentID = id;
        if (Brush != null) Brush.Color = Color.White;
        if (Eraser != null) Eraser.Color = Grey;
        // As uint a negative id becomes huge (-1 gives 4294967295), so one comparison rejects both
        // ends and an empty palette.
        if (canvas == null || (uint)id >= (uint)Colors.Length) return;
        canvas.Pen_Colour = Colors[id];
        canvas.SetPenBrush();
        if (HandPen != null) HandPen.Texture = DrawingPictures.PenHand(Colors[id]);
    }

    public void SetMarkerWidth(float new_width)
    {
        // Pen_Width is half the brush square's side: 10 paints squares of 21 pixels. Halves go to
        // the even number, so 2.5 becomes 2.
        if (canvas != null) canvas.Pen_Width = (int)MathF.Round(new_width, MidpointRounding.ToEven);
    }

    /// <summary>A click on swatch <paramref name="id"/> (the row plays the click and marks the pick).</summary>
    public void OnClickChangeColor(int id) => colours?.Pick(id);

    public void OnClickEraser()
    {
        PlayClick();
        // Opaque white matches the paper below, and the line art above is untouched. CurrentID
        // stays as it was, so the brush button can bring the colour back.
        if (canvas != null) { canvas.Pen_Colour = Color.White; canvas.SetPenBrush(); }
        if (Eraser != null) Eraser.Color = Color.White;
        if (Brush != null) Brush.Color = Grey;
        pen = Pen.Eraser;
        if (HandPen != null) HandPen.Texture = DrawingPictures.EraserHand();
    }

    public void OnClickBrush()
    {
        PlayClick();
        SetColor(CurrentID);
    }

    public void OnClickClear()
    {
        PlayClick();
        canvas?.ResetCanvas();
    }

    /// <summary>An arrow: steps the picture index with wrap-around; outside the ad cooldown it shows Continue instead of changing.</summary>
    public void OnClickChangeArt(int id)
    {
        PlayClick();
        CurrentArt += id;
        if (CurrentArt < 0) CurrentArt = LineArt.Count - 1;
        else if (CurrentArt > LineArt.Count - 1) CurrentArt = 0;
        if (Gate.StopAtPress()) return;
        OnClickClear();
        ChangeArt(CurrentArt);
    }

    public void ChangeArt(int id)
    {
        // The id must lie in 0 to LineArt.Count - 1, because Page indexes its arrays with it
        // directly.
        if (SR_Art != null) SR_Art.Texture = LineArt.Page(id);
    }

    /// <summary>A stroke starts: the hand appears at the pen point with the current tool.</summary>
    public void OnHandPen(Vector3 pos)
    {
        if (sound != null && StartPaint != null) sound.PlayOneShot(StartPaint, 0.6f);
        if (HandPen == null) return;
        HandPen.Transform.Position = new Vector3(pos.X, pos.Y, HandPen.Transform.Position.Z);
        // The eraser is told by pen, not by colour: its white paint would otherwise give a pencil
        // with a white lead.
        HandPen.Texture = pen == Pen.Eraser ? DrawingPictures.EraserHand() : DrawingPictures.PenHand(canvas?.Pen_Colour ?? Color.White);
        HandPen.Visible = true;
    }

    public void OnPaint(Vector3 pos)
    {
        if (HandPen != null) HandPen.Transform.Position = new Vector3(pos.X, pos.Y, HandPen.Transform.Position.Z);
    }

    public void OffHandPen()
    {
        if (HandPen != null) HandPen.Visible = false;
    }

    private void PlayClick()
    {
        if (sound != null && Click != null) sound.PlayOneShot(Click);
        else Audio.Play(AudioList.Btn, 1);
    }
}
