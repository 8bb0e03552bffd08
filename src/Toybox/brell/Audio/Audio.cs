using System.Text;
using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Brell;

/// <summary>The identifiers of the audio catalogue; each name is a catalogue key.</summary>
public enum AudioList
{
    Victory = 0,
    Btn = 1,
    Alert = 2,
    Lose = 3,
}

/// <summary>One catalogue row: the key it answers to and its clip.</summary>
public sealed class AudioInfo
{
    public string key = "";
    [JsonIgnore] public AudioClip? clip;

    public AudioInfo() { }
    public AudioInfo(string key, AudioClip? clip) { this.key = key; this.clip = clip; }

    /// <summary>Fills an empty key from the clip's name.</summary>
    public void AutoSetName()
    {
        if (string.IsNullOrEmpty(key) && clip != null) key = Audio.GetKey(clip.Name);
    }

    /// <summary>The key as a display title: "ButtonClick" reads "Button Click".</summary>
    [JsonIgnore]
    public string Title
    {
        get
        {
            if (string.IsNullOrEmpty(key)) return "";
            string k = Audio.GetKey(key);
            var sb = new StringBuilder(k.Length + 4);
            for (int i = 0; i < k.Length; i++)
            {
                if (i > 0 && char.IsAsciiLetterUpper(k[i]) && char.IsAsciiLetterLower(k[i - 1])) sb.Append(' ');
                sb.Append(k[i]);
            }
            return sb.ToString();
        }
    }
}

/// <summary>How one of the two catalogue sources is set up. Settings the platform's sources have
/// no counterpart for (output group, bypasses, priority, pan, blend, reverb mix) are kept but unused.</summary>
public sealed class AudioSetting
{
    [JsonIgnore] public AudioClip? audioClip;
    /// <summary>Name of an output group; the platform mixes everything to one output.</summary>
    public string? output;
    public bool mute;
    public bool bypassEffects;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    public bool playOnAwake = true;
    public bool loop;
    public int priority = 128;
    public float volume = 1f;
    public float pitch = 1f;
    public float stereoPan;
    public float spatialBlend;
    public float preverbZoneMix = 1f;

    internal void ApplyTo(AudioSource source)
    {
        source.Clip = audioClip;
        source.Mute = mute;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        source.Volume = Math.Clamp(volume, 0f, 1f);
        source.Pitch = Math.Clamp(pitch, -3f, 3f);
    }
}

/// <summary>
/// The app-wide sound service: the catalogue of named clips, one source for sound effects
/// ("SOUND EFFECT") and one for music ("BACKGROUND MUSIC"), and the persisted sound and music
/// switches with their change notifications. Settings come from the "Audio" resource; the clips
/// are made by <see cref="AudioSynth"/>.
/// </summary>
public sealed class Audio : ScriptableSingleton<Audio>
{
    public const string SoundEffectName = "SOUND EFFECT";
    public const string BackgroundMusicName = "BACKGROUND MUSIC";

    [JsonIgnore] public List<AudioInfo> audioList = new();
    public AudioSetting soundSetting = new();
    public AudioSetting musicSetting = new() { loop = true };

    private static readonly string[] keyNames = Enum.GetNames<AudioList>();

    private sealed class RunState
    {
        public AudioSource? soundEffect, backgroundMusic;
        public Action<bool>? sound, music;
    }

    private static RunLocal<RunState> state;

    private static RunState State
    {
        get
        {
            var s = state.Value;
            if (s == null) { s = new RunState(); state.Set(s); }
            return s;
        }
    }

    /// <summary>The sound-effect source, once the service is initialised.</summary>
    public static AudioSource? soundEffect => Live(State.soundEffect);

    /// <summary>The music source, once the service is initialised.</summary>
    public static AudioSource? backgroundMusic => Live(State.backgroundMusic);

    /// <summary>Raised with the new sound switch (true = on).</summary>
    public static event Action<bool> onSoundStateChanged
    {
        add => State.sound += value;
        remove => State.sound -= value;
    }

    /// <summary>Raised with the new music switch (true = on).</summary>
    public static event Action<bool> onMusicStateChanged
    {
        add => State.music += value;
        remove => State.music -= value;
    }

    private static AudioSource? Live(AudioSource? s) => s == null || s.IsDestroyed ? null : s;

    protected internal override void OnLoaded()
    {
        audioList = AudioSynth.Catalogue();
        soundSetting ??= new AudioSetting();
        musicSetting ??= new AudioSetting { loop = true };
        if (musicSetting.audioClip == null) _ = AudioSynth.MusicLoopAsync; // starts making it now
    }

