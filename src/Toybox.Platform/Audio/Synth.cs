using System.Collections.Concurrent;

namespace Toybox.Platform;

/// <summary>
/// A sound described as data: a length and layers mixed into one mono buffer, then faded at both
/// ends (so it neither starts nor stops with a click) and scaled to its peak. Recipes are made into
/// clips once, by <see cref="SoundBook"/>; the named recipes every toy uses live in
/// <see cref="SoundRecipes"/>.
/// </summary>
/// <param name="Loop">Layers that run past the end wrap around to the start, so the clip loops without a seam.</param>
public sealed record SoundRecipe(string Name, float Seconds, SoundLayer[] Layers, float Peak = 0.75f,
                                 int SampleRate = Synth.Rate, float FadeOut = 0.004f, bool Loop = false);

/// <summary>One voice of a recipe. Times are seconds from the start of the clip; levels are relative.</summary>
public abstract record SoundLayer
{
    public float At { get; init; }
    public float Level { get; init; } = 1f;
}

/// <summary>A sine whose pitch glides exponentially from one frequency to another, with a quick rise and an exponential decay; optional 2nd and 3rd harmonics.</summary>
public sealed record ToneLayer(float StartHz, float EndHz, float Attack, float Decay, float Harmonics = 0f) : SoundLayer;

/// <summary>Low-passed noise with a rise and an exponential decay: clicks, puffs, scrapes, the tick of a pop. Smoothing 0 is white, near 1 dull.</summary>
public sealed record NoiseLayer(float Attack, float Decay, float Smoothing, int Seed) : SoundLayer;

/// <summary>A struck bell or bar: a sine with one partial that dies faster than the fundamental.</summary>
public sealed record BellLayer(float Hz, float Decay, float Partial = 2f, float PartialLevel = 0.25f) : SoundLayer;

/// <summary>
/// A held tone: pitch gliding from start to end over the layer's length with a slow vibrato, odd and
/// even overtones, a soft swell in and a release at the end. Hums, drones, falling "lose" tones.
/// </summary>
public sealed record HeldLayer(float StartHz, float EndHz, float Length, float Attack, float Release,
                               float Vibrato = 0f, float VibratoHz = 5f, float Third = 0f, float Second = 0f) : SoundLayer;

/// <summary>A warm pad note of two detuned sines and an octave, with long swells.</summary>
public sealed record PadLayer(float Hz, float Length, float Swell = 1.2f, float Fade = 1.5f) : SoundLayer;

/// <summary>A music-box pluck: a sine with quickly fading upper partials.</summary>
public sealed record PluckLayer(float Hz, float Ring = 0.55f, float Length = 2.2f) : SoundLayer;

/// <summary>The one synthesiser: renders recipes into clips.</summary>
public static class Synth
{
    public const int Rate = 44100;
    private const float TwoPi = MathF.PI * 2f;

    public static AudioClip Render(SoundRecipe recipe)
    {
        int rate = recipe.SampleRate;
        var buf = new float[Math.Max(2, (int)(recipe.Seconds * rate))];
        foreach (var layer in recipe.Layers) Add(buf, rate, layer, recipe.Loop);
        if (!recipe.Loop) FadeEnds(buf, rate, recipe.FadeOut);
        Normalize(buf, recipe.Peak);
        return new AudioClip(recipe.Name, buf, rate);
    }

