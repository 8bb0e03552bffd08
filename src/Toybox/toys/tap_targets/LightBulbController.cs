using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The bulbs: a lit bulb is thrown in from a side every 0.3 to 2 s and lives 3 s; tapping it (or
/// sliding over it) turns it off. Bulbs fly only inside the ad cooldown: outside it the next throw
/// shows Continue instead. The bulbs are rigid bodies held to the screen's plane, kept in a pool
/// and parked out of sight between throws.
/// </summary>
public sealed class LightBulbController : GatedToy<LightBulbController>
{
    public const float Lifetime = 3f;

    public readonly List<LightBulb> pool = new();
    public bool inLeft;
    public float timeToCreateLight;

    /// <summary>Bulbs fly only inside the ad cooldown; Continue is silent.</summary>
    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    private Action spawn = null!;

    protected override void Start()
    {
        base.Start();
        timeToCreateLight = 0;
        spawn = CreateLight;
    }

    protected override void Update() => FlatStage.SpawnTick(ref timeToCreateLight, 0.3f, 2f, spawn);

    /// <summary>Half the view's width plus a margin: bulbs start just out of sight.</summary>
    public float Edge
    {
        get
        {
            float half = FlatStage.HalfViewWidth();
            return half + 0.8f;
        }
    }

    public void CreateLight()
    {
        if (Gate.StopAtPress()) return;
        inLeft = Rng.Range(0f, 2f) > 1;
        LightBulb? bulb = null;
        for (int i = 0; i < pool.Count; i++) if (!pool[i].InFlight) { bulb = pool[i]; break; }
        if (bulb == null) return;
        // the throw of a 20-unit-wide stage, narrowed to this view's width
        float edge = Edge, k = edge / 10f;
        var at = new Vector3(inLeft ? -edge : edge, Rng.Range(-4, 2), 0.5f);
        float vx = inLeft ? Rng.Range(6, 11) : Rng.Range(-10, -5);
        var v = new Vector3(vx * k, Rng.Range(6, 11), 0);
        bulb.Throw(at, v, Rng.Range(-4f, 4f));
    }
}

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

    private float age = -1, lastClink = -1;

    public bool InFlight => age >= 0;
    public bool IsLit => lightPoint?.ActiveSelf == true;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() => Park();

    public void Throw(Vector3 at, Vector3 velocity, float spin)
    {
        age = 0;
        lightPoint?.SetActive(true);
        if (sprite != null) { sprite.Texture = litPicture; sprite.Visible = true; }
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
        if (!InFlight || !IsLit) return;
        if (audioSource != null && turnOffClip != null) audioSource.PlayOneShot(turnOffClip);
        lightPoint?.SetActive(false);
        if (sprite != null) sprite.Texture = darkPicture;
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
