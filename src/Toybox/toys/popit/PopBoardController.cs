using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>
/// What the three pop-it boards share: the board in play, the round of presses, the pop sound,
/// the turn-over and the round-end Continue gate (Continue turns the board over).
/// </summary>
public abstract class PopBoardController<T> : GatedToy<T>, IPopBoard where T : PopBoardController<T>
{
    /// <summary>A note's lock-out in seconds: twice the turn-over's length.</summary>
    public float LockOutSeconds => 2 * durationRotate;

    /// <summary>The board in play: child 0 holds the notes, child 1 is the body.</summary>
    public SceneObject? popIt;
    public Transform? listPopNote { get; private set; }
    private readonly RoundCounter round = new();

    /// <summary>Presses left in the current round; 36 before the first count.</summary>
    public int countPopNote => round.Count;
    public float durationRotate = 0.3f;
    public bool rotating;
    public List<AudioClip> PopNoteAudio = new();
    public AudioSource? adisrc;
    /// <summary>Screen depth of the controller, measured at start; touches become world points at this depth.</summary>
    public float mZcoord;

    public RotatePop? Board => popIt?.GetComponent<RotatePop>();

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The reward of a finished round: a confetti burst over the board.</summary>
    public ParticleSystem? roundBurst;
    /// <summary>Plays at the end of a round, and as the board turns over.</summary>
    public AudioClip? roundChime, turnWhoosh;

    protected override void Awake()
    {
        base.Awake();
        round.Reset(36);
    }

    protected override void Start()
    {
        base.Start();
        Initialized();
        var cam = Camera.Main;
        if (cam != null) mZcoord = GrabDepth.Measure(cam, Transform.Position);
        AfterStart();
    }

    protected virtual void AfterStart() { }

    public virtual void Initialized()
    {
        if (popIt == null) return;
        listPopNote = popIt.Transform.GetChild(0);
        round.Reset(listPopNote.ChildCount);
    }

    /// <summary>Counts a press; at the round's end turns the board over at once during an ad cooldown, else shows Continue.</summary>
    public void Check()
    {
        if (!round.Press()) return;
        Celebrate();
        Gate.EndRound();
    }

    /// <summary>Continue (or a round's end inside an ad cooldown) turns the board over.</summary>
    protected override void Restart() => Rotate();

    /// <summary>The payoff of a finished round: confetti over the board and a chime.</summary>
    protected void Celebrate()
    {
        roundBurst?.Play(Transform.Position + new Vector3(0, -1.2f, 1.2f));
        PlayClip(roundChime);
    }

    /// <summary>Plays a clip at its own pitch on the toy's source (pops leave the pitch anywhere).</summary>
    protected void PlayClip(AudioClip? clip, float volume = 1f)
    {
        if (adisrc == null || clip == null) return;
        adisrc.Pitch = 1f;
        adisrc.PlayOneShot(clip, volume);
    }

    /// <summary>Turns the board over with a hop and a whoosh.</summary>
    protected void TurnBoard()
    {
        Board?.Rotate180(durationRotate);
        PlayClip(turnWhoosh, 0.7f);
    }

    /// <summary>The turn-over: half a second after the round's end the board turns, taking <see cref="durationRotate"/>.</summary>
    public virtual void Rotate() => Engine.Delays.After(this, 0.5f, static c => c.TurnOver());

    /// <summary>Turns the board now; presses wait until it has landed.</summary>
    protected void TurnOver()
    {
        rotating = true;
        Initialized();
        TurnBoard();
        Engine.Delays.After(this, durationRotate, static c => c.Landed());
    }

    /// <summary>The turn is over: the landed pose is the board's new rest pose.</summary>
    protected virtual void Landed()
    {
        Board?.GetValueTransform();
        rotating = false;
    }

    public void PlayAudio()
    {
        if (adisrc != null) ToyFeedback.PlayAtRandomPitch(adisrc, PopNoteAudio);
    }

    /// <summary>The world point of the pointer at the controller's screen depth.</summary>
    public Vector3 GetMouseWorldPos() => WorldPointAt(Engine.Input.PointerPosition);

    public Vector3 WorldPointAt(Vector2 screen)
    {
        var cam = Camera.Main;
        return cam == null ? Vector3.Zero : GrabDepth.PointerWorld(cam, screen, mZcoord);
    }

    /// <summary>Replaces the board in play with a new one made from a template.</summary>
    protected void ReplaceBoard(Template template)
    {
        popIt?.Destroy();
        popIt = Engine.Instantiate(template);
        Initialized();
    }

    /// <summary>A soft sparkle where a note was pressed.</summary>
    public virtual void EfffectTouch(Vector3 at) { }
}
