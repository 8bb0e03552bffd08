using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

/// <summary>
/// The coil between the two blocks: it sits halfway between them and squeezes through its blend
/// shape as they close (100 when they touch at the 0.9 minimum, 0 at a gap of 9.4). It also runs
/// the mode's polled, timed Continue gate; the blocks themselves are never gated.
/// </summary>
public sealed class Spring : GatedToy<Spring>
{
    public const float MinGap = 0.9f;
    public const float GapRange = 8.5f;

    /// <summary>Entry 0 the top block, entry 1 the bottom block.</summary>
    public SceneObject[] SpringBlock = new SceneObject[2];
    public MorphBlender? meshRenderer;

    // a let-go block sets the coil ringing for a moment: a small, fading bounce of its turns
    private float wobbleTime = -1;
    private bool wasHeld;
    public const float WobbleWeight = 7f;

    public SceneObject? ContinueButton => continueBtn;
    public bool isContinue => Gate.isContinue;
    public Routine? waitContinueAds => Gate.waitContinueAds;

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    private static bool IsHeld(SceneObject block) => block.GetComponent<SpringBlockBase>()?.isTouch == true;

    public void WaitContinueAds() => Gate.WaitContinueAds();

    public void Continue() => OnClick_ContinueBtn();

    protected override void Update()
    {
        if (SpringBlock[0] == null || SpringBlock[1] == null) return;
        float top = SpringBlock[0].Transform.Position.Y, bottom = SpringBlock[1].Transform.Position.Y;
        Transform.Position = new Vector3(0, (top + bottom) / 2, 0);
        float gap = top - bottom;
        bool held = IsHeld(SpringBlock[0]) || IsHeld(SpringBlock[1]);
        if (wasHeld && !held) wobbleTime = 0;
        wasHeld = held;
        float wobble = 0;
        if (wobbleTime >= 0 && !held)
        {
            wobbleTime += Time.DeltaTime;
            wobble = WobbleWeight * MathF.Exp(-wobbleTime * 4f) * MathF.Sin(wobbleTime * 26f);
            if (wobbleTime > 1.2f) wobbleTime = -1;
        }
        meshRenderer?.SetBlendShapeWeight(0, 100 - 100 * (gap - MinGap) / GapRange + wobble);
    }
}

/// <summary>
/// A block the finger drags up and down: it follows the finger's height on the working surface,
/// kept at least 0.9 from the other block and within ±4.7, with a click and a short buzz every 0.4
/// units of finger travel.
/// </summary>
public abstract class SpringBlockBase : Component, IPointerDownHandler
{
    public const float Limit = 4.7f;
    public const float ClickStep = 0.4f;

    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public SceneObject? other;
    public RigidBody? rb;
    public Vector3 currentPoint;
    public bool isTouch;
    public Vector3 temp;
    /// <summary>The finger on the working surface.</summary>
    public FingerRay finger = new(RayMasks.AllToy);

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        temp = Transform.Position;
        currentPoint = Transform.Position;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (e.FingerId == 0) isTouch = true;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (!isTouch || input.TouchCount == 0) return;
        var t = input.GetTouch(0);
        switch (t.Phase)
        {
            // lifted, or lost when it left the window
            case TouchPhase.Ended or TouchPhase.Canceled:
                isTouch = false;
                break;
            case TouchPhase.Moved:
                rayCast(t.Position);
                PlaySound();
                float otherY = other?.Transform.Position.Y ?? 0;
                var y = Clamp(currentPoint.Y, otherY);
                if (rb != null) rb.MovePosition(new Vector3(0, y, 0));
                else Transform.Position = new Vector3(0, y, 0);
                break;
        }
    }

    /// <summary>The range this block may take, given the other block's height.</summary>
    protected abstract float Clamp(float y, float otherY);

    public void rayCast(Vector2 screen)
    {
        finger.Point = currentPoint;
        currentPoint = finger.Follow(Engine, screen);
    }

    public void PlaySound()
    {
        if (Vector3.Distance(currentPoint, temp) <= ClickStep) return;
        Vibration.Vibrate(10);
        temp = currentPoint;
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
    }
}

/// <summary>The top block: from 0.9 above the bottom block up to 4.7.</summary>
public sealed class SpringBlock : SpringBlockBase
{
    protected override float Clamp(float y, float otherY) => Math.Clamp(y, MathF.Min(otherY + Spring.MinGap, Limit), Limit);
}

/// <summary>The bottom block: from −4.7 up to 0.9 below the top block.</summary>
public sealed class SpingBlockBotton : SpringBlockBase
{
    protected override float Clamp(float y, float otherY) => Math.Clamp(y, -Limit, MathF.Max(otherY - Spring.MinGap, -Limit));
}
