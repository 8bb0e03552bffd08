using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Breakables;

/// <summary>
/// The breakables spawner: while a finger is down, a bauble bursts under it about eight times a
/// second (sampled every 0.12 s of real time), each with a glassy crack and a short buzz, its shards
/// raining onto the shelf and gone after two seconds. Nothing spawns while the game is paused (an
/// ad) or over a widget. The timed gate shows Continue by itself; smashing is never refused.
/// </summary>
public sealed class SpawnBroken : GatedToy<SpawnBroken>
{
    public const float SampleSeconds = 0.12f;
    /// <summary>The first burst of a press buzzes as every toy's tap does; the ones after it barely, so a held finger does not shake the view.</summary>
    public const long FirstBuzzMs = 40, RepeatBuzzMs = 12;

    public Vector2 touchPos;
    /// <summary>The shatter templates' pools, one per colour, used in turn.</summary>
    public List<DebrisPool> BrokenPrefab = new();
    public AudioSource? audioSource;
    public AudioClip? crack;
    public ParticleSystem? glints;
    public Color[] colours = [];
    /// <summary>The shelf's inside: where a burst may happen.</summary>
    public Vector2 min = new(-3.6f, -3.2f), max = new(3.6f, 4.2f);

    private int next;
    private bool pressing;

    /// <summary>Bursts spawned since the toy opened.</summary>
    public int Spawned { get; private set; }

    /// <summary>Bursts whose shards are on screen now.</summary>
    public int Alive
    {
        get { int n = 0; foreach (var p in BrokenPrefab) n += p.Live; return n; }
    }

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        MyRealtimeLoop();
    }

    /// <summary>Samples the finger every 0.12 s of real time for the life of the scene.</summary>
    public void MyRealtimeLoop()
    {
        MyUpdate();
        Engine.Delays.After(this, SampleSeconds, static s => s.MyRealtimeLoop(), realTime: true);
    }

    /// <summary>One sample: a burst under finger 0 if it is down, the game runs and no widget is under it.</summary>
    public void MyUpdate()
    {
        var input = Engine.Input;
        bool down = false;
        Touch touch = default;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == 0 && t.Phase != TouchPhase.Canceled) { touch = t; down = true; break; }
        }
        if (!down) { pressing = false; return; }
        if (Engine.Time.TimeScale <= 0 || touch.OverWidget || Engine.Widgets.IsPointerOverWidget(touch.Position)) return;
        Position(touch.Position);
        Spawn(new Vector3(touchPos.X, touchPos.Y, 0));
        pressing = touch.Phase != TouchPhase.Ended;
    }

    /// <summary>The finger's world x and y on the play plane, kept inside the shelf.</summary>
    public void Position(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var w = GrabDepth.PointerWorld(cam, screen, GrabDepth.Measure(cam, Vector3.Zero));
        touchPos = Vector2.Clamp(new Vector2(w.X, w.Y), min, max);
    }

    private void Spawn(Vector3 at)
    {
        if (BrokenPrefab.Count == 0) return;
        int k = next;
        next = (next + 1) % BrokenPrefab.Count;
        var rng = Engine.Random;
        if (!BrokenPrefab[k].Break(at, rng.Rotation(), new Vector3(0, 1.5f, 0), Vector3.Zero, at)) return;
        Spawned++;
        Vibration.Vibrate(pressing ? RepeatBuzzMs : FirstBuzzMs);
        if (audioSource != null && crack != null) { audioSource.Pitch = rng.Range(0.85f, 1.2f); audioSource.PlayOneShot(crack); }
        if ((uint)k < (uint)colours.Length) glints?.Play(at + new Vector3(0, 0, 0.6f), colours[k].Shade(0.4f));
    }
}
