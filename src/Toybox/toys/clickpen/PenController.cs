using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.ClickPen;

/// <summary>
/// The click pen: a tap anywhere on the pen clicks it out (the button sinks, the tip slides out)
/// or back in, each way with its own click; the timed Continue gate is checked on every tap.
/// </summary>
public sealed class PenController : GatedToy<PenController>
{
    public const string PenOnFlag = "PenOn";

    public Transform? buttonPen, headPen;
    /// <summary>The button's and the tip's local positions (under the pen) in the two states.</summary>
    public Vector3 buttonOn, buttonOff, headOn, headOff;
    public bool isPenOn;
    public AudioSource? audioSource;
    public AudioClip? clickOut, clickIn;
    public ParticleSystem? inkSpark;

    private ClipPlayer? buttonClips, headClips;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        if (buttonPen != null) buttonClips = Clips(buttonPen, buttonOff, buttonOn, 0.025f);
        if (headPen != null) headClips = Clips(headPen, headOff, headOn, 0f);
    }

    /// <summary>
    /// The flag clip of one part: from its off pose to its on pose; the button dips past its on
    /// place first, as a real cam does.
    /// </summary>
    private static ClipPlayer Clips(Transform part, Vector3 off, Vector3 on, float dip)
    {
        part.LocalPosition = off;
        var down = on + (on - off) * (dip > 0 ? 0.6f : 0f);
        return part.SceneObject.AddComponent<ClipPlayer>().Add(new Clip(PenOnFlag,
            new ClipKey(0.04f, Position: dip > 0 ? down : on, Ease: Ease.OutQuad),
            new ClipKey(0.09f, Position: on, Ease: Ease.OutBack)));
    }

    /// <summary>A tap on the pen.</summary>
    public void Tap()
    {
        if (Gate.StopAtPress()) return;
        isPenOn = !isPenOn;
        if (audioSource != null)
        {
            var clip = isPenOn ? clickOut : clickIn;
            if (clip != null) audioSource.PlayOneShot(clip);
        }
        ToyFeedback.Tap();
        buttonClips?.SetFlag(PenOnFlag, isPenOn);
        headClips?.SetFlag(PenOnFlag, isPenOn);
        if (isPenOn && headPen != null && inkSpark != null)
            inkSpark.Play(headPen.TransformPoint(new Vector3(0, ClickPenScene.NibReach, 0)));
    }
}
