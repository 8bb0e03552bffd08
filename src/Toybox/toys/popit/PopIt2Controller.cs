using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The rainbow board: one board, and nine colours for the note pressed last.</summary>
public sealed class PopIt2Controller : ColouredPopBoard<PopIt2Controller>
{
    /// <summary>The last note whose lock-out ended.</summary>
    public PopIt2Note? lastTouchNote;

    /// <summary>A soft pulsing ring around the note that takes the next colour.</summary>
    public SceneObject? colourTarget;

    protected override bool ContinueClickSound => false;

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
        colourTarget.Transform.LocalPosition = new Vector3(p.X, p.Y, BoardDesign.Depth / 2 + 0.012f);
        colourTarget.Transform.LocalRotation = Quaternion.Identity;
        colourTarget.SetActive(true);
    }

    /// <summary>Turns over at once, always from the pose the board had when it started.</summary>
    public override void Rotate() => TurnOver();

    protected override void Landed() => rotating = false;

    public override void ChangeColor(Material material)
    {
        var r = lastTouchNote?.Renderer;
        if (r != null && !lastTouchNote!.IsDestroyed) r.SharedMaterial = material;
    }
}
