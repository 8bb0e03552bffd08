using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox;

/// <summary>
/// The app's icon, painted in code: a soft pink-to-lavender rounded square holding a small pop-it
/// board of nine rainbow bubbles. The window uses it at run time; tools/IconMaker writes the same
/// picture into the icon files of the packages (Packaging/).
/// </summary>
public static class AppIcon
{
    /// <summary>Size given to the window: window managers scale it down for title bars and task lists.</summary>
    public const int WindowSize = 128;

    private static readonly Color Top = Color.Hex("#ffb8d4"), Bottom = Color.Hex("#bca7f4");

    public static Texture Paint(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "icons start at 16 pixels");
        var t = new Texture(size, size);
        var p = new TexturePainter(t);
        float s = size;

        float m = 0.04f * s;
        p.RoundedRect(new Rect(m, m, s - 2 * m, s - 2 * m), 0.22f * s, Color.White);
        // the rounded square's own gradient, keeping the anti-aliased edge's coverage
        for (int y = 0; y < size; y++)
        {
            var c = Color.Lerp(Top, Bottom, y / (s - 1));
            for (int x = 0; x < size; x++)
            {
                uint a = t.Pixels[y * size + x] >> 24;
                if (a != 0) t.Pixels[y * size + x] = (Texture.Pack(c) & 0x00ffffffu) | (a << 24);
            }
        }

        float tray = 0.15f * s;
        p.RoundedRect(new Rect(tray, tray, s - 2 * tray, s - 2 * tray), 0.13f * s, Color.White.WithAlpha(0.5f));

        Color[] bubbles = { Ui.Coral, Ui.Peach, Ui.Lemon, Ui.Mint, Ui.Sky, Ui.Lavender, Ui.Pink, Ui.Coral, Ui.Peach };
        float step = 0.225f * s, r = 0.09f * s;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var centre = new Vector2(s / 2 + (col - 1) * step, s / 2 + (row - 1) * step);
                var colour = bubbles[row * 3 + col];
                p.Circle(centre + new Vector2(0, 0.012f * s), r, colour.Shade(-0.35f).WithAlpha(0.45f)); // contact shadow
                p.Circle(centre, r, colour, shaded: true);
            }
        t.MarkChanged();
        return t;
    }
}
