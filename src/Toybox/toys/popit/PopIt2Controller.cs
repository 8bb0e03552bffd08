using System.Collections;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.PopIt;

/// <summary>The rainbow board: one board, and nine colours for the note pressed last.</summary>
public sealed class PopIt2Controller : ColouredPopBoard
{
    public static PopIt2Controller? instance;

    /// <summary>The last note whose lock-out ended.</summary>
    public PopIt2Note? lastTouchNote;

    protected override void SetInstance() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void AfterStart()
    {
        var b = continueBtn?.GetComponent<Button>();
        if (b != null) b.Clicked += OnClick_ContinueBtn;
    }

    public void Check(PopIt2Note note)
    {
        lastTouchNote = note;
        Check();
    }

    /// <summary>Turns over at once, always from the pose the board had when it started.</summary>
    public override IEnumerator Rotate()
    {
        rotating = true;
        Initialized();
        Board?.Rotate180(durationRotate);
        yield return new WaitSeconds(durationRotate);
        rotating = false;
    }

    public override void ChangeColor(Material material)
    {
        Audio.Play(AudioList.Btn, 1);
        var r = lastTouchNote?.Renderer;
        if (r != null && !lastTouchNote!.IsDestroyed) r.SharedMaterial = material;
    }


    public void OnClick_ContinueBtn()
    {
        Mellox3DController.instance?.showInterstitialAds();
        StartRoutine(Rotate());
        gate.Hide();
    }
}
