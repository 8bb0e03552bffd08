using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopItDuel;

/// <summary>
/// The die: thrown from above its walled tray with a random spin, and read once per throw, from
/// the face its up axis shows, when it has settled (slow or asleep for a moment, lying flat). A
/// die that has not settled after <see cref="ReThrowAfter"/> seconds is thrown again.
/// </summary>
public sealed class DiceSripts : Component, ICollisionEnterHandler, IPointerDownHandler
{
    /// <summary>The number each face shows (+X, -X, +Y, -Y, +Z, -Z): opposite faces add up to seven.</summary>
    public static readonly int[] FaceNumbers = { 3, 4, 1, 6, 2, 5 };

    public const float ReThrowAfter = 5f, SettleFor = 0.3f, SlowSpeed = 0.06f, SlowSpin = 0.15f, FlatEnough = 0.9f;

    public RigidBody? rb;
    public Vector3 throwFrom = new(0, 1.8f, 0);
    public AudioSource? adisrc;
    public AudioClip? knock, whoosh;
    public PlayerDualBot? manager;

    /// <summary>The number of the last reading; 0 while the die rolls.</summary>
    public int diceNumber;
    /// <summary>A throw is in the air or rolling, not yet read.</summary>
    public bool Rolling { get; private set; }
    /// <summary>How many times the die has been thrown (re-throws included).</summary>
    public int Throws { get; private set; }
    /// <summary>How many throws were thrown again because they never settled.</summary>
    public int ReThrows { get; private set; }

    /// <summary>How many readings the die has given.</summary>
    public int Readings { get; private set; }

    private float rollingFor, slowFor;
    private float lastKnock;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    /// <summary>Throws the die: placed above the tray at a random turn, pushed up and spun (three draws of 0 to 499).</summary>
    public void Toss()
    {
        if (rb == null) return;
        diceNumber = 0;
        var rng = Engine.Random;
        float a = rng.Range(0, 500), b = rng.Range(0, 500), c = rng.Range(0, 500);
        var start = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(a * 0.05f, b * 0.05f, c * 0.05f));
        rb.Teleport(throwFrom, start);
        rb.WakeUp();
        rb.Velocity = new Vector3(rng.Range(-1.2f, 1.2f), 2.5f, rng.Range(-0.8f, 0.8f));
        rb.AngularVelocity = new Vector3(a - 250, b - 250, c - 250) * 0.06f;
        Rolling = true;
        rollingFor = slowFor = 0;
        Throws++;
        if (adisrc != null && whoosh != null) { adisrc.Pitch = 1.3f; adisrc.PlayOneShot(whoosh, 0.5f); }
    }

    protected override void FixedUpdate()
    {
        if (!Rolling || rb == null) return;
        float dt = Time.FixedDeltaTime;
        rollingFor += dt;
        // at rest a body is asleep but never exactly still: slow or asleep counts as settled
        bool slow = rb.IsSleeping || (rb.Velocity.Length() < SlowSpeed && rb.AngularVelocity.Length() < SlowSpin);
        slowFor = slow ? slowFor + dt : 0;
        if (slowFor >= SettleFor)
        {
            int face = NumberFaces.FaceUp(rb.Rotation);
            if (NumberFaces.Uprightness(rb.Rotation, face) >= FlatEnough) { Read(FaceNumbers[face]); return; }
        }
        if (rollingFor >= ReThrowAfter) { ReThrows++; Toss(); }
    }

    /// <summary>The one reading of a throw.</summary>
    private void Read(int n)
    {
        Rolling = false;
        diceNumber = n;
        Readings++;
        manager?.OnDiceRead(n);
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (c.RelativeSpeed < 0.6f || adisrc == null || knock == null) return;
        float now = (float)Time.GameTime;
        if (now - lastKnock < 0.06f) return;
        lastKnock = now;
        adisrc.Pitch = 0.85f + Engine.Random.Range(0f, 0.3f);
        adisrc.PlayOneShot(knock, Math.Clamp(c.RelativeSpeed / 5f, 0.2f, 1f));
        if (c.RelativeSpeed > 2.5f) Vibration.Vibrate(20);
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => manager?.TouchDie();
}
