using System.Numerics;

namespace Toybox.Platform;

/// <summary>An axis-aligned rectangle; y grows downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public Rect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}

/// <summary>
/// Where a widget hangs in its parent: a point of it (a corner, the middle of an edge, the centre) or
/// a stretch along an edge or over all of it. Fractions of the parent, y down.
/// </summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max)
{
    public static Anchor At(float x, float y) => new(new Vector2(x, y), new Vector2(x, y));

    public static readonly Anchor TopLeft = At(0, 0), Top = At(0.5f, 0), TopRight = At(1, 0);
    public static readonly Anchor Left = At(0, 0.5f), Center = At(0.5f, 0.5f), Right = At(1, 0.5f);
    public static readonly Anchor BottomLeft = At(0, 1), Bottom = At(0.5f, 1), BottomRight = At(1, 1);
    /// <summary>Over the whole parent.</summary>
    public static readonly Anchor Fill = new(Vector2.Zero, Vector2.One);
    /// <summary>Along the parent's top, bottom, left or right edge, stretched along it.</summary>
    public static readonly Anchor TopEdge = new(new(0, 0), new(1, 0)), BottomEdge = new(new(0, 1), new(1, 1));
    public static readonly Anchor LeftEdge = new(new(0, 0), new(0, 1)), RightEdge = new(new(1, 0), new(1, 1));

    /// <summary>The middle of the anchored region: the default pivot.</summary>
    public Vector2 Point => (Min + Max) / 2;
}

/// <summary>Named points of a widget (fractions of its own rectangle, y down) for <see cref="Widget.Layout"/>.</summary>
public static class Pivot
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

public enum TextAlign { Start, Center, End }

public enum IconKind
{
    None, Home, SoundOn, SoundOff, MusicOn, MusicOff, Lock, Ad, Play, Back, Close, Check, Palette, Shapes, Refresh, Star,
    Heart, Gear, Hand,
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// The root of a widget tree. Widgets are laid out in reference units on a 1080 by 1920 portrait
/// stage, scaled uniformly to fit the screen; on a wider screen the stage grows sideways.
/// </summary>
public sealed class Canvas : Component, IDrawn
{
    private float referenceWidth = 1080, referenceHeight = 1920;
    private int sortOrder;
    private bool keepClear;
    private int version;

    /// <summary>Bumped by every setter that changes a value.</summary>
    public int Version => version;

