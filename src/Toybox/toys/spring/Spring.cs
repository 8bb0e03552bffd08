using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

/// <summary>
/// The coil between the two blocks: it sits halfway between them and squeezes through its blend
/// shape as they close (100 when they touch at the 0.9 minimum, 0 at a gap of 9.4). It also runs
/// the mode's polled, timed Continue gate; the blocks themselves are never gated.
/// </summary>
public sealed class Spring : GatedToy<Spring>
{
    public const float MinGap = 0.9f;
    public const float GapRange = 8.5f;

    /// <summary>Entry 0 the top block, entry 1 the bottom block.</summary>
    public SceneObject[] SpringBlock = new SceneObject[2];
    public MorphBlender? meshRenderer;

    // a let-go block sets the coil ringing for a moment: a small, fading bounce of its turns
    private float wobbleTime = -1;
    private bool wasHeld;
    public const float WobbleWeight = 7f;

    public SceneObject? ContinueButton => continueBtn;
    public bool isContinue => Gate.isContinue;
    public Routine? waitContinueAds => Gate.waitContinueAds;

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    private static bool IsHeld(SceneObject block) => block.GetComponent<SpringBlockBase>()?.isTouch == true;

    public void WaitContinueAds() => Gate.WaitContinueAds();

    public void Continue() => OnClick_ContinueBtn();

    protected override void Update()
    {
        if (SpringBlock[0] == null || SpringBlock[1] == null) return;
        float top = SpringBlock[0].Transform.Position.Y, bottom = SpringBlock[1].Transform.Position.Y;
        Transform.Position = new Vector3(0, (top + bottom) / 2, 0);
        float gap = top - bottom;
        bool held = IsHeld(SpringBlock[0]) || IsHeld(SpringBlock[1]);
        if (wasHeld && !held) wobbleTime = 0;
        wasHeld = held;
        float wobble = 0;
        if (wobbleTime >= 0 && !held)
        {
            wobbleTime += Time.DeltaTime;
            wobble = WobbleWeight * MathF.Exp(-wobbleTime * 4f) * MathF.Sin(wobbleTime * 26f);
            if (wobbleTime > 1.2f) wobbleTime = -1;
        }
        meshRenderer?.SetBlendShapeWeight(0, 100 - 100 * (gap - MinGap) / GapRange + wobble);
    }
}
