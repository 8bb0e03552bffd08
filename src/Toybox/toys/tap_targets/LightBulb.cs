/*
 * Runs one pooled bulb through its flight: thrown lit, darkened by a touch, then parked again when
 * its time is up. LightBulbController picks a bulb whose InFlight is false and calls Throw; Update
 * counts age and calls Park at the lifetime. The sign of age says whether the bulb flies, and the
 * active state of lightPoint says whether it is lit, so a dark bulb keeps flying until its time
 * ends.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>A thrown bulb: goes dark once when tapped; clinks when it hits another.</summary>
public sealed class LightBulb : Component, IPointerDownHandler, IPointerEnterHandler, ICollisionEnterHandler
{
    public AudioSource? audioSource;
    public AudioClip? turnOffClip, collisionClip;
    public SceneObject? lightPoint;
    public SpriteRenderer? sprite;
    public RigidBody? body;
    public Texture? litPicture, darkPicture;
    public Vector3 parkedAt;
    /// <summary>Sparks thrown where the bulb goes dark.</summary>
    public ParticleSystem? sparks;

    /// <summary>
    /// Seconds since the throw, or -1 while parked; lastClink holds the value age had at the last
    /// clink.
    /// </summary>
    private float age = -1, lastClink = -1;

    public bool InFlight => age >= 0;
    /// <summary>
    /// A missing lightPoint counts as dark, so TurnOff then does nothing.
    /// </summary>
    public bool IsLit => lightPoint?.ActiveSelf == true;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() => Park();

    public void Throw(Vector3 at, Vector3 velocity, float spin)
    {
        age = 0;
        lightPoint?.SetActive(true);
        if (sprite != null) { sprite.Texture = litPicture; sprite.Visible = true; }
        // age is already 0 here, so a bulb without a body still counts as in flight and is parked
        // in time.
        if (body == null) return;
        body.IsKinematic = false;
        body.Teleport(at, Quaternion.Identity);
        body.Velocity = velocity;
        body.AngularVelocity = new Vector3(0, 0, spin);
    }

    /// <summary>Out of sight and still, until the next throw.</summary>
    public void Park()
    {
        age = -1;
        if (sprite != null) sprite.Visible = false;
        lightPoint?.SetActive(false);
        if (body == null) return;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Teleport(parkedAt, Quaternion.Identity);
    }

    public void OnPointerDown(in PointerEventData e) => TurnOff();
    public void OnPointerEnter(in PointerEventData e) => TurnOff();

    public void TurnOff()
    {
        // A second touch in the same flight stops here, because the first one switched lightPoint
        // off.
        if (!InFlight || !IsLit) return;
        if (audioSource != null && turnOffClip != null) audioSource.PlayOneShot(turnOffClip);
        lightPoint?.SetActive(false);
        if (sprite != null) sprite.Texture = darkPicture;
        sparks?.Emit(Transform.Position + new Vector3(0, 0.25f, 0.3f), 14);
        ToyFeedback.Tap();
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (!InFlight || age - lastClink < 0.1f) return;
        lastClink = age;
        if (audioSource != null && collisionClip != null) audioSource.PlayOneShot(collisionClip, 0.7f);
    }

    protected override void Update()
    {
        if (age < 0) return;
        age += Time.DeltaTime;
        if (age >= LightBulbController.Lifetime) Park();
    }
}