    public float ReferenceWidth { get => referenceWidth; set => Change.Set(ref referenceWidth, value, ref version); }
    public float ReferenceHeight { get => referenceHeight; set => Change.Set(ref referenceHeight, value, ref version); }
    /// <summary>Canvases draw in this order; read when the canvas is enabled.</summary>
    public int SortOrder { get => sortOrder; set => Change.Set(ref sortOrder, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>
    /// The smallest screen pixels per reference unit: below it a small window shows less of the stage
    /// (its layout gets narrower) instead of shrinking buttons and text past reading.
    /// </summary>
    public float MinimumScale { get => minimumScale; set => Change.Set(ref minimumScale, value, ref version); }
    private float minimumScale = 0.42f;

    /// <summary>Whether the screen is wider than tall; the stage then turns to 1920 by 1080.</summary>
    public bool IsLandscape => Engine.Screen.Width > Engine.Screen.Height;

    /// <summary>Screen pixels per reference unit: the stage fitted to the screen's shape, never below <see cref="MinimumScale"/>.</summary>
    public float Scale => ScaleFor(Engine.Screen.Width, Engine.Screen.Height, ReferenceWidth, ReferenceHeight, MinimumScale);

    /// <summary>Screen pixels per reference unit of a canvas of that stage and least scale on a screen of that size.</summary>
    public static float ScaleFor(float w, float h, float refW = 1080, float refH = 1920, float minimumScale = 0.42f)
    {
        if (w > h) (refW, refH) = (MathF.Max(refW, refH), MathF.Min(refW, refH));
        float fit = MathF.Min(w / refW, h / refH);
        return MathF.Max(fit, MathF.Min(minimumScale, MathF.Min(w, h) / 480f));
    }

    /// <summary>
    /// Lays this canvas out above the strip the screen keeps for a bottom banner
    /// (<see cref="ScreenInfo.ReservedBottom"/>), so that its widgets never sit under it.
    /// </summary>
    public bool KeepClearOfBottomStrip { get => keepClear; set => Change.Set(ref keepClear, value, ref version); }

    /// <summary>The whole screen in reference units, less the bottom strip when the canvas keeps clear of it.</summary>
    public Rect RootRect
    {
        get
        {
            float h = Engine.Screen.Height / Scale;
            if (KeepClearOfBottomStrip) h = MathF.Max(h * 0.5f, h - Engine.Screen.BottomStrip);
            return new(0, 0, Engine.Screen.Width / Scale, h);
        }
    }

    protected override void OnEnable()
    {
        var list = Engine.Render.Canvases;
        int i = 0;
        while (i < list.Count && list[i].SortOrder <= SortOrder) i++;
        Engine.Render.Add(this, list, i);
    }

    protected override void OnDisable() => Engine.Render.Remove(this, Engine.Render.Canvases);

    public bool IsDrawn => IsActiveAndEnabled;
    bool IDrawn.IsVolatile => false;
    /// <summary>On the screen, not in the world: the damage measures its widgets one by one as they are laid out.</summary>
    bool IDrawn.InWorld => false;

    /// <summary>
    /// Widgets lay out from their ancestors' settings, so folding every version down the tree (and
    /// the screen size, folded by the caller) covers their rectangles, alpha and scale as well.
    /// </summary>
    public ulong Fold(ulong h) => Walk(ChangeFold.Add(h, version), Transform);

    private static ulong Walk(ulong h, Transform t)
    {
        h = ChangeFold.Add(h, t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) { h = ChangeFold.Add(h, -3); continue; }
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Widget w) continue;
                h = ChangeFold.Add(h, w);
                h = ChangeFold.Add(h, w.IsActiveAndEnabled ? w.Version : -4);
                if (w is Image img) h = ChangeFold.Add(h, img.Texture);
            }
            h = Walk(h, child);
        }
        return h;
    }

    /// <summary>It lays its widgets out on the screen, each measured apart from the draw list.</summary>
    public void Measure(ScreenView view) => view.Add(new Rect(0, 0, view.Width, view.Height));
}

