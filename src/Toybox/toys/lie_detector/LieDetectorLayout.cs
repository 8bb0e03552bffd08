using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.LieDetector;

/// <summary>
/// Stacks the detector over its pad in a tall window and sets them side by side in a wide one,
/// below the title and shrunk to fit where the window is short.
/// </summary>
public sealed class LieDetectorLayout : Component
{
    public const float Top = 200, Gap = 40, DeviceHeight = 800, PadSize = 440, BadgeSize = 640, ButtonsHeight = 330;
    public Widget? device, pad, badge, buttons;
    public Canvas? canvas;
    private Vector2 laidFor;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void LateUpdate()
    {
        if (canvas == null) return;
        var root = canvas.RootRect;
        var size = new Vector2(root.Width, root.Height);
        if (size == laidFor) return;
        laidFor = size;
        bool wide = size.X > size.Y;
        Place(device, pad, DeviceHeight, PadSize, size, wide);
        Place(badge, buttons, BadgeSize, ButtonsHeight, size, wide);
    }

    /// <summary>Puts the main piece and the one that goes with it in the room under the title.</summary>
    private static void Place(Widget? main, Widget? second, float mainHeight, float secondHeight, Vector2 root, bool wide)
    {
        if (main == null || second == null) return;
        float room = root.Y - Top - Gap * 2;
        float s = wide ? MathF.Min(1, room / mainHeight) : MathF.Min(1, room / (mainHeight + Gap + secondHeight));
        s = MathF.Min(s, (wide ? root.X / 2 : root.X) / (mainHeight + Gap));
        main.Scale = s;
        second.Scale = s;
        float top = -root.Y / 2 + Top;
        if (wide)
        {
            main.AnchoredPosition = new Vector2(-root.X / 4 + 20, top + mainHeight * s / 2);
            second.AnchoredPosition = new Vector2(root.X / 4, top + mainHeight * s / 2);
            return;
        }
        float used = (mainHeight + Gap + secondHeight) * s;
        float start = top + MathF.Max(0, (room - used) / 3); // a little air above when the window is tall
        main.AnchoredPosition = new Vector2(0, start + mainHeight * s / 2);
        second.AnchoredPosition = new Vector2(0, start + (mainHeight + Gap + secondHeight / 2) * s);
    }
}
