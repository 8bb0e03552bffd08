/*
 * Builds the five painted backdrop quads and the snow effect used with the shaped boards. Build
 * paints the textures on its first call, then wraps each in a new scene object, so later calls
 * repeat only the object work. The order of the skies matters: PopItController.SetBackground picks
 * by index, with 0 as the default, 1 for Halloween and 2 upwards for Noel.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The painted backdrops of the shaped boards: pastel, Halloween night and three winter skies.</summary>
public static class PopItBackdrops
{
    /// <summary>
    /// Kept for the life of the process and shared by the materials of every Build call.
    /// </summary>
    private static Texture[]? textures;

    /// <summary>
    /// The quads all lie at the same place and none is switched off here, so the caller decides
    /// which one shows.
    /// </summary>
    public static List<SceneObject> Build()
    {
        textures ??= Paint();
        var quad = MeshBuilder.Quad(20, 14);
        var list = new List<SceneObject>();
        // Matched to the textures by index; a sky added to Paint needs a name here, or the loop
        // runs past the end of this array.
        string[] names = { "Backdrop Pastel", "Backdrop Halloween", "Backdrop Snow Night", "Backdrop Candy", "Backdrop Aurora" };
        for (int i = 0; i < textures.Length; i++)
        {
            var o = new SceneObject(names[i]);
            o.Transform.Position = new Vector3(0, 0, -4);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = quad;
            r.SharedMaterial = new Material(names[i], Color.White) { Texture = textures[i], Unlit = true };
            list.Add(o);
        }
        return list;
    }

    /// <summary>Slow snow drifting down in front of the backdrop.</summary>
    public static SceneObject Snowfall()
    {
        var o = new SceneObject("Snow Effect");
        o.Transform.Position = new Vector3(0, 4.2f, -1.5f);
        o.AddComponent<ParticleSystem>().Settings = ParticlePresets.Snow;
        return o;
    }

    /// <summary>Pixels per unit of the 256 x 180 layout: enough that the stars stay points, not blurred squares.</summary>
    private const int Detail = 2;

    private static Texture[] Paint()
    {
        // The fixed seed gives the same pictures on each run. The skies draw from this one
        // generator in turn, so an extra bubble in one also moves those in the skies after it.
        var rng = new Random(5);
        Texture Sky(Color top, Color bottom, Action<TexturePainter, Random> deco)
        {
            var t = new Texture(256 * Detail, 180 * Detail);
            var p = new TexturePainter(t).VerticalGradient(top, bottom);
            deco(p, rng);
            return t;
        }
        void Bubbles(TexturePainter p, Random r, Color c, int n, float min, float max)
        {
            // Each bubble takes three draws: x, y and radius. Sizes are in layout units, so a
            // radius of 3 to 12 becomes 6 to 24 pixels.
            for (int i = 0; i < n; i++)
                p.Circle(new Vector2((float)r.NextDouble() * 256, (float)r.NextDouble() * 180) * Detail, (min + (float)r.NextDouble() * (max - min)) * Detail, c);
        }
        return new[]
        {
            Sky(PopItScenes.ShapesTop, PopItScenes.ShapesBottom, (p, r) => Bubbles(p, r, new Color(1, 1, 1, 0.35f), 22, 3, 12)),
            Sky(Color.Hex("#2b1b4a"), Color.Hex("#7a3b5e"), (p, r) =>
            {
                Bubbles(p, r, new Color(1, 0.9f, 0.6f, 0.8f), 40, 0.6f, 1.4f);
                p.Circle(new Vector2(196, 40) * Detail, 22 * Detail, Color.Hex("#ffe9a8"));
                // A disc close to the sky's colour, shifted 10 units left and 6 in y, covers part
                // of the moon and leaves a crescent.
                p.Circle(new Vector2(186, 34) * Detail, 20 * Detail, Color.Hex("#2f1e50"));
            }),
            Sky(Color.Hex("#1d2b5a"), Color.Hex("#5b7bc2"), (p, r) => Bubbles(p, r, new Color(1, 1, 1, 0.8f), 60, 0.6f, 1.6f)),
            Sky(Color.Hex("#ffd6dc"), Color.Hex("#d8f5e6"), (p, r) =>
            {
                Bubbles(p, r, new Color(1, 0.35f, 0.4f, 0.25f), 14, 4, 9);
                Bubbles(p, r, new Color(0.3f, 0.75f, 0.45f, 0.25f), 14, 4, 9);
            }),
            Sky(Color.Hex("#13294a"), Color.Hex("#2f7a78"), (p, r) =>
            {
                // The large faint glows go first so that the small stars are painted over them.
                Bubbles(p, r, new Color(0.6f, 1f, 0.85f, 0.18f), 10, 12, 26);
                Bubbles(p, r, new Color(1, 1, 1, 0.75f), 50, 0.5f, 1.3f);
            }),
        };
    }
}
