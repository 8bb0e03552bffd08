using System.Collections;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The three kinds of Continue gate.</summary>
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
public sealed class ContinueGate
{
    private static readonly WaitSeconds HalfSecond = new(0.5f);
    private readonly Component owner;

    public ContinueGate(Component owner, SceneObject? continueBtn)
    {
        this.owner = owner;
        this.continueBtn = continueBtn;
        continueBtn?.SetActive(false);
    }

    /// <summary>The Continue button object.</summary>
    public SceneObject? continueBtn;
    /// <summary>Set once the waiting time has passed; nothing sets it back.</summary>
    public bool isContinue;
    /// <summary>The running waiting routine.</summary>
    public Routine? waitContinueAds;

    public bool IsContinue => isContinue;

    /// <summary>True while the session controller's ad cooldown runs.</summary>
    public static bool Cooling => Mellox3DController.instance?.waittingAds ?? false;

    public bool IsShown => continueBtn?.ActiveSelf == true;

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

    public bool IsOpen(GateKind kind) => kind switch
    {
        GateKind.Timed => !Cooling && isContinue,
        _ => !Cooling,
    };

    /// <summary>At a check point: shows the button when the gate is open. True means drop the action.</summary>
    public bool Check(GateKind kind)
    {
        if (!IsOpen(kind)) return false;
        Show();
        return true;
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

    public void Hide() => continueBtn?.SetActive(false);

    /// <summary>The press action: optional click sound, hide, ask for the interstitial, then the toy's own step.</summary>
    public void Press(bool clickSound, Action? then = null)
    {
        if (clickSound) Audio.Play(AudioList.Btn, 1);
        Hide();
        Mellox3DController.instance?.showInterstitialAds();
        then?.Invoke();
    }

    /// <summary>The polled gate: every 0.5 s, show the button when the gate is open.</summary>
    public IEnumerator CheckAndActiveAds(GateKind kind)
    {
        while (true)
        {
            yield return HalfSecond;
            if (IsOpen(kind)) Show();
        }
    }
}
