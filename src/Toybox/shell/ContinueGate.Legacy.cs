using System.Collections;
using Toybox.Platform;

namespace Toybox.Shell;

// Transitional forms of the gate while the toys move to its verbs; removed once none is left.
public sealed partial class ContinueGate
{
    public ContinueGate(Component owner, SceneObject? continueBtn) : this(owner, continueBtn, GateKind.Timed) { }

    public bool Check(GateKind kind) => StopAtPress(kind);

    public void Press(bool clickSound, Action? then = null)
    {
        if (clickSound) Brell.Audio.Play(Brell.AudioList.Btn, 1);
        Hide();
        Mellox3DController.instance?.showInterstitialAds();
        then?.Invoke();
    }

    public IEnumerator CheckAndActiveAds(GateKind kind)
    {
        while (true)
        {
            yield return HalfSecond;
            if (IsOpen(kind)) Show();
        }
    }
}
