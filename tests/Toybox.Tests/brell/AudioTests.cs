/*
 * Tests the static Brell audio class, its catalogue rows and the synthesised sounds. Tests of
 * playback and switches call Run, which starts a BrellRun with audio initiators in its first
 * scene, then act through BAudio and read the result from the Mute flags or from the play history
 * of the current engine. That history can also hold the music, so it is cleared before a play that
 * is to be judged. The tests of keys, titles and samples need no run.
 */
using Toybox.Shell;
using Toybox.Toys.PopIt;
using Toybox.Platform;
using AudioData = Brell.Audio.Data;
using BAudio = Brell.Audio;

namespace Toybox.Tests.BrellTests;

public class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder.
    /// Two runs within one test share it, which is how stored switches reach the second run.
    /// </summary>
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    private static readonly string ShippedAudio =
        new EmbeddedResources(typeof(BAudio).Assembly, "Toybox.Resources").TryReadText("Audio")!;

    /// <summary>A run whose first scene holds the audio initiator, as the app's first scene does.</summary>
    private BrellRun Run(int initiators = 1)
    {
        var run = new BrellRun(dir.Path, TestKeys.Device(false, "Error"), r => r.Add("Audio", ShippedAudio), scene =>
        {
            for (int i = 0; i < initiators; i++) new SceneObject("Audio " + i).AddComponent<Brell.AudioInitiator>();
        });
        // One frame lets the initiators do their work before the test looks at the sources.
        run.Host.Frame();
        return run;
    }

    private static List<PlayRecord> Plays() => Engine.Current.Audio.History();

    /// <summary>
    /// Two initiators are placed on purpose: only one may survive, and the initialised line may be
    /// logged only once.
    /// </summary>
    [Fact]
    public void Initialising_makes_two_persistent_sources_once_and_starts_the_looping_music()
    {
        var run = Run(initiators: 2);
        Assert.Equal(1, BrellRun.CountLines("<color=#0000ffff>----------Audio---------- Initialized</color>"));
        var sfx = BAudio.soundEffect!;
        var music = BAudio.backgroundMusic!;
        Assert.Equal(("SOUND EFFECT", "BACKGROUND MUSIC"), (sfx.SceneObject.Name, music.SceneObject.Name));
        Assert.True(sfx.SceneObject.KeptAlive && music.SceneObject.KeptAlive);
        var initiators = new List<Brell.AudioInitiator>();
        run.Engine.Scenes.FindComponents(initiators);
        Assert.Single(initiators);

        // the music is made on a worker thread and starts as soon as it is ready
        SpinWait.SpinUntil(() => Brell.AudioSynth.MusicLoopAsync.IsCompleted, TimeSpan.FromSeconds(30));
        run.Host.Frame(2);
        var played = Assert.Single(Plays());
        Assert.Equal("Music", played.Clip);
        Assert.True(played.Loop);
        // The source must hold the very same clip object as the synthesiser, not a second
        // rendering of it.
        Assert.Same(Brell.AudioSynth.MusicLoop, music.Clip);

        // A scene change would normally destroy the objects of the old scene, so this shows that
        // the sources are kept alive. The extra Init must then do nothing, leaving the log count
        // at one.
        run.Engine.Scenes.Load(ModeCatalog.BuildIndexOf(PopItToy.Classic));
        run.Host.Frame();
        Assert.False(sfx.IsDestroyed);
        BAudio.Init();
        Assert.Equal(1, BrellRun.CountLines("----------Audio---------- Initialized"));
    }

    /// <summary>
    /// Rows are split at spaces, and "key:clip" gives a row a clip name other than its key. The
    /// match is by name, not position, and is case-sensitive: "btn" is passed over for "Btn:exact".
    /// Of two equal keys the first wins, and with no match nothing sounds and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Victory Alert Lose", "")]
    [InlineData("Victory Btn Alert Lose", "Btn")]
    [InlineData("Btn:first Btn:second", "first")]
    [InlineData("btn Btn:exact", "exact")]
    public void Play_sounds_the_first_row_with_the_identifiers_name(string rows, string expectedClip)
    {
        Run();
        var catalogue = BAudio.instance.audioList;
        catalogue.Clear();
        foreach (var row in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = row.Split(':');
            catalogue.Add(new Brell.AudioInfo(parts[0], new AudioClip(parts.Length > 1 ? parts[1] : parts[0], new float[10])));
        }
        Engine.Current.Audio.ClearHistory();

        BAudio.Play(Brell.AudioList.Btn, 0.5f);
        var plays = Plays();
        if (expectedClip == "") { Assert.Empty(plays); return; }
        var p = Assert.Single(plays);
        Assert.Equal((expectedClip, 0.5f, false), (p.Clip, p.Volume, p.Muted));
    }

    /// <summary>
    /// Switching sound off mutes the source rather than skipping the call, so the play is still
    /// recorded, marked as muted.
    /// </summary>
    [Fact]
    public void With_sound_off_a_play_still_goes_to_the_muted_source()
    {
        Run();
        BAudio.ChangeSound(false);
        Engine.Current.Audio.ClearHistory();
        BAudio.Play(Brell.AudioList.Btn, 1);
        Assert.True(BAudio.soundEffect!.Mute);
        Assert.True(Assert.Single(Plays()).Muted);
    }

    [Fact]
    public void Toggles_store_the_switch_mute_the_source_and_notify_current_listeners()
    {
        Run();
        var sound = new List<bool>();
        var music = new List<bool>();
        BAudio.onSoundStateChanged += sound.Add;
        // The new folder starts with sound on, so two toggles report false and then true and end
        // where they began.
        BAudio.ToggleSound();
        BAudio.ToggleSound();
        Assert.Equal(new[] { false, true }, sound);
        Assert.True(AudioData.instance.enableSound);
        Assert.False(BAudio.soundEffect!.Mute);

        BAudio.ToggleMusic();
        BAudio.onMusicStateChanged += music.Add; // subscribed after the change: nothing yet
        Assert.Empty(music);
        Assert.True(BAudio.backgroundMusic!.Mute);
        // Loading the state raises the event with the current value, which is how a late
        // subscriber learns that music is off.
        BAudio.LoadMusicState();
        Assert.Equal(new[] { false }, music);

        // Each use of sound.Add makes a new delegate, but delegates with the same target and
        // method are equal, so this removes the earlier one and the count stays at two.
        BAudio.onSoundStateChanged -= sound.Add;
        BAudio.ChangeSound(false);
        Assert.Equal(2, sound.Count);
    }

    [Fact]
    public void Switches_persist_and_initialising_applies_them()
    {
        var run = Run();
        BAudio.ChangeMusic(false);
        BAudio.ChangeSound(false);
        // The first run has to end before the second one reads the same folder.
        run.Host.Quit();

        Run();
        Assert.False(AudioData.instance.enableMusic);
        Assert.True(BAudio.backgroundMusic!.Mute);
        Assert.True(BAudio.soundEffect!.Mute);
        BAudio.ChangeMusic(true);
        Assert.False(BAudio.backgroundMusic!.Mute);
    }

    /// <summary>
    /// A leading digit gets an underscore in front, since a key could not otherwise serve as an
    /// identifier. In these rows the s after a quote mark goes with it: "Player's" becomes Player,
    /// and the quoted Sad keeps only "ad". Spaces, hyphens and underscores are dropped.
    /// </summary>
    [Theory]
    [InlineData("9 Lives", "_9Lives")]
    [InlineData("Button Click!", "ButtonClick")]
    [InlineData("Player's", "Player")]
    [InlineData("It's 2 \"Sad\"", "It2ad")]
    [InlineData("pop-pop_01", "poppop01")]
    [InlineData("", "")]
    public void GetKey_keeps_letters_and_digits(string name, string key) => Assert.Equal(key, BAudio.GetKey(name));

    /// <summary>
    /// A space goes before each capital except one at the start, and the letters keep their case.
    /// </summary>
    [Theory]
    [InlineData("ButtonClick", "Button Click")]
    [InlineData("bigPopSound", "big Pop Sound")]
    [InlineData("Btn", "Btn")]
    [InlineData("", "")]
    public void Row_titles_split_words(string key, string title) => Assert.Equal(title, new Brell.AudioInfo(key, null).Title);

    /// <summary>
    /// The clip's name is reduced as in GetKey, so "Big Pop!" gives BigPop. The second call finds a
    /// key already set and must leave it, even though the clip has changed.
    /// </summary>
    [Fact]
    public void AutoSetName_fills_only_an_empty_key_from_the_clip()
    {
        var row = new Brell.AudioInfo("", new AudioClip("Big Pop!", new float[1]));
        row.AutoSetName();
        Assert.Equal("BigPop", row.key);
        row.clip = new AudioClip("Other", new float[1]);
        row.AutoSetName();
        Assert.Equal("BigPop", row.key);
    }

    public static TheoryData<string> OneShots() => new() { "Btn", "Victory", "Alert", "Lose" };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Synthesised_sounds_are_soft_and_start_and_end_in_silence(string key)
    {
        // Single also fails if the catalogue lacks the key or holds it twice.
        var clip = Brell.AudioSynth.Catalogue().Single(r => r.key == key).clip!;
        Assert.Equal(key, clip.Name);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 0.8f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Length, 0.04f, 1.5f);
        // Looks at the first twentieth of the samples, where a jump above 0.2 between neighbours
        // would be heard as a click.
        Assert.InRange(MaxStep(clip.Samples, 0, clip.Samples.Length / 20), 0f, 0.2f); // no click at the start
    }

    [Fact]
    public void The_button_pop_is_short()
    {
        Assert.InRange(Brell.AudioSynth.Btn.Length, 0.05f, 0.07f);
    }

    [Fact]
    public void The_music_loop_is_quiet_and_has_no_seam()
    {
        var s = Brell.AudioSynth.MusicLoop.Samples;
        Assert.InRange(Brell.AudioSynth.MusicLoop.Length, 8f, 16f);
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 0.4f);
        // Across the seam the wave moves no more than it does between neighbours on average.
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // When the loop repeats, the last sample is followed by the first, so this is the step
        // heard at the join. It may be at most twice the mean step.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 2 * meanStep, $"seam step {seam}, mean step {meanStep}");
    }

    /// <summary>
    /// Returns the largest jump between neighbouring samples, with the end index excluded. It
    /// starts at 1 or later because each step looks back one sample, and a range without a pair
    /// gives 0.
    /// </summary>
    private static float MaxStep(float[] s, int from, int to)
    {
        float m = 0;
        for (int i = Math.Max(1, from); i < to; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }
}
