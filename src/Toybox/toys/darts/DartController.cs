using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Darts;

/// <summary>
/// The dartboard: a flick up the screen (held 0.05 to 0.5 s, rising at least 0.05 of its height)
/// throws the waiting dart; a new one is ready a second later. A dart that hits the board sticks
/// where it hit with a thunk and a buzz and leaves 3 s later; one in the bull's-eye rings too; one
/// that misses goes 3 s after its throw. Outside an ad cooldown a release shows Continue instead.
/// </summary>
public sealed class DartController : GatedToy<DartController>
{
    public const float MinHold = 0.05f, MaxHold = 0.5f, MinRise = 0.05f, NextDartAfter = 1f;
    /// <summary>Flying darts, and darts waiting or stuck, on layers of their own: neither meets the other.</summary>
    public const int FlyingLayer = 28, RestingLayer = 29;

    public Camera? cameraMain;
    public Vector2 mousePositionStart, mousePositionEnd;
    public Vector3 direction;
    /// <summary>The darts, made once and thrown in turn.</summary>
    public List<Dart> darts = new();
    /// <summary>The dart waiting to be thrown, or none.</summary>
    public Dart? dart;
    public RigidBody? dartRigidbody;
    public AudioSource? audioSource;
    public AudioClip? audioCollision, audioTarget, swish;
    public float timeDrag;
    public ParticleSystem? splinters, sparkle;
    public Vector3 readyAt;

    public int Thrown { get; private set; }
    public int Hits { get; private set; }
    public int Bulls { get; private set; }

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        base.Awake();
        cameraMain ??= Camera.Main;
        var w = Engine.Physics;
        w.IgnoreLayerCollision(FlyingLayer, RestingLayer);
        w.IgnoreLayerCollision(FlyingLayer, FlyingLayer);
        w.IgnoreLayerCollision(RestingLayer, RestingLayer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var w = Engine.Physics;
        w.IgnoreLayerCollision(FlyingLayer, RestingLayer, false);
        w.IgnoreLayerCollision(FlyingLayer, FlyingLayer, false);
        w.IgnoreLayerCollision(RestingLayer, RestingLayer, false);
    }

    protected override void Start()
    {
        base.Start();
        CreateDart();
    }

    /// <summary>Brings the next dart to the throwing place.</summary>
    public void CreateDart()
    {
        Dart? next = null;
        foreach (var d in darts)
        {
            if (d.State == DartState.Away) { next = d; break; }
            if (d.State != DartState.Waiting && (next == null || d.Age > next.Age)) next = d; // all out: the oldest comes back
        }
        if (next == null) return;
        next.Ready(readyAt);
        dart = next;
        dartRigidbody = next.Body;
    }

    protected override void Update()
    {
        if (dart == null || cameraMain == null) return;
        var input = Engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            direction = Vector3.Zero;
            mousePositionStart = Viewport(pos);
            timeDrag = 0;
        }
        else if (input.PointerHeld)
        {
            if (!Engine.Widgets.IsPointerOverWidget(pos)) timeDrag += Engine.Time.DeltaTime;
        }
        if (input.PointerReleased) Release(pos);
    }

    private void Release(Vector2 pos)
    {
        if (Gate.StopAtPress()) return;
        if (timeDrag > MaxHold || timeDrag < MinHold) return;
        mousePositionEnd = Viewport(pos);
        var d = mousePositionEnd - mousePositionStart;
        if (d.Y < MinRise) return;
        direction = new Vector3(10 * d.X, 40 * d.Y, -(10 * d.Y + 30));
        dart!.Throw(direction);
        Thrown++;
        if (audioSource != null && swish != null) { audioSource.Pitch = Engine.Random.Range(0.9f, 1.1f); audioSource.PlayOneShot(swish); }
        dart = null;
        Engine.Delays.After(this, NextDartAfter, static c => c.CreateDart());
    }

    /// <summary>The pointer as a fraction of the window, y rising up the screen.</summary>
    private Vector2 Viewport(Vector2 screen) => new(screen.X / Engine.Screen.Width, 1 - screen.Y / Engine.Screen.Height);

    /// <summary>A dart hit the board at <paramref name="point"/>: that dart sticks there, whichever was thrown last.</summary>
    public void OnHit(Dart hit, Vector3 point)
    {
        if (hit.State != DartState.Flying) return;
        hit.Stick(point);
        Hits++;
        ToyFeedback.Tap();
        if (audioSource != null && audioCollision != null) { audioSource.Pitch = Engine.Random.Range(0.9f, 1.1f); audioSource.PlayOneShot(audioCollision); }
        splinters?.Play(point + new Vector3(0, 0, 0.1f), null);
    }

    /// <summary>A dart entered the bull's-eye.</summary>
    public void OnBull(Dart d)
    {
        if (d.State != DartState.Flying && d.State != DartState.Stuck) return;
        Bulls++;
        if (audioSource != null && audioTarget != null) { audioSource.Pitch = 1; audioSource.PlayOneShot(audioTarget); }
        sparkle?.Play(d.Transform.Position, null);
    }
}
