using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.StressCube;

/// <summary>The knob: clicks when grasped and turns with the finger's sideways travel.</summary>
public sealed class XoayControl : CubeControl
{
    public AudioClip? audioClip;

    protected override void Began()
    {
        if (audioSource != null && audioClip != null) audioSource.PlayOneShot(audioClip);
        ToyFeedback.Tap();
    }

    protected override void Moved() => TurnZ(-direction.X * Speed);
}
