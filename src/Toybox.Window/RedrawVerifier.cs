using Raylib_cs;
using Toybox.Platform;
using Toybox.Window.Rendering;

namespace Toybox.Window;

/// <summary>
/// The check of partial redraws (--check-redraw): every frame redrawn in part is drawn whole over
/// itself and the two pictures compared; a frame shown in part is compared again as the window
/// shows it, once presented. Counts the frames that differ and logs the worst. For tests; slow.
/// </summary>
internal sealed class RedrawVerifier
{
    private Raylib_cs.Image whole;
    private bool haveWhole;

    public int Verified { get; private set; }
    public int Mismatched { get; private set; }
    public int WorstMismatch { get; private set; }
    public int ShownVerified { get; private set; }

    /// <summary>
    /// Reads the partly redrawn picture, has the frame drawn whole over it, and compares the two.
    /// With <paramref name="keepForShown"/> the whole picture is kept for <see cref="CheckShown"/>.
    /// </summary>
    public unsafe void CheckPartial(FramePresenter frame, bool keepForShown)
    {
        Rlgl.DrawRenderBatchActive();
        var a = Raylib.LoadImageFromScreen();
        frame.DrawWholeAgain();
        Rlgl.DrawRenderBatchActive();
        var b = Raylib.LoadImageFromScreen();
        Verified++;
        Compare((byte*)a.Data, (byte*)b.Data, a.Width, a.Height, "Partial redraw", frame);
        Raylib.UnloadImage(a);
        if (keepForShown) { whole = b; haveWhole = true; }
        else Raylib.UnloadImage(b);
    }

    /// <summary>After a frame shown in part: the window's picture against the same frame drawn whole.</summary>
    public unsafe void CheckShown(PartialPresent present, FramePresenter frame, int width, int height)
    {
        if (!haveWhole) return;
        // the server reads a window's picture only where it lies on the screen
        var pos = Raylib.GetWindowPosition();
        int m = Raylib.GetCurrentMonitor();
        if (pos.X < 0 || pos.Y < 0 || pos.X + width > Raylib.GetMonitorWidth(m) || pos.Y + height > Raylib.GetMonitorHeight(m)) return;
        var shown = present.ReadShown((int)pos.X, (int)pos.Y, whole.Width, whole.Height);
        if (shown == null) return;
        ShownVerified++;
        fixed (uint* p = shown) Compare((byte*)p, (byte*)whole.Data, whole.Width, whole.Height, "Window picture", frame);
    }

    /// <summary>Lets go of the kept whole picture at the end of the frame.</summary>
    public void EndFrame()
    {
        if (haveWhole) { Raylib.UnloadImage(whole); haveWhole = false; }
    }

    /// <summary>Counts the pixels of two RGBA pictures that differ by more than a rounding, and reports the frame if any do.</summary>
    private unsafe void Compare(byte* pa, byte* pb, int w, int h, string what, FramePresenter frame)
    {
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                long i = ((long)y * w + x) * 4;
                for (int c = 0; c < 3; c++)
                    if (Math.Abs(pa[i + c] - pb[i + c]) > 2)
                    {
                        differ++;
                        x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                        break;
                    }
            }
        if (differ == 0) return;
        Mismatched++;
        if (differ <= WorstMismatch) return;
        WorstMismatch = differ;
        var all = new System.Text.StringBuilder();
        foreach (var r in frame.Damaged) all.Append($" ({r.X},{r.Y} {r.Width}x{r.Height})");
        Log.Warning($"{what} differs from the whole frame in {differ} pixels within ({x0},{y0})-({x1},{y1}) (frame {frame.DrawnFrames}; redrawn:{all})");
    }
}