/// <summary>
/// A rectangle on a canvas. Its anchors pick a region of the parent rectangle (0..1, y down);
/// the pivot is the point of the widget that sits at the anchored position; size delta adds to
/// the anchored region. Visual scale and alpha carry to the children.
/// </summary>
public class Widget : Component, IFadeable
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private float alpha = 1f, scale = 1f;
    private bool clipChildren;
    /// <summary>The change counter of this widget; subclasses bump it through <see cref="Change.Set"/>.</summary>
    protected int version;

    /// <summary>Bumped by every setter that changes a drawn value; hosts redraw when it moves.</summary>
    public int Version => version;

    public Vector2 AnchorMin { get => anchorMin; set => Change.Set(ref anchorMin, value, ref version); }
    public Vector2 AnchorMax { get => anchorMax; set => Change.Set(ref anchorMax, value, ref version); }
    public Vector2 Pivot { get => pivot; set => Change.Set(ref pivot, value, ref version); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Change.Set(ref anchoredPosition, value, ref version); }
    public Vector2 SizeDelta { get => sizeDelta; set => Change.Set(ref sizeDelta, value, ref version); }
    public float Alpha { get => alpha; set => Change.Set(ref alpha, value, ref version); }
    public float Scale { get => scale; set => Change.Set(ref scale, value, ref version); }
    /// <summary>Whether the pointer stops on this widget.</summary>
    [NotDrawn] public bool RaycastTarget { get; set; }
    public bool ClipChildren { get => clipChildren; set => Change.Set(ref clipChildren, value, ref version); }

    protected override UpdateKinds Wants => UpdateKinds.None;

    public Widget? ParentWidget => Transform.Parent?.SceneObject.GetComponent<Widget>();
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Lays the widget out by name: where it hangs in its parent (<paramref name="anchor"/>), its
    /// size, how far it sits from the anchor (reference units, y down) and which of its own points
    /// sits there (<paramref name="pivot"/>, by default the anchor's own point, so a widget anchored
    /// top-left grows right and down from its parent's corner). For a stretching anchor the size is
    /// added to the stretched region (negative values inset it).
    /// </summary>
    public Widget Layout(Anchor anchor, Vector2 size = default, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor.Min;
        AnchorMax = anchor.Max;
        Pivot = pivot ?? anchor.Point;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>Places the widget at an anchor point of its parent with a fixed size: the platform's own positional form; everything else lays out by name (<see cref="Layout"/>).</summary>
    internal Widget Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public Widget Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Layout rectangle in reference units.</summary>
    public Rect LayoutRect
    {
        get
        {
            Rect parent;
            var pw = ParentWidget;
            if (pw != null) parent = pw.LayoutRect;
            else parent = Canvas?.RootRect ?? new Rect(0, 0, 1080, 1920);
            var amin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var amax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = amax - amin + SizeDelta;
            var pivotPoint = amin + (amax - amin) * Pivot + AnchoredPosition;
            var pos = pivotPoint - size * Pivot;
            return new Rect(pos.X, pos.Y, size.X, size.Y);
        }
    }

    /// <summary>Maps a point of this widget's layout space through its own and its ancestors' visual scale.</summary>
    public Vector2 MapVisual(Vector2 p)
    {
        for (Widget? w = this; w != null; w = w.ParentWidget)
        {
            if (w.Scale != 1f)
            {
                var c = w.LayoutRect.Center;
                p = c + (p - c) * w.Scale;
            }
        }
        return p;
    }

    /// <summary>Where the widget is drawn, in reference units, with visual scale applied.</summary>
    public Rect VisualRect
    {
        get
        {
            var r = LayoutRect;
            var a = MapVisual(new Vector2(r.X, r.Y));
            var b = MapVisual(new Vector2(r.Right, r.Bottom));
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
    }

    /// <summary>Where the widget is drawn, in screen pixels.</summary>
    public Rect ScreenRect => VisualRect.Scaled(Canvas?.Scale ?? 1f);

    /// <summary>Alpha multiplied down from the ancestors.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1;
            for (Widget? w = this; w != null; w = w.ParentWidget) a *= w.Alpha;
            return a;
        }
    }

    /// <summary>Visual scale multiplied down from the ancestors (for text and corner sizes).</summary>
    public float EffectiveScale
    {
        get
        {
            float s = 1;
            for (Widget? w = this; w != null; w = w.ParentWidget) s *= w.Scale;
            return s;
        }
    }
}

/// <summary>A rounded rectangle, optionally with a vertical gradient, outline and soft shadow.</summary>
public class Panel : Widget
{
    private Color fill = Color.White, outline = Color.Clear, shadowColor = new(0.25f, 0.15f, 0.3f, 0.18f);
    private Color? fillBottom;
    private float cornerRadius = 24, outlineWidth, shadowSize;
    private Vector2 shadowOffset = new(0, 8);

    public Color Fill { get => fill; set => Change.Set(ref fill, value, ref version); }
    /// <summary>When set, the fill fades from <see cref="Fill"/> at the top to this at the bottom.</summary>
    public Color? FillBottom { get => fillBottom; set => Change.Set(ref fillBottom, value, ref version); }
    public float CornerRadius { get => cornerRadius; set => Change.Set(ref cornerRadius, value, ref version); }
    public Color Outline { get => outline; set => Change.Set(ref outline, value, ref version); }
    public float OutlineWidth { get => outlineWidth; set => Change.Set(ref outlineWidth, value, ref version); }
    public float ShadowSize { get => shadowSize; set => Change.Set(ref shadowSize, value, ref version); }
    public Vector2 ShadowOffset { get => shadowOffset; set => Change.Set(ref shadowOffset, value, ref version); }
    public Color ShadowColor { get => shadowColor; set => Change.Set(ref shadowColor, value, ref version); }
}

/// <summary>Text in the bundled font.</summary>
public sealed class Label : Widget
{
    private string text = "";
    private float fontSize = 48;
    private Color color = Color.Hex("#4a3b5c");
    private TextAlign horizontalAlign = TextAlign.Center, verticalAlign = TextAlign.Center;
    private bool bold = true, shrinkToFit = true;

