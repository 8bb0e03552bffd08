using System.Collections;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Billiards;

/// <summary>The cue ball: pull back from it and let go to strike it.</summary>
public sealed class PlayerBallBida : Component, IPointerDownHandler, ICollisionEnterHandler, ITriggerEnterHandler
{
    public const float MaxPull = 20f;
    public const float BaseFieldOfView = 36f;
    public static readonly Vector3 ReturnPoint = new(0, 0.5f, 0);
    /// <summary>Where the ready ring lies from the ball's centre: flat on the cloth under it.</summary>
    public static readonly Vector3 RingOffset = new(0, -BilliardsScene.BallRadius + 0.06f, 0);

    public BidaController? controller;
    public float Speed = 2.5f;
    public RigidBody? rb;
    public AudioClip? ballClack, ballPool, ballInPocket;
    public AudioSource? audioSource;
    public Vector3 startPoint, currentPoint, endPoint, force;
    public bool isTouch, canTouch, isInHole;
    public AimGuide? aim;
    public SceneObject? circle;
    public float velocity;
    public Delay goBack;
    /// <summary>The finger on the table's aiming surface.</summary>
    public FingerRay finger = new(RayMasks.Surface);

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => rb ??= SceneObject.GetComponent<RigidBody>();

    public void OnPointerDown(in PointerEventData e)
    {
        if (canTouch) isTouch = true;
    }

    protected override void Update()
    {
        if (rb == null) return;
        if (!isInHole)
        {
            var v = rb.Velocity;
            canTouch = MathF.Abs(v.X) < 0.001f && MathF.Abs(v.Z) < 0.001f;
            if (circle != null && circle.ActiveSelf != canTouch) circle.SetActive(canTouch);
            if (canTouch && circle != null) circle.Transform.Position = Transform.Position + RingOffset;
        }
        if (isTouch && Input.TouchCount > 0) Aim(Input.GetTouch(0));
        UpdateCamera();
    }

    private void Aim(in Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
                startPoint = Transform.Position;
                endPoint = Transform.Position;
                currentPoint = startPoint;
                aim?.Show(startPoint, endPoint);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                rayCast(t.Position);
                force = startPoint - currentPoint;
                // The pull is clamped about the ball, so the cap holds and the aim stays true anywhere on the table.
                var pull = new Vector3(currentPoint.X - startPoint.X, 0, currentPoint.Z - startPoint.Z);
                float d = pull.Length();
                if (d > MaxPull) pull *= MaxPull / d;
                endPoint = new Vector3(startPoint.X + pull.X, startPoint.Y, startPoint.Z + pull.Z);
                aim?.Show(startPoint, endPoint);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isTouch = false;
                rb!.AddForce(Speed * (startPoint - endPoint), ForceMode.Impulse);
                controller?.CountShoot();
                startPoint = endPoint = Vector3.Zero;
                aim?.Hide();
                break;
        }
    }

    private void UpdateCamera()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float pull = MathF.Min(Vector3.Distance(startPoint, endPoint), MaxPull);
        if (pull != 0) cam.FieldOfView = BaseFieldOfView + 1.25f * pull;
        else if (cam.FieldOfView != BaseFieldOfView)
        {
            cam.FieldOfView = MathUtil.SmoothDamp(cam.FieldOfView, BaseFieldOfView, ref velocity, 0.25f, Time.DeltaTime);
            if (MathF.Abs(cam.FieldOfView - BaseFieldOfView) < 0.01f) { cam.FieldOfView = BaseFieldOfView; velocity = 0; }
        }
    }

    /// <summary>The table point under a screen point (the aiming surface); keeps the last one otherwise.</summary>
    public void rayCast(Vector2 screen)
    {
        finger.Point = currentPoint;
        currentPoint = finger.Follow(Engine, screen);
    }

    public void OnCollisionEnter(in Collision c)
    {
        switch (c.Tag)
        {
            case ToyTags.Ball:
                audioSource?.PlayOneShot(ballClack!, Math.Clamp(c.RelativeSpeed / 12f, 0.15f, 1f));
                ToyFeedback.Tap();
                break;
            case "Block" when rb!.Speed > 4:
                audioSource?.PlayOneShot(ballPool!);
                ToyFeedback.Tap();
                break;
            case ToyTags.CheckRay:
                rb!.Velocity = new Vector3(0, -20, 0);
                // Under the table or beside it, off the cloth: it comes back as from a pocket, unless a
                // pocket already sent it back.
                OffTheTable();
                break;
            case "Respawn":
                rb!.Velocity = Vector3.Zero;
                OffTheTable();
                break;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Hole") return;
        if (ballInPocket != null) audioSource?.PlayOneShot(ballInPocket);
        canTouch = false;
        isInHole = true;
        isTouch = false;
        aim?.Hide();
        circle?.SetActive(false);
        GoBackFromPocket();
        ToyFeedback.Tap();
    }

    private void OffTheTable()
    {
        isInHole = true;
        canTouch = false;
        isTouch = false;
        aim?.Hide();
        circle?.SetActive(false);
        if (!goBack.IsPending) GoBackFromPocket();
    }

    public void GoBackFromPocket()
    {
        goBack.Cancel();
        goBack = Engine.Delays.After(this, 2.5f, static b => b.BackOnTable());
    }

    /// <summary>2.5 s after the pocket: the cue ball is put back still on its spot, and let go a quarter of a second later.</summary>
    private void BackOnTable()
    {
        isInHole = false;
        rb!.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.Teleport(ReturnPoint, Quaternion.Identity);
        goBack = Engine.Delays.After(this, 0.25f, static b => b.LetGo());
    }

    private void LetGo()
    {
        rb!.IsKinematic = false;
        rb.WakeUp();
    }
}
