/*
 * Synthesises the flat toys' sound effects in code and keeps each finished clip for the life of
 * the process. Each sound has a private Lazy recipe and a public property that reads it: the first
 * read runs the recipe, later reads return the same AudioClip object, so callers share it. The
 * short effects layer tones and noise into one buffer and pass it to Synth.Finish, while the
 * looping hum computes its own samples. The recipes don't depend on each other, so they can be
 * read in any order.
 */
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Sounds of the flat toys (drawing, wiping, tap targets, spinner), synthesised once on first use.
/// </summary>
public static class FlatToySounds
{
    private static readonly Lazy<AudioClip> tick = new(() =>
    {
        var b = Synth.Buffer(0.07f);
        Synth.Tone(b, 1500, 900, 0.6f, 0.001f, 0.012f);
        Synth.Noise(b, 0.25f, 0.0003f, 0.004f, 0.4f, seed: 3);
        return Synth.Finish("Soft Tick", b, 0.55f);
    });

    private static readonly Lazy<AudioClip> scribble = new(() =>
    {
        var b = Synth.Buffer(0.16f);
        Synth.Noise(b, 0.7f, 0.01f, 0.05f, 0.2f, seed: 17);
        // This layer starts later than the first, at 0.05, so the two bursts are staggered inside
        // one buffer.
        Synth.Noise(b, 0.4f, 0.005f, 0.03f, 0.6f, seed: 19, startAt: 0.05f);
        return Synth.Finish("Pencil Scribble", b, 0.35f, fadeMs: 8);
    });

    private static readonly Lazy<AudioClip> squeak = new(() =>
    {
        var b = Synth.Buffer(0.22f);
        Synth.Tone(b, 1100, 1500, 0.5f, 0.02f, 0.06f, harmonics: 0.25f);
        Synth.Noise(b, 0.35f, 0.02f, 0.08f, 0.75f, seed: 29);
        return Synth.Finish("Glass Squeak", b, 0.4f, fadeMs: 10);
    });

    private static readonly Lazy<AudioClip> petal = new(() =>
    {
        var b = Synth.Buffer(0.45f);
        Synth.Noise(b, 0.5f, 0.06f, 0.12f, 0.9f, seed: 41);
        Synth.Tone(b, 660, 520, 0.45f, 0.004f, 0.09f);
        // Both pitch arguments are 1.5 times those of the tone above (990 to 660, 780 to 520);
        // change the pairs together to keep that interval.
        Synth.Tone(b, 990, 780, 0.2f, 0.004f, 0.07f, startAt: 0.01f);
        return Synth.Finish("Petal Drop", b, 0.6f, fadeMs: 10);
    });

    private static readonly Lazy<AudioClip> balloonPop = new(() =>
    {
        var b = Synth.Buffer(0.3f);
        Synth.Noise(b, 1f, 0.0004f, 0.03f, 0.15f, seed: 53);
        Synth.Noise(b, 0.6f, 0.001f, 0.08f, 0.85f, seed: 59);
        Synth.Tone(b, 160, 60, 0.6f, 0.002f, 0.05f);
        return Synth.Finish("Balloon Pop", b, 0.85f);
    });

    private static readonly Lazy<AudioClip> bubble = new(() =>
    {
        var b = Synth.Buffer(0.25f);
        Synth.Tone(b, 320, 1100, 0.7f, 0.004f, 0.05f);
        Synth.Tone(b, 420, 1300, 0.4f, 0.004f, 0.04f, startAt: 0.07f);
        return Synth.Finish("Bubble Splash", b, 0.6f);
    });

    private static readonly Lazy<AudioClip> bulbOff = new(() =>
    {
        var b = Synth.Buffer(0.3f);
        Synth.Noise(b, 0.6f, 0.0003f, 0.006f, 0.3f, seed: 61);
        Synth.Tone(b, 2400, 2200, 0.35f, 0.001f, 0.06f);
        Synth.Tone(b, 420, 200, 0.4f, 0.002f, 0.05f);
        return Synth.Finish("Bulb Off", b, 0.6f);
    });

    private static readonly Lazy<AudioClip> glassClink = new(() =>
    {
        var b = Synth.Buffer(0.35f);
        Synth.Tone(b, 3100, 3050, 0.5f, 0.0008f, 0.05f);
        Synth.Tone(b, 4700, 4650, 0.3f, 0.0008f, 0.035f);
        Synth.Noise(b, 0.2f, 0.0002f, 0.003f, 0.2f, seed: 67);
        return Synth.Finish("Glass Clink", b, 0.45f);
    });

    private static readonly Lazy<AudioClip> hum = new(MakeHum);

    public static AudioClip Tick => tick.Value;
    public static AudioClip Scribble => scribble.Value;
    public static AudioClip Squeak => squeak.Value;
    public static AudioClip Petal => petal.Value;
    public static AudioClip BalloonPop => balloonPop.Value;
    public static AudioClip Bubble => bubble.Value;
    public static AudioClip BulbOff => bulbOff.Value;
    public static AudioClip GlassClink => glassClink.Value;
    /// <summary>A seamless one-second loop: a low bearing hum with a soft whirr.</summary>
    public static AudioClip SpinnerHum => hum.Value;

    private static AudioClip MakeHum()
    {
        const int rate = Synth.Rate;
        var b = new float[rate]; // exactly one second: every partial below completes whole cycles
        for (int i = 0; i < b.Length; i++)
        {
            // The cast keeps the division fractional; in integers every t would be 0 and the clip
            // silent. t stops one sample short of 1, so the loop doesn't play its starting point
            // twice.
            double t = i / (double)rate;
            // Swings the loudness between 0.5 and 1, twelve times a second. The rate must stay a
            // whole number: 12.5 would end half a cycle out and jump at the seam.
            double whirr = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 12 * t);
            double s = Math.Sin(2 * Math.PI * 110 * t) * 0.55 + Math.Sin(2 * Math.PI * 220 * t) * 0.25
                     + Math.Sin(2 * Math.PI * 330 * t) * 0.12 + Math.Sin(2 * Math.PI * 880 * t) * 0.05;
            // The weights above add up to 0.97, so samples stay within about ±0.485.
            b[i] = (float)(s * whirr * 0.5);
        }
        return new AudioClip("Spinner Hum", b, rate);
    }
}
