using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Toybox.Platform;

namespace Toybox.Window.Audio;

/// <summary>
/// The window's sound: the software mixer feeding a raylib audio stream (44.1 kHz mono float) from
/// the main thread. Without a sound card it runs silently: voices still end after their length.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int OutputRate = 44100;
    /// <summary>Frames per stream buffer; raylib double-buffers, so about 23 to 46 ms of latency.</summary>
    public const int BufferFrames = 1024;

    private readonly Mixer mixer = new(OutputRate);
    private readonly float[] block = new float[BufferFrames];
    private readonly Stopwatch clock = new();
    private AudioStream stream;
    private bool device;
    private bool disposed;
    private double silentCarry;

    public bool Available => device;
    public Mixer Mixer => mixer;
    /// <summary>Whether the device is playing something and its stream must be fed every few milliseconds.</summary>
    public bool NeedsFeeding => device && !mixer.Paused && mixer.ActiveVoices > 0;

    /// <summary>Opens the sound card. Never throws; with no device the output stays silent.</summary>
    public void Open()
    {
        try
        {
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // the device-less warning is replaced by our one line
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
                if (Raylib.IsAudioStreamValid(stream))
                {
                    device = true;
                    Prime();
                    Raylib.PlayAudioStream(stream);
                }
                else Raylib.CloseAudioDevice();
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: could not open the device: {e.Message}");
            device = false;
        }
        if (!device) Log.Info("Audio: no output device, running silently");
        clock.Restart();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => mixer.Play(clip, volume, pitch, loop);
    public void Stop(int voice) => mixer.Stop(voice);
    public void SetVoice(int voice, float volume, float pitch) => mixer.SetVoice(voice, volume, pitch);
    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public void SetPaused(bool paused)
    {
        mixer.Paused = paused;
        if (!device) return;
        try
        {
            if (paused) Raylib.PauseAudioStream(stream);
            else Raylib.ResumeAudioStream(stream);
        }
        catch (Exception e) { Log.Warning($"Audio: pause failed: {e.Message}"); }
    }

    /// <summary>Fills whichever stream buffers the device has finished with; without a device moves voices on in real time.</summary>
    public void Update()
    {
        if (disposed) return;
        double elapsed = clock.Elapsed.TotalSeconds;
        clock.Restart();
        if (!device)
        {
            silentCarry += Math.Min(elapsed, 1.0) * OutputRate;
            int frames = (int)silentCarry;
            silentCarry -= frames;
            mixer.Advance(frames);
            return;
        }
        try
        {
            int guard = 0;
            while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4) Feed();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: stream failed, running silently: {e.Message}");
            device = false;
        }
    }

    private void Prime()
    {
        // start with the buffers full of silence so the first frames do not underrun
        Array.Clear(block);
        fixed (float* p = block)
        {
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    private void Feed()
    {
        mixer.Render(block);
        fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!device) return;
        device = false;
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) { Log.Warning($"Audio: close failed: {e.Message}"); }
    }

    // ALSA prints a screenful of configuration errors on a machine without a sound card; the one
    // log line above says the same. A handler that ignores its arguments keeps it quiet.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SndLibErrorSetHandler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SndLibErrorSetHandler(&IgnoreAlsaError); }
        catch (Exception) { /* no libasound: nothing will print either */ }
    }
}
