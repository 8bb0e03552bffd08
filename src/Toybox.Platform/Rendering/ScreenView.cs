using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// The screen as the damage tracker sees it this frame: the main camera's view and projection
/// (with its shake) and the screen size. A drawn thing is measured through it
/// (<see cref="IDrawn.Measure"/>): it projects its shape with the helpers here and reports the
/// rectangles it covers, in pixels, y down, rounded out by <see cref="Margin"/>.
/// </summary>
public sealed partial class ScreenView
{
    /// <summary>Most rectangles one thing reports apart; more are merged into their nearest.</summary>
    public const int MaxParts = 4;
    /// <summary>Pixels added round every measured box for edge coverage and anti-aliasing.</summary>
    public const float Margin = 3;

    private Matrix4x4 viewProj;
    private readonly Rect[] parts = new Rect[MaxParts];
    private int partCount;
    private bool reported, unbounded, failed;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The rectangles reported by the last thing measured.</summary>
    public ReadOnlySpan<Rect> Parts => parts.AsSpan(0, partCount);
    /// <summary>Whether the last thing measured said where it lies, as a rectangle (even an empty one) or as unbounded.</summary>
    public bool Reported => reported;
    /// <summary>Whether the last thing measured said its extent is not known (the whole screen).</summary>
    public bool IsUnbounded => unbounded;
    /// <summary>Whether a point measured this frame lay behind the camera: the extent is then unknown.</summary>
    public bool ProjectionFailed => failed;

    /// <summary>Starts a frame: the view of the camera (none: nothing in the world is measured) on a screen of this size.</summary>
    public void BeginFrame(Camera? camera, int width, int height)
    {
        Width = width; Height = height;
        failed = false;
        if (camera != null) viewProj = camera.DrawnViewProjection;
    }

    /// <summary>Measures one thing: what it reports replaces the last thing's.</summary>
    public void Measure(IDrawn drawn)
    {
        partCount = 0;
        reported = unbounded = false;
        drawn.Measure(this);
    }

    /// <summary>A rectangle the thing covers (pixels, y down); an empty one says it covers nothing.</summary>
    public void Add(Rect r)
    {
        reported = true;
        if (r.Width <= 0 || r.Height <= 0) return;
        Merge(parts, ref partCount, r);
    }

    /// <summary>Its extent is not known here (a line or text the host lays out): a change of it redraws the whole screen.</summary>
    public void Unbounded() { reported = true; unbounded = true; }

    /// <summary>The screen box of a local box placed by a matrix.</summary>
    public Rect Box(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var box = new Extent();
        for (int k = 0; k < 8; k++)
            Point(ref box, Vector3.Transform(new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z), world));
        return Finish(box);
    }

    /// <summary>The screen box of a world box round a centre.</summary>
    public Rect Cube(Vector3 centre, float halfSide)
    {
        var box = new Extent();
        for (int k = 0; k < 8; k++)
            Point(ref box, centre + new Vector3((k & 1) == 0 ? -halfSide : halfSide, (k & 2) == 0 ? -halfSide : halfSide, (k & 4) == 0 ? -halfSide : halfSide));
        return Finish(box);
    }

    /// <summary>The screen box of a flat quad with these four world corners.</summary>
    public Rect Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var box = new Extent();
        Point(ref box, a); Point(ref box, b); Point(ref box, c); Point(ref box, d);
        return Finish(box);
    }

    /// <summary>Screen points gathered into a box.</summary>
    public struct Extent
    {
        internal float MinX, MinY, MaxX, MaxY;
        internal bool Any, Behind;
    }

    /// <summary>Adds a world point, as the camera shows it, to a box.</summary>
    public void Point(ref Extent box, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
        if (clip.W < 1e-4f) { box.Behind = true; return; }
        float x = (clip.X / clip.W * 0.5f + 0.5f) * Width, y = (0.5f - clip.Y / clip.W * 0.5f) * Height;
        if (!box.Any) { box.MinX = box.MaxX = x; box.MinY = box.MaxY = y; box.Any = true; return; }
        box.MinX = MathF.Min(box.MinX, x); box.MaxX = MathF.Max(box.MaxX, x);
        box.MinY = MathF.Min(box.MinY, y); box.MaxY = MathF.Max(box.MaxY, y);
    }

    /// <summary>
    /// The box in whole pixels with the margin, on the screen. A point behind the camera leaves the
    /// extent unknown: then the whole screen, and the frame is drawn whole.
    /// </summary>
    public Rect Finish(in Extent box)
    {
        if (box.Behind) { failed = true; return new Rect(0, 0, Width, Height); }
        if (!box.Any) return default;
        float x0 = MathF.Max(0, MathF.Floor(box.MinX - Margin)), y0 = MathF.Max(0, MathF.Floor(box.MinY - Margin));
        float x1 = MathF.Min(Width, MathF.Ceiling(box.MaxX + Margin)), y1 = MathF.Min(Height, MathF.Ceiling(box.MaxY + Margin));
        return x1 <= x0 || y1 <= y0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- rectangle sets ------------------------------------------------------------------------

    /// <summary>
    /// Adds a rectangle to a set of at most as many as the array holds, kept apart: into one it
    /// overlaps or lies close to, else as a new one, else into the one that grows least; a grown
    /// one takes in those it now meets.
    /// </summary>
    internal static void Merge(Rect[] set, ref int count, Rect r)
    {
        int at = -1;
        for (int i = 0; i < count && at < 0; i++)
        {
            var u = Union(set[i], r);
            if (Area(u) <= Area(set[i]) + Area(r) + 64 * 64) { set[i] = u; at = i; }
        }
        if (at < 0 && count < set.Length) { set[count++] = r; return; }
        if (at < 0)
        {
            // too many apart: merge with the one that grows least
            float growth = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                float gr = Area(Union(set[i], r)) - Area(set[i]);
                if (gr < growth) { growth = gr; at = i; }
            }
            set[at] = Union(set[at], r);
        }
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int j = 0; j < count; j++)
            {
                if (j == at || !Overlap(set[at], set[j])) continue;
                set[at] = Union(set[at], set[j]);
                count--;
                if (j != count)
                {
                    set[j] = set[count];
                    if (at == count) at = j;
                }
                merged = true;
                break;
            }
        }
    }

    internal static bool Overlap(Rect a, Rect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
    internal static float Area(Rect r) => r.Width * r.Height;

    internal static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }
}
