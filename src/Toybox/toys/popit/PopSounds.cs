using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>The pop sounds of the silicone boards, made once per process.</summary>
public static class PopSounds
{
    private static List<AudioClip>? clips;

    /// <summary>Three pops: a round "thwop", a brighter snap and a soft squishy pop.</summary>
    public static IReadOnlyList<AudioClip> Clips => clips ??= Make();

    private static List<AudioClip> Make()
    {
        var list = new List<AudioClip>();

        var a = Synth.Buffer(0.16f);
        Synth.Tone(a, 520, 170, 0.9f, 0.002f, 0.035f, harmonics: 0.15f);
        Synth.Noise(a, 0.35f, 0.0005f, 0.006f, 0.55f, seed: 11);
        Synth.Tone(a, 180, 140, 0.25f, 0.004f, 0.05f, startAt: 0.004f);
        list.Add(Synth.Finish("Pop Round", a, 0.78f));

        var b = Synth.Buffer(0.12f);
        Synth.Tone(b, 900, 300, 0.8f, 0.001f, 0.022f, harmonics: 0.1f);
        Synth.Noise(b, 0.45f, 0.0003f, 0.004f, 0.35f, seed: 23);
        list.Add(Synth.Finish("Pop Snap", b, 0.72f));

        var c = Synth.Buffer(0.2f);
        Synth.Tone(c, 380, 140, 0.85f, 0.003f, 0.05f, harmonics: 0.2f);
        Synth.Noise(c, 0.25f, 0.002f, 0.02f, 0.85f, seed: 37);
        list.Add(Synth.Finish("Pop Squish", c, 0.75f));

        return list;
    }
}
