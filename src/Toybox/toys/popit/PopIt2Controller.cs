using System.Collections;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.PopIt;

/// <summary>The rainbow board: one board, and nine colours for the note pressed last.</summary>
public sealed class PopIt2Controller : PopBoardController
{
    public static PopIt2Controller? instance;

    public List<Material> materials = new();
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

    public void ChangeColor(Material material)
    {
        Audio.Play(AudioList.Btn, 1);
        var r = lastTouchNote?.Renderer;
        if (r != null && !lastTouchNote!.IsDestroyed) r.SharedMaterial = material;
    }

    public void OnClick_Color_0_Btn() => ChangeColor(materials[0]);
    public void OnClick_Color_1_Btn() => ChangeColor(materials[1]);
    public void OnClick_Color_2_Btn() => ChangeColor(materials[2]);
    public void OnClick_Color_3_Btn() => ChangeColor(materials[3]);
    public void OnClick_Color_4_Btn() => ChangeColor(materials[4]);
    public void OnClick_Color_5_Btn() => ChangeColor(materials[5]);
    public void OnClick_Color_6_Btn() => ChangeColor(materials[6]);
    public void OnClick_Color_7_Btn() => ChangeColor(materials[7]);
    public void OnClick_Color_8_Btn() => ChangeColor(materials[8]);

    public void OnClick_ContinueBtn()
    {
        Mellox3DController.instance?.showInterstitialAds();
        StartRoutine(Rotate());
        gate.Hide();
    }
}
