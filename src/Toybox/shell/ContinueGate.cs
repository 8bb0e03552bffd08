using System.Collections;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>When a toy's Continue gate opens.</summary>
public enum GateKind
{
    /// <summary>Open once the toy has been open 30 s of game time and no ad cooldown runs.</summary>
    Timed,
    /// <summary>Open whenever no ad cooldown runs.</summary>
    CooldownOnly,
    /// <summary>Open at the end of a round when no ad cooldown runs.</summary>
    RoundEnd,
}

/// <summary>
/// The toys' shared ad pacing: after a while (or at a round's end) the toy stops and shows a
/// Continue button; pressing it asks the session controller for an interstitial, which starts the
/// 20-second ad cooldown, and the toy plays on.
/// </summary>
/// <remarks>
/// A toy uses the verbs its rules name and never reads the cooldown or the wait by hand:
/// <see cref="StopAtPress()"/> at each touch (true: the touch is dropped, the button shows),
/// <see cref="EndRound"/> when a round is over (the toy's restart runs now inside a cooldown,
/// otherwise on Continue), <see cref="Press"/> on the button. A polled gate also shows the button by
/// itself every half second once it is open.
/// </remarks>
public sealed class ContinueGate
{
    private static readonly WaitSeconds HalfSecond = new(0.5f);
    private readonly Component owner;
    private readonly Action? restart;
    private bool roundOver;
    private Routine? polling;

    /// <param name="restart">What the toy does once Continue is pressed (a new round, a new rack); nothing when null.</param>
    /// <param name="clickSound">Whether the press plays the button click.</param>
    /// <param name="polled">Whether the button shows by itself once the gate is open (checked every 0.5 s).</param>
    public ContinueGate(Component owner, SceneObject? continueBtn, GateKind kind, Action? restart = null, bool clickSound = true, bool polled = false)
    {
        this.owner = owner;
        this.continueBtn = continueBtn;
        this.restart = restart;
        Kind = kind;
        ClickSound = clickSound;
        Polled = polled;
        continueBtn?.SetActive(false);
    }

    public GateKind Kind { get; }
    public bool ClickSound { get; }
    public bool Polled { get; }

    /// <summary>The Continue button object.</summary>
    public SceneObject? continueBtn;
    /// <summary>Set once the timed gate's waiting time has passed; nothing sets it back.</summary>
    public bool isContinue;
    /// <summary>The running waiting routine.</summary>
    public Routine? waitContinueAds;

    public bool IsContinue => isContinue;

    /// <summary>True while the session controller's ad cooldown runs.</summary>
    public static bool Cooling => Mellox3DController.instance?.waittingAds ?? false;

    public bool IsShown => continueBtn?.ActiveSelf == true;

    /// <summary>True from a round's end until Continue starts the next one.</summary>
    public bool RoundOver => roundOver;

    /// <summary>
    /// Starts the gate with its toy: the timed wait, and for a polled gate the half-second check.
    /// The holder base calls it at the toy's start.
    /// </summary>
    public void Begin()
    {
        if (Kind == GateKind.Timed) WaitContinueAds();
        if (Polled && polling == null) polling = owner.StartRoutine(Poll());
    }

    /// <summary>Starts (or restarts) the timed gate's 30-second wait.</summary>
    public void WaitContinueAds()
    {
        isContinue = false;
        waitContinueAds?.Stop();
        waitContinueAds = owner.StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        int seconds = Mellox3DController.instance?.countTimerShowAds ?? 30;
        yield return new WaitSeconds(seconds);
        isContinue = true;
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return HalfSecond;
            if (IsOpen(Kind)) Show();
        }
    }

    /// <summary>Whether the gate would stop play now under a rule (its own kind, or another a toy's rule names).</summary>
    public bool IsOpen(GateKind rule) => rule switch
    {
        GateKind.Timed => !Cooling && isContinue,
        // a round-end gate stops play only once its round is over; in play a touch goes through
        GateKind.RoundEnd => roundOver,
        _ => !Cooling,
    };

    /// <summary>A check point (a touch, a drag step): when the gate is open, shows the button; true means drop the action.</summary>
    public bool StopAtPress() => StopAtPress(Kind);

    /// <summary>The check point under another rule than the gate's own kind (a toy whose drag checks the cooldown only).</summary>
    public bool StopAtPress(GateKind rule)
    {
        if (!IsOpen(rule)) return false;
        Show();
        return true;
    }

    /// <summary>
    /// A round is over: inside an ad cooldown the toy's restart runs at once; otherwise the button
    /// shows and the restart waits for its press.
    /// </summary>
    public void EndRound()
    {
        if (Cooling) { roundOver = false; restart?.Invoke(); return; }
        roundOver = true;
        Show();
    }

    public void Show()
    {
        if (continueBtn == null || continueBtn.ActiveSelf) return;
        continueBtn.SetActive(true);
        var w = continueBtn.GetComponent<Widget>();
        if (w == null) return;
        w.Alpha = 0;
        owner.Engine.Tweens.Fade(w, 1f, PlayerOptions.Transition(0.25f)).SetEase(Ease.OutQuad);
    }

    /// <summary>Hides the button without asking for an ad (a new board took the old round's place).</summary>
    public void Hide()
    {
        roundOver = false;
        continueBtn?.SetActive(false);
    }

    /// <summary>The press: the click (where the toy's rules have one), hide, ask for the interstitial, then the toy's restart.</summary>
    public void Press()
    {
        if (ClickSound) Audio.Play(AudioList.Btn, 1);
        Hide();
        Mellox3DController.instance?.showInterstitialAds();
        restart?.Invoke();
    }

    /// <summary>
    /// Takes the button away as a press would, without its click and without the restart (a picker
    /// change while Continue waits: the new board is the new round).
    /// </summary>
    public void PressIfShown()
    {
        if (!IsShown) return;
        Hide();
        Mellox3DController.instance?.showInterstitialAds();
    }

    /// <summary>Asks for an interstitial unless the ad cooldown runs (a toy with a Continue of its own, such as a match's end panel).</summary>
    public static void InterstitialUnlessCooling()
    {
        if (!Cooling) Mellox3DController.instance?.showInterstitialAds();
    }
}
