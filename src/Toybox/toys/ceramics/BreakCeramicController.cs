using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Ceramics;

/// <summary>
/// The ceramics board: each release of a finger on it throws a random piece of crockery from
/// below the finger at the board, where it shatters with a crash (one crash and one buzz per
/// 0.4 s however many pieces land); the timed gate stops a throw once it is open.
/// </summary>
public sealed class BreakCeramicController : GatedToy<BreakCeramicController>, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far in front of the board a piece starts, and how far below the finger.</summary>
    public const float ThrowDistance = 8f, DropBelow = 2f;
    /// <summary>Up and in towards the board: with the drop below the finger, a piece lands about where the finger let go.</summary>
    public static readonly Vector3 ThrowVelocity = new(0, 7, -15);
    public const float CrashGap = 0.4f;

    /// <summary>The pieces that may be thrown, a few of each kind, kept between throws.</summary>
    public List<CrockeryPiece> listObjects = new();
    public int countObjects;
    public SceneObject? wood;
    public Camera? cam;
    public float mZcoord, posZ;
    public Vector3 localPos;
    public AudioSource? audioSource;
    public AudioClip? crash, whoosh;
    public bool audioPlaying;
    public ParticleSystem? dust;

    /// <summary>Throws made and pieces broken since the toy opened.</summary>
    public int Thrown { get; private set; }
    public int Broken { get; private set; }
    /// <summary>Crashes played (one per <see cref="CrashGap"/> at most).</summary>
    public int Crashes { get; private set; }

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        posZ = (wood?.Transform.Position.Z ?? 0) + ThrowDistance;
        countObjects = KindCount();
        cam ??= Camera.Main;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (cam != null && wood != null) mZcoord = GrabDepth.Measure(cam, wood.Transform.Position);
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        var w = GetMouseWorldPos(e.Position);
        var p = new Vector3(w.X, w.Y - DropBelow, posZ);
        if (Gate.StopAtPress()) return;
        ThrowObject(p);
    }

    /// <summary>The finger's point at the board's screen depth.</summary>
    public Vector3 GetMouseWorldPos(Vector2 screen) =>
        cam == null ? Vector3.Zero : GrabDepth.PointerWorld(cam, screen, mZcoord > 0 ? mZcoord : GrabDepth.Measure(cam, Vector3.Zero));

    /// <summary>Throws a piece of a kind picked uniformly from <paramref name="p"/> at the board, spinning.</summary>
    public void ThrowObject(Vector3 p)
    {
        if (countObjects == 0) return;
        int kind = Engine.Random.Range(0, countObjects);
        CrockeryPiece? piece = null;
        for (int i = 0; i < listObjects.Count; i++)
        {
            var c = listObjects[i];
            if (c.Kind != kind) continue;
            if (!c.InFlight) { piece = c; break; }
            if (piece == null || c.Age > piece.Age) piece = c; // all out: the oldest comes back
        }
        if (piece == null) return;
        var rng = Engine.Random;
        piece.Throw(p, rng.Rotation(), ThrowVelocity, new Vector3(rng.Range(-5f, 5f), rng.Range(-5f, 5f), rng.Range(-5f, 5f)));
        Thrown++;
        if (audioSource != null && whoosh != null) { audioSource.Pitch = rng.Range(0.9f, 1.15f); audioSource.PlayOneShot(whoosh); }
    }

    /// <summary>A piece broke at <paramref name="point"/>: dust in its glaze, and the crash unless one played in the last 0.4 s.</summary>
    public void OnBroken(Vector3 point, Color glaze)
    {
        Broken++;
        dust?.Play(point, glaze.Shade(0.25f));
        audioBreak();
    }

    /// <summary>One crash and one buzz per 0.4 s.</summary>
    public void audioBreak()
    {
        if (audioPlaying) return;
        audioPlaying = true;
        Crashes++;
        if (audioSource != null && crash != null) { audioSource.Pitch = Engine.Random.Range(0.92f, 1.08f); audioSource.PlayOneShot(crash); }
        ToyFeedback.Tap();
        Engine.Delays.After(this, CrashGap, static c => c.audioPlaying = false);
    }

    private int KindCount()
    {
        int n = 0;
        foreach (var c in listObjects) n = Math.Max(n, c.Kind + 1);
        return n;
    }
}
