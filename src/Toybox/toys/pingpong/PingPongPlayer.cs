/*
 * Turns the first touch into paddle movement, lean and hits on the ball. Update reads the touch
 * phase, gets a point on the surface from rayCast, and passes it to MoveTo and TurnUp. A hit can
 * come from the swept test in MoveTo, a trigger contact or a solid collision; all three meet in
 * Hit, which puts the ball in play and sets its velocity. Lean is measured from beganPos, an
 * anchor that moves when the finger lands or rests.
 */
using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PingPong;

/// <summary>The player's paddle: it follows the finger over the surface under it and leans with the sideways drag.</summary>
public sealed class PingPongPlayer : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public PingPongSound? pingPongSound;
    /// <summary>The finger on the surface over the player's end.</summary>
    public FingerRay finger = new(RayMasks.Surface);
    public SceneObject? Shadow;
    public BallPingPong? Ball;
    public float force;
    public RigidBody? rb;
    public RigidBody? ballRb;
    public Vector3 beganPos, currentPos, currentVelocity;
    public int count;
    private Vector3 up = Vector3.UnitY;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        ballRb ??= Ball?.rb;
        currentPos = Transform.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.TouchCount == 0 || Input.GetTouch(0).OverWidget)
        {
            TurnUp(Vector3.UnitY, 0.07f, dt);
            rb!.Velocity = Vector3.Zero;
        }
        else
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var p = rayCast(t.Position);
                    currentPos = p;
                    beganPos = new Vector3(p.X, 4, p.Z);
                    MoveTo(p);
                    break;
                }
                case TouchPhase.Moved:
                {
                    count = 0;
                    var p = rayCast(t.Position);
                    currentPos = p;
                    // X keeps its old value here, so the lean grows with the sideways distance
                    // dragged since the anchor was set.
                    beganPos.Y = 4; beganPos.Z = p.Z;
                    MoveTo(p);
                    // With the aim point at height 5.6, a sideways drag of 1.6 gives the direction
                    // (1.6, 1.6, 0), a 45 degree lean.
                    TurnUp(new Vector3(currentPos.X - beganPos.X, currentPos.Y - 4, 0), 0.03f, dt);
                    break;
                }
                case TouchPhase.Stationary:
                    count++;
                    // A pause shorter than six still frames leaves the lean alone. After that the
                    // anchor moves to the finger, so the next drag starts from upright.
                    if (count >= 6)
                    {
                        beganPos = new Vector3(currentPos.X, 4, currentPos.Z);
                        TurnUp(Vector3.UnitY, 0.07f, dt);
                    }
                    break;
                default:
                    TurnUp(Vector3.UnitY, 0.07f, dt);
                    rb!.Velocity = Vector3.Zero;
                    break;
            }
        }
        var q = Transform.Position;
        if (Shadow != null) Shadow.Transform.Position = new Vector3(q.X, 3.87f, q.Z + 0.28f);
    }

    private void MoveTo(Vector3 p)
    {
        var from = Transform.Position;
        // Keeps the paddle on the player's side, short of the net at Z -7, even when the finger
        // points further.
        var to = new Vector3(p.X, p.Y, Math.Clamp(p.Z, -17f, -8f));
        rb!.MovePosition(to);
        // A fast swipe can carry the paddle past the hovering ball between two steps: test the path it swept.
        if (Ball != null && !Ball.inPlay && ballRb != null && ballRb.UseGravity == false)
        {
            var b = ballRb.Position;
            var seg = to - from;
            // t marks the point of the path nearest the ball, from 0 at the start to 1 at the end.
            // Moving from Z -13.5 to -8 at height 5.6, with the ball at (0, 6, -12.25), t is about
            // 0.23 and the gap 0.4, a hit. A path of almost no length uses its start, which avoids
            // dividing by zero.
            float t = seg.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector3.Dot(b - from, seg) / seg.LengthSquared(), 0, 1);
            if (Vector3.Distance(from + seg * t, b) < ReachRadius) Hit(1f);
        }
    }

    /// <summary>How close the blade's centre must pass the served ball to touch it.</summary>
    public const float ReachRadius = 1.0f;

    private void TurnUp(Vector3 target, float smooth, float dt)
    {
        if (target.LengthSquared() < 1e-8f) return;
        up = MathUtil.SmoothDamp(up, Vector3.Normalize(target), ref currentVelocity, smooth, dt);
        // Damping between opposed directions can pass through zero, which has no direction to
        // normalise.
        if (up.LengthSquared() < 1e-8f) up = Vector3.UnitY;
        var n = Vector3.Normalize(up);
        var turn = MathUtil.FromTo(Vector3.UnitY, n);
        rb!.MoveRotation(turn);
    }

    /// <summary>The point under a screen position on the paddle's surface; else where the paddle last was aimed.</summary>
    public Vector3 rayCast(Vector2 screen)
    {
        finger.Point = currentPos;
        return finger.Follow(Engine, screen);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == ToyTags.Ball && other.SceneObject.GetComponent<BallPingPong>() != null) Hit(1f);
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag == ToyTags.Ball) Hit(1.4f);
    }

    private void Hit(float boost)
    {
        if (Ball == null || ballRb == null) return;
        ToyFeedback.Tap();
        pingPongSound?.PlayPingPongSound();
        Ball.Served();
        // Nearer the player's end means a harder shot: Z -8 gives 8 and Z -17 gives 17, before
        // boost.
        force = -Transform.Position.Z;
        var b = ballRb.Position;
        ballRb.Teleport(new Vector3(b.X, 6, b.Z), Quaternion.Identity);
        // Set after Served, which switches gravity on. Touching the ball off centre steers it: 0.4
        // to the right of the paddle gives a sideways speed of 1.8.
        ballRb.Velocity = new Vector3((b.X - Transform.Position.X) * 4.5f, 0, force * boost);
    }
}
