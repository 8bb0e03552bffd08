using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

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
