using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>A note of the rainbow board; the last one pressed takes the next colour picked.</summary>
public sealed class PopIt2Note : PopNoteBase
{
    public override void OnTouch()
    {
        var c = PopIt2Controller.instance;
        if (!canTouch || c == null) return;
        canTouch = false;
        FlipDepth(0.3f);
        ToyFeedback.Tap();
        c.PlayAudio();
        LockOut();
    }

    protected override IPopBoard? Controller => PopIt2Controller.instance;

    protected override void Counted(IPopBoard c) => ((PopIt2Controller)c).Check(this);

    public MeshRenderer? Renderer => RendererOf(this);
}
