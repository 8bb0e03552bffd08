using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Crusher;

/// <summary>
/// The crusher: an object waits on its stand; the player carries it over the hopper and lets go;
/// it drops in whole and shatters on the rollers with a crunch and a buzz, and the next object comes
/// a second after it went in. An object let go anywhere else is taken away after a few seconds and
/// the next one comes, so nothing blocks the crusher. The timed gate stops a new object once open.
/// </summary>
public sealed class CrusherController : GatedToy<CrusherController>
{
    public const float NextAfter = 1f, CarryHeight = 2.2f;
    /// <summary>Seconds an object let go outside the hopper has before it is taken away.</summary>
    public const float DropTimeout = 3f;

    /// <summary>The objects, a couple of each kind, kept between rounds.</summary>
    public List<DragToCrusher> listObjects = new();
    public int countObjects;
    public SceneObject? tableCube;
    public Vector3 tableStart;
    public AudioSource? audioSource;
    public AudioClip? crunch, lift, drop;
    public ParticleSystem? dust;
    public Vector3 spawnAt;
    /// <summary>Where the carried object may go (x and z).</summary>
    public Vector2 areaMin = new(-5, -3), areaMax = new(5, 3);

    /// <summary>The object on the stand or being carried, or none.</summary>
    public DragToCrusher? Current { get; private set; }
    public int Crushed { get; private set; }
    public int TimedOut { get; private set; }

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;
    /// <summary>Continue brings the next object.</summary>
    protected override void Restart() => OnGameStart();

    protected override void Awake()
    {
        base.Awake();
        if (tableCube != null) tableStart = tableCube.Transform.Position;
        foreach (var o in listObjects) countObjects = Math.Max(countObjects, o.Kind + 1);
    }

    protected override void Start()
    {
        base.Start();
        OnGameStart();
    }

    public void OnGameStart()
    {
        if (Gate.StopAtPress()) { Current = null; return; }
        NewObject();
    }

    /// <summary>Shows the stand and puts an object of a kind picked uniformly on it.</summary>
    public void NewObject()
    {
        if (countObjects == 0) return;
        ShowTable(true);
        int kind = Engine.Random.Range(0, countObjects);
        DragToCrusher? pick = null;
        foreach (var o in listObjects)
            if (o.Kind == kind && !o.Busy) { pick = o; break; }
        pick ??= listObjects.Find(o => o.Kind == kind);
        if (pick == null) return;
        pick.initNewObject(spawnAt + new Vector3(0, pick.Lift, 0));
        Current = pick;
    }

    public void ShowTable(bool on)
    {
        if (tableCube == null) return;
        var t = tableCube.Transform;
        Engine.Tweens.KillFor(t);
        Engine.Tweens.Move(t, on ? tableStart : tableStart - new Vector3(0, 1.6f, 0), 0.3f).SetEase(on ? Ease.OutBack : Ease.InQuad);
    }

    /// <summary>The object went into the hopper: the next comes a second later.</summary>
    public void InCrusher(DragToCrusher o)
    {
        Crushed++;
        Engine.Delays.After(this, NextAfter, static c => c.OnGameStart());
    }

    /// <summary>The object was let go outside the hopper and its time ran out: it goes, and the next comes.</summary>
    public void Missed(DragToCrusher o)
    {
        TimedOut++;
        dust?.Play(o.Transform.Position, o.Colour.Shade(0.3f));
        OnGameStart();
    }

    /// <summary>The object's first knock on anything but its stand.</summary>
    public void Crunch(Vector3 at, Color colour)
    {
        if (audioSource != null && crunch != null) { audioSource.Pitch = Engine.Random.Range(0.9f, 1.1f); audioSource.PlayOneShot(crunch); }
        ToyFeedback.Tap();
        dust?.Play(at, colour.Shade(0.3f));
    }

    public void Play(AudioClip? clip)
    {
        if (audioSource != null && clip != null) { audioSource.Pitch = 1; audioSource.PlayOneShot(clip); }
    }
}
