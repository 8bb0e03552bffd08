/*
 * Lays out the balloon pump as flat sprites and gives a Pump controller the parts it animates: the
 * handle, the balloon, two particle bursts and two sounds. Pump also reads HandleRest and
 * BalloonSize while it runs, so changing them changes the motion and not just the looks. Build
 * works from the floor up to the barrel, handle, hose and balloon, and attaches the controller
 * last, when those parts exist. The small floor and nozzle pictures are painted here, the larger
 * ones by PumpPictures.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>The balloon pump: the pump, its handle, the hose and the balloon on its nozzle. Looks only.</summary>
public static class PumpScene
{
    public static readonly Vector3 PumpAt = new(-1.75f, -3.0f, 0);
    /// <summary>
    /// Level with the barrel's top, -3.0 + 3.15. Pump tweens the handle to this point and to Stroke
    /// above it; the handle object has no parent, so local and world positions agree.
    /// </summary>
    public static readonly Vector3 HandleRest = new(-1.75f, 0.15f, 0);
    public static readonly Vector3 Nozzle = new(0.75f, -2.75f, 0);
    /// <summary>The balloon's size at scale 1 (width, height), hung by its knot.</summary>
    public static readonly Vector2 BalloonSize = new(1.45f, 1.8f);
    private const int HosePoints = 28;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateFlatStage("Balloon Pump", Color.Hex("#fff1f6"), Color.Hex("#e8f0ff"));
        FlatStage.Background(PumpPictures.Backdrop());
        // the floor the pump stands on, wide enough for a landscape window
        var floor = FlatStage.Sprite("Floor", null, FloorPicture(), new Vector2(40, 8), -90, new Vector3(0, PumpAt.Y + 0.12f, -1));
        // Hung by its top edge, 0.12 above the pump's base, so the foot overlaps the floor and
        // does not seem to float.
        floor.Pivot = new Vector2(0.5f, 1);
        stage.Hint("Tap the pump to blow up the balloon", HintPlace.BottomTray);
        // the pump with its handle raised and the balloon at its fullest, up from the floor
        stage.WidePlay(new Vector2(-0.15f, -0.8f), new Vector2(5.4f, 5.4f));

        var pumpObj = new SceneObject("Pump");
        pumpObj.Transform.Position = PumpAt;
        var body = FlatStage.Sprite("Barrel", pumpObj.Transform, PumpPictures.Body(), new Vector2(1.2f, 3.15f), 7);
        body.Pivot = new Vector2(0.5f, 0);
        var box = pumpObj.AddComponent<BoxCollider>();
        // Spans y from -3.3 to 1.7 in the world, so a tap on the handle counts even when its grip
        // is raised to 1.25.
        box.Size = new Vector3(1.9f, 5f, 0.4f);
        box.Center = new Vector3(0, 2.2f, 0);

        var handleObj = new SceneObject("Head Pump");
        handleObj.Transform.Position = HandleRest;
        // Order 6 is behind the barrel's 7, which hides the rod's lower end. The sprite hangs from
        // 0.55 to -2.0; raised by Stroke it still reaches down to -1.3, well inside the barrel.
        var handle = FlatStage.Sprite("Handle", handleObj.Transform, PumpPictures.Handle(), new Vector2(1.8f, 2.55f), 6);
        handle.Pivot = new Vector2(0.5f, 1);
        handle.Transform.LocalPosition = new Vector3(0, 0.4f, 0);

        // the hose from the pump's foot to the balloon's nozzle
        var hose = new SceneObject("Hose").AddComponent<LineRenderer>();
        hose.PositionCount = HosePoints;
        var a = PumpAt + new Vector3(0.45f, 0.18f, 0.05f);
        var b = Nozzle + new Vector3(0, -0.05f, 0.05f);
        for (int i = 0; i < HosePoints; i++)
        {
            // Dividing by HosePoints - 1 makes the last point land exactly on the nozzle end, and
            // the float literal avoids integer division.
            float t = i / (HosePoints - 1f);
            // The control point of a quadratic curve, which the hose only approaches: 0.7 below
            // the lower end gives a sag of about 0.35 at the middle.
            var mid = new Vector3((a.X + b.X) / 2, MathF.Min(a.Y, b.Y) - 0.7f, 0.05f);
            hose.SetPosition(i, (1 - t) * (1 - t) * a + 2 * (1 - t) * t * mid + t * t * b);
        }
        hose.Width = 0.14f;
        hose.Color = Color.Hex("#7d8bb8");
        hose.RoundCaps = true;
        var nozzle = FlatStage.Sprite("Nozzle", null, NozzlePicture(), new Vector2(0.3f, 0.42f), 6, Nozzle + new Vector3(0, -0.1f, 0.06f));

        var balloonObj = new SceneObject("Balloon");
        balloonObj.Transform.Position = Nozzle + new Vector3(0, 0.05f, 0.02f);
        var balloon = balloonObj.AddComponent<SpriteRenderer>();
        // The pivot at the knot makes the balloon grow upward from the nozzle. Pump.Burst finds
        // the middle as half of BalloonSize.Y times the scale, which holds only with this pivot
        // and size.
        balloon.Pivot = new Vector2(0.5f, 0);
        balloon.Size = BalloonSize;
        balloon.SortOrder = 3;

        // The controller sits on the object with the collider, since it is Pump that handles the
        // pointer press. Its OnGameStart gives the balloon its first texture and small scale,
        // which are not set here.
        var c = scene.Controller<Pump>(pumpObj);
        c.headPump = handleObj;
        c.balloon = balloon;
        // Both lists are filled together because Pump uses one index for the balloon's picture and
        // the colour of its scraps.
        foreach (var col in PumpPictures.BalloonColours) { c.balloonSprites.Add(PumpPictures.Balloon(col)); c.balloonColours.Add(col); }
        c.pumpAudio = ToyScene.Source(pumpObj, SoundRecipes.PumpHiss);
        c.balloonAudio = ToyScene.Source(balloonObj, SoundRecipes.BalloonPop);
        // Where it is placed matters little: Pump.Burst passes the balloon's current middle to
        // Play, for the stars as well.
        c.particleSystem = FlatStage.Particles("Burst", Nozzle + new Vector3(0, 1.5f, 0.5f), ParticlePresets.Confetti with
        {
            Burst = 60, Direction = Vector3.UnitY, SpreadDegrees = 180, Speed = 6f, Gravity = new Vector3(0, -6f, 0),
            Lifetime = 1.3f, Size = 0.24f, PlayOnEnable = false,
        });
        c.stars = FlatStage.Particles("Burst Stars", Nozzle + new Vector3(0, 1.5f, 0.6f), ParticlePresets.Sparkle with
        {
            Burst = 18, SpreadDegrees = 180, Speed = 3.5f, Size = 0.26f, Lifetime = 0.7f, PlayOnEnable = false,
        });
    }

    private static Texture FloorPicture()
    {
        var tex = new Texture(16, 64);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#f3dcef"), Color.Hex("#ead0ea"));
        // Starts left of the picture and ends right of it, so no side edge shows when 16 pixels
        // are stretched over 40 units.
        p.SoftRect(new Rect(-2, 0, 20, 3), 0, 1, Color.Hex("#ecc9e6"));
        return tex;
    }

    private static Texture NozzlePicture()
    {
        var tex = new Texture(48, 64);
        var p = new TexturePainter(tex);
        p.SoftRect(new Rect(8, 4, 32, 56), 10, 1, Color.Hex("#5f6d99"));
        p.SoftRect(new Rect(12, 8, 8, 46), 4, 1, Color.White.WithAlpha(0.35f));
        return tex;
    }
}
