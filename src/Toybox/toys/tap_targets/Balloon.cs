using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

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

    /// <summary>Moves the spot the balloon floats about (the bunch laid out for another window shape).</summary>
    public void MoveHome(Vector3 spot)
    {
        home = spot;
        Transform.LocalPosition = spot;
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
