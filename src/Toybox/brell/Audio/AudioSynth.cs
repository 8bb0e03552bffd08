using Toybox.Platform;

namespace Brell;

/// <summary>
/// The clips of the audio catalogue, from the app's named sounds: a soft button pop, a bright
/// victory arpeggio, a two-tone alert chime, a soft falling lose tone and a quiet music-box loop for
/// the background. Clips are made once per process and shared.
/// </summary>
public static class AudioSynth
{
    public const float MusicLoopSeconds = SoundRecipes.MusicLoopSeconds;

    private static readonly Lazy<Task<AudioClip>> music = new(() => SoundBook.ClipAsync(SoundRecipes.Music));

    public static AudioClip Btn => SoundBook.Clip(SoundRecipes.Button);
    public static AudioClip Victory => SoundBook.Clip(SoundRecipes.Victory);
    public static AudioClip Alert => SoundBook.Clip(SoundRecipes.Alert);
    public static AudioClip Lose => SoundBook.Clip(SoundRecipes.Lose);
    public static AudioClip MusicLoop => music.Value.GetAwaiter().GetResult();

    /// <summary>The music loop, made on a worker thread: it takes long enough to hold up the first frame.</summary>
    public static Task<AudioClip> MusicLoopAsync => music.Value;

    /// <summary>The catalogue rows, one per identifier of <see cref="AudioList"/>, in identifier order.</summary>
    public static List<AudioInfo> Catalogue() => new()
    {
        new AudioInfo("Victory", Victory),
        new AudioInfo("Btn", Btn),
        new AudioInfo("Alert", Alert),
        new AudioInfo("Lose", Lose),
    };
}
