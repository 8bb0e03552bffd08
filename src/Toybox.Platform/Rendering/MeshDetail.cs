using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// How finely curved surfaces are cut for the pixels they cover: a circle or an arc gets the fewest
/// straight pieces whose bulge (the gap between a chord and its arc) stays under
/// <see cref="Tolerance"/> pixels. A mesh is built once for its window's size class
/// (<see cref="ForView"/>) and again only when that class changes (<see cref="MeshDetailWatch"/>). The lit shader normalises the interpolated normals per pixel, and on a sphere
/// whose vertex normals point from its centre that is exactly the direction from the centre to the
/// pixel's point, so a coarser ball keeps its highlight where it was.
/// </summary>
public readonly record struct MeshDetail(float PixelsPerUnit)
{
    /// <summary>Largest bulge of a chord over its arc, in pixels: half a pixel, which the anti-aliasing's resolve smooths away.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>The pieces every full circle keeps, however small, so its shading still turns round it.</summary>
    public const int MinCircle = 8;

    /// <summary>For meshes that are never on screen (previews, tests of shape): the finest cut the builders allow.</summary>
    public static MeshDetail Fine => new(4096);

    /// <summary>Pieces round a full circle of <paramref name="radius"/> world units.</summary>
    public int Circle(float radius, int min = MinCircle, int max = 96) => Pieces(radius, MathF.PI * 2, min, max);

    /// <summary>Pieces along an arc of <paramref name="angle"/> radians and <paramref name="radius"/> world units.</summary>
    public int Arc(float radius, float angle, int min = 1, int max = 24) => Pieces(radius, angle, min, max);

    private int Pieces(float radius, float angle, int min, int max)
    {
        float r = radius * PixelsPerUnit;
        if (!(r > Tolerance)) return min;
        // a chord over an angle a bulges r (1 - cos(a / 2)) from its arc
        float step = 2 * MathF.Acos(1 - Tolerance / r);
        return Math.Clamp((int)MathF.Ceiling(angle / step), min, max);
    }

    /// <summary>
    /// The detail for meshes near <paramref name="at"/> seen through <paramref name="camera"/> on the
    /// engine's screen, rounded to its size class (the nearest step of the square root of two), so a
    /// window resized a little keeps its meshes.
    /// </summary>
    public static MeshDetail ForView(Camera camera, Vector3 at)
    {
        var screen = camera.Engine.Screen;
        float height = MathF.Max(1, screen.Height);
        float viewHeight;
        if (camera.Orthographic) viewHeight = 2 * camera.OrthographicSize;
        else
        {
            float depth = MathF.Max(camera.Near, Vector3.Dot(at - camera.Transform.Position, camera.Transform.Forward));
            viewHeight = 2 * depth * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
        }
        return SizeClass(height / MathF.Max(1e-4f, viewHeight));
    }

    /// <summary>Pixels per unit rounded to the nearest step of the square root of two (at most a fifth off, so a bulge stays within 0.6 px).</summary>
    public static MeshDetail SizeClass(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 1)) return new(1);
        float steps = MathF.Round(MathF.Log2(pixelsPerUnit) * 2);
        return new(MathF.Pow(2, steps / 2));
    }
}

/// <summary>
/// Keeps a toy's meshes cut for the window's size class: each renderer handed to
/// <see cref="Keep"/> gets its mesh made for the detail now, and made again when a resize or the
/// camera moves the detail to another class (never otherwise).
/// </summary>
public sealed class MeshDetailWatch : Component
{
    private Func<MeshDetail>? measure;
    private readonly List<(MeshRenderer renderer, Func<MeshDetail, Mesh> make)> kept = new();

    /// <summary>The detail the meshes are built for.</summary>
    public MeshDetail Detail { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Late;

    /// <summary>A watch on <paramref name="owner"/> whose detail is what <paramref name="measure"/> gives.</summary>
    public static MeshDetailWatch On(SceneObject owner, Func<MeshDetail> measure)
    {
        var w = owner.AddComponent<MeshDetailWatch>();
        w.measure = measure;
        w.Detail = measure();
        return w;
    }

    /// <summary>A watch on the toy's camera, measured through it at a point of the toy.</summary>
    public static MeshDetailWatch On(Camera camera, Vector3 at) => On(camera.SceneObject, () => MeshDetail.ForView(camera, at));

    /// <summary>Gives <paramref name="renderer"/> the mesh <paramref name="make"/> builds for the detail, now and at every change of class.</summary>
    public Mesh Keep(MeshRenderer renderer, Func<MeshDetail, Mesh> make)
    {
        // pieces that come and go (a rack of balls set again) leave their place to the new ones
        kept.RemoveAll(k => k.renderer.SceneObject.IsDestroyed);
        kept.Add((renderer, make));
        return renderer.Mesh = make(Detail);
    }

    /// <summary>
    /// One mesh per detail for many renderers (a row of teeth, a rack of balls): built at the first
    /// call for a detail and the same one after, for every scene that asks (safe across threads).
    /// </summary>
    public static Func<MeshDetail, Mesh> Shared(Func<MeshDetail, Mesh> make)
    {
        var made = new Dictionary<MeshDetail, Mesh>();
        return d =>
        {
            lock (made)
            {
                if (!made.TryGetValue(d, out var mesh)) made[d] = mesh = make(d);
                return mesh;
            }
        };
    }

    // A scene is built before its camera is fitted to the window, and the window may be resized or
    // the camera moved later: the detail is measured after each frame's updates (a few sums). After
    // the first frame, which takes the fitted camera's detail whatever it is, the meshes are made
    // again only when a finer class is needed, or the detail is two classes coarser, so a camera
    // that hovers at the edge of a class does not rebuild them back and forth.
    private bool fitted;

    protected override void LateUpdate() => Refit();

    private void Refit()
    {
        if (measure == null) return;
        var d = measure();
        bool first = !fitted;
        fitted = true;
        if (d == Detail || !first && !(d.PixelsPerUnit > Detail.PixelsPerUnit || d.PixelsPerUnit * 2 <= Detail.PixelsPerUnit)) return;
        Detail = d;
        foreach (var (r, make) in kept)
            if (!r.SceneObject.IsDestroyed) r.Mesh = make(d);
    }
}
