namespace Toybox.Platform;

/// <summary>Small building blocks for sounds made in code: tones with pitch glides, noise, envelopes.</summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Adds a sine tone gliding exponentially from one pitch to another, shaped by attack and exponential decay.</summary>
    public static void Tone(float[] buf, float startHz, float endHz, float amplitude, float attack, float decay,
                            float startAt = 0f, float harmonics = 0f)
    {
        int start = (int)(startAt * Rate);
        double phase = 0;
        int n = buf.Length - start;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = MathF.Min(1, t / MathF.Max(1e-4f, decay * 4));
            float hz = startHz * MathF.Pow(endHz / startHz, k);
            phase += 2 * Math.PI * hz / Rate;
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-(t - MathF.Min(t, attack)) / MathF.Max(1e-4f, decay));
            if (env < 1e-5f && t > attack) break;
            float s = (float)Math.Sin(phase);
            if (harmonics > 0) s += harmonics * (float)Math.Sin(phase * 2) + harmonics * 0.5f * (float)Math.Sin(phase * 3);
            buf[start + i] += s * env * amplitude;
        }
    }

    /// <summary>Adds a burst of low-passed noise (a click, a puff, a knock).</summary>
    public static void Noise(float[] buf, float amplitude, float attack, float decay, float smoothing, int seed, float startAt = 0f)
    {
        var rng = new Random(seed);
        int start = (int)(startAt * Rate);
        float lp = 0;
        for (int i = start; i < buf.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-(t - MathF.Min(t, attack)) / MathF.Max(1e-4f, decay));
            if (env < 1e-5f && t > attack) break;
            float w = (float)(rng.NextDouble() * 2 - 1);
            lp += (w - lp) * Math.Clamp(1 - smoothing, 0.01f, 1f);
            buf[i] += lp * env * amplitude;
        }
    }

    /// <summary>Fades the first and last milliseconds so the clip starts and ends without a click, then scales its peak.</summary>
    public static AudioClip Finish(string name, float[] buf, float peak = 0.8f, float fadeMs = 3f)
    {
        int fade = Math.Min(buf.Length / 2, (int)(fadeMs / 1000f * Rate));
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return new AudioClip(name, buf, Rate);
    }
}
