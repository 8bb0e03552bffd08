using Toybox.Platform;

namespace Toybox.Window.Audio;

/// <summary>
/// Software mixer: a fixed set of voices (clip, volume, pitch, loop) summed into mono float frames
/// and passed through a soft limiter. Pure code with no device behind it, so the host can feed a
/// sound card with it or, without one, just let the voices run out in time.
/// </summary>
public sealed class Mixer
{
    public const int DefaultMaxVoices = 48;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public double Position;     // in clip samples
        public float Volume;        // target volume
        public float CurrentVolume; // ramped toward the target per block, so changes do not click
        public float Pitch;
        public bool Loop;
        public bool Stopping;       // fading out after Stop; no longer counts as playing
        public long Started;
    }

    private readonly Voice[] voices;
    private int nextId;
    private long startCounter;
    private float envelope;

    public Mixer(int sampleRate = 44100, int maxVoices = DefaultMaxVoices)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        voices = new Voice[Math.Max(1, maxVoices)];
    }

    public int SampleRate { get; }
    /// <summary>Level above which the limiter starts to bend the signal.</summary>
    public float LimiterThreshold { get; set; } = 0.8f;
    public bool Paused { get; set; }

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Id != 0 && !voices[i].Stopping) n++;
            return n;
        }
    }

    /// <summary>Starts a voice and returns its id (never 0). When every slot is busy the oldest one-shot gives way.</summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot = FreeSlot();
        if (++nextId <= 0) nextId = 1;
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0, 0, 1);
        voices[slot] = new Voice
        {
            Id = nextId, Clip = clip, Position = 0, Volume = volume, CurrentVolume = volume,
            Pitch = SanePitch(pitch), Loop = loop && clip.Samples.Length > 0, Started = ++startCounter,
        };
        if (clip.Samples.Length == 0) voices[slot].Id = 0; // nothing to play: it is over at once
        return nextId;
    }

    public void Stop(int id)
    {
        int i = Find(id);
        if (i < 0) return;
        voices[i].Stopping = true;
        voices[i].Volume = 0;
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = default;
    }

    public void SetVoice(int id, float volume, float pitch)
    {
        int i = Find(id);
        if (i < 0 || voices[i].Stopping) return;
        voices[i].Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0, 0, 1);
        voices[i].Pitch = SanePitch(pitch);
    }

    public bool IsPlaying(int id)
    {
        int i = Find(id);
        return i >= 0 && !voices[i].Stopping;
    }

    /// <summary>Moves every voice on by a number of output frames without producing sound (no device).</summary>
    public void Advance(int frames)
    {
        if (Paused || frames <= 0) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Id == 0) continue;
            if (v.Stopping) { v = default; continue; }
            int len = v.Clip.Samples.Length;
            v.Position += frames * Step(v);
            if (v.Position >= len)
            {
                if (v.Loop) v.Position %= len;
                else v = default;
            }
        }
    }

    /// <summary>Mixes the next frames into the buffer (overwriting it). While paused it writes silence.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (Paused || output.Length == 0) return;
        int n = output.Length;
        float invN = 1f / n;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Id == 0) continue;
            var samples = v.Clip.Samples;
            int len = samples.Length;
            double step = Step(v);
            double pos = v.Position;
            float vol = v.CurrentVolume, target = v.Volume;
            float dv = (target - vol) * invN;
            bool ended = false;
            for (int k = 0; k < n; k++)
            {
                if (pos >= len)
                {
                    if (!v.Loop) { ended = true; break; }
                    pos -= len;
                    if (pos >= len) pos %= len;
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                float s1 = i1 < len ? samples[i1] : (v.Loop ? samples[0] : 0f);
                float s = samples[i0] + (s1 - samples[i0]) * frac;
                vol += dv;
                output[k] += s * vol;
                pos += step;
            }
            v.Position = pos;
            v.CurrentVolume = target;
            if (ended || (v.Stopping)) v = default;
        }
        Limit(output);
    }

    /// <summary>
    /// Peak limiter with instant attack and a slow release, then a soft knee above the threshold;
    /// the result never leaves [-1, 1].
    /// </summary>
    private void Limit(Span<float> buffer)
    {
        float threshold = Math.Clamp(LimiterThreshold, 0.1f, 1f);
        float release = MathF.Exp(-1f / (0.08f * SampleRate));
        float env = envelope;
        for (int k = 0; k < buffer.Length; k++)
        {
            float x = buffer[k];
            if (!float.IsFinite(x)) x = 0;
            float a = MathF.Abs(x);
            env = a > env ? a : env * release + a * (1 - release);
            if (env > 1f) x /= env; // bring a loud mix back near full scale
            buffer[k] = SoftClip(x, threshold);
        }
        envelope = env;
    }

    /// <summary>Identity below the threshold, then a smooth curve that approaches 1 and never passes it.</summary>
    public static float SoftClip(float x, float threshold)
    {
        float a = MathF.Abs(x);
        if (a <= threshold) return x;
        float room = 1f - threshold;
        float over = (a - threshold) / room;
        float y = threshold + room * (over / (1f + over));
        return MathF.CopySign(MathF.Min(y, 1f), x);
    }

    private double Step(in Voice v) => v.Pitch * (double)v.Clip.SampleRate / SampleRate;

    private static float SanePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.01f, 8f) : 1f;

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    private int FreeSlot()
    {
        int oldest = -1, oldestAny = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Id == 0) return i;
            if (v.Stopping) return i;
            if (!v.Loop && (oldest < 0 || v.Started < voices[oldest].Started)) oldest = i;
            if (v.Started < voices[oldestAny].Started) oldestAny = i;
        }
        return oldest >= 0 ? oldest : oldestAny;
    }
}
