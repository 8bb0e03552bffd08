using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// Keeps the toy's chrome fitted to the window's shape and the play area in the band it leaves
/// free. In a tall window the picker tray runs along the bottom and the Continue button sits just
/// above it; in a wide one the tray and Continue share a column at the right (the tray at the top,
/// Continue at the bottom) and the title and hint stand over the middle of the band. The band lies
/// under the title and the hint, above Continue's place and the banner strip (kept from the first
/// frame), clear of the Home button and the side column; the camera's framing (<see cref="PlayFraming"/>,
/// <see cref="FitCamera"/>, or the flat toys' <see cref="OrthographicFit"/>) is fitted to it.
/// </summary>
public sealed class StageLayout : Component
{
    public Panel? Tray;
    /// <summary>The stage's camera, framed on the play band.</summary>
    public Camera? Camera;
    public PlayFraming? Framing;
    public float TrayMargin = ToyStage.Margin;
    public Panel? Title;
    /// <summary>A help line under the title (<see cref="ToyStage.Hint"/>): the framed play area starts below it.</summary>
    public Panel? Hint;
    /// <summary>The width the hint asks for; a narrow band gets less.</summary>
    public float HintWidth = 640;
    public Button? Continue;
    /// <summary>The tray holds only a flat toy's help line: in a tall window Continue stands on it, over the line, clear of the toy.</summary>
    public bool HintTray;
    /// <summary>
    /// A flat toy's play area for a wide window (a world rectangle, x and y its lower-left corner):
    /// fitted as large as the band allows in place of the portrait box. Unset, the portrait box is
    /// fitted in the band.
    /// </summary>
    public Rect? WidePlay;
    /// <summary>
    /// The flat toy's view stays centred on its world in a wide window (its targets fly in from both
    /// edges, taken as even about x = 0): the band keeps the same margin on both sides.
    /// </summary>
    public bool CentredView;
    public const float ContinueWidth = 560, ContinueHeight = 150, TrayWidth = 1020, SideTrayWidth = 520;
    /// <summary>Space kept between the chrome and the play band, in reference units.</summary>
    public const float Gap = 24;
    /// <summary>The title pill's top and height, in reference units.</summary>
    public const float TitleTop = 72, TitleHeight = 88;

    /// <summary>The band the chrome leaves free for play, in fractions of the screen (0..1, y down).</summary>
    public Rect Band { get; private set; } = new(0, 0, 1, 1);

    /// <summary>The window is laid out wide (the side column, a flat toy's wide play area).</summary>
    public bool Wide { get; private set; }

    private Rect lastRoot;
    private int lastScreenW, lastScreenH;
    private float lastTrayHeight = -1;
    private bool lastHint;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the stage out again at once, after its parts changed.</summary>
    public void Refresh()
    {
        lastScreenW = lastScreenH = -1;
        lastRoot = default;
        Apply();
    }

    public void Apply()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = Engine.Screen;
        var root = canvas.RootRect;
        bool hint = Hint != null && Hint.SceneObject.ActiveSelf;
        if (screen.Width == lastScreenW && screen.Height == lastScreenH && root == lastRoot
            && (Tray?.SizeDelta.Y ?? 0) == lastTrayHeight && hint == lastHint) return;
        lastScreenW = screen.Width; lastScreenH = screen.Height; lastRoot = root; lastHint = hint;
        float trayHeight = Tray?.SizeDelta.Y ?? 0;
        bool wide = Wide = root.Width > root.Height;
        const float homeColumn = ToyStage.Margin + ToyStage.HomeSize + Gap;

        // the side column of a wide window holds the tray (top) and Continue (bottom)
        float sideWidth = MathF.Max(SideTrayWidth, ContinueWidth);
        float left = wide ? homeColumn : Gap;
        float right = wide ? root.Width - TrayMargin - sideWidth - Gap : root.Width - Gap;
        if (wide && CentredView)
        {
            float margin = MathF.Max(left, root.Width - right);
            (left, right) = (margin, root.Width - margin);
        }
        float middle = (left + right) / 2 - root.Width / 2;
        if (Title != null)
        {
            float room = wide ? right - left : root.Width - 2 * homeColumn;
            Title.Layout(Anchor.Top, size: new Vector2(MathF.Min(ToyStage.TitleWidth, room), TitleHeight), offset: new Vector2(wide ? middle : 0, TitleTop));
        }
        if (Hint != null)
        {
            float room = wide ? right - left : root.Width - 2 * Gap;
            Hint.Layout(Anchor.Top, size: new Vector2(MathF.Min(HintWidth, room), ToyStage.HintHeight), offset: new Vector2(wide ? middle : 0, ToyStage.HintTop));
        }
        if (Tray != null)
        {
            if (wide) Tray.Layout(Anchor.TopRight, size: new Vector2(SideTrayWidth, trayHeight), offset: new Vector2(-TrayMargin - (sideWidth - SideTrayWidth) / 2, 50));
            else Tray.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(TrayWidth, root.Width - 2 * 30), trayHeight), offset: new Vector2(0, -TrayMargin));
            trayHeight = Tray.SceneObject.GetComponent<StackLayout>()?.Arrange() ?? trayHeight;
        }
        lastTrayHeight = trayHeight;
        float above = wide || Tray == null ? 40 : HintTray ? TrayMargin : TrayMargin + trayHeight + 36;
        if (wide) Continue?.Layout(Anchor.BottomRight, size: new Vector2(ContinueWidth, ContinueHeight), offset: new Vector2(-TrayMargin - (sideWidth - ContinueWidth) / 2, -above));
        else Continue?.Layout(Anchor.Bottom, size: new Vector2(ContinueWidth, ContinueHeight), offset: new Vector2(0, -above));

        float top = hint ? ToyStage.HintTop + ToyStage.HintHeight + Gap : TitleTop + TitleHeight + Gap;
        float bottom = wide ? root.Height - Gap : root.Height - above - ContinueHeight - Gap;
        // fractions of the whole screen: the canvas's root stops above the banner strip
        float fullHeight = screen.Height / canvas.Scale;
        Band = new Rect(left / root.Width, top / fullHeight, (right - left) / root.Width, (bottom - top) / fullHeight);
        FrameCamera();
    }

    private void FrameCamera()
    {
        var cam = Camera;
        if (cam == null) return;
        if (Framing != null) { Framing.Frame(Band); return; }
        if (cam.SceneObject.GetComponent<FitCamera>() is { } fit) { fit.Part = Band; fit.Fit(); return; }
        if (cam.SceneObject.GetComponent<OrthographicFit>() is { } flat)
        {
            // a flat toy's box stands under the title and Home: in a tall window across the whole
            // width and down to the banner strip (its tray and hint lie over the box's foot, which the
            // toys keep free); in a wide one in the band, clear of the side column
            var canvas = SceneObject.GetComponent<Canvas>()!;
            float full = Engine.Screen.Height / canvas.Scale, top = (TitleTop + TitleHeight + Gap) / full;
            flat.Play = Wide ? WidePlay : null;
            flat.Part = Wide ? Band : new Rect(0, top, 1, canvas.RootRect.Height / full - top);
        }
    }
}
