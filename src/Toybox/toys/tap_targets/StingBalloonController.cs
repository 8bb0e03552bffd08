using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The balloons: each pops once when tapped or slid over; 0.2 s after the last pop the round ends
/// and the bunch refills with new colours. The refill waits for Continue only when the timed gate's
/// 30 s have passed and no ad cooldown runs.
/// </summary>
public sealed class StingBalloonController : GatedToy<StingBalloonController>
{
    public const float ResetDelay = 0.2f;

    public readonly RoundCounter round = new();
    public readonly List<Balloon> listBalloon = new();
    /// <summary>The balloon looks, cells of one sheet.</summary>
    public SpriteSheet? balloonSprites;
    public int LookCount => balloonSprites?.Cells.Count ?? 0;
    public ParticleSystem? burst;
    public AudioSource? audioSource;
    public AudioClip? popClip, roundClip;

    public int countPetal => round.Count;

    /// <summary>A refill stops for Continue once the timed wait has passed; Continue is silent and refills.</summary>
    protected override GateKind GateKind => GateKind.Timed;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        OnGameStart();
    }

    public void OnGameStart()
    {
        listBalloon.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Balloon>() is { } bl) listBalloon.Add(bl);
        Reset(first: true);
    }

    public void CheckPetal()
    {
        if (round.Press()) Engine.Delays.After(this, ResetDelay, static c => c.Reset());
    }

    public void Reset() => Reset(first: false);

    private void Reset(bool first)
    {
        if (Gate.StopAtPress()) return;
        round.Reset(listBalloon.Count);
        for (int i = 0; i < listBalloon.Count; i++)
            listBalloon[i].SetSprite(Rng.Range(0, LookCount), first ? 0 : i * 0.04f);
        if (!first && audioSource != null && roundClip != null) audioSource.PlayOneShot(roundClip, 0.7f);
    }

    /// <summary>A pop: the burst in the balloon's colour and the sound, from where it was.</summary>
    public void Popped(Balloon b)
    {
        if (burst != null)
        {
            burst.Emit(b.Transform.Position + new Vector3(0, 0.45f, 0.2f), 18, TapPictures.BalloonColors[b.look]);
        }
        if (audioSource != null && popClip != null)
        {
            audioSource.Pitch = Rng.Range(0.85f, 1.2f);
            audioSource.PlayOneShot(popClip);
        }
        ToyFeedback.Tap();
        CheckPetal();
    }

    protected override void Restart() => Reset();
}

/// <summary>One balloon: pops once, by a tap or by a finger sliding onto it, and floats gently.</summary>
public sealed class Balloon : Component, IPointerDownHandler, IPointerEnterHandler
{
    public SpriteRenderer? spriteRenderer;
    public bool canclick = true;
    public int look;
    private Vector3 home;
    private float phase, appear = -1, delay;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        spriteRenderer ??= SceneObject.GetComponentInChildren<SpriteRenderer>();
        home = Transform.LocalPosition;
        phase = home.X * 1.7f + home.Y * 0.9f;
    }

    /// <summary>A new look; the balloon floats up into place after a small delay.</summary>
    public void SetSprite(int newLook, float after)
    {
        look = newLook;
        canclick = true;
        var c = StingBalloonController.instance;
        if (spriteRenderer != null)
        {
            if (c?.balloonSprites != null && (uint)newLook < (uint)c.LookCount) c.balloonSprites.Show(spriteRenderer, newLook);
            spriteRenderer.Visible = true;
        }
        delay = after;
        appear = 0;
    }

    public void OnPointerDown(in PointerEventData e) => Click();
    public void OnPointerEnter(in PointerEventData e) => Click();

    public void Click()
    {
        if (!canclick) return;
        canclick = false;
        if (spriteRenderer != null) spriteRenderer.Visible = false;
        appear = -1;
        StingBalloonController.instance?.Popped(this);
    }

    protected override void Update()
    {
        if (!canclick) return;
        float t = (float)Time.GameTime;
        var bob = new Vector3(MathF.Sin(t * 0.9f + phase) * 0.05f, MathF.Sin(t * 1.3f + phase) * 0.08f, 0);
        float scale = 1;
        if (appear >= 0)
        {
            appear += Time.DeltaTime;
            float k = Math.Clamp((appear - delay) / 0.4f, 0, 1);
            scale = Easing.Apply(Ease.OutBack, k);
            bob.Y -= (1 - k) * 0.6f;
            if (k >= 1) appear = -1;
        }
        Transform.LocalPosition = home + bob;
        // the picture swells in; the balloon's collider keeps its size
        if (spriteRenderer != null) spriteRenderer.Transform.LocalScale = new Vector3(MathF.Max(0.01f, scale), MathF.Max(0.01f, scale), 1);
    }
}
