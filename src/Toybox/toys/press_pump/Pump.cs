using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>
/// The balloon pump: each tap on the pump works the handle once, with a hiss, and the balloon
/// grows; after a drawn number of pumps (4 to 9 survive) the next one bursts it in a shower of
/// scraps with a bang and a vibration, and a new balloon of another colour is hung. Taps during a
/// pump are ignored. The 30-second timed Continue gate.
/// </summary>
public sealed class Pump : GatedToy<Pump>, IPointerDownHandler
{
    public const float NewSize = 0.2f, Stroke = 0.7f;

    public SceneObject? headPump;
    public SpriteRenderer? balloon;
    public float sizeBallon = NewSize;
    public bool canClick = true;
    public readonly List<Texture> balloonSprites = new();
    public readonly List<Color> balloonColours = new();
    public int countClick, maxClick;
    public ParticleSystem? particleSystem, stars;
    public AudioSource? pumpAudio, balloonAudio;

    private int look;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Balloons burst so far.</summary>
    public int Bursts { get; private set; }

    protected override void Start()
    {
        base.Start();
        OnGameStart();
    }

    /// <summary>A new small balloon of a drawn colour that survives 4 to 9 pumps.</summary>
    public void OnGameStart()
    {
        sizeBallon = NewSize;
        if (balloon != null)
        {
            balloon.Transform.LocalScale = new Vector3(NewSize, NewSize, 1);
            if (balloonSprites.Count > 0)
            {
                look = FlatStage.OtherThan(look, balloonSprites.Count);
                balloon.Texture = balloonSprites[look];
            }
            balloon.Visible = true;
        }
        countClick = 0;
        maxClick = Rng.Range(4, 10);
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Press();

    /// <summary>A tap on the pump: ignored during a pump; Continue when the gate is open; else a pump.</summary>
    public void Press()
    {
        if (!canClick || Gate.StopAtPress()) return;
        canClick = false;
        countClick++;
        if (headPump != null)
        {
            Engine.Tweens.KillFor(headPump.Transform);
            Engine.Tweens.Move(headPump.Transform, PumpScene.HandleRest + new Vector3(0, Stroke, 0), 0.5f).SetEase(Ease.OutQuad);
        }
        ScaleBalloon(0.9f * sizeBallon, 0.5f);
        Engine.Delays.After(this, 0.3f, static c => c.Hiss());
    }

    private void Hiss()
    {
        pumpAudio?.Play();
        Engine.Delays.After(this, 0.3f, static c => c.PushDown());
    }

    private void PushDown()
    {
        if (headPump != null) Engine.Tweens.Move(headPump.Transform, PumpScene.HandleRest, 0.4f).SetEase(Ease.InQuad);
        if (countClick > maxClick)
        {
            sizeBallon += 0.1f;
            ScaleBalloon(sizeBallon, 0.2f);
            Engine.Delays.After(this, 0.2f, static c => c.Burst());
            return;
        }
        sizeBallon += 0.2f;
        ScaleBalloon(sizeBallon, 0.4f);
        Engine.Delays.After(this, 0.45f, static c => c.canClick = true);
    }

    private void ScaleBalloon(float size, float seconds)
    {
        if (balloon == null) return;
        Engine.Tweens.KillFor(balloon.Transform);
        Engine.Tweens.Scale(balloon.Transform, new Vector3(size, size, 1), seconds).SetEase(Ease.OutBack);
    }

    private void Burst()
    {
        Bursts++;
        var colour = balloonColours.Count > look ? balloonColours[look] : Color.White;
        if (balloon != null)
        {
            balloon.Visible = false;
            var middle = balloon.Transform.Position + new Vector3(0, PumpScene.BalloonSize.Y * sizeBallon * 0.5f, 0.4f);
            particleSystem?.Play(middle, colour);
            stars?.Play(middle);
        }
        balloonAudio?.Play();
        ToyFeedback.Tap();
        Engine.Delays.After(this, 0.35f, static c => { c.OnGameStart(); c.canClick = true; });
    }
}
