/*
 * Builds the flower, balloon, fish and bulb scenes object by object, and paints the preview
 * pictures for the home cards. Each Build method sets up a flat stage with backdrop, hint and play
 * area, then makes the tappable objects and hands the scene's controller its sounds and particles.
 * The flower and balloon controllers find their targets among child objects when they start, so
 * parenting matters there, while fish and bulbs are added to a pool here. TapPictures paints with
 * the shared colours, so changing one can alter its pictures too.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>The layouts of the four tap-target scenes.</summary>
public static class TapTargetScenes
{
    // colours the scenes and their pictures share
    public static readonly Color GardenTop = Color.Hex("#cfeeff"), GardenBottom = Color.Hex("#fff4e6");
    public static readonly Color PartyTop = Color.Hex("#bfe6ff"), PartyBottom = Color.Hex("#ffe3f0");
    public static readonly Color SeaTop = Color.Hex("#7fd6f2"), SeaBottom = Color.Hex("#1d5f9a");
    public static readonly Color NightTop = Color.Hex("#1b1840"), NightBottom = Color.Hex("#3b2a5c");
    public static readonly Color FlowerYellow = Color.Hex("#ffc93c"), BulbGlow = Color.Hex("#ffe07a");
    /// <summary>
    /// TapPictures fills static colour arrays from BalloonYellow while it initialises. Static
    /// fields of this class must therefore not read TapPictures in turn, or one of the two could
    /// see values not yet set.
    /// </summary>
    public static readonly Color BalloonYellow = Color.Hex("#ffe14d"), Blush = Color.Hex("#ff7aa0");

    /// <summary>
    /// Petals, heart, stem and sparkles are placed from this point, but the pot has its own fixed y
    /// of -3.3. The stem's picture ends at 1.6 - 4.3 = -2.7, just inside the pot, so raising the
    /// centre pulls the stem out of it.
    /// </summary>
    public static readonly Vector3 FlowerCenter = new(0, 1.6f, 0);
    /// <summary>
    /// Even, so that the i % 2 alternation of shade and depth closes round the ring without two
    /// like neighbours.
    /// </summary>
    public const int PetalCount = 12;
    public const float PetalLength = 1.55f;

    public static void BuildFlower(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Flower", GardenTop, GardenBottom);
        FlatStage.Background(TapPictures.Garden);
        stage.Hint("Tap the petals", HintPlace.BottomTray);
        // from the top petal to the foot of the pot
        stage.WidePlay(new Vector2(0, -0.3f), new Vector2(4.2f, 8f));

        // the pictures have clear margins: each is drawn cut to what it shows
        FlatStage.Sprite("Stem", null, TapPictures.Stem(), new Vector2(2.1f, 4.3f), 1, new Vector3(0, FlowerCenter.Y - 2.15f, -0.2f)).TrimToContent = true;
        FlatStage.Sprite("Pot", null, TapPictures.Pot(), new Vector2(2.4f, 1.8f), 6, new Vector3(0, -3.3f, 0.3f)).TrimToContent = true;
        FlatStage.Sprite("Flower Heart", null, TapPictures.FlowerHeart(), new Vector2(1.35f, 1.35f), 5, FlowerCenter + new Vector3(0, 0, 0.2f)).TrimToContent = true;

        var petals = new SceneObject("Petals");
        petals.Transform.Position = FlowerCenter;
        for (int i = 0; i < PetalCount; i++)
        {
            // Steps of 30 degrees from straight up: petal 0 is at 90 and petal 3 at 180, which is
            // left. The same angle turns the petal, whose picture lies along +x, so that it points
            // outward.
            float a = i * 360f / PetalCount + 90;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad), 0);
            var petal = new SceneObject($"Petal {i}", petals.Transform);
            // The base starts 0.4 out, still behind the heart, whose picture is 0.675 from centre
            // to edge.
            petal.Transform.LocalPosition = dir * 0.4f + new Vector3(0, 0, (i % 2) * 0.02f);
            petal.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad);
            var s = FlatStage.Sprite("Picture", petal.Transform, TapPictures.Petal(i % 2), new Vector2(PetalLength, PetalLength / 2), 3 + i % 2);
            // The painted base is at pixel 8 of 192, about 0.04 of the width, so the picture turns
            // and scales about the petal's base.
            s.Pivot = new Vector2(0.04f, 0.5f);
            s.TrimToContent = true;
            var col = petal.AddComponent<BoxCollider>();
            // Covers about 0.07 to 0.97 of the petal's length and is narrower than the picture
            // (0.56 against 0.78), which lessens the overlap between neighbours' touch areas.
            col.Center = new Vector3(PetalLength * 0.52f, 0, 0);
            col.Size = new Vector3(PetalLength * 0.9f, PetalLength * 0.36f, 0.2f);
            petal.AddComponent<Petal>().picture = s.Transform;
        }

        var c = scene.Controller<FlowerController>();
        // FlowerController.OnGameStart looks for Petal on the direct children of this transform,
        // and the length of a round comes from what it finds there, not from PetalCount.
        c.listPetalTransform = petals.Transform;
        c.audioSource = scene.Sound;
        c.petalClips = new[] { ToyScene.Clip(SoundRecipes.PetalDrop) };
        c.roundClip = ToyScene.Clip(SoundRecipes.Chime);
        c.sparkle = FlatStage.Particles("Sparkles", FlowerCenter + new Vector3(0, 0, 1),
            ParticlePresets.Sparkle with { Burst = 30, SpreadDegrees = 100, Speed = 2.6f, Colors = new[] { Ui.Pink, Ui.Lemon, Color.White } });
    }

    /// <summary>
    /// Rows of 3, 4, 3 and 2 make 12, and the rows of 4, 5 and 3 in WideBalloonSpots make 12 too.
    /// BuildBalloons makes one balloon per entry here, so change the two lengths together.
    /// </summary>
    public static readonly Vector2[] BalloonSpots =
    {
        new(-1.65f, 2.5f), new(0, 2.75f), new(1.65f, 2.5f),
        new(-2.1f, 1.0f), new(-0.7f, 1.2f), new(0.7f, 1.2f), new(2.1f, 1.0f),
        new(-1.45f, -0.45f), new(0, -0.25f), new(1.45f, -0.45f),
        new(-0.75f, -1.85f), new(0.75f, -1.85f),
    };

    /// <summary>The bunch in a wide window: three wider rows, so it fills the band across as well as up.</summary>
    public static readonly Vector2[] WideBalloonSpots =
    {
        new(-2.4f, 2.0f), new(-0.8f, 2.15f), new(0.8f, 2.15f), new(2.4f, 2.0f),
        new(-3.2f, 0.55f), new(-1.6f, 0.65f), new(0, 0.7f), new(1.6f, 0.65f), new(3.2f, 0.55f),
        new(-1.6f, -0.8f), new(0, -0.7f), new(1.6f, -0.8f),
    };

    public static void BuildBalloons(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Balloons", PartyTop, PartyBottom);
        FlatStage.Background(TapPictures.Party);
        stage.Hint("Pop the balloons", HintPlace.BottomTray);
        // the wide bunch, from the top balloons' crowns to the low ones' strings
        stage.WidePlay(new Vector2(0, 0.1f), new Vector2(7.9f, 5.6f));

        var c = scene.Controller<StingBalloonController>();
        var o = c.SceneObject;
        // Set before the loop because LookCount is 0 without a sheet, and i % c.LookCount would
        // then throw.
        c.balloonSprites = TapPictures.BalloonSheet();
        for (int i = 0; i < BalloonSpots.Length; i++)
        {
            var p = BalloonSpots[i];
            var balloon = new SceneObject($"Balloon {i}", o.Transform);
            // Lower rows get a larger z, from -0.055 at y = 2.75 to 0.037 at y = -1.85, so
            // overlapping rows differ in depth.
            balloon.Transform.LocalPosition = new Vector3(p.X, p.Y, -p.Y * 0.02f);
            var s = FlatStage.Sprite("Picture", balloon.Transform, c.balloonSprites.Texture, new Vector2(1.3f, 2.6f), 2);
            // A starting look only, going round the 7 cells (balloon 7 gets cell 0);
            // StingBalloonController.Reset picks random ones when it fills the bunch.
            s.SourceRect = c.balloonSprites.Cells[i % c.LookCount];
            // Puts the object's origin on the centre of the painted body, counted from the bottom:
            // 0.6875. The sphere of radius 0.58 around that origin then fits the body's half-width
            // of 72 / 160 * 1.3 = 0.585 and leaves the hanging string out.
            s.Pivot = new Vector2(0.5f, 1 - 100f / 320f);
            s.TrimToContent = true;
            balloon.AddComponent<SphereCollider>().Radius = 0.58f;
            balloon.AddComponent<Balloon>().spriteRenderer = s;
        }
        var bunch = o.AddComponent<BalloonBunch>();
        bunch.stage = stage.Canvas.SceneObject.GetComponent<StageLayout>();
        c.audioSource = scene.Sound;
        c.popClip = ToyScene.Clip(SoundRecipes.BalloonPop);
        c.roundClip = ToyScene.Clip(SoundRecipes.Chime);
        // White because Popped passes the balloon's colour with each Emit. It passes its own
        // counts as well, 18 here and 12 for the shreds, so changing Burst alone does not change a
        // pop.
        c.burst = FlatStage.Particles("Burst", new Vector3(0, 0, 1),
            ParticlePresets.Confetti with { Burst = 18, Speed = 4f, Lifetime = 0.9f, Size = 0.14f, Direction = Vector3.UnitZ, SpreadDegrees = 110, Colors = new[] { Color.White } });
        c.shreds = FlatStage.Particles("Shreds", new Vector3(0, 0, 1), ParticlePresets.Confetti with
        {
            Burst = 12, Speed = 5.5f, SpeedJitter = 0.6f, Lifetime = 1.1f, Size = 0.11f, Aspect = 2.2f, Spin = 9f, RandomStartAngle = true,
            Gravity = new Vector3(0, -9f, 0), Drag = 2.2f, Direction = Vector3.UnitZ, SpreadDegrees = 120, SizeOverLifetime = Curve.One,
            Colors = new[] { Color.White }, PlayOnEnable = false,
        });
        c.flash = FlatStage.Particles("Flash", new Vector3(0, 0, 1), ParticlePresets.Burst with
        {
            Burst = 1, Speed = 0, SpeedJitter = 0, Lifetime = 0.16f, LifetimeJitter = 0, Size = 2.2f, SizeJitter = 0, Gravity = Vector3.Zero,
            Texture = ParticleTextures.Flake, Blend = ParticleBlend.Additive, SizeOverLifetime = Curve.Grow, ColorOverLifetime = ColorRamp.FadeOut,
            Colors = new[] { Color.White with { A = 0.9f } }, PlayOnEnable = false,
        });
    }

    public const int FishPool = 14;

    public static void BuildFish(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Fish", SeaTop, SeaBottom);
        FlatStage.Background(TapPictures.Sea);
        stage.Hint("Tap a fish to scare it", HintPlace.BottomTray);
        // the lanes the fish swim in, across a view that stays centred (they come in from both edges)
        var lanes = new Vector2(Fish.WaterY(-4) - 0.6f, Fish.WaterY(1) + 0.6f);
        // lanes.X is the lower edge and lanes.Y the upper, so the area is centred on their mean
        // with their difference as its height. The 0.6 added beyond the end lanes covers half a
        // fish picture, 0.5.
        stage.WidePlay(new Vector2(0, (lanes.X + lanes.Y) / 2), new Vector2(3, lanes.Y - lanes.X), centredView: true);

        var c = scene.Controller<TouchFishController>();
        var o = c.SceneObject;
        c.fishSprites = Enumerable.Range(0, TapPictures.FishLooks.Length).Select(TapPictures.Fish).ToArray();
        for (int i = 0; i < FishPool; i++)
        {
            var fishObj = new SceneObject($"Fish {i}", o.Transform);
            var s = FlatStage.Sprite("Picture", fishObj.Transform, c.fishSprites[0], new Vector2(1.6f, 1f), 20);
            s.TrimToContent = true;
            fishObj.AddComponent<BoxCollider>().Size = new Vector3(1.45f, 0.85f, 0.3f);
            var f = fishObj.AddComponent<Fish>();
            f.spriteRenderer = s;
            fishObj.Transform.Position = Fish.Parked;
            c.pool.Add(f);
        }
        c.audioSource = scene.Sound;
        c.fleeClip = ToyScene.Clip(SoundRecipes.Bubbles);
        var bubble = ParticlePresets.Burst with
        {
            Burst = 10, Direction = Vector3.UnitY, SpreadDegrees = 70, Speed = 1.6f, Gravity = new Vector3(0, 2.5f, 0), Size = 0.13f,
            Texture = TapPictures.Bubble(), SizeOverLifetime = Curve.One, Colors = new[] { Color.White, Color.Hex("#dff7ff") },
        };
        c.bubbles = FlatStage.Particles("Bubbles", Vector3.Zero, bubble);

        // Starts from the burst's settings and replaces some of them: direction, spread, texture
        // and size curve still come from bubble, so editing those changes both systems. At 3 a
        // second and about 6 s of life, roughly 18 are afloat at once.
        FlatStage.Particles("Rising Bubbles", new Vector3(0, -5.5f, -1.5f), bubble with
        {
            Burst = 0, RateOverTime = 3, EmitBox = new Vector3(3, 0.2f, 0), Speed = 0.3f, Lifetime = 6f, LifetimeJitter = 0.2f,
            Gravity = new Vector3(0, 0.35f, 0), Size = 0.12f, Prewarm = 4f, ColorOverLifetime = ColorRamp.FadeInOut,
            Colors = new[] { Color.White with { A = 0.6f }, Color.Hex("#cff4ff") with { A = 0.6f } },
        });
    }

    /// <summary>
    /// Fits the fastest case: bulbs live 3 s and are thrown at least 0.3 s apart, so about 10 can
    /// fly together. With none free, LightBulbController.CreateLight skips the throw.
    /// </summary>
    public const int BulbPool = 10;

    public static void BuildBulbs(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Light Bulbs", NightTop, NightBottom);
        FlatStage.Background(BulbPictures.Night());
        stage.Hint("Tap the flying bulbs", HintPlace.BottomTray);
        // the heights the bulbs are thrown from and rest at, across a view that stays centred (they come
        // in from both edges and fly over its top)
        stage.WidePlay(new Vector2(0, -0.5f), new Vector2(3, 6.5f), centredView: true);

        var c = scene.Controller<LightBulbController>();
        var o = c.SceneObject;
        for (int i = 0; i < BulbPool; i++)
        {
            var s = FlatStage.Sprite($"Bulb {i}", o.Transform, BulbPictures.Bulb(true), new Vector2(0.9f, 1.35f), 10);
            // The glow doubles as the lit state: LightBulb switches it on in Throw and off in
            // TurnOff and Park, and reads it back in IsLit.
            var glow = FlatStage.Sprite("Light", s.Transform, BulbPictures.Glow(), new Vector2(2.6f, 2.6f), 9, new Vector3(0, 0.22f, -0.05f));
            s.TrimToContent = glow.TrimToContent = true;
            var col = s.SceneObject.AddComponent<SphereCollider>();
            col.Radius = 0.42f;
            col.Center = new Vector3(0, 0.2f, 0);
            // Far below the view and 3 apart, so parked spheres of radius 0.42 do not touch.
            // parkedAt copies this position further down, so it must be set first.
            s.Transform.Position = new Vector3(i * 3f, -200, 0.5f); // the plane the bulbs are held to is z = 0.5
            var body = s.SceneObject.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            // Leaves movement in x and y and spin about z, which is what Throw sets, so a
            // collision does not push a bulb out of the plane.
            body.Locks = BodyLocks.PositionZ | BodyLocks.RotationX | BodyLocks.RotationY;
            body.Material = new PhysicsMaterial(0.3f, 0.5f);
            var bulb = s.SceneObject.AddComponent<LightBulb>();
            bulb.sprite = s;
            bulb.body = body;
            bulb.lightPoint = glow.SceneObject;
            bulb.litPicture = BulbPictures.Bulb(true);
            bulb.darkPicture = BulbPictures.Bulb(false);
            bulb.audioSource = scene.Sound;
            bulb.turnOffClip = ToyScene.Clip(SoundRecipes.BulbOff);
            bulb.collisionClip = ToyScene.Clip(SoundRecipes.GlassClink);
            bulb.parkedAt = s.Transform.Position;
            c.pool.Add(bulb);
        }
        // three bulbs resting lit in a row, shown while none is in flight (the first view, behind Continue)
        var resting = new SceneObject("Resting Bulbs", o.Transform);
        var rest = new[] { new Vector3(-1.3f, 0.3f, 0.4f), new Vector3(0, 0.6f, 0.4f), new Vector3(1.3f, 0.3f, 0.4f) };
        for (int i = 0; i < rest.Length; i++)
        {
            var s = FlatStage.Sprite($"Resting Bulb {i}", resting.Transform, BulbPictures.Bulb(true), new Vector2(0.9f, 1.35f), 10, rest[i]);
            FlatStage.Sprite("Light", s.Transform, BulbPictures.Glow(), new Vector2(2.6f, 2.6f), 9, new Vector3(0, 0.22f, -0.05f));
            // Tilts of 0.25, 0 and -0.25 radians fan the row outward from the middle bulb.
            s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * -0.25f);
            var breathe = s.SceneObject.AddComponent<Pulse>(); breathe.Amount = 0.04f; breathe.Rate = 1.6f + 0.3f * i;
        }
        // LightBulbController.Update switches this one object, and the three bulbs go with it.
        // They carry no collider and no LightBulb, so they are for show only.
        c.resting = resting;

        // the sparks a bulb throws as it goes dark, shared by every bulb
        var sparks = FlatStage.Particles("Sparks", new Vector3(0, 0, 1), ParticlePresets.Burst with
        {
            Burst = 14, Speed = 4.5f, SpeedJitter = 0.6f, Lifetime = 0.45f, Size = 0.22f, Aspect = 3f, AlignToVelocity = true,
            Texture = ParticleTextures.Streak, Blend = ParticleBlend.Additive, Gravity = new Vector3(0, -7f, 0), Drag = 1f,
            Colors = new[] { Color.Hex("#fff6c2"), Color.Hex("#ffd45a"), Color.White }, PlayOnEnable = false,
        });
        // Comes last because it needs both the full pool and the finished system. TurnOff emits at
        // the touched bulb's own position, which is why one system can serve them all.
        foreach (var b in c.pool) b.sparks = sparks;
    }

    /// <summary>
    /// Paints a new texture on each call, as the other previews here do, without a cache like the
    /// one in TapPictures.
    /// </summary>
    public static Texture BulbsPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Circle(new Vector2(128, 128), 122, Color.Hex("#2a2350"));
        p.Glow(new Vector2(110, 110), 100, BulbGlow with { A = 0.6f });
        p.Stamp(BulbPictures.Bulb(true), new Vector2(50, 30), 0.9f);
        p.Stamp(BulbPictures.Bulb(false), new Vector2(150, 110), 0.6f);
        return tex;
    }

    // ---- home cards ---------------------------------------------------------------------------

    public static Texture FlowerPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var c = new Vector2(128, 120);
        // Each petal is two ellipses, the darker one 4 pixels larger as a rim. Their inner ends
        // come within 20 pixels of the centre, where the 40-pixel disc drawn afterwards hides
        // them.
        for (int i = 0; i < PetalCount; i++)
        {
            float a = i * 360f / PetalCount;
            var d = new Vector2(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad));
            p.Ellipse(c + d * 62, 46, 24, TapPictures.PetalColors[i % 2].Shade(-0.1f), a);
            p.Ellipse(c + d * 62, 42, 20, TapPictures.PetalColors[i % 2], a);
        }
        p.Circle(c, 40, FlowerYellow, shaded: true);
        p.Ellipse(new Vector2(200, 230), 30, 14, TapPictures.PetalColors[0], 25);
        return tex;
    }

    public static Texture BalloonsPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // Each entry is a place and an index into BalloonColors. Later ones are painted over
        // earlier ones, so the middle balloon lies in front.
        var spots = new[] { (new Vector2(80, 96), 0), (new Vector2(176, 96), 4), (new Vector2(128, 140), 2) };
        foreach (var (at, look) in spots)
        {
            var c = TapPictures.BalloonColors[look];
            var ink = new InkLayer(256, 256);
            ink.Curve(at + new Vector2(0, 56), at + new Vector2(-8, 90), new Vector2(128, 250), 3);
            ink.DrawOnto(tex, Ui.InkSoft);
            p.Ellipse(at, 46, 56, c.Shade(-0.18f));
            p.Ellipse(at - new Vector2(1, 2), 43, 53, c);
            p.Ellipse(at + new Vector2(-18, -24), 8, 15, Color.White with { A = 0.75f }, -25);
        }
        return tex;
    }

    public static Texture FishPreview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Circle(new Vector2(128, 128), 120, Color.Hex("#bfeaff"));
        // The smaller fish goes first, so the larger one covers it where they meet.
        p.Stamp(TapPictures.Fish(1), new Vector2(110, 30), 0.5f);
        p.Stamp(TapPictures.Fish(0), new Vector2(20, 90), 0.85f);
        return tex;
    }
}
