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

    /// <summary>A soft pulsing ring around the note that takes the next colour.</summary>
    public SceneObject? colourTarget;

    public void Check(PopIt2Note note)
    {
        lastTouchNote = note;
        ShowColourTarget();
        Check();
    }

    private void ShowColourTarget()
    {
        if (colourTarget == null || lastTouchNote == null || lastTouchNote.IsDestroyed) return;
        // beside the note rather than under it: a pressed note's depth is turned inside out
        var note = lastTouchNote.Transform;
        colourTarget.Transform.SetParent(note.Parent);
        var p = note.LocalPosition;
        colourTarget.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, BoardDesign.Depth / 2 + 0.012f);
        colourTarget.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        colourTarget.SetActive(true);
    }

    /// <summary>Turns over at once, always from the pose the board had when it started.</summary>
    public override void Rotate() => TurnOver();

    protected override void Landed() => rotating = false;

    public override void ChangeColor(Material material)
    {
        Audio.Play(AudioList.Btn, 1);
        var r = lastTouchNote?.Renderer;
        if (r != null && !lastTouchNote!.IsDestroyed) r.SharedMaterial = material;
    }


    public void OnClick_ContinueBtn() => PressContinue(clickSound: false);
}
