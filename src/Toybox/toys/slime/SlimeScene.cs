/*
 * Sets up the slime and connects its two controllers: TouchController moves the soft body's
 * particles under the fingers, and SlimeUIManager swaps the material on the same body's skin.
 * Build makes the blob first, since both controllers need parts of it, then the touch settings and
 * sounds, then the picker row. Materials are known by their index throughout, so Swatches,
 * Materials(), Face and Swatch must agree on the order. The patterned textures are painted pixel
 * by pixel or fleck by fleck with fixed random seeds, so they come out alike on each run. Preview
 * draws the home card from the same Rim outline as the blob.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Slime;

/// <summary>
/// The slime scene: a lumpy blob of slime on a table seen from above, drawn as the smooth skin of
/// a soft body, nine materials in a tray, and the poke sounds.
/// </summary>
public static class SlimeScene
{
    /// <summary>Particles of the slime's soft body.</summary>
    public const int Particles = 400;
    public const float BlobRadius = 1.6f;

    // colours the swatches and the patterned materials share
    private static readonly Color CandyPink = Color.Hex("#ffb6dd"), CandyBlue = Color.Hex("#a9d8ff"), Orchid = Color.Hex("#c05ac8");

    /// <summary>
    /// The index is the material's identity: it picks the entry in Materials(), the special cases
    /// 1, 5 and 8 below, and the number that ends the lock key. Reordering would attach existing
    /// unlocks to other materials. CandyPink has to stay declared above, because static fields are
    /// initialised in textual order.
    /// </summary>
    public static readonly (string name, Color swatch)[] Swatches =
    {
        ("Glossy", Color.Hex("#ff8fc0")), ("Glitter", Color.Hex("#b59cff")), ("Pastel", Color.Hex("#9fe6cf")),
        ("Neon", Color.Hex("#8dff5a")), ("Clear", Color.Hex("#bfe8ff")), ("Galaxy", Color.Hex("#5a3d9a")),
        ("Butter", Color.Hex("#ffe08a")), ("Pearl", Color.Hex("#f6f0ff")), ("Cotton Candy", CandyPink),
    };

    /// <summary>
    /// Each call paints the three textures again and returns new materials, so Build calls it once
    /// and shares the list. Galaxy and Cotton Candy take white because their textures hold the full
    /// colours; Glitter's texture is a pale grey under the swatch colour.
    /// </summary>
    public static List<Material> Materials() => new()
    {
        new("Glossy", Swatches[0].swatch) { Shininess = 0.9f, Rim = 0.35f },
        new("Glitter", Swatches[1].swatch) { Shininess = 0.85f, Rim = 0.3f, Texture = Glitter() },
        new("Pastel", Swatches[2].swatch) { Shininess = 0.55f, Rim = 0.25f },
        new("Neon", Swatches[3].swatch) { Shininess = 0.85f, Rim = 0.3f, Emission = 0.35f },
        new("Clear", Swatches[4].swatch.WithAlpha(0.32f)) { Shininess = 0.98f, Rim = 0.75f, Transparent = true }, // the table shows through it
        new("Galaxy", Color.White) { Shininess = 0.9f, Rim = 0.4f, Texture = Galaxy() },
        new("Butter", Swatches[6].swatch) { Shininess = 0.35f, Rim = 0.18f },
        new("Pearl", Swatches[7].swatch) { Shininess = 0.8f, Rim = 0.7f },
        new("Cotton Candy", Color.White) { Shininess = 0.7f, Rim = 0.3f, Texture = CottonCandy() },
    };

    /// <summary>The blob's rim: a few soft lobes, as slime lies when it has been dropped.</summary>
    public static float Rim(float angle) => 1 + 0.07f * MathF.Sin(3 * angle + 0.4f) + 0.045f * MathF.Sin(5 * angle + 2.1f);

    public static void Build(ToyScene scene)
    {
        // The camera looks down at about 71 degrees. Keep it off the vertical: LookAt with UnitY
        // as up has no defined sideways direction when looking straight down.
        var stage = scene.CreateStage("Slime", Color.Hex("#b9a6ec"), Color.Hex("#e9c9f0"), new Vector3(0, 9.2f, 3.4f), 38f);
        scene.Camera.Transform.LookAt(new Vector3(0, 0, 0.2f), Vector3.UnitY);

        // the backdrop's gradient is the table: no mesh under the slime, so no second full-screen layer to fill
        var blob = new SceneObject("Slime");
        var body = blob.AddComponent<SoftBody>();
        // TouchController.Deform goes over the particles once per finger and once more for the
        // return, so the cost of a frame grows with this count times the fingers.
        body.ParticleCount = Particles;
        body.Radius = BlobRadius;
        // Rim returns a factor between 0.885 and 1.115. Its waves repeat 3 and 5 times per turn;
        // with whole numbers the outline closes without a step.
        body.RimShape = Rim;
        body.Thickness = 0.42f;
        // Reuses a renderer the object already has, so the blob never gets a second one from here,
        // and the picker changes the one in use.
        var skin = blob.GetComponent<MeshRenderer>() ?? blob.AddComponent<MeshRenderer>();
        var materials = Materials();
        // Material 0 is the free one, and it matches the initial iDMaterial of SlimeUIManager.
        skin.SharedMaterial = materials[0];
        var shadow = blob.AddComponent<BlobShadow>();
        shadow.Radius = BlobRadius * 1.25f;
        shadow.Opacity = 0.2f;
        shadow.Offset = new Vector3(0.12f, 0.0f, 0.1f);

        var hands = new SceneObject("TouchController");
        var c = hands.AddComponent<TouchController>();
        c.solver = body;
        // the blob is a few units across: a finger's reach and the speeds fit that size
        c.Radial = 0.48f;
        // A push moves a particle by Radial / 10 * SpeedSpread, 3.84 units a second or 0.064 in a
        // 60 Hz frame. Deform caps one step at half of Radial, 0.24, which takes effect for frames
        // longer than 0.0625 s.
        c.SpeedSpread = 80f;
        // Multiplied by Radial this gives 0.216 units a second, so a particle pushed a full 0.48
        // away creeps back in about 2.2 s.
        c.SpeedReform = 0.45f;
        c.PokeStart = ToyScene.Source(hands, SoundRecipes.SlimePoke, false, 0.9f);
        // The looping one of the three: TouchController starts it while any finger is on the slime
        // and stops it when the last one leaves.
        c.PokeMove = ToyScene.Source(hands, SoundRecipes.SlimeLoop, true, 0.55f);
        c.PokeOut = ToyScene.Source(hands, SoundRecipes.SlimeRelease, false, 0.8f);
        // Run when GetPoolObject finds no inactive touch point to reuse, so the pool grows to the
        // largest number of fingers held at once.
        c.Touch = new Template("Touch Point", parent =>
        {
            var o = new SceneObject("Touch Point", parent);
            o.AddComponent<TouchPoint>();
            return o;
        });

        var ui = new SceneObject("SlimeUIManager").AddComponent<SlimeUIManager>();
        // TakeMaterial reads the skin and the list, so both are set before it is handed to the
        // picker as a callback.
        ui.slimeSkin = skin;
        ui.listMaterial = materials;
        var tray = stage.Tray(200);
        ui.picker = PickerRow.Build(tray.Transform, "Material", Swatches.Length, 50, 92, Face, ui.TakeMaterial, lockKey: ui.keyMaterial);
    }

    private static void Face(Button b, int i)
    {
        var c = Swatches[i].swatch;
        // the patterned materials show their two main colours
        var (top, bottom) = i switch
        {
            1 => (Color.Hex("#e3d8ff"), c),
            5 => (Orchid, c),
            8 => (c, CandyBlue),
            _ => (c.Shade(0.25f), c.Shade(-0.06f)),
        };
        PickerRow.Swatch(b, top, bottom);
    }

    /// <summary>A lit drop of one material, for its button and the home card.</summary>
    public static Texture Swatch(int i, int px)
    {
        var tex = new Texture(px, px);
        var p = new TexturePainter(tex);
        var c = Swatches[i].swatch;
        // Sizes are fractions of px, so the drop looks the same at any resolution, with a margin
        // of 6% on each side.
        p.Circle(new Vector2(px / 2f), px * 0.44f, c, shaded: true);
        if (i == 1 || i == 5)
        {
            // Seeding with the index gives each material its own specks, the same on every call.
            // Centres stay within 0.28 of the middle on each axis, so even a corner speck reaches
            // 0.396 + 0.03 = 0.426, inside the drop's 0.44.
            var rng = new Random(i);
            for (int k = 0; k < 14; k++)
                p.Circle(new Vector2(px * (0.22f + 0.56f * (float)rng.NextDouble()), px * (0.22f + 0.56f * (float)rng.NextDouble())), px * 0.03f, Color.White);
        }
        if (i == 8) p.Circle(new Vector2(px * 0.62f, px * 0.6f), px * 0.22f, CandyBlue, shaded: true);
        return tex;
    }

    /// <summary>The home card: a glossy pink blob with a dent.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var pts = new List<Vector2>();
        for (int k = 0; k < 96; k++)
        {
            float a = k * MathF.PI * 2 / 96;
            // The sine is subtracted because y runs down in the picture. With Rim at most 1.115
            // the outline stays within 116 pixels sideways and 103 up or down, so it fits in 256.
            pts.Add(new Vector2(128 + MathF.Cos(a) * 104 * Rim(a), 132 - MathF.Sin(a) * 92 * Rim(a)));
        }
        p.Polygon(pts, Swatches[0].swatch);
        p.Circle(new Vector2(140, 140), 44, Swatches[0].swatch.Shade(-0.12f), shaded: true);
        p.Circle(new Vector2(92, 92), 16, Color.White.WithAlpha(0.75f));
        return tex;
    }

    private static Texture Glitter()
    {
        var tex = new Texture(256, 256);
        tex.Fill(new Color(0.74f, 0.74f, 0.8f));
        var p = new TexturePainter(tex);
        var rng = new Random(5);
        Color[] sparkle = { Color.White, Color.Hex("#fff2b8"), Color.Hex("#e0f8ff"), Color.Hex("#ffe0f4") };
        // many fine flecks, a few larger ones: glitter catching the light
        for (int k = 0; k < 1100; k++)
        {
            var at = new Vector2((float)rng.NextDouble() * 256, (float)rng.NextDouble() * 256);
            // Every twelfth fleck has radius 1.3, which makes 92 of the 1100; the rest range from
            // 0.45 to 0.85.
            float r = k % 12 == 0 ? 1.3f : 0.45f + 0.4f * (float)rng.NextDouble();
            p.Circle(at, r, sparkle[rng.Next(sparkle.Length)]);
        }
        return tex;
    }

    private static Texture Galaxy()
    {
        const int S = 256;
        var tex = new Texture(S, S);
        var rng = new Random(9);
        var clouds = new (Vector2 at, float r, Color c)[9];
        Color[] tints = { Orchid, Color.Hex("#4a8ae0"), Color.Hex("#e070b0") };
        for (int k = 0; k < clouds.Length; k++)
            clouds[k] = (new Vector2((float)rng.NextDouble() * S, (float)rng.NextDouble() * S), 28 + 40 * (float)rng.NextDouble(), tints[k % 3]);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // The cast keeps the division fractional; in integers every row would give 0 and
                // the gradient would vanish.
                var c = Color.Lerp(Color.Hex("#2e2168"), Color.Hex("#5a3590"), y / (float)S);
                foreach (var (at, r, tint) in clouds)
                {
                    // soft nebula: a gaussian glow, no edge
                    float d2 = Vector2.DistanceSquared(new Vector2(x, y), at) / (r * r);
                    // The tint is 55% at a cloud's centre and about 4.5% at distance r. Clouds are
                    // blended in turn, so a later one lies over an earlier one.
                    c = Color.Lerp(c, tint, 0.55f * MathF.Exp(-2.5f * d2));
                }
                tex.SetPixel(x, y, c);
            }
        var p = new TexturePainter(tex);
        // Stars come after the pixel loop, which would otherwise overwrite them. They draw from
        // the same generator as the clouds, so an extra draw above would move them all.
        for (int k = 0; k < 220; k++)
            p.Circle(new Vector2((float)rng.NextDouble() * S, (float)rng.NextDouble() * S), k % 15 == 0 ? 1.2f : 0.5f + 0.4f * (float)rng.NextDouble(), Color.White);
        tex.MarkChanged();
        return tex;
    }

    private static Texture CottonCandy()
    {
        var tex = new Texture(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The sine is mapped to 0..1 for the blend. A band repeats after about 126 pixels,
                // close to the width of 128, so left and right edges nearly match; the inner sine
                // shifts bands by up to 30 pixels.
                float t = 0.5f + 0.5f * MathF.Sin((x + y) * 0.05f + MathF.Sin(y * 0.07f) * 1.5f);
                tex.SetPixel(x, y, Color.Lerp(CandyPink, CandyBlue, t));
            }
        tex.MarkChanged();
        return tex;
    }
}