    public override void OnInitialized()
    {
        base.OnInitialized();
        var st = State;
        st.soundEffect = MakeSource(SoundEffectName, soundSetting);
        st.backgroundMusic = MakeSource(BackgroundMusicName, musicSetting);
        if (musicSetting.audioClip == null)
            st.backgroundMusic.SceneObject.AddComponent<ClipWhenReady>().Pending = AudioSynth.MusicLoopAsync;
        // the switches as they were left: a player who turned music or sound off finds them off
        LoadSoundState();
        LoadMusicState();
    }

    private static AudioSource MakeSource(string name, AudioSetting setting)
    {
        AudioSource? source = null;
        Engine.Current.Deferred(() =>
        {
            var holder = new SceneObject(name);
            source = holder.AddComponent<AudioSource>();
            setting.ApplyTo(source);
            source.Music = name == BackgroundMusicName;
            holder.KeepAlive();
        });
        return source!;
    }

    /// <summary>Plays the first catalogue row of the identifier once on the sound-effect source,
    /// layered over what it already plays. No row (or no service yet): nothing happens.</summary>
    public static void Play(AudioList key, float volume)
    {
        var source = soundEffect;
        if (source == null) return;
        int k = (int)key;
        string name = (uint)k < (uint)keyNames.Length ? keyNames[k] : key.ToString();
        var rows = instance.audioList;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!string.Equals(rows[i].key, name, StringComparison.Ordinal)) continue;
            var clip = rows[i].clip;
            if (clip != null) source.PlayOneShot(clip, volume);
            return;
        }
    }

    public static void ChangeSound(bool enabled)
    {
        Data.instance.enableSound = enabled;
        LoadSoundState();
    }

    public static void ChangeMusic(bool enabled)
    {
        Data.instance.enableMusic = enabled;
        LoadMusicState();
    }

    public static void ToggleSound() => ChangeSound(!Data.instance.enableSound);
    public static void ToggleMusic() => ChangeMusic(!Data.instance.enableMusic);

    /// <summary>Mutes or unmutes the sound-effect source from the stored switch and announces it.</summary>
    public static void LoadSoundState()
    {
        bool on = Data.instance.enableSound;
        var source = soundEffect;
        if (source != null) source.Mute = !on;
        Announce(State.sound, on);
    }

    /// <summary>Mutes or unmutes the music source from the stored switch and announces it.</summary>
    public static void LoadMusicState()
    {
        bool on = Data.instance.enableMusic;
        var source = backgroundMusic;
        if (source != null) source.Mute = !on;
        Announce(State.music, on);
    }

    private static void Announce(Action<bool>? listeners, bool value)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Log.Error($"Audio listener failed: {e}"); }
        }
    }

    /// <summary>
    /// Turns a clip name into a catalogue key: keeps ASCII letters, digits and spaces, drops an "s"
    /// right after an apostrophe or a double quote, removes the spaces, and puts "_" in front when
    /// the name begins with a digit. "9 Lives" gives "_9Lives", "Player's" gives "Player".
    /// </summary>
    public static string GetKey(string input)
    {
        var sb = new StringBuilder(input.Length + 1);
        if (input.Length > 0 && char.IsAsciiDigit(input[0])) sb.Append('_');
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (!char.IsAsciiLetterOrDigit(c)) continue; // spaces go too, in the end
            if ((c == 's' || c == 'S') && i > 0 && (input[i - 1] == '\'' || input[i - 1] == '"')) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The persisted switches, in "(Brell.Audio+Data)".</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool enableMusic = true;
        public bool enableSound = true;
    }
}

/// <summary>Initialises the audio service. Only the first one of a run is kept.</summary>
public sealed class AudioInitiator : ManagerSingleton<AudioInitiator>
{
    protected override UpdateKinds Wants => UpdateKinds.None;
    protected override void OnAwake() => Audio.Init();
}

/// <summary>Gives its audio source a clip that is still being made, and starts it if it plays on creation.</summary>
internal sealed class ClipWhenReady : Component
{
    public Task<AudioClip>? Pending;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        if (Pending == null || !Pending.IsCompleted) return;
        var source = SceneObject.GetComponent<AudioSource>();
        if (source != null && Pending.IsCompletedSuccessfully)
        {
            source.Clip = Pending.Result;
            if (source.PlayOnAwake) source.Play();
        }
        Destroy();
    }
}
