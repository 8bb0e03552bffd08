/*
 * Lays out the fireworks stage and paints its pictures in code. Build sets up the sky, stars,
 * hills and launch tube, then fills the controller's fields and calls Slot for each rocket. What
 * Slot makes stays hidden or idle until the controller launches or bursts that rocket, so the
 * controller drives these objects and nothing here runs per frame. Preview paints the card
 * separately and shares only the colours with the scene.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Fireworks;

/// <summary>The night sky, the launcher, the three rockets and their bursts. Looks only, no behaviour.</summary>
public static class FireworksScene
{
    public static readonly Color SkyTop = Color.Hex("#060a22"), SkyBottom = Color.Hex("#2d1b58");
    public static readonly Color Hills = Color.Hex("#120c2a"), HillsFar = Color.Hex("#1d1440");
    /// <summary>
    /// The z of 0.5 is the flight plane: the controller forces each rocket and burst onto it,
    /// whatever depth the finger's point has.
    /// </summary>
    public static readonly Vector3 LaunchPoint = new(0, -2.95f, 0.5f);

    /// <summary>Six pairs of burst colours, read two by two.</summary>
    public static readonly Color[] Colours =
    {
        Color.Hex("#ff6fae"), Color.Hex("#ffd76b"),
        Color.Hex("#5ff2ff"), Color.Hex("#b18cff"),
        Color.Hex("#9cff6b"), Color.Hex("#ffffff"),
        Color.Hex("#ff9a3d"), Color.Hex("#ff4d5e"),
        Color.Hex("#6fb7ff"), Color.Hex("#7dffc8"),
        Color.Hex("#ff5cf0"), Color.Hex("#fff47a"),
    };

    private static readonly Color Ember = Color.Hex("#ffe3a0");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Fireworks", SkyTop, SkyBottom);
        stage.Hint("Hold a finger in the sky, lift it to burst", HintPlace.BottomTray);
        // the sky over the launcher is the play, as tall as the band, under a view kept centred on
        // the hills (they run out to both edges)
        stage.WidePlay(new Vector2(0, 0), new Vector2(4, FlatStage.Content.Y), centredView: true);

        // the sky the finger rays land on
        var sky = new SceneObject("Sky") { Tag = ToyTags.CheckRay };
        // Reaches well past the 26 by 13 stars and the 36-wide hills, so a finger's ray still
        // lands where the pictures end.
        sky.AddComponent<BoxCollider>().Size = new Vector3(60, 40, 0.1f);

        var stars = FlatStage.Sprite("Stars", null, StarsPicture(), new Vector2(26, 13), -50, new Vector3(0, 1.6f, -2));
        stars.Additive = true;
        stars.Color = new Color(1, 1, 1, 0.85f);
        FlatStage.Sprite("Hills", null, HillsPicture(), new Vector2(36, 4.5f), -40, new Vector3(0, -4.3f, -1));
        // With the picture centred 0.45 below the launch point, its top is 0.15 above that point.
        // That puts the launch point near pixel 16 of 128, inside the rim LauncherPicture paints
        // from 10 to 24.
        FlatStage.Sprite("Launcher", null, LauncherPicture(), new Vector2(0.9f, 1.2f), -30, LaunchPoint + new Vector3(0, -0.45f, -0.4f));

        var c = scene.Controller<FireworksController>();
        c.launchPoint = LaunchPoint;
        // The controller reads pair n as entries 2n and 2n + 1 and draws n from 0 to 5, so all
        // twelve must be there; pair 2 is entries 4 and 5.
        c.colors.AddRange(Colours);
        c.adisrc = scene.Sound;
        c.bang = ToyScene.Clip(SoundRecipes.FireworkBang);
        // One pair of glow textures serves all the slots, because the tint is set on each
        // renderer.
        var glow = GlowTextures.Soft(64);
        var flash = GlowTextures.Soft(128);
        for (int k = 0; k < FireworksController.Slots; k++) c.slots.Add(Slot(k, glow, flash));
    }

    private static FireworkSlot Slot(int k, Texture glow, Texture flashPicture)
    {
        var rocket = new SceneObject("Rocket " + k);
        rocket.Transform.Position = LaunchPoint;
        var head = rocket.AddComponent<SpriteRenderer>();
        head.Texture = glow;
        head.Size = new Vector2(0.55f, 0.55f);
        head.Color = Ember;
        head.Additive = true;
        head.Visible = false;
        var trail = rocket.AddComponent<TrailRenderer>();
        trail.Time = 0.55f;
        trail.StartWidth = 0.13f; trail.EndWidth = 0f;
        trail.StartColor = Ember; trail.EndColor = Color.Hex("#ff7a3d").WithAlpha(0);
        trail.MinVertexDistance = 0.08f;
        trail.Additive = true;
        // Launch moves the rocket back to the tube and clears the trail before turning this on, so
        // no streak is drawn from the last burst.
        trail.Emitting = false;
        // At 50 a second and 0.4 s of life about 20 sparks are alive at once, well within the 64.
        var sparks = FlatStage.Particles("Rocket Sparks " + k, LaunchPoint, ParticlePresets.Sparks with
        {
            Capacity = 64, Burst = 0, RateOverTime = 50, Direction = -Vector3.UnitY, SpreadDegrees = 35, Speed = 1.1f,
            Gravity = new Vector3(0, -3f, 0), Lifetime = 0.4f, Size = 0.11f, PlayOnEnable = false,
            Colors = new[] { Ember, Color.Hex("#ffb35c") },
        });
        sparks.Follow(rocket.Transform);
        // Looped because a finger may hold the rocket up for any length of time; a resting finger
        // only mutes it, and the burst stops it.
        var whistle = ToyScene.Source(rocket, SoundRecipes.Whistle, loop: true, volume: 0.5f);

        // No colours are given here, since the burst passes one of its pair to each shower. The 80
        // particles of a burst must fit the capacity of 96.
        var shower1 = FlatStage.Particles("Shower " + k, LaunchPoint, ParticlePresets.Sparks with
        {
            Capacity = 96, Burst = 80, SpreadDegrees = 180, Direction = Vector3.UnitY, Speed = 5.2f, SpeedJitter = 0.18f,
            Gravity = new Vector3(0, -2.4f, 0), Drag = 1.25f, Lifetime = 1.45f, LifetimeJitter = 0.25f, Size = 0.2f,
            Aspect = 3.2f, PlayOnEnable = false, ColorOverLifetime = ColorRamp.FadeOut,
        });
        // Starts at about half the first shower's speed, so the second colour fills the middle of
        // the burst.
        var shower2 = FlatStage.Particles("Glitter " + k, LaunchPoint, ParticlePresets.Sparkle with
        {
            Capacity = 64, Burst = 48, SpreadDegrees = 180, Direction = Vector3.UnitY, Speed = 2.8f, Gravity = new Vector3(0, -1.6f, 0),
            Drag = 1f, Lifetime = 1.6f, LifetimeJitter = 0.35f, Size = 0.2f, PlayOnEnable = false,
        });
        // Kept off the rocket because the slot is free as soon as it bursts: a new launch may move
        // the rocket while the flash is still fading.
        var flashObj = new SceneObject("Flash " + k);
        var flash = flashObj.AddComponent<SpriteRenderer>();
        flash.Texture = flashPicture;
        // The burst scales this from 0.4 to 1, so the flash grows from 1.28 to 3.2 units across.
        flash.Size = new Vector2(3.2f, 3.2f);
        flash.Additive = true;
        // Unseen until the first burst gives it a colour.
        flash.Color = Color.Clear;
        return new FireworkSlot
        {
            Rocket = rocket, Trail = trail, Head = head, Sparks = sparks, Whistle = whistle,
            Shower1 = shower1, Shower2 = shower2, Flash = flash,
        };
    }

    /// <summary>Stars of a few sizes scattered over the sky, clear between them.</summary>
    private static Texture StarsPicture()
    {
        var tex = new Texture(1024, 512);
        var p = new TexturePainter(tex);
        // The fixed seed scatters the same stars on every build.
        var r = new Random(11);
        for (int i = 0; i < 260; i++)
        {
            var at = new Vector2(r.NextSingle() * 1024, r.NextSingle() * 512);
            float big = r.NextSingle();
            float a = 0.25f + 0.6f * r.NextSingle();
            // About 8% of the stars get the largest glow, 32% the middle one and 60% the smallest,
            // with alpha from 0.25 to 0.85.
            p.Glow(at, big > 0.92f ? 5.5f : big > 0.6f ? 3f : 2f, Color.White.WithAlpha(a));
        }
        return tex;
    }

    /// <summary>Two rows of soft hills at the foot of the sky.</summary>
    private static Texture HillsPicture()
    {
        var tex = new Texture(1024, 176);
        var p = new TexturePainter(tex);
        // The far row goes first so that the near one covers its foot.
        p.Polygon(Ridge(176, 0.42f, 0.1f, 3.1f, 1.7f), HillsFar, HillsFar);
        p.Polygon(Ridge(176, 0.6f, 0.08f, 2.3f, 0.4f), Hills, Hills);
        return tex;

        static List<Vector2> Ridge(int h, float top, float wave, float freq, float phase)
        {
            // Starts with the bottom corners, left then right, and walks the ridge back from right
            // to left, so the outline closes without crossing itself.
            var pts = new List<Vector2> { new(0, h), new(1024, h) };
            for (int x = 1024; x >= 0; x -= 16)
            {
                float t = x / 1024f;
                // The two sines add up to at most 1.5 times wave, so the far row stays between
                // 0.27 and 0.57 of the height, measured from the top.
                float y = top + wave * (MathF.Sin(t * MathF.Tau * freq + phase) + 0.5f * MathF.Sin(t * MathF.Tau * freq * 2.3f));
                pts.Add(new Vector2(x, h * y));
            }
            return pts;
        }
    }

    /// <summary>The launch tube on its little stand.</summary>
    private static Texture LauncherPicture()
    {
        var tex = new Texture(96, 128);
        var p = new TexturePainter(tex);
        p.Glow(new Vector2(48, 14), 30, Color.Hex("#ffcf7a").WithAlpha(0.45f));
        // The rim and the foot are painted after the tube to cover its ends at 14 and 106.
        p.SoftRect(new Rect(28, 14, 40, 92), 10, 1, Color.Hex("#ff7aa8"));
        p.SoftRect(new Rect(34, 18, 10, 84), 5, 1, Color.Hex("#ffb3cf"));
        p.SoftRect(new Rect(24, 10, 48, 14), 7, 1, Color.Hex("#ffd76b"));
        p.SoftRect(new Rect(16, 102, 64, 20), 9, 1, Color.Hex("#6a4fb3"));
        return tex;
    }

    /// <summary>The home card: a burst over the hills.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(0, 0, 256, 256), 36, SkyTop);
        p.Glow(new Vector2(128, 200), 150, SkyBottom.WithAlpha(0.8f));
        Burst(p, new Vector2(110, 100), 62, Colours[0], Colours[1]);
        Burst(p, new Vector2(190, 70), 36, Colours[2], Colours[3]);
        p.Polygon(new List<Vector2> { new(0, 256), new(256, 256), new(256, 214), new(190, 200), new(120, 222), new(40, 204), new(0, 214) }, Hills, Hills);
        return tex;

        // Sixteen spokes, 22.5 degrees apart, carry an outer and an inner dot with the colours
        // swapped between them; for r = 62 the rings lie at 52.7 and 31.
        static void Burst(TexturePainter p, Vector2 c, float r, Color a, Color b)
        {
            p.Glow(c, r * 1.2f, a.WithAlpha(0.35f));
            for (int i = 0; i < 16; i++)
            {
                float ang = i * MathF.Tau / 16;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                p.Glow(c + d * r * 0.85f, r * 0.12f, i % 2 == 0 ? a : b);
                p.Glow(c + d * r * 0.5f, r * 0.08f, i % 2 == 0 ? b : a);
            }
            p.Glow(c, r * 0.25f, Color.White);
        }
    }
}
