using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>The small things every toy does on a touch: vibrate, pop at a random pitch.</summary>
public static class ToyFeedback
{
    public const long TapVibrationMs = 40;

    public static void Tap() => Vibration.Vibrate(TapVibrationMs);

    /// <summary>Picks one clip uniformly when there are several, sets a random pitch from 0.5 to 1.5 and plays it.</summary>
    public static void PlayAtRandomPitch(AudioSource source, IReadOnlyList<AudioClip> clips)
    {
        if (clips.Count == 0) return;
        var clip = clips.Count > 1 ? clips[Rng.Range(0, clips.Count)] : clips[0];
        source.Pitch = Rng.Range(0.5f, 1.5f);
        source.PlayOneShot(clip);
    }
}
