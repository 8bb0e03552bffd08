using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The stage of a toy drawn flat: the usual chrome (Home, title, hidden Continue, sound) with an
/// orthographic camera that keeps the toy's world box in view in any window, and helpers for
/// sprites made in code.
/// </summary>
public static class FlatStage
{
    /// <summary>The world box every flat toy lays itself out in: portrait, 10 units tall.</summary>
    public static readonly Vector2 Content = new(5.6f, 10f);

    public static ToyStage Create(string title, Color top, Color bottom)
    {
        var stage = ToyStage.Create(title, top, bottom, new Vector3(0, 0, 10));
        stage.Camera.Far = 100;
        stage.Camera.SceneObject.AddComponent<OrthographicFit>().Content = Content;
        return stage;
    }

    /// <summary>A sprite object with its picture, world size and draw order.</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, Texture texture, Vector2 size, int sortOrder, Vector3 position = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.Size = size;
        s.SortOrder = sortOrder;
        return s;
    }

    /// <summary>A full-window background sprite that refits itself to any window shape.</summary>
    public static SpriteRenderer Background(Texture texture)
    {
        var o = new SceneObject("Background");
        var s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.SortOrder = -100;
        o.AddComponent<BackgroundFit>();
        return s;
    }

    /// <summary>A full-window background painted for the window's shape: <paramref name="paint"/> makes it at a width and height (tall, then wide).</summary>
    public static SpriteRenderer Background(Func<int, int, Texture> paint)
    {
        var s = Background(paint(BackdropShort, BackdropLong));
        var shaped = s.SceneObject.AddComponent<ShapedBackdrop>();
        shaped.Tall = s.Texture;
        shaped.Wide = paint(BackdropLong, BackdropShort);
        return s;
    }

    /// <summary>The sides of a painted backdrop, in pixels.</summary>
    public const int BackdropShort = 360, BackdropLong = 640;

    /// <summary>An emitter at a point, set up from a particle preset (tuned with <c>with { ... }</c>).</summary>
    public static ParticleSystem Particles(string name, Vector3 at, ParticleSettings settings)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Settings = settings;
        return ps;
    }

    /// <summary>A soft cartoon cloud painted into a backdrop: three puffs on a rounded base.</summary>
    public static void PaintCloud(TexturePainter p, Vector2 c, float s, float alpha = 0.92f)
    {
        var white = Color.White with { A = alpha };
        p.Circle(c + new Vector2(-32, 8) * s, 25 * s, white);
        p.Circle(c + new Vector2(0, -7) * s, 34 * s, white);
        p.Circle(c + new Vector2(34, 8) * s, 25 * s, white);
        p.SoftRect(new Rect(c.X - 57 * s, c.Y + 4 * s, 114 * s, 29 * s), 14.5f * s, 1, white);
    }

    /// <summary>Half the main camera's view width in world units (the flat toys' box when there is no camera).</summary>
    public static float HalfViewWidth()
    {
        var cam = Camera.Main;
        return cam == null ? Content.X / 2 : cam.OrthographicSize * Engine.Current.Screen.Aspect;
    }

    /// <summary>
    /// A spawn clock: at or below zero it calls the spawn and restarts at a time drawn from
    /// [min, max) seconds, else it runs down by the frame time.
    /// </summary>
    public static void SpawnTick(ref float timer, float min, float max, Action spawn)
    {
        if (timer <= 0)
        {
            spawn();
            timer = Rng.Range(min, MathF.BitDecrement(max));
        }
        else timer -= Time.DeltaTime;
    }

    /// <summary>An index in [0, count) drawn uniformly among those other than <paramref name="current"/>, so a change always shows.</summary>
    public static int OtherThan(int current, int count)
    {
        if (count <= 1) return 0;
        int k = Rng.Range(0, count - 1);
        return (uint)current < (uint)count && k >= current ? k + 1 : k;
    }
}
