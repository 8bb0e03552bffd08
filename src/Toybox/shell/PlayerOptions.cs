using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The player's options from the settings panel, the one place the app and the toys read them:
/// sound and music volume, view shake, anti-aliasing, full screen and reduce motion. Read from
/// settings.json at start, applied at once when changed (the audio levels, the window's view
/// settings) and written back to settings.json. The sound and music switches stay the on/off; the
/// volumes set how loud "on" is.
/// </summary>
public static class PlayerOptions
{
    public readonly record struct Values(float SoundVolume, float MusicVolume, bool ViewShake, bool AntiAliasing, bool FullScreen, bool ReduceMotion);

    private sealed class State
    {
        public Values Values = new(1, 1, true, true, false, false);
        public string? File;
        public bool Unsaved;
        public Action? Changed;
    }

    private static Brell.RunLocal<State> state;
    private static State S
    {
        get
        {
            var s = state.Value;
            if (s == null) { s = new State(); state.Set(s); }
            return s;
        }
    }

    public static Values Current => S.Values;
    public static float SoundVolume => S.Values.SoundVolume;
    public static float MusicVolume => S.Values.MusicVolume;
    public static bool ViewShake => S.Values.ViewShake;
    public static bool AntiAliasing => S.Values.AntiAliasing;
    public static bool FullScreen => Engine.HasCurrent ? Engine.Current.View.FullScreen : S.Values.FullScreen;
    /// <summary>No floating bubbles, no view shake, shorter transitions.</summary>
    public static bool ReduceMotion => S.Values.ReduceMotion;

    /// <summary>Raised after any option changed and was applied.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>How long a transition of this length lasts for this player (shorter with reduce motion).</summary>
    public static float Transition(float seconds) => S.Values.ReduceMotion ? seconds * 0.35f : seconds;

    /// <summary>Takes the options from the settings as read at start and applies them to the engine.</summary>
    public static void Start(Engine engine, AppSettings settings)
    {
        var s = S;
        s.File = settings.FilePath ?? Path.Combine(engine.App.DataDirectory, AppSettings.FileName);
        s.Values = Clean(new Values(settings.SoundVolume, settings.MusicVolume, settings.VibrationShake, settings.AntiAliasing,
                                    settings.FullScreen, settings.ReduceMotion));
        Apply(engine, s.Values);
    }

    /// <summary>
    /// Changes the options: applied in this frame and, with <paramref name="save"/>, written to
    /// settings.json (a slider being dragged applies as it goes and saves when let go).
    /// </summary>
    public static void Set(Values values, bool save = true)
    {
        var s = S;
        values = Clean(values);
        s.Values = s.Values with { FullScreen = FullScreen }; // F11 may have changed it meanwhile
        bool changed = values != s.Values;
        if (changed)
        {
            s.Values = values;
            s.Unsaved = true;
            Apply(Engine.Current, values);
        }
        if (save && s.Unsaved && s.File != null)
        {
            s.Unsaved = false;
            AppSettings.SavePlayerOptions(s.File, values.SoundVolume, values.MusicVolume, values.ViewShake,
                                          values.AntiAliasing, values.FullScreen, values.ReduceMotion);
        }
        if (changed) s.Changed?.Invoke();
    }

    private static Values Clean(Values v) => v with { SoundVolume = Level(v.SoundVolume), MusicVolume = Level(v.MusicVolume) };

    private static float Level(float x) => float.IsFinite(x) ? Math.Clamp(x, 0, 1) : 1;

    private static void Apply(Engine engine, in Values v)
    {
        engine.Audio.SoundVolume = v.SoundVolume;
        engine.Audio.MusicVolume = v.MusicVolume;
        engine.View.Shake = v.ViewShake;
        engine.View.AntiAliasing = v.AntiAliasing;
        engine.View.FullScreen = v.FullScreen;
        engine.View.ReduceMotion = v.ReduceMotion;
    }
}
