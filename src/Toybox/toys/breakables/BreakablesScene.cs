/*
 * Builds the breakables toy's scene in code and paints the picture for its home card. Build lays
 * out the stage, the shelf and back panel, the unseen walls and three display baubles, then sets
 * up the SpawnBroken controller and gives it one shard pool per colour. From then on the
 * controller does the work: it samples the finger, clamps the burst point to the min and max set
 * here and takes the pools in turn.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Breakables;

/// <summary>The breakables scene: a shelf with a back panel, the baubles' shard pools and the glints. No behaviour here.</summary>
public static class BreakablesScene
{
    /// <summary>
    /// The first three entries also colour the display baubles, so Build needs at least three here.
    /// </summary>
    public static readonly Color[] Colours = { Ui.Pink, Ui.Mint, Ui.Sky, Ui.Lemon, Ui.Lavender };
    public const float ShelfY = -4f, HalfWidth = 4.2f, BaubleRadius = 0.6f;
    /// <summary>Bursts of one colour that may be alive at once: with five colours in turn, well over the 17 a held finger makes in 2 s.</summary>
    public const int SetsPerColour = 5;
    public static readonly Color Shelf = Color.Hex("#f3e4ff"), Panel = Color.Hex("#fbf4ff");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Breakables", Color.Hex("#f0e8ff"), Color.Hex("#e4f3ff"), new Vector3(0, 0, 16f));
        stage.FramePlay(new Vector3(0, 0.1f, 0), new Vector2(2 * HalfWidth + 0.8f, 9.6f));
        stage.Hint("Hold a finger down to smash baubles");

        var shelf = new SceneObject("Shelf") { Tag = "Floor" };
        // The centre sits half the 0.6 thickness below ShelfY, so the top face lies at ShelfY
        // itself: -4.3 + 0.3 = -4.
        shelf.Transform.Position = new Vector3(0, ShelfY - 0.3f, 0);
        Solid(shelf, new Vector3(2 * HalfWidth + 0.6f, 0.6f, 3.2f), new Material("Shelf", Shelf) { Shininess = 0.4f, Rim = 0.2f });
        var back = new SceneObject("Back");
        back.Transform.Position = new Vector3(0, 0.4f, -1.7f);
        Solid(back, new Vector3(2 * HalfWidth + 0.6f, 9.2f, 0.3f), new Material("Panel", Panel) { Shininess = 0.15f, Rim = 0.1f });
        // clear sides and a clear front keep the shards on the shelf
        foreach (var (name, at, size) in new[]
        {
            ("Left Side", new Vector3(-HalfWidth - 0.5f, 1, 0), new Vector3(0.4f, 12, 4)),
            ("Right Side", new Vector3(HalfWidth + 0.5f, 1, 0), new Vector3(0.4f, 12, 4)),
            ("Front", new Vector3(0, 1, 1.6f), new Vector3(2 * HalfWidth + 1, 12, 0.3f)),
        })
        {
            // These walls get a collider but no renderer, so they stop shards without being drawn.
            // The sides' inner faces stand 4.7 - 0.2 = 4.5 from the middle, level with the shelf's
            // ends, so no gap opens there.
            var o = new SceneObject(name) { Layer = PhysicsWorld.IgnorePointerLayer };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
        }

        // a few whole baubles on the shelf show what the finger breaks
        var whole = MeshBuilder.Sphere(BaubleRadius, 32, 20);
        for (int i = 0; i < 3; i++)
        {
            var b = new SceneObject($"Bauble {i + 1}");
            // Centres fall at x = -2.6, 0 and 2.6, one radius above the shelf top so each bauble
            // rests on it. They are for show only: bursts come from the pools, and these stay
            // whole.
            b.Transform.Position = new Vector3((i - 1) * 2.6f, ShelfY + BaubleRadius, -0.6f);
            var r = b.AddComponent<MeshRenderer>();
            r.Mesh = whole;
            r.SharedMaterial = new Material("Bauble", Colours[i]) { Shininess = 0.9f, Rim = 0.45f };
            b.AddComponent<SphereCollider>().Radius = BaubleRadius;
            var glow = new SceneObject("Cap", b.Transform);
            glow.Transform.LocalPosition = new Vector3(0, BaubleRadius, 0);
            var cr = glow.AddComponent<MeshRenderer>();
            cr.Mesh = MeshBuilder.Cylinder(0.14f, 0.16f, 16, 0.03f);
            cr.SharedMaterial = new Material("Cap", Color.Hex("#e9d9a8")) { Shininess = 0.8f, Rim = 0.3f };
            glow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }

        var c = scene.Controller<SpawnBroken>();
        c.audioSource = scene.Sound;
        c.crack = ToyScene.Clip(SoundRecipes.Shatter);
        // SpawnBroken uses one index for both the pool and the glint colour, so the pools below
        // must be added in the order of this array.
        c.colours = Colours;
        // The limits keep a whole bauble inside the walls: x runs from -3.6 to 3.6, and the lowest
        // centre, y = -3.2, leaves 0.2 between the bauble and the shelf.
        c.min = new Vector2(-HalfWidth + BaubleRadius, ShelfY + BaubleRadius + 0.2f);
        c.max = new Vector2(HalfWidth - BaubleRadius, 4.4f);
        c.glints = FlatStage.Particles("Glints", Vector3.Zero, ParticlePresets.Sparkle with { Burst = 8, Speed = 3f, Lifetime = 0.45f, Capacity = 96 });

        // One white material serves all the pools; the colours go in through each pool's fracture
        // template instead.
        var look = new Material("Bauble", Color.White) { Shininess = 0.9f, Rim = 0.45f };
        var shape = MeshBuilder.Sphere(BaubleRadius, 18, 12);
        for (int i = 0; i < Colours.Length; i++)
        {
            var pool = new SceneObject($"Bauble {i + 1} Shards").AddComponent<DebrisPool>();
            pool.Template = Fracture.Solid($"Bauble {i + 1}", shape, Fracture.MinChunks, 11 + i, Colours[i], Colours[i].Shade(0.6f));
            pool.Look = look;
            pool.Surface = new PhysicsMaterial(0.6f, 0.25f);
            pool.RestSeconds = 1.55f;
            pool.FadeSeconds = 0.45f; // gone two seconds after the burst
            pool.Push = 3.2f;
            // A held finger returns to the same colour every 5 * 0.12 = 0.6 s, and a set lasts
            // 1.55 + 0.45 = 2 s, so at most four sets of a colour overlap, one under this cap.
            // Longer rest or fade times need a higher cap.
            pool.MaxSets = SetsPerColour;
            pool.Warm(SetsPerColour);
            c.BrokenPrefab.Add(pool);
        }
    }

    /// <summary>
    /// Gives the object a rounded mesh and a plain box collider of the same full size; the caller
    /// sets its position.
    /// </summary>
    private static void Solid(SceneObject o, Vector3 size, Material m)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(size, 0.2f);
        r.SharedMaterial = m;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The home card: baubles bursting over a shelf.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#f0e8ff"), Color.Hex("#e4f3ff"));
        p.RoundedRect(new Rect(16, 206, 224, 26), 12, Shelf.Shade(-0.08f));
        // Pixel y grows downwards, so the circle's lowest point, 178 + 28 = 206, touches the
        // shelf's top edge.
        p.Circle(new Vector2(74, 178), 28, Colours[1], shaded: true);
        var centre = new Vector2(150, 104);
        for (int s = 0; s < 8; s++)
        {
            float a = s * MathF.Tau / 8 + 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Shard distances cycle through 30, 40 and 50 pixels, so the ring looks scattered
            // rather than even.
            var q = centre + d * (30 + s % 3 * 10);
            var side = new Vector2(-d.Y, d.X);
            // Each shard is a lopsided triangle with its long tip pointing away from the centre,
            // in alternating light and dark pink.
            p.Polygon(new[] { q + d * 16, q + side * 11, q - side * 9 - d * 6 }, s % 2 == 0 ? Colours[0] : Colours[0].Shade(0.45f));
        }
        p.Glow(centre, 26, Color.White.WithAlpha(0.9f));
        return tex;
    }
}
