using Toybox.Platform;

namespace Brell;

/// <summary>
/// The sounds of the audio catalogue, made in code: a soft button pop, a bright victory arpeggio, a
/// two-tone alert chime, a soft falling lose tone and a quiet music-box loop for the background.
/// Every clip starts and ends at silence and peaks well below full scale. Clips are made once per
/// process and shared.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;
    /// <summary>The music loop is soft and low, so half the rate keeps it small without loss.</summary>
    public const int MusicSampleRate = 22050;
    public const float MusicLoopSeconds = 12f;

    private const float TwoPi = MathF.PI * 2f;

    private static readonly Lazy<AudioClip> btn = new(MakeBtn);
    private static readonly Lazy<AudioClip> victory = new(MakeVictory);
    private static readonly Lazy<AudioClip> alert = new(MakeAlert);
    private static readonly Lazy<AudioClip> lose = new(MakeLose);
    private static readonly Lazy<Task<AudioClip>> music = new(() => Task.Run(MakeMusicLoop));

    public static AudioClip Btn => btn.Value;
    public static AudioClip Victory => victory.Value;
    public static AudioClip Alert => alert.Value;
    public static AudioClip Lose => lose.Value;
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

    // A rounded pop: a sine that drops quickly in pitch, a tiny filtered-noise tick at the front,
    // and an envelope that rises and falls smoothly so neither end clicks.
    private static AudioClip MakeBtn()
    {
        int n = (int)(0.06f * SampleRate);
        var s = new float[n];
        var noise = new Random(5);
        float phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = 380f + 720f * MathF.Exp(-t / 0.012f);
            phase += TwoPi * f / SampleRate;
            float env = Rise(t, 0.0015f) * MathF.Exp(-t / 0.018f);
            float tone = MathF.Sin(phase) * env;
            lp += 0.35f * ((float)noise.NextDouble() * 2f - 1f - lp);
            float tick = t < 0.004f ? lp * Rise(t, 0.0005f) * Sq(1f - t / 0.004f) * 0.18f : 0f;
            s[i] = tone + tick;
        }
        FadeEnds(s, SampleRate, 0f, 0.008f);
        Normalize(s, 0.6f);
        return new AudioClip("Btn", s, SampleRate);
    }

    // C E G C, one after another, each a small bell that rings on under the next.
    private static AudioClip MakeVictory()
    {
        var s = new float[(int)(1.1f * SampleRate)];
        float[] notes = { 523.25f, 659.26f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            AddBell(s, SampleRate, 0.09f * k, notes[k], last ? 0.42f : 0.24f, 1f, harmonic: 2f, harmonicLevel: 0.25f);
        }
        FadeEnds(s, SampleRate, 0f, 0.03f);
        Normalize(s, 0.7f);
        return new AudioClip("Victory", s, SampleRate);
    }

    // A high tone, then a lower one: a door-chime with a faint inharmonic shimmer.
    private static AudioClip MakeAlert()
    {
        var s = new float[(int)(0.85f * SampleRate)];
        AddBell(s, SampleRate, 0f, 880f, 0.26f, 1f, harmonic: 2.76f, harmonicLevel: 0.3f);
        AddBell(s, SampleRate, 0.18f, 659.26f, 0.3f, 0.9f, harmonic: 2.76f, harmonicLevel: 0.3f);
        FadeEnds(s, SampleRate, 0f, 0.04f);
        Normalize(s, 0.65f);
        return new AudioClip("Alert", s, SampleRate);
    }

    // A mellow tone gliding down an octave with a slow vibrato, swelling in and fading away.
    private static AudioClip MakeLose()
    {
        float length = 0.9f;
        var s = new float[(int)(length * SampleRate)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float glide = t / length;
            float f = 392f * MathF.Pow(0.5f, glide) * (1f + 0.006f * MathF.Sin(TwoPi * 5f * t));
            phase += TwoPi * f / SampleRate;
            float env = Rise(t, 0.03f) * (t > length - 0.35f ? Fall((length - t) / 0.35f) : 1f);
            s[i] = (MathF.Sin(phase) + 0.15f * MathF.Sin(3f * phase) + 0.05f * MathF.Sin(2f * phase)) * env;
        }
        FadeEnds(s, SampleRate, 0f, 0.01f);
        Normalize(s, 0.5f);
        return new AudioClip("Lose", s, SampleRate);
    }

    // Four slow chords of a warm pad with a music-box arpeggio over them. Every note is written
    // around the end of the buffer back to its start, so the loop has no seam.
    private static AudioClip MakeMusicLoop()
    {
        int rate = MusicSampleRate;
        var s = new float[(int)(MusicLoopSeconds * rate)];
        float chordLength = MusicLoopSeconds / 4f;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f, 493.88f }, // C E G B
            new[] { 220.00f, 261.63f, 329.63f, 392.00f }, // A C E G
            new[] { 174.61f, 220.00f, 261.63f, 329.63f }, // F A C E
            new[] { 196.00f, 246.94f, 293.66f, 329.63f }, // G B D E
        };
        int[] pattern = { 0, 1, 2, 3, 2, 1 };
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordLength;
            foreach (float f in chords[c]) AddPadNote(s, rate, start - 0.6f, chordLength + 1.4f, f, 0.07f);
            AddPadNote(s, rate, start - 0.6f, chordLength + 1.4f, chords[c][0] / 2f, 0.06f);
            float step = chordLength / pattern.Length;
            for (int k = 0; k < pattern.Length; k++)
                AddPluck(s, rate, start + k * step, chords[c][pattern[k]] * 2f, k == 0 ? 0.13f : 0.1f);
        }
        Normalize(s, 0.3f);
        return new AudioClip("Music", s, rate);
    }

    private static void AddBell(float[] s, int rate, float start, float f, float decay, float level, float harmonic, float harmonicLevel)
    {
        int from = (int)(start * rate);
        int length = Math.Min(s.Length - from, (int)(decay * 6f * rate));
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / rate;
            float env = Rise(t, 0.003f) * MathF.Exp(-t / decay);
            float partial = harmonicLevel * MathF.Sin(TwoPi * f * harmonic * t) * MathF.Exp(-t / (decay * 0.4f));
            s[from + i] += level * env * (MathF.Sin(TwoPi * f * t) + partial);
        }
    }

    private static void AddPadNote(float[] s, int rate, float start, float length, float f, float level)
    {
        int n = (int)(length * rate);
        int from = (int)MathF.Round(start * rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = Rise(t, 1.2f) * (t > length - 1.5f ? Fall((length - t) / 1.5f) : 1f);
            float v = MathF.Sin(TwoPi * f * t) + 0.6f * MathF.Sin(TwoPi * f * 1.004f * t + 1.3f) + 0.15f * MathF.Sin(TwoPi * 2f * f * t);
            s[Wrap(from + i, s.Length)] += level * env * v;
        }
    }

    private static void AddPluck(float[] s, int rate, float start, float f, float level)
    {
        int n = (int)(2.2f * rate);
        int from = (int)MathF.Round(start * rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float v = MathF.Sin(TwoPi * f * t) * MathF.Exp(-t / 0.55f)
                      + 0.2f * MathF.Sin(TwoPi * 2f * f * t) * MathF.Exp(-t / 0.22f)
                      + 0.08f * MathF.Sin(TwoPi * 4.1f * f * t) * MathF.Exp(-t / 0.06f);
            float env = Rise(t, 0.002f) * (t > 2.0f ? Fall((2.2f - t) / 0.2f) : 1f);
            s[Wrap(from + i, s.Length)] += level * env * v;
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>A raised-cosine rise from 0 to 1 over the given time.</summary>
    private static float Rise(float t, float time) => t >= time ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / time);

    /// <summary>A raised-cosine fall: 1 at x = 1, 0 at x = 0.</summary>
    private static float Fall(float x) => x <= 0 ? 0f : x >= 1 ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private static float Sq(float x) => x * x;

    private static void FadeEnds(float[] s, int rate, float fadeIn, float fadeOut)
    {
        int a = (int)(fadeIn * rate), b = (int)(fadeOut * rate);
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= Rise((float)i / rate, fadeIn);
        for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= Fall((float)i / b);
        if (s.Length > 0) { s[0] = 0; s[^1] = 0; }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
