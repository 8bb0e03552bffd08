using System.Collections;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Golf;

/// <summary>
/// The golf ball: pull back from it and let go to putt. It returns to the tee when it stops or drops
/// in; each hole made counts, bursts and is replaced by a new one at a random spot.
/// </summary>
public sealed class GoflControl : GatedToy<GoflControl>, ICollisionEnterHandler, ITriggerEnterHandler
{
    /// <summary>
    /// The longest pull that counts. Its putt carries past the farthest hole, banked, and still moves
    /// less in a physics step than the walls are solid, so it always bounces off them.
    /// </summary>
    public const float MaxPull = 7f;

    public Label? CountText;
    public int Count;
    public float Speed = 2.5f;
    public RigidBody? rb;
    public AimGuide? lr;
    public TrailRenderer? tr;
    public AudioClip? ballPool, ballInPocket;
    public AudioSource? audioSource;
    public Template? HolePrefab;
    public SceneObject? HolePresent;
    public Vector3 startPoint, currentPoint, endPoint;
    public bool isTouch, isShoot;
    public Button? ContinueButton => continueBtn?.GetComponent<Button>();
    /// <summary>The finger on the green; a miss gives the tee.</summary>
    public FingerRay finger = new(RayMasks.Surface);
    /// <summary>The sideways pull of the green's slope under the current hole.</summary>
    public ConstantForce? slope;
    private Delay backCheck;

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override bool PolledGate => true;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        base.Start();
        Count = 0;
        SetCountText(add: false);
        PlaceHole();
        if (tr != null) tr.Emitting = false;
    }

    private void PlaceHole()
    {
        if (HolePrefab == null) return;
        var rng = Engine.Random;
        var at = new Vector3(rng.Range(-4.5f, 4.5f), -0.4f, rng.Range(10.7f, 16f));
        HolePresent = Engine.Instantiate(HolePrefab);
        HolePresent.Transform.Position = at;
        HolePresent.Transform.Rotation = Transform.Rotation;
        if (slope != null) slope.Force = new Vector3(rng.Range(-0.9f, 0.9f), 0, 0);
        HolePresent.GetComponent<Hole>()?.ShowSlope(slope?.Force.X ?? 0);
    }

    /// <summary>A press on the zone around the ball starts a pull.</summary>
    public void BeginTouch() => isTouch = true;

    protected override void Update()
    {
        if (isTouch && Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (Gate.IsShown) { isTouch = false; break; }
                    GoBack();
                    startPoint = Transform.Position;
                    endPoint = Cap(rayCast(t.Position));
                    lr?.Show(startPoint, endPoint);
                    break;
                case TouchPhase.Moved:
                    currentPoint = rayCast(t.Position);
                    endPoint = Cap(new Vector3(currentPoint.X, startPoint.Y, currentPoint.Z));
                    lr?.Show(startPoint, endPoint);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (tr != null) { tr.Clear(); tr.Emitting = true; }
                    isTouch = false;
                    isShoot = true;
                    rb!.AddForce(Speed * (startPoint - endPoint), ForceMode.Impulse);
                    startPoint = endPoint = Vector3.Zero;
                    lr?.Hide();
                    break;
            }
        }
        if (isShoot && rb != null && !backCheck.IsPending)
        {
            var v = rb.Velocity;
            if (MathF.Abs(v.X) < 0.001f && MathF.Abs(v.Z) < 0.001f) backCheck = Engine.Delays.After(this, 0.125f, static g => g.CheckStopped());
        }
        if (slope != null) slope.Enabled = isShoot && rb != null && rb.Speed > 0.6f;
    }

    private Vector3 Cap(Vector3 end)
    {
        var pull = end - startPoint;
        var flat = new Vector3(pull.X, 0, pull.Z);
        float d = flat.Length();
        if (d <= MaxPull) return end;
        flat *= MaxPull / d;
        return new Vector3(startPoint.X + flat.X, end.Y, startPoint.Z + flat.Z);
    }

    /// <summary>An eighth of a second after the ball seemed to stop: still stopped, so it goes back to the tee.</summary>
    private void CheckStopped()
    {
        var v = rb!.Velocity;
        if (MathF.Abs(v.X) < 0.001f && MathF.Abs(v.Z) < 0.001f) GoBack();
    }

    public void GoBack()
    {
        if (tr != null) { tr.Emitting = false; tr.Clear(); }
        rb!.Teleport(Vector3.Zero, Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        isShoot = false;
    }

    /// <summary>The green's point under a screen position; the tee (the origin) when the ray misses it.</summary>
    public Vector3 rayCast(Vector2 screen)
    {
        finger.Point = Vector3.Zero;
        return finger.Follow(Engine, screen);
    }

    public void SetCountText(bool add = true)
    {
        if (add) Count++;
        if (CountText != null) CountText.Text = Count.ToString(CultureInfo.InvariantCulture);
    }

    public void Continue() => OnClick_ContinueBtn();

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag != "Block") return;
        if (ballPool != null) audioSource?.PlayOneShot(ballPool, Math.Clamp(c.RelativeSpeed / 10f, 0.2f, 1f));
        ToyFeedback.Tap();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Hole") return;
        SetCountText();
        other.SceneObject.GetComponentInParent<Hole>()?.InHole();
        if (ballInPocket != null) audioSource?.PlayOneShot(ballInPocket);
        GoBack();
        ToyFeedback.Tap();
        StartRoutine(SpawnHole());
    }

    public IEnumerator SpawnHole()
    {
        yield return new WaitSeconds(1f);
        PlaceHole();
    }
}
