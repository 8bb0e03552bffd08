using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Hammer;

/// <summary>
/// The nail board: a tap swings the hammer down on that spot in three knocks (half a second, taps
/// meanwhile ignored); each knock landing within a nail's reach sinks it one step, with sparks, and
/// a nail driven flush leaves the board's zone and counts once. When every nail is in, the round
/// pays off and the round-end gate decides when the nails scatter again.
/// </summary>
public sealed class WoodController : GatedToy<WoodController>, IPointerDownHandler, IPointerUpHandler, ITriggerExitHandler
{
    /// <summary>How far from the hammer's landing point a nail's middle may be and still be hit.</summary>
    public const float Reach = 0.45f;
    public const int KnocksToDrive = 5;
    /// <summary>Where a nail may stand (board-local x and z), inside the board's zone, and how far apart at least.</summary>
    public const float HalfX = 2f, HalfZ = 3f, Spacing = 1.0f;

    public Transform? hammer;
    public Camera? cam;
    public float mZcoord, posZ;
    public Vector3 localPos;
    public bool canKnock = true;
    public List<Nail> nails = new();
    public int newNails;
    public AudioSource? audioSource;
    public AudioClip? knock, clank, done, chime;
    public ParticleSystem? particleSystem, sparks, confetti;
    /// <summary>The board's top surface height.</summary>
    public float surfaceY;

    private Vector3 landing;
    private int step;

    public int Rounds { get; private set; }
    /// <summary>Knocks since the toy opened (three per swing).</summary>
    public int Knocks { get; private set; }

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void Restart() => OnGameStart();

    protected override void Start()
    {
        base.Start();
        cam ??= Camera.Main;
        OnGameStart();
    }

    /// <summary>Scatters the nails over the board, standing up, and counts them.</summary>
    public void OnGameStart()
    {
        newNails = nails.Count;
        var rng = Engine.Random;
        for (int i = 0; i < nails.Count; i++)
        {
            Vector2 at = default;
            for (int tries = 0; tries < 40; tries++)
            {
                at = new Vector2(rng.Range(-HalfX, HalfX), rng.Range(-HalfZ, HalfZ));
                bool clear = true;
                for (int k = 0; k < i; k++) if (Vector2.Distance(nails[k].Spot, at) < Spacing) { clear = false; break; }
                if (clear) break;
            }
            nails[i].Stand(at, Transform.Position.X, Transform.Position.Z, surfaceY);
        }
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (Gate.IsShown || hammer == null || !canKnock) return;
        if (cam != null) mZcoord = GrabDepth.Measure(cam, Transform.Position);
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        if (Gate.IsShown || !canKnock || hammer == null) return;
        canKnock = false;
        landing = OnBoard(e.Position);
        step = 0;
        HammerSwing.Place(hammer, landing, surfaceY);
        KnockStep();
    }

    /// <summary>The finger's point on the board's top, kept on the board.</summary>
    private Vector3 OnBoard(Vector2 screen)
    {
        if (cam == null) return Transform.Position;
        var ray = cam.ScreenPointToRay(screen);
        float t = MathF.Abs(ray.Direction.Y) < 1e-4f ? 0 : (surfaceY - ray.Origin.Y) / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * MathF.Max(0, t);
        var c = Transform.Position;
        return new Vector3(Math.Clamp(p.X, c.X - HalfX - 0.4f, c.X + HalfX + 0.4f), surfaceY, Math.Clamp(p.Z, c.Z - HalfZ - 0.4f, c.Z + HalfZ + 0.4f));
    }

    // The swing, step by step: down 30° and lower, knock, two small bounces each ending in a knock, back up.
    private static readonly (float Wait, int Act)[] Sequence =
    [
        (0.1f, 1), // swing down over 0.2 s; knock 0.1 s in
        (0.1f, 0), // the knock; wait 0.1
        (0.04f, 2), // up 10° over 0.04
        (0.06f, 3), // down 10° over 0.06, then knock
        (0.04f, 2),
        (0.06f, 3),
        (0.1f, 4), // back up 30° and higher over 0.1
    ];

    /// <summary>Runs the swing's next step and waits for the one after.</summary>
    private void KnockStep()
    {
        if (hammer == null) return;
        if (step >= Sequence.Length) { canKnock = true; return; }
        var (wait, act) = Sequence[step];
        var swing = hammer.SceneObject.GetComponent<HammerSwing>();
        switch (act)
        {
            case 1: swing?.Swing(-30, 2f, 0.2f); break;
            case 0: Knock(); break;
            case 2: swing?.Swing(10, 0, 0.04f); break;
            case 3: swing?.Swing(-10, 0, 0.06f); break;
            case 4: swing?.Swing(30, 3.5f, 0.1f); break;
        }
        step++;
        // the knocks that end a bounce come with the end of its way down
        if (act == 3) Engine.Delays.After(this, wait, static c => { c.Knock(); c.KnockStep(); });
        else Engine.Delays.After(this, wait, static c => c.KnockStep());
    }

    /// <summary>One knock where the hammer lands: the dust, the sound, and a step into the board for a nail within reach.</summary>
    public void Knock()
    {
        Knocks++;
        particleSystem?.Play(landing, null);
        Nail? hit = null;
        float best = Reach;
        foreach (var n in nails)
        {
            if (n.Flush) continue;
            float d = Vector2.Distance(new Vector2(n.Transform.Position.X, n.Transform.Position.Z), new Vector2(landing.X, landing.Z));
            if (d <= best) { best = d; hit = n; }
        }
        if (hit != null)
        {
            hit.Sink(surfaceY, KnocksToDrive);
            sparks?.Play(hit.Transform.Position + new Vector3(0, 0.05f, 0), null);
            Play(clank, Engine.Random.Range(0.92f, 1.08f));
        }
        else Play(knock, Engine.Random.Range(0.9f, 1.1f));
    }

    /// <summary>A nail driven flush has left the board's zone: it counts once.</summary>
    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        var n = other.SceneObject.GetComponent<Nail>();
        if (n == null || !n.Flush || n.Counted || other.SceneObject.Name != Nail.NailName) return;
        n.Counted = true;
        int before = newNails;
        newNails = Math.Max(0, newNails - 1);
        if (before == 1) Replay();
    }

    /// <summary>Every nail is in: the payoff, then the gate decides when they scatter again.</summary>
    public void Replay()
    {
        Rounds++;
        Play(done, 1);
        Play(chime, 1);
        confetti?.Play();
        Gate.EndRound();
    }

    private void Play(AudioClip? clip, float pitch)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Pitch = pitch;
        audioSource.PlayOneShot(clip);
    }
}