    /// <summary>The text; setting equal text (even a new string) is no change.</summary>
    public string Text { get => text; set => Change.Set(ref text, value ?? "", ref version); }
    public float FontSize { get => fontSize; set => Change.Set(ref fontSize, value, ref version); }
    public Color Color { get => color; set => Change.Set(ref color, value, ref version); }
    public TextAlign HorizontalAlign { get => horizontalAlign; set => Change.Set(ref horizontalAlign, value, ref version); }
    public TextAlign VerticalAlign { get => verticalAlign; set => Change.Set(ref verticalAlign, value, ref version); }
    public bool Bold { get => bold; set => Change.Set(ref bold, value, ref version); }
    /// <summary>Shrinks the font until the text fits the width.</summary>
    public bool ShrinkToFit { get => shrinkToFit; set => Change.Set(ref shrinkToFit, value, ref version); }
}

/// <summary>A picture: a vector icon, a CPU texture or a plain shape, with fill for progress.</summary>
public sealed class Image : Widget
{
    private Color color = Color.White;
    private IconKind icon;
    private Texture? texture;
    private float cornerRadius, fillAmount = 1f;
    private bool circle;
    private FillMethod fillMethod = FillMethod.Horizontal;

    public Color Color { get => color; set => Change.Set(ref color, value, ref version); }
    public IconKind Icon { get => icon; set => Change.Set(ref icon, value, ref version); }
    /// <summary>The texture's own version counts edits of its pixels.</summary>
    public Texture? Texture { get => texture; set => Change.Set(ref texture, value, ref version); }
    public float CornerRadius { get => cornerRadius; set => Change.Set(ref cornerRadius, value, ref version); }
    public bool Circle { get => circle; set => Change.Set(ref circle, value, ref version); }
    public float FillAmount { get => fillAmount; set => Change.Set(ref fillAmount, value, ref version); }
    public FillMethod FillMethod { get => fillMethod; set => Change.Set(ref fillMethod, value, ref version); }
}

/// <summary>Receives the pointer when it lands on a widget.</summary>
public interface IWidgetPointerHandler
{
    void OnWidgetDown(in PointerEventData e);
    void OnWidgetDrag(in PointerEventData e);
    void OnWidgetUp(in PointerEventData e, bool inside);
    /// <summary>The press was taken over (a scroll began) and will not end in a click.</summary>
    void OnWidgetCancel();
}

/// <summary>A pressable panel. Clicking raises <see cref="Clicked"/>; the face dips while held.</summary>
public class Button : Panel, IWidgetPointerHandler
{
    private float pressT;
    public Button() { RaycastTarget = true; }

    public event Action? Clicked;
    public event Action? PointerDown;
    public event Action? PointerUp;
    /// <summary>
    /// Raised instead of a click by a long press (held still for <see cref="LongPressSeconds"/>) or by
    /// a press of a second finger (the right mouse button). Without a listener those press as a click.
    /// </summary>
    public event Action? AlternateClicked;
    public const float LongPressSeconds = 0.5f;
    private float heldFor;
    private int pressFinger;
    [NotDrawn] public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    /// <summary>How far the face dips while held; shows through <see cref="Widget.Scale"/>.</summary>
    [NotDrawn] public float PressedScale { get; set; } = 0.93f;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Runs the click as if the player pressed the button.</summary>
    public void Click()
    {
        if (!Interactable || !SceneObject.ActiveInHierarchy) return;
        Clicked?.Invoke();
    }

    public void RemoveAllListeners() => Clicked = null;

    void IWidgetPointerHandler.OnWidgetDown(in PointerEventData e)
    {
        if (!Interactable) return;
        IsPressed = true;
        heldFor = 0;
        pressFinger = e.FingerId;
        PointerDown?.Invoke();
    }

    void IWidgetPointerHandler.OnWidgetDrag(in PointerEventData e) { }

    void IWidgetPointerHandler.OnWidgetUp(in PointerEventData e, bool inside)
    {
        if (!IsPressed) return;
        IsPressed = false;
        PointerUp?.Invoke();
        if (!inside) return;
        if (pressFinger != 0 && AlternateClicked != null) { if (Interactable && SceneObject.ActiveInHierarchy) AlternateClicked(); }
        else Click();
    }

    void IWidgetPointerHandler.OnWidgetCancel() => IsPressed = false;

