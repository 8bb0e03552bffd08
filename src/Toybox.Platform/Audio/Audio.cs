namespace Toybox.Platform;

/// <summary>
/// Mono float samples, synthesised in code. A clip can exist before its samples do: they are then
/// made on a worker thread, and whoever reads them first (playing it) waits for that worker, or
/// makes them there and then when no worker has started on them yet.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Lazy<float[]>? making;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; this.samples = samples; SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> on first use (or ahead, by <see cref="MakeAhead"/>).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
    {
        Name = name; SampleRate = sampleRate;
        making = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => samples ??= making!.Value;
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
    /// <summary>Whether the samples exist (reading them does not wait).</summary>
    public bool IsReady => samples != null || making!.IsValueCreated;

    /// <summary>Starts making the samples on a worker thread, if they are not made yet.</summary>
    public void MakeAhead()
    {
        if (IsReady) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.Samples, this, preferLocal: false);
    }
}

/// <summary>Where sound goes. The window host mixes to the sound card; headless and device-less runs are silent.</summary>
public interface IAudioOutput
{
    bool Available { get; }
    /// <summary>Starts a voice and returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVoice(int voice, float volume, float pitch);
    bool IsPlaying(int voice);
    void SetPaused(bool paused);
    /// <summary>Called once per frame on the main thread.</summary>
    void Update();
}

/// <summary>An output with no device: one-shot voices end at once; a looping voice plays until it is stopped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly HashSet<int> loops = new();
    private int next;
    public bool Available => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ++next;
        if (loop) loops.Add(next);
        return next;
    }

    public void Stop(int voice) => loops.Remove(voice);
    public void SetVoice(int voice, float volume, float pitch) { }
    public bool IsPlaying(int voice) => loops.Contains(voice);
    public void SetPaused(bool paused) { }
    public void Update() { }
}

/// <summary>One play request, as kept in the audio system's recent history.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool Muted, bool Loop, long Frame);

/// <summary>The engine's audio: one output, pause of all sound, and a history of recent plays for tests and the overlay.</summary>
public sealed class AudioSystem
{
    private readonly PlayRecord[] history = new PlayRecord[256];
    private int historyCount, historyNext;
    private bool paused;

    internal AudioSystem(IAudioOutput output) { Output = output; }

    public IAudioOutput Output { get; }

    /// <summary>Pauses and resumes all output (used while an ad is on screen).</summary>
    public bool Paused
    {
        get => paused;
        set { if (paused == value) return; paused = value; Output.SetPaused(value); }
    }

    public long TotalPlays { get; private set; }

    private readonly List<AudioSource> sources = new();
    private float soundVolume = 1f, musicVolume = 1f;

    /// <summary>The level of every sound-effect source, 0 to 1 (the player's sound volume); reaches voices already playing.</summary>
    public float SoundVolume { get => soundVolume; set => SetLevel(ref soundVolume, value); }
    /// <summary>The level of every music source, 0 to 1 (the player's music volume).</summary>
    public float MusicVolume { get => musicVolume; set => SetLevel(ref musicVolume, value); }

    /// <summary>The level a source's channel plays at.</summary>
    public float LevelOf(bool music) => music ? musicVolume : soundVolume;

    private void SetLevel(ref float level, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1f;
        if (level == value) return;
        level = value;
        for (int i = 0; i < sources.Count; i++) sources[i].Refresh();
    }

    internal void Track(AudioSource s) => sources.Add(s);
    internal void Forget(AudioSource s) => sources.Remove(s);

    internal int Play(AudioClip clip, float volume, float pitch, bool muted, bool loop)
    {
        TotalPlays++;
        history[historyNext] = new PlayRecord(clip.Name, volume, pitch, muted, loop, Engine.HasCurrent ? Engine.Current.Time.FrameCount : 0);
        historyNext = (historyNext + 1) % history.Length;
        if (historyCount < history.Length) historyCount++;
        return Output.Play(clip, muted ? 0 : Math.Clamp(volume, 0, 1), Math.Clamp(pitch, 0.05f, 4f), loop);
    }

    /// <summary>The recent plays, oldest first.</summary>
    public List<PlayRecord> History()
    {
        var list = new List<PlayRecord>(historyCount);
        int start = (historyNext - historyCount + history.Length) % history.Length;
        for (int i = 0; i < historyCount; i++) list.Add(history[(start + i) % history.Length]);
        return list;
    }

    public void ClearHistory() { historyCount = 0; historyNext = 0; }

    internal void EndFrame() => Output.Update();
}

/// <summary>Plays clips from a scene object. Mute keeps voices running at zero volume.</summary>
public sealed class AudioSource : Component
{
    private readonly List<(int voice, float pitch, float scale)> oneShots = new(8);
    private int voice;
    private bool mute;
    private float volume = 1f, pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume { get => volume; set { volume = Math.Clamp(value, 0, 1); Refresh(); } }
    public float Pitch { get => pitch; set { pitch = value; Refresh(); } }
    public bool Mute { get => mute; set { mute = value; Refresh(); } }
    /// <summary>Plays on the music channel (the music volume) rather than the sound-effect one.</summary>
    public bool Music { get => music; set { music = value; Refresh(); } }
    private bool music;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => Sys.Track(this);

    private float Level => Sys.LevelOf(music);

    private AudioSystem Sys => Engine.Audio;

    public bool IsPlaying => voice != 0 && Sys.Output.IsPlaying(voice);

    protected override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        if (voice != 0) Sys.Output.Stop(voice);
        voice = Sys.Play(Clip, volume * Level, pitch, mute, Loop);
    }

    /// <summary>Plays a clip once, layered over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Sys.Output.IsPlaying(oneShots[i].voice)) oneShots.RemoveAt(i);
        int v = Sys.Play(clip, volume * volumeScale * Level, pitch, mute, false);
        if (oneShots.Count < 32) oneShots.Add((v, pitch, volumeScale));
    }

    public void Stop()
    {
        if (voice != 0) Sys.Output.Stop(voice);
        voice = 0;
    }

    internal void Refresh()
    {
        if (SceneObjectOrNull == null) return;
        float v = mute ? 0 : volume * Level;
        if (voice != 0) Sys.Output.SetVoice(voice, v, pitch);
        // one-shots keep the pitch they started with; volume and mute reach them
        foreach (var (id, p, scale) in oneShots) Sys.Output.SetVoice(id, v * scale, p);
    }

    private SceneObject? SceneObjectOrNull
    {
        get { try { return SceneObject; } catch (InvalidOperationException) { return null; } }
    }

    protected override void OnDestroy()
    {
        Sys.Forget(this);
        Stop();
        foreach (var s in oneShots) Sys.Output.Stop(s.voice);
        oneShots.Clear();
    }
}
