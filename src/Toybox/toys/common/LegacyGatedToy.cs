using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The frame of a toy controller with a Continue gate: its static <c>instance</c> (the latest one
/// that woke), the gate over its Continue button, and the button bound to the press handler.
/// </summary>
public abstract class LegacyGatedToy<T> : Component where T : LegacyGatedToy<T>
{
    public static T? instance;

    public SceneObject? continueBtn;
    public ContinueGate gate = null!;

    protected override void Awake()
    {
        instance = (T)this;
        gate = new ContinueGate(this, continueBtn);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var b = continueBtn?.GetComponent<Button>();
        if (b != null) b.Clicked += OnClick_ContinueBtn;
    }

    /// <summary>The Continue button's press.</summary>
    public abstract void OnClick_ContinueBtn();
}
