/*
 * Moves the computer's paddle and returns the ball. Each frame Update slides it towards the ball's
 * X and tilts it, and when the ball strikes, OnCollisionEnter overwrites the ball's height and
 * velocity. Both need the ball's body, which Start takes from Ball unless ballRb is already set.
 */
using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PingPong;

/// <summary>The computer's paddle: follows the ball sideways and sends it back with a random spread.</summary>
public sealed class PingPongComputer : Component, ICollisionEnterHandler
{
    public PingPongSound? pingPongSound;
    public BallPingPong? Ball;
    public float force = 7f;
    /// <summary>How fast the computer can slide sideways; a wide enough shot gets past it.</summary>
    public float maxSpeed = 13f;
    public RigidBody? ballRb;
    public Vector3 currentVelocity;
    public float velocity;
    private Vector3 up = Vector3.UnitY;
    private RigidBody? rb;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb = SceneObject.GetComponent<RigidBody>();
        ballRb ??= Ball?.rb;
    }

    protected override void Update()
    {
        if (ballRb == null || rb == null) return;
        float dt = Time.DeltaTime;
        float x = MathUtil.SmoothDamp(Transform.Position.X, ballRb.Position.X, ref velocity, 0.01f, dt, maxSpeed);
        rb.MovePosition(new Vector3(x, 5.16f, -0.88f));
        // The lean grows with distance from the centre line: x = 3.8 gives a slope of 0.304, about
        // 17 degrees.
        up = MathUtil.SmoothDamp(up, Vector3.Normalize(new Vector3(x * 0.08f, 1, 0)), ref currentVelocity, 0.01f, dt);
        rb.MoveRotation(MathUtil.FromTo(Vector3.UnitY, Vector3.Normalize(up)));
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag != ToyTags.Ball || ballRb == null) return;
        ToyFeedback.Tap();
        pingPongSound?.PlayPingPongSound();
        var b = ballRb.Position;
        ballRb.Teleport(new Vector3(b.X, 5.3f, b.Z), Quaternion.Identity);
        float cx = Transform.Position.X;
        // The spread is centred on -0.5 * cx, which steers returns back to the middle: at cx = 2
        // the sideways speed falls between -4 and 2. With force 7, Z is -9.8, towards the player.
        ballRb.Velocity = new Vector3(Rng.Range(-3 - 0.5f * cx, 3 - 0.5f * cx), 3, -1.4f * force);
    }
}
