using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>A push button of the cube: in and slowly out again, one press at a time (refused while the gate is open).</summary>
public sealed class ButtonObj : Component, IPointerDownHandler
{
    public const string Move = "Move";
    public AudioSource? adisrc;
    public ClipPlayer? clips;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (FidgetCubeController.instance is { Refusing: true } || clips == null || clips.IsPlaying) return;
        adisrc?.Play();
        ToyFeedback.Tap();
        clips.Trigger(Move);
    }

    /// <summary>In to 0.85 of its height over 0.3 s, held 0.6 s, out over 1 s, then a second's rest.</summary>
    public static Clip Press() => new(Move,
        new ClipKey(0.3f, Scale: new Vector3(1, 1, 0.85f), Ease: Ease.OutQuad),
        new ClipKey(0.9f, Scale: new Vector3(1, 1, 0.85f)),
        new ClipKey(1.9f, Scale: Vector3.One, Ease: Ease.InOutSine),
        new ClipKey(2.9f, Scale: Vector3.One));
}
