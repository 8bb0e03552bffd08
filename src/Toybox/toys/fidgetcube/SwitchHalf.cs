/*
 * A press turns the parent of the pressed object, not the object itself, to the angles its
 * subclass's constructor sets, so both halves steer one shared rotation.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>One half of the rocker switch: a press tips the switch its way.</summary>
public class SwitchHalf : Component, IPointerDownHandler
{
    public AudioSource? adisrc;
    public Vector3 angles;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        var sw = Transform.Parent;
        if (sw == null) return;
        // A turn from an earlier press may still be running on the same parent.
        Engine.Tweens.KillFor(sw);
        Engine.Tweens.RotateLocal(sw, MathUtil.FromEuler(angles), 0.5f).SetEase(Ease.OutBack);
        adisrc?.Play();
        ToyFeedback.Tap();
    }
}
