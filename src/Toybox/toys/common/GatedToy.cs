using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The base of every toy controller: its static <c>instance</c> (the latest one that woke), and
/// the Continue gate of the kind its rules name over the stage's Continue button, started with the
/// toy and bound to the button's press. <see cref="ToyScene.Controller{T}"/> makes it and hands it
/// the button.
/// </summary>
/// <remarks>
/// A toy says its gate with <see cref="GateKind"/> (and <see cref="PolledGate"/>,
/// <see cref="ContinueClickSound"/>), what Continue does after the ad with <see cref="Restart"/>, and
/// then only uses the gate's verbs: <c>Gate.StopAtPress()</c> at a touch, <c>Gate.EndRound()</c> when
/// a round is over.
/// </remarks>
public abstract class GatedToy<T> : Component, IContinueHolder where T : GatedToy<T>
{
    public static T? instance;

    public SceneObject? continueBtn;
    SceneObject? IContinueHolder.ContinueButton { get => continueBtn; set => continueBtn = value; }
    private ContinueGate? gate;
    private Action? restart;

    /// <summary>The toy's Continue gate (made when the toy wakes).</summary>
    public ContinueGate Gate => gate ??= MakeGate();

    /// <summary>When the toy's gate opens.</summary>
    protected abstract GateKind GateKind { get; }

    /// <summary>Whether the button shows by itself once the gate is open, checked every half second.</summary>
    protected virtual bool PolledGate => false;

    /// <summary>Whether pressing Continue plays the button click.</summary>
    protected virtual bool ContinueClickSound => true;

    /// <summary>What Continue does after asking for the ad (and a round's end inside a cooldown): nothing unless the toy says.</summary>
    protected virtual void Restart() { }

    /// <summary>Whether the timed wait has run out (for tests and the toy's own readout; the gate's verbs decide).</summary>
    public bool IsContinue => Gate.IsContinue;

    private ContinueGate MakeGate() => new(this, continueBtn, GateKind, restart ??= Restart, ContinueClickSound, PolledGate);

    protected override void Awake()
    {
        instance = (T)this;
        gate = MakeGate();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Gate.Begin();
        var b = continueBtn?.GetComponent<Button>();
        if (b != null) b.Clicked += OnClick_ContinueBtn;
    }

    /// <summary>The Continue button's press.</summary>
    public void OnClick_ContinueBtn() => Gate.Press();
}
