using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The pop sounds of the silicone boards, made once per process.</summary>
public static class PopSounds
{
    /// <summary>Three pops: a round "thwop", a brighter snap and a soft squishy pop.</summary>
    public static IReadOnlyList<AudioClip> Clips => SoundBook.Clips(SoundRecipes.Pops);
}
