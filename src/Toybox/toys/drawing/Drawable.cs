using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Drawing;

/// <summary>
/// The paint layer under the line art: a texture the brush writes into pixel by pixel. A stroke
/// joins its samples with a continuous band of brush squares, so a fast finger leaves no gaps,
/// and everything outside the page is clipped away. Only the rectangle a step touched is marked
/// for upload.
/// </summary>
public sealed class Drawable : Component
{
    public static Drawable? drawable;

    /// <summary>Current paint colour.</summary>
    public Color Pen_Colour = new(1, 0, 0, 1);
    /// <summary>Half the brush square's side in pixels.</summary>
    public int Pen_Width = 3;
    /// <summary>Colour of a clean canvas.</summary>
    public Color Reset_Colour = new(0, 0, 0, 0);
    /// <summary>World offset from the pointer to the point that is painted.</summary>
    public Vector3 Offset = Vector3.Zero;

    public SpriteRenderer? drawable_sprite;
    public Texture? drawable_texture;
    public Camera? cam;

    /// <summary>Last painted pixel of the stroke under way.</summary>
    public Vector2 previous_drag_position;
    /// <summary>True while a stroke is under way (its first square is painted).</summary>
    public bool stroking;

    private uint penPacked;
    private uint resetPacked;

    public Action<Vector3> current_brush = null!;
    private Action<Vector3>? penBrush;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Finger 0 drives the stroke; one that went down on a widget or off the page does nothing.</summary>
    protected override void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    held = false;
                    if (t.OverWidget || cam == null) break;
                    var start = PointerWorld(t.PressPosition);
                    if (!Contains(start)) break;
                    held = true;
                    OnPointerDown(start);
                    if (t.Position != t.PressPosition) OnPointerDrag(PointerWorld(t.Position));
                    break;
                case TouchPhase.Moved:
                    if (held) OnPointerDrag(PointerWorld(t.Position));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (held) OnPointerUp();
                    held = false;
                    break;
            }
        }
    }

    private bool held;

    private Vector3 PointerWorld(Vector2 screen) => cam!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)) + Offset;

    /// <summary>A press on the page: the hand appears there; the first drag step paints the first square.</summary>
    public void OnPointerDown(Vector3 pos) => DrawingSettings.instance?.OnHandPen(pos);

    public void OnPointerDrag(Vector3 pos)
    {
        current_brush(pos);
        DrawingSettings.instance?.OnPaint(pos);
    }

    public void OnPointerUp()
    {
        DrawingSettings.instance?.OffHandPen();
        EndStroke();
    }

    protected override void Awake()
    {
        drawable = this;
        current_brush = penBrush = PenBrush;
        cam = Camera.Main;
        drawable_sprite ??= SceneObject.GetComponent<SpriteRenderer>();
        drawable_texture ??= drawable_sprite?.Texture;
        resetPacked = Texture.Pack(Reset_Colour);
        ResetCanvas();
    }

    protected override void OnDestroy()
    {
        if (drawable == this) drawable = null;
    }

    /// <summary>The brush is always the pen; this re-selects it after a colour change.</summary>
    public void SetPenBrush()
    {
        current_brush = penBrush ??= PenBrush; // made once: a method group makes a new delegate at each use
        penPacked = Texture.Pack(Pen_Colour);
    }

    /// <summary>True when the world point lies on the page.</summary>
    public bool Contains(Vector3 world)
    {
        if (drawable_texture == null) return false;
        var p = WorldToPixelCoordinates(world);
        return p.X >= 0 && p.Y >= 0 && p.X < drawable_texture.Width && p.Y < drawable_texture.Height;
    }

    /// <summary>Paints at a world point: a square for the first step of a stroke, then a band from the last one.</summary>
    public void PenBrush(Vector3 world_point)
    {
        var p = WorldToPixelCoordinates(world_point);
        penPacked = Texture.Pack(Pen_Colour);
        if (!stroking) MarkPixelsToColour(p, Pen_Width, penPacked);
        else ColourBetween(previous_drag_position, p, Pen_Width, penPacked);
        previous_drag_position = p;
        stroking = true;
    }

    /// <summary>Ends the stroke: the next paint starts a new one.</summary>
    public void EndStroke()
    {
        stroking = false;
        previous_drag_position = Vector2.Zero;
    }

    /// <summary>Brush squares every pixel along the segment, both ends included.</summary>
    public void ColourBetween(Vector2 start_point, Vector2 end_point, int width, uint color)
    {
        float distance = Vector2.Distance(start_point, end_point);
        if (distance < 1e-5f) { MarkPixelsToColour(end_point, width, color); return; }
        float step = 1f / distance;
        for (float t = 0; t <= 1f; t += step)
            MarkPixelsToColour(Vector2.Lerp(start_point, end_point, t), width, color);
        MarkPixelsToColour(end_point, width, color);
    }

    /// <summary>A brush square of side 2 × thickness + 1 around a pixel, clipped to the canvas.</summary>
    public void MarkPixelsToColour(Vector2 center_pixel, int pen_thickness, uint color)
    {
        var tex = drawable_texture;
        if (tex == null) return;
        int cx = (int)MathF.Round(center_pixel.X), cy = (int)MathF.Round(center_pixel.Y);
        var square = PixelRect.FromCorners(cx - pen_thickness, cy - pen_thickness, cx + pen_thickness + 1, cy + pen_thickness + 1).Intersect(tex.Bounds);
        if (square.IsEmpty) return;
        for (int y = square.Y; y < square.Bottom; y++) tex.Span(square.X, y, square.Width).Fill(color);
        tex.MarkChanged(square);
    }

    /// <summary>The canvas pixel under a world point, rounded half to even (x right, y down from the top row).</summary>
    public Vector2 WorldToPixelCoordinates(Vector3 world_position)
    {
        if (drawable_sprite == null) return Vector2.Zero;
        var p = drawable_sprite.WorldToPixel(new Vector3(world_position.X, world_position.Y, drawable_sprite.Transform.Position.Z));
        return new Vector2(MathF.Round(p.X - 0.5f, MidpointRounding.ToEven), MathF.Round(p.Y - 0.5f, MidpointRounding.ToEven));
    }

    /// <summary>Clears the whole canvas to the reset colour.</summary>
    public void ResetCanvas()
    {
        if (drawable_texture == null) return;
        drawable_texture.FillRect(drawable_texture.Bounds, resetPacked);
        EndStroke();
    }
}
