using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// Keeps the toy's chrome fitted to the window's shape: in a tall window the picker tray runs
/// along the bottom and the Continue button sits just above it, clear of the board; in a wide
/// window the tray stands at the right and Continue sits at the bottom in the middle. The title
/// narrows so it never runs under the Home button.
/// </summary>
public sealed class StageLayout : Component
{
    public Panel? Tray;
    public PlayFraming? Framing;
    public float TrayMargin = ToyStage.Margin;
    public Panel? Title;
    /// <summary>A help line under the title (<see cref="ToyStage.Hint"/>): the framed play area starts below it.</summary>
    public Panel? Hint;
    public Button? Continue;
    public const float ContinueWidth = 560, ContinueHeight = 150, TrayWidth = 1020, SideTrayWidth = 520;

    private Rect lastRoot;
    private int lastScreenW, lastScreenH;
    private float lastTrayHeight = -1;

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
        if (screen.Width == lastScreenW && screen.Height == lastScreenH && (Tray?.SizeDelta.Y ?? 0) == lastTrayHeight) return;
        lastScreenW = screen.Width; lastScreenH = screen.Height;
        var root = canvas.RootRect;
        float trayHeight = Tray?.SizeDelta.Y ?? 0;
        if (root == lastRoot && trayHeight == lastTrayHeight) return;
        lastRoot = root;
        bool wide = root.Width > root.Height;
        if (Title != null)
        {
            float room = root.Width - 2 * (ToyStage.Margin + ToyStage.HomeSize + 24);
            Title.Layout(Anchor.Top, size: new Vector2(MathF.Min(ToyStage.TitleWidth, room), 88), offset: new Vector2(0, 72));
        }
        if (Tray != null)
        {
            if (wide) Tray.Layout(Anchor.Right, size: new Vector2(SideTrayWidth, trayHeight), offset: new Vector2(-TrayMargin, 40));
            else Tray.Layout(Anchor.Bottom, size: new Vector2(MathF.Min(TrayWidth, root.Width - 2 * 30), trayHeight), offset: new Vector2(0, -TrayMargin));
            trayHeight = Tray.SceneObject.GetComponent<StackLayout>()?.Arrange() ?? trayHeight;
        }
        lastTrayHeight = trayHeight;
        float above = wide || Tray == null ? 60 : TrayMargin + trayHeight + 36;
        Continue?.Layout(Anchor.Bottom, size: new Vector2(ContinueWidth, ContinueHeight), offset: new Vector2(0, -above));
        if (Framing != null)
        {
            // the free band: under the title and the help line, above the Continue button's place,
            // left of a side tray
            float top = Hint != null && Hint.SceneObject.ActiveSelf ? ToyStage.HintTop + ToyStage.HintHeight + 16 : 72 + 88 + 24;
            float bottom = root.Height - above - ContinueHeight - 16;
            float right = wide && Tray != null ? root.Width - TrayMargin - SideTrayWidth - 24 : root.Width - 24;
            float left = wide ? ToyStage.Margin + ToyStage.HomeSize + 24 : 24;
            Framing.Frame(new Rect(left / root.Width, top / root.Height, (right - left) / root.Width, (bottom - top) / root.Height));
        }
    }
}
