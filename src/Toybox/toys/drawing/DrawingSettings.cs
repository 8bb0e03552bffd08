/*
 * Holds the drawing board's state, the chosen tool, colour and page, and passes it to the canvas
 * and the hand picture. Button handlers set the pen colour on Drawable, which paints; Drawable in
 * turn calls OnHandPen, OnPaint and OffHandPen through the static Instance as a stroke runs. Awake
 * must come before the page arrows are used, because it makes the gate they ask. Erasing is
 * painting in white, so the Pen value only picks the hand picture.
 */
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Drawing;

public enum Pen { Brush = 0, Eraser = 1 }

/// <summary>One palette swatch: its colour, its selection ring and its index.</summary>
public sealed class ButtonSetColor : Component
{
    public Panel? ImageColor;
    public SceneObject? Select;
    public int ID;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Init(Color color, int id, DrawingSettings panel)
    {
        Select?.SetActive(false);
        if (ImageColor != null) { ImageColor.Fill = color.Shade(0.08f); ImageColor.FillBottom = color.Shade(-0.1f); }
        ID = id;
        var b = SceneObject.GetComponent<Button>();
        // The handler reads the ID field at click time. Each Init call adds another handler, so
        // call it once per swatch.
        if (b != null) b.Clicked += () => panel.OnClickChangeColor(ID);
    }
}

/// <summary>
/// The tool panel of the drawing board: palette, brush and eraser, clear, the previous and next
/// pictures, the hand that follows the stroke, and the Continue gate at a change of picture
/// (cooldown-only: outside the ad cooldown an arrow shows Continue and the picture waits).
/// </summary>
public sealed class DrawingSettings : Component
{
    public static DrawingSettings? Instance;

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
    public readonly List<ButtonSetColor> BtnS = new();
    public int CurrentID;
    public SceneObject? continueBtn;
    public ContinueGate gate = null!;

    private static readonly Color Grey = new(150 / 255f, 150 / 255f, 150 / 255f, 1);

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        Instance = this;
        gate = new ContinueGate(this, continueBtn);
    }

    protected override void OnDestroy()
    {
        // Clears the link only while it is still this panel's, so a newer panel that has already
        // registered keeps its place.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        SetColor(0);
        if (BtnS.Count > 0) BtnS[0].Select?.SetActive(true);
        SetMarkerWidth(10);
        var cont = continueBtn?.GetComponent<Button>();
        if (cont != null) cont.Clicked += OnClick_ContinueBtn;
        ChangeArt(CurrentArt);
    }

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

    public void OnClickChangeColor(int id)
    {
        PlayClick();
        // Must run before SetColor, which overwrites CurrentID, the only record of which ring is
        // lit.
        if ((uint)CurrentID < (uint)BtnS.Count) BtnS[CurrentID].Select?.SetActive(false);
        SetColor(id);
        if ((uint)id < (uint)BtnS.Count) BtnS[id].Select?.SetActive(true);
    }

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
        // Moved before the gate is asked, so the wanted page is remembered while Continue shows.
        // With 9 pages, +1 from 8 gives 9 and wraps to 0; -1 from 0 wraps to 8.
        CurrentArt += id;
        if (CurrentArt < 0) CurrentArt = LineArt.Count - 1;
        else if (CurrentArt > LineArt.Count - 1) CurrentArt = 0;
        if (gate.Check(GateKind.CooldownOnly)) return;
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

    /// <summary>
    /// A step of 0 keeps the index the arrow already stored, and goes through the gate's check
    /// again before the page is shown.
    /// </summary>
    public void OnClick_ContinueBtn() => gate.Press(clickSound: true, then: () => OnClickChangeArt(0));

    private void PlayClick()
    {
        if (sound != null && Click != null) sound.PlayOneShot(Click);
        else Audio.Play(AudioList.Btn, 1);
    }
}
