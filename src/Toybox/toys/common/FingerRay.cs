using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// A ray from the main camera through the finger onto the working surface: the point where it
/// lands, or the previous point when it misses (off the table, on another piece).
/// </summary>
public struct FingerRay
{
    /// <summary>The layers the ray meets.</summary>
    public int Mask;
    /// <summary>The tag the landing object must carry; null takes whatever the ray meets first.</summary>
    public string? Tag;
    /// <summary>The last point the ray landed on (the fallback given until it lands once).</summary>
    public Vector3 Point;
    /// <summary>What the last landing hit.</summary>
    public RaycastHit Hit;

    public FingerRay(int mask, string? tag = ToyTags.CheckRay, Vector3 start = default)
    {
        Mask = mask;
        Tag = tag;
        Point = start;
        Hit = default;
    }

    /// <summary>Casts through a screen point; true when it landed (and <see cref="Point"/> moved there).</summary>
    public bool Cast(Engine engine, Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        if (!engine.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, 1000f, Mask)) return false;
        if (Tag != null && hit.SceneObject.Tag != Tag) return false;
        Hit = hit;
        Point = hit.Point;
        return true;
    }

    /// <summary>Casts through a screen point and gives where the finger is on the surface: the new point, or the previous one on a miss.</summary>
    public Vector3 Follow(Engine engine, Vector2 screen)
    {
        Cast(engine, screen);
        return Point;
    }
}
