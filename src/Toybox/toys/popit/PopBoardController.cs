using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>
/// What the three pop-it boards share: the board in play, the round of presses, the pop sound,
/// the turn-over and the round-end Continue gate.
/// </summary>
public abstract class PopBoardController : Component
{
    /// <summary>A note's lock-out in seconds: twice the turn-over's length.</summary>
    public float LockOutSeconds => 2 * durationRotate;

    /// <summary>The board in play: child 0 holds the notes, child 1 is the body.</summary>
    public SceneObject? popIt;
    public Transform? listPopNote;
    private readonly RoundCounter round = new();

    /// <summary>Presses left in the current round; 36 before the first count.</summary>
    public int countPopNote => round.Count;
    public float durationRotate = 0.3f;
    public bool rotating;
    public List<AudioClip> PopNoteAudio = new();
    public AudioSource? adisrc;
    public SceneObject? continueBtn;
    /// <summary>Screen depth of the controller, measured at start; touches become world points at this depth.</summary>
    public float mZcoord;

    protected ContinueGate gate = null!;

    public ContinueGate Gate => gate;
    public RotatePop? Board => popIt?.GetComponent<RotatePop>();

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The reward of a finished round: a confetti burst over the board.</summary>
    public ParticleSystem? roundBurst;
    /// <summary>Plays at the end of a round, and as the board turns over.</summary>
    public AudioClip? roundChime, turnWhoosh;

    protected override void Awake()
    {
        round.Reset(36);
        gate = new ContinueGate(this, continueBtn);
    }

    protected override void Start()
    {
        SetInstance();
        Initialized();
        ShowBadges();
        var cam = Camera.Main;
        if (cam != null) mZcoord = GrabDepth.Measure(cam, Transform.Position);
        AfterStart();
    }

    protected abstract void SetInstance();
    /// <summary>Shows each model's ad badge while its lock reads true (the start-up pass).</summary>
    public virtual void ShowBadges() { }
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
        if (ContinueGate.Cooling) Rotate();
        else gate.Show();
    }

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

    /// <summary>The Continue press shared by the boards: hide, ask for the interstitial, turn over.</summary>
    protected void PressContinue(bool clickSound) => gate.Press(clickSound, rotate ??= Rotate);

    private Action? rotate;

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

    /// <summary>Raised when a new board is in play (a model change).</summary>
    public event Action? BoardChanged;

    /// <summary>Replaces the board in play with a new one made from a template.</summary>
    protected void ReplaceBoard(Template template)
    {
        popIt?.Destroy();
        popIt = Engine.Instantiate(template);
        Initialized();
        BoardChanged?.Invoke();
    }

    /// <summary>A soft sparkle where a note was pressed.</summary>
    public virtual void EfffectTouch(Vector3 at) { }
}

/// <summary>A board with the nine colour buttons.</summary>
public abstract class ColouredPopBoard : PopBoardController
{
    /// <summary>The colours offered by the colour buttons.</summary>
    public List<Material> materials = new();

    public abstract void ChangeColor(Material material);

    /// <summary>The colour button picked last; -1 before any.</summary>
    public int pickedColour = -1;
    /// <summary>Raised after a colour button has given its colour.</summary>
    public event Action<int>? ColourPicked;

    public void OnClick_Color_X_Btn(int index)
    {
        if ((uint)index >= (uint)materials.Count) return;
        ChangeColor(materials[index]);
        pickedColour = index;
        ColourPicked?.Invoke(index);
    }

    public void OnClick_Color_0_Btn() => OnClick_Color_X_Btn(0);
    public void OnClick_Color_1_Btn() => OnClick_Color_X_Btn(1);
    public void OnClick_Color_2_Btn() => OnClick_Color_X_Btn(2);
    public void OnClick_Color_3_Btn() => OnClick_Color_X_Btn(3);
    public void OnClick_Color_4_Btn() => OnClick_Color_X_Btn(4);
    public void OnClick_Color_5_Btn() => OnClick_Color_X_Btn(5);
    public void OnClick_Color_6_Btn() => OnClick_Color_X_Btn(6);
    public void OnClick_Color_7_Btn() => OnClick_Color_X_Btn(7);
    public void OnClick_Color_8_Btn() => OnClick_Color_X_Btn(8);
}
