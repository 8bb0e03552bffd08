/*
 * Each piece alternates between parked and flying. Throw releases the body and starts its clock.
 * After that, either a hard enough knock passes its motion to the debris pool and reports to the
 * controller, or Update reaches the age limit; both ways end in PutAway. InFlight guards both
 * callbacks, so a parked piece neither breaks nor ages.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Ceramics;

/// <summary>A thrown piece of crockery: it shatters into its chunks at its first hard knock, or goes back unseen after 3 s.</summary>
public sealed class CrockeryPiece : Component, ICollisionEnterHandler
{
    /// <summary>The least speed at which a knock breaks it.</summary>
    public const float BreakSpeed = 2.5f;
    public const float Lifetime = 3f;

    public int Kind;
    public Color Glaze;
    public DebrisPool? Pool;
    public BreakCeramicController? Owner;
    public RigidBody? Body;
    public MeshRenderer? Renderer;

    public bool InFlight { get; private set; }
    public float Age { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() { if (!InFlight) PutAway(); }

    /// <summary>
    /// Also restarts a piece still in flight, as the controller asks when all of a kind are out.
    /// </summary>
    public void Throw(Vector3 at, Quaternion rotation, Vector3 velocity, Vector3 spin)
    {
        if (Body == null) return;
        BodyParking.Release(Body, at, rotation);
        Body.Velocity = velocity;
        Body.AngularVelocity = spin;
        if (Renderer != null) Renderer.Visible = true;
        InFlight = true;
        Age = 0;
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (!InFlight || Body == null || c.RelativeSpeed < BreakSpeed) return;
        // The chunks take over the piece's pose and motion, so this comes before PutAway parks the
        // body.
        Pool?.Break(Body.Position, Body.Rotation, Body.Velocity, Body.AngularVelocity, c.Point);
        Owner?.OnBroken(c.Point, Glaze);
        PutAway();
    }

    protected override void Update()
    {
        if (!InFlight) return;
        Age += Engine.Time.DeltaTime;
        if (Age >= Lifetime) PutAway();
    }

    private void PutAway()
    {
        InFlight = false;
        if (Renderer != null) Renderer.Visible = false;
        if (Body != null) BodyParking.Park(Body);
    }
}
