using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>The click of a hard contact: vibration and loudness grow with the speed of the hit.</summary>
public static class ImpactSound
{
    /// <summary>Loud enough to hear a light tap over the mixer's headroom.</summary>
    public const float OneShotScale = 0.4f;

    public static void Play<T>(T self, in Collision c, RigidBody? body, AudioSource? source, AudioClip? clip) where T : Component
    {
        if (c.Tag == "Floor" && c.RelativeSpeed < 0.6f) return; // rolling along, not a hit
        if (!ContactOnce.ShouldAnswer(self, c.Other)) return;
        float s = c.RelativeSpeed; // the speed of the hit, before the bounce took any of it
        long ms = (long)(s * 20);
        if (ms > 0) Vibration.Vibrate(ms);
        if (source == null || clip == null) return;
        source.Volume = Math.Clamp(s, 0, 1);
        source.PlayOneShot(clip, OneShotScale);
    }
}