    private static void Add(float[] buf, int rate, SoundLayer layer, bool wrap)
    {
        int from = (int)MathF.Round(layer.At * rate);
        float level = layer.Level;
        switch (layer)
        {
            case ToneLayer t:
            {
                double phase = 0;
                float glideTime = MathF.Max(1e-4f, t.Decay * 4);
                for (int i = 0; ; i++)
                {
                    float time = (float)i / rate;
                    float env = Rise(time, t.Attack) * Decay(time, t.Attack, t.Decay);
                    if ((env < 1e-5f && time > t.Attack) || !Put(buf, from + i, wrap, out int k)) break;
                    float hz = t.StartHz * MathF.Pow(t.EndHz / t.StartHz, MathF.Min(1, time / glideTime));
                    phase += TwoPi * hz / rate;
                    float s = (float)Math.Sin(phase);
                    if (t.Harmonics > 0) s += t.Harmonics * (float)Math.Sin(phase * 2) + t.Harmonics * 0.5f * (float)Math.Sin(phase * 3);
                    buf[k] += s * env * level;
                }
                break;
            }
            case NoiseLayer n:
            {
                var rng = new Random(n.Seed);
                float lp = 0, a = Math.Clamp(1 - n.Smoothing, 0.01f, 1f);
                for (int i = 0; ; i++)
                {
                    float time = (float)i / rate;
                    float env = Rise(time, n.Attack) * Decay(time, n.Attack, n.Decay);
                    if ((env < 1e-5f && time > n.Attack) || !Put(buf, from + i, wrap, out int k)) break;
                    lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * a;
                    buf[k] += lp * env * level;
                }
                break;
            }
            case BellLayer b:
            {
                int length = (int)(b.Decay * 6f * rate);
                for (int i = 0; i < length && Put(buf, from + i, wrap, out int k); i++)
                {
                    float time = (float)i / rate;
                    float env = Rise(time, 0.003f) * MathF.Exp(-time / b.Decay);
                    float partial = b.PartialLevel * MathF.Sin(TwoPi * b.Hz * b.Partial * time) * MathF.Exp(-time / (b.Decay * 0.4f));
                    buf[k] += level * env * (MathF.Sin(TwoPi * b.Hz * time) + partial);
                }
                break;
            }
            case HeldLayer h:
            {
                int length = (int)(h.Length * rate);
                double phase = 0;
                for (int i = 0; i < length && Put(buf, from + i, wrap, out int k); i++)
                {
                    float time = (float)i / rate;
                    float hz = h.StartHz * MathF.Pow(h.EndHz / h.StartHz, time / h.Length) * (1f + h.Vibrato * MathF.Sin(TwoPi * h.VibratoHz * time));
                    phase += 2 * Math.PI * hz / rate;
                    float env = Rise(time, h.Attack) * (time > h.Length - h.Release ? Fall((h.Length - time) / h.Release) : 1f);
                    buf[k] += level * env * (float)(Math.Sin(phase) + h.Third * Math.Sin(3 * phase) + h.Second * Math.Sin(2 * phase));
                }
                break;
            }
            case PadLayer p:
            {
                int length = (int)(p.Length * rate);
                for (int i = 0; i < length && Put(buf, from + i, wrap, out int k); i++)
                {
                    float time = (float)i / rate;
                    float env = Rise(time, p.Swell) * (time > p.Length - p.Fade ? Fall((p.Length - time) / p.Fade) : 1f);
                    float v = MathF.Sin(TwoPi * p.Hz * time) + 0.6f * MathF.Sin(TwoPi * p.Hz * 1.004f * time + 1.3f) + 0.15f * MathF.Sin(TwoPi * 2f * p.Hz * time);
                    buf[k] += level * env * v;
                }
                break;
            }
            case PluckLayer p:
            {
                int length = (int)(p.Length * rate);
                for (int i = 0; i < length && Put(buf, from + i, wrap, out int k); i++)
                {
                    float time = (float)i / rate;
                    float v = MathF.Sin(TwoPi * p.Hz * time) * MathF.Exp(-time / p.Ring)
                              + 0.2f * MathF.Sin(TwoPi * 2f * p.Hz * time) * MathF.Exp(-time / (p.Ring * 0.4f))
                              + 0.08f * MathF.Sin(TwoPi * 4.1f * p.Hz * time) * MathF.Exp(-time / (p.Ring * 0.11f));
                    float env = Rise(time, 0.002f) * (time > p.Length - 0.2f ? Fall((p.Length - time) / 0.2f) : 1f);
                    buf[k] += level * env * v;
                }
                break;
            }
            default:
                throw new ArgumentException($"unknown sound layer {layer.GetType().Name}");
        }
    }

    /// <summary>Where sample i of a layer goes: its place in the buffer, wrapped for loops; false past the end.</summary>
    private static bool Put(float[] buf, int i, bool wrap, out int k)
    {
        if (wrap) { k = ((i % buf.Length) + buf.Length) % buf.Length; return i - k < buf.Length * 2; }
        k = i;
        return i >= 0 && i < buf.Length;
    }

    /// <summary>A raised-cosine rise from 0 to 1 over the given time.</summary>
    private static float Rise(float t, float time) => time <= 0 || t >= time ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / time);

    private static float Decay(float t, float attack, float decay) => MathF.Exp(-MathF.Max(0, t - attack) / MathF.Max(1e-4f, decay));

    /// <summary>A raised-cosine fall: 1 at x = 1, 0 at x = 0.</summary>
    private static float Fall(float x) => x <= 0 ? 0f : x >= 1 ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private static void FadeEnds(float[] s, int rate, float fadeOut)
    {
        int a = Math.Min(s.Length / 2, (int)(0.0015f * rate)), b = Math.Min(s.Length / 2, (int)(fadeOut * rate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= Fall((float)i / b);
        s[0] = 0; s[^1] = 0;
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

/// <summary>Clips made from recipes, once per recipe name for the whole process, safe from any thread.</summary>
public static class SoundBook
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new();

    /// <summary>
    /// The recipe's clip, shared by everyone who asks for it. Its samples are made on a worker thread
    /// from the first ask, so building a scene does not wait for its sounds; a clip played before
    /// they are made waits for them and still plays.
    /// </summary>
    public static AudioClip Clip(SoundRecipe recipe) =>
        clips.GetOrAdd(recipe.Name, _ => new Lazy<AudioClip>(() =>
        {
            var clip = new AudioClip(recipe.Name, () => Synth.Render(recipe).Samples, recipe.SampleRate);
            clip.MakeAhead();
            return clip;
        })).Value;

    /// <summary>A clip with its samples made on a worker thread: long clips (music) would hold up a frame.</summary>
    public static Task<AudioClip> ClipAsync(SoundRecipe recipe) => Task.Run(() => { var c = Clip(recipe); _ = c.Samples; return c; });

    public static IReadOnlyList<AudioClip> Clips(IEnumerable<SoundRecipe> recipes) => recipes.Select(Clip).ToList();
}