    protected override void Update()
    {
        if (IsPressed && pressFinger == 0 && AlternateClicked != null)
        {
            heldFor += Time.UnscaledDeltaTime;
            if (heldFor >= LongPressSeconds)
            {
                // the long press is the answer: the face springs back and letting go clicks nothing
                IsPressed = false;
                PointerUp?.Invoke();
                AlternateClicked();
            }
        }
        // Dip quickly on press, spring back softly.
        float target = IsPressed ? 1f : 0f;
        float speed = IsPressed ? 30f : 14f;
        pressT = MathUtil.SmoothDamp(pressT, target, speed, Time.UnscaledDeltaTime);
        if (!IsPressed && pressT < 0.001f) pressT = 0;
        Scale = 1f - (1f - PressedScale) * pressT;
    }

    protected override void OnDisable() { IsPressed = false; pressT = 0; Scale = 1; }
}

/// <summary>A scrolling area, vertical or <see cref="Horizontal"/>: drag or wheel moves its content, with inertia and soft ends.</summary>
public sealed class ScrollView : Widget, IWidgetPointerHandler
{
    private float velocity;
    private bool dragging;
    private float lastDragY;

    public ScrollView() { RaycastTarget = true; ClipChildren = true; }

    /// <summary>Scrolls sideways (a row of chips): the content's width sets the range and drags go along x.</summary>
    [NotDrawn] public bool Horizontal { get; set; }
    /// <summary>The widget whose position scrolls. Its height (or width, sideways) sets the scroll range.</summary>
    [NotDrawn] public Widget? Content { get; set; }
    public float Offset { get; private set; }
    [NotDrawn] public float WheelStep { get; set; } = 160;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    public float MaxOffset => Content == null ? 0
        : Horizontal ? MathF.Max(0, Content.SizeDelta.X - LayoutRect.Width) : MathF.Max(0, Content.SizeDelta.Y - LayoutRect.Height);

    private float Along(Vector2 p) => Horizontal ? p.X : p.Y;

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        velocity = 0;
        Apply();
    }

    public void ScrollBy(float delta) { velocity = 0; Offset = Math.Clamp(Offset + delta, 0, MaxOffset); Apply(); }

    void IWidgetPointerHandler.OnWidgetDown(in PointerEventData e) { dragging = true; velocity = 0; lastDragY = Along(e.Position); }

    void IWidgetPointerHandler.OnWidgetDrag(in PointerEventData e)
    {
        if (!dragging) { dragging = true; lastDragY = Along(e.Position); }
        float scale = Canvas?.Scale ?? 1;
        float dy = (Along(e.Position) - lastDragY) / scale;
        lastDragY = Along(e.Position);
        float over = Offset < 0 || Offset > MaxOffset ? 0.4f : 1f;
        Offset -= dy * over;
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        velocity = MathUtil.Lerp(velocity, -dy / dt, 0.5f);
        Apply();
    }

    void IWidgetPointerHandler.OnWidgetUp(in PointerEventData e, bool inside) => dragging = false;
    void IWidgetPointerHandler.OnWidgetCancel() => dragging = false;

    /// <summary>Starts a drag from a press that began on a child (a card held and then moved).</summary>
    internal void BeginDragFrom(Vector2 screen) { dragging = true; lastDragY = Along(screen); velocity = 0; }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!dragging)
        {
            if (MathF.Abs(velocity) > 1f)
            {
                Offset += velocity * dt;
                velocity *= MathF.Exp(-4f * dt);
            }
            else velocity = 0;
            // ease back inside the range
            if (Offset < 0) { Offset = MathUtil.SmoothDamp(Offset, 0, 14f, dt); velocity = 0; if (Offset > -0.5f) Offset = 0; }
            else if (Offset > MaxOffset) { Offset = MathUtil.SmoothDamp(Offset, MaxOffset, 14f, dt); velocity = 0; if (Offset - MaxOffset < 0.5f) Offset = MaxOffset; }
        }
        Apply();
    }

    private void Apply()
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) { if (p.X != -Offset) Content.AnchoredPosition = new Vector2(-Offset, p.Y); }
        else if (p.Y != -Offset) Content.AnchoredPosition = new Vector2(p.X, -Offset);
    }
}
