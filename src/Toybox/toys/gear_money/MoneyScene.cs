/*
 * Builds the money gun's flat scene and paints every picture it uses in code. Build places the gun
 * at Swivel, puts MoneyGunn and SetMoney on it, and gives it one particle emitter per entry of
 * Kinds. While a finger is down MoneyGunn turns the gun, and the emitters, being its children,
 * turn too. An index into Kinds means the same kind in SetMoney's money and pictures lists and in
 * the picker, so their order must stay in step. Preview reuses the note and gun pictures for the
 * menu card.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>The money gun: the gun on its swivel, its four kinds of money and their picker. Looks only.</summary>
public static class MoneyScene
{
    /// <summary>
    /// The point the gun turns about: MoneyGunn measures the finger's direction from here.
    /// </summary>
    public static readonly Vector3 Swivel = new(0, -2.9f, 0);
    /// <summary>
    /// Distance from the swivel to where notes appear, along the gun. The picture reaches 0.72 ×
    /// 2.3 = 1.656 above its pivot, so notes start just inside the muzzle.
    /// </summary>
    public const float MuzzleReach = 1.55f;

    /// <summary>The four kinds of money: note colour, its darker print.</summary>
    public static readonly (Color Paper, Color Print)[] Kinds =
    {
        (Color.Hex("#9be3a8"), Color.Hex("#3f9a5c")),
        (Color.Hex("#ffb3cf"), Color.Hex("#c2497a")),
        (Color.Hex("#a9cbff"), Color.Hex("#4a6fc2")),
        (Color.Hex("#ffe07a"), Color.Hex("#c99a1e")),
    };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Money Gun", Color.Hex("#f3fff6"), Color.Hex("#efe8ff"));
        FlatStage.Background(Backdrop());
        // the gun at the foot and the arc its notes fly in
        stage.WidePlay(new Vector2(0, -0.6f), new Vector2(5.6f, 7.2f));

        var gun = new SceneObject("Money Gun");
        gun.Transform.Position = Swivel;
        var body = FlatStage.Sprite("Gun", gun.Transform, GunPicture(), new Vector2(1.7f, 2.3f), 10);
        // The pivot sits low in the grip, so the gun swings about that point and not its middle.
        // Moving it shifts the muzzle, and MuzzleReach must then change as well.
        body.Pivot = new Vector2(0.5f, 0.28f);
        // Has no parent, unlike the gun's sprite, so it stays still while the gun turns.
        var stand = FlatStage.Sprite("Stand", null, StandPicture(), new Vector2(1.9f, 1.0f), 11, Swivel + new Vector3(0, -0.55f, 0.1f));

        // The controller goes on the gun itself because it aims by rotating its own transform.
        var c = scene.Controller<MoneyGunn>(gun);
        c.audioSource = ToyScene.Source(gun, SoundRecipes.MoneySpray, loop: true, volume: 0.7f);
        var set = gun.AddComponent<SetMoney>();
        c.setMoney = set;
        for (int k = 0; k < Kinds.Length; k++)
        {
            // One texture serves both the particles and the picker's button for this kind.
            var note = NotePicture(k);
            var emitter = new SceneObject("Money " + k, gun.Transform);
            emitter.Transform.LocalPosition = new Vector3(0, MuzzleReach, 0.2f);
            var ps = emitter.AddComponent<ParticleSystem>();
            // TurnWithEmitter makes the upward spray follow the gun's aim, and PlayOnEnable is off
            // because the spray starts on a touch. At 26 notes a second living about 2.1 s, some
            // 55 are in the air at once, well under the capacity of 120. Kind 3 is square to suit
            // its 64 by 64 coin; the rest are 2 to 1 like the 128 by 64 note. Notes stay opaque
            // for 80% of their life, then fade.
            ps.Settings = new ParticleSettings
            {
                Capacity = 120, Burst = 3, RateOverTime = 26, Direction = Vector3.UnitY, SpreadDegrees = 16, TurnWithEmitter = true,
                Speed = 7.5f, SpeedJitter = 0.25f, Gravity = new Vector3(0, -5.5f, 0), Drag = 1.3f, Lifetime = 2.1f, LifetimeJitter = 0.15f,
                Size = k == 3 ? 0.28f : 0.4f, SizeJitter = 0.1f, Aspect = k == 3 ? 1f : 2f, Spin = 420, RandomStartAngle = true,
                Texture = note, SizeOverLifetime = Curve.One, PlayOnEnable = false,
                ColorOverLifetime = new ColorRamp((0, Color.White), (0.8f, Color.White), (1, Color.White.WithAlpha(0))),
            };
            set.money.Add(ps);
            set.pictures.Add(note);
        }

        var tray = stage.Tray(170);
        // Comes after the loop because the buttons take their pictures from the list filled there.
        // Kind 0 is passed as the starting choice.
        set.picker = PickerRow.Build(tray.Transform, "Money", Kinds.Length, 0, 110, (b, i) => PickerRow.Picture(b, set.pictures[i], 14),
            set.ClickModelBtn, lockKey: set.keyModel, width: 700);
    }

    /// <summary>A banknote (kinds 0 to 2) or a gold coin (kind 3), in its colours.</summary>
    public static Texture NotePicture(int kind)
    {
        // An index outside Kinds throws here, before any texture is made.
        var (paper, print) = Kinds[kind];
        if (kind == 3)
        {
            var coin = new Texture(64, 64);
            var cp = new TexturePainter(coin);
            // Painted from the outside in: the darker disc shows as a 5 pixel rim round the
            // lighter one.
            cp.Circle(new Vector2(32, 32), 30, print);
            cp.Circle(new Vector2(32, 32), 25, paper);
            cp.Circle(new Vector2(32, 32), 13, print.WithAlpha(0.6f));
            cp.Glow(new Vector2(24, 22), 10, Color.White.WithAlpha(0.7f));
            return coin;
        }
        var tex = new Texture(128, 64);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(2, 2, 124, 60), 8, 1, print);
        p.SoftRect(new Rect(6, 6, 116, 52), 6, 1, paper);
        p.Ellipse(new Vector2(64, 32), 17, 20, print.WithAlpha(0.8f));
        p.Ellipse(new Vector2(64, 32), 11, 14, paper);
        // These two dots, and the two bars after them, mirror each other through the centre (64,
        // 32), as (20, 18) does (108, 46), so the note looks the same turned half round.
        p.Circle(new Vector2(20, 18), 6, print.WithAlpha(0.7f));
        p.Circle(new Vector2(108, 46), 6, print.WithAlpha(0.7f));
        p.SoftRect(new Rect(16, 44, 28, 5), 2, 1, print.WithAlpha(0.6f));
        p.SoftRect(new Rect(84, 15, 28, 5), 2, 1, print.WithAlpha(0.6f));
        return tex;
    }

    /// <summary>The gun pointing up: a rounded body with a wide note slot at the muzzle and a grip below.</summary>
    private static Texture GunPicture()
    {
        // 100 pixels to a unit at the 1.7 by 2.3 size Build gives it; keep that ratio or the gun
        // is stretched.
        var tex = new Texture(170, 230);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(60, 140, 50, 86), 18, 1, Color.Hex("#6a5bb0"));
        p.SoftRect(new Rect(22, 18, 126, 140), 34, 1, Color.Hex("#ff8fb8"));
        p.SoftRect(new Rect(36, 30, 26, 110), 13, 1, Color.White.WithAlpha(0.35f));
        p.SoftRect(new Rect(34, 4, 102, 30), 14, 1, Color.Hex("#ffd166"));
        p.SoftRect(new Rect(48, 12, 74, 9), 4, 1, Color.Hex("#5a4f86"));
        p.Circle(new Vector2(85, 100), 22, Color.Hex("#ffd166"));
        p.Circle(new Vector2(85, 100), 13, Color.Hex("#ffb347"));
        return tex;
    }

    private static Texture StandPicture()
    {
        var tex = new Texture(190, 100);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(8, 40, 174, 52), 24, 1, Color.Hex("#8e86b8"));
        p.SoftRect(new Rect(70, 6, 50, 50), 25, 1, Color.Hex("#b9b1e0"));
        return tex;
    }

    private static Texture Backdrop()
    {
        var tex = new Texture(360, 640);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#f3fff6"), Color.Hex("#efe8ff"));
        // The fixed seed gives the same pattern of glows each time. Their centres stop at y = 520
        // of 640, leaving the bottom strip plainer.
        var r = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(r.NextSingle() * 360, r.NextSingle() * 520);
            p.Glow(at, 8 + 10 * r.NextSingle(), Kinds[i % 4].Paper.WithAlpha(0.35f));
        }
        return tex;
    }

    /// <summary>The home card: the gun spraying a fan of notes.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        for (int i = 0; i < 7; i++)
        {
            // Angles run from -0.9 to 0.9 radians from straight up; the middle note, i = 3, has
            // angle 0 and lands at (128, 40).
            float a = -0.9f + i * 0.3f;
            var at = new Vector2(128 + MathF.Sin(a) * 90, 120 - MathF.Cos(a) * 80);
            // The offset is about half a note at 0.38 scale (48.6 by 24.3), which centres it on
            // its point. Using i % 3 leaves out the coin, whose size the offset wouldn't suit.
            p.Stamp(NotePicture(i % 3), at - new Vector2(24, 12), 0.38f);
        }
        // Stamped last so the gun covers any note it overlaps. At half scale it is 85 wide, so x =
        // 85 centres it on the card.
        p.Stamp(GunPicture(), new Vector2(85, 140), 0.5f);
        return tex;
    }
}
