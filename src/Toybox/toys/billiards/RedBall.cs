using System.Collections;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Billiards;

/// <summary>An object ball of the rack.</summary>
public sealed class RedBall : Component, ICollisionEnterHandler, ITriggerEnterHandler
{
    public BidaController? controller;
    public AudioClip? ballClack, ballPool, ballInPocket;
    public AudioSource? audioSource;
    public RigidBody? rb;
    public bool isPlus;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        controller ??= Engine.Scenes.Find("BidaController")?.GetComponent<BidaController>();
    }

    public void OnCollisionEnter(in Collision c)
    {
        switch (c.Tag)
        {
            case ToyTags.Ball:
                // Both balls of a pair hear the contact: the cue ball answers for its own, one of two object balls for theirs.
                if (c.Other.GetComponent<PlayerBallBida>() != null || !ContactOnce.ShouldAnswer(this, c.Other)) break;
                if (ballClack != null) audioSource?.PlayOneShot(ballClack, Math.Clamp(c.RelativeSpeed / 12f, 0.1f, 1f));
                break;
            case "Block" when rb!.Speed > 4:
                if (ballPool != null) audioSource?.PlayOneShot(ballPool);
                break;
            case "Respawn":
                // A ball that jumped the table still counts, so the rack always ends.
                controller?.BallDown(this);
                SceneObject.Destroy();
                break;
            case ToyTags.CheckRay:
                rb!.Velocity = new Vector3(0, -20, 0);
                TimedDestroy.After(SceneObject, 1.2f);
                break;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Hole") return;
        if (ballInPocket != null) audioSource?.PlayOneShot(ballInPocket);
        ToyFeedback.Tap();
        controller?.BallDown(this);
    }
}
