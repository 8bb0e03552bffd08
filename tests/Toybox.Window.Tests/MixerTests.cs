/*
 * Checks the software mixer without an audio device: clips are played into a Mixer, and Render
 * fills plain float buffers, one value per frame, that the tests inspect. Advance moves the voices
 * on without producing sound. Play returns a voice number, which IsPlaying and Stop take. Most
 * clips hold one constant value, so a wrong level or a gap shows in any sample.
 */
using Toybox.Platform;
using Toybox.Window.Audio;

namespace Toybox.Window.Tests;

public class MixerTests
{
    private static AudioClip Constant(int length, float value, int rate = 44100)
    {
        var s = new float[length];
        Array.Fill(s, value);
        return new AudioClip("c", s, rate);
    }

    /// <summary>Renders in blocks until the voice stops; returns the frames it lasted (to block precision).</summary>
    private static int FramesUntilEnd(Mixer m, int voice, int block = 32, int limit = 1_000_000)
    {
        // The end is only noticed between blocks, so the result can exceed the true length by up
        // to one block. The limit stops the loop for a voice that never ends.
        var buf = new float[block];
        int frames = 0;
        while (m.IsPlaying(voice) && frames < limit) { m.Render(buf); frames += block; }
        return frames;
    }

    [Theory]
    [InlineData(1f, 44100, 4410)]
    [InlineData(2f, 44100, 2205)]
    [InlineData(0.5f, 44100, 8820)]
    [InlineData(1f, 22050, 8820)]   // a clip at half the rate plays twice as long
    public void Voice_lasts_clip_length_over_pitch(float pitch, int clipRate, int expectedFrames)
    {
        var m = new Mixer();
        int v = m.Play(Constant(4410, 0.1f, clipRate), 1, pitch, loop: false);
        int frames = FramesUntilEnd(m, v);
        // Pitch 2 gives 4410 / 2 = 2205 frames, which takes 69 blocks and is counted as 2208.
        Assert.InRange(frames, expectedFrames, expectedFrames + 32);
    }

    [Fact]
    public void A_clip_played_while_a_worker_is_still_making_it_waits_and_plays_whole()
    {
        // The first event tells the test that the worker is inside the clip's function, and the
        // second keeps it there until the test lets go.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int made = 0;
        var clip = new AudioClip("late", () =>
        {
            Interlocked.Increment(ref made);
            started.Set();
            // The timeout keeps a failed test from leaving the worker blocked for good.
            release.Wait(TimeSpan.FromSeconds(10));
            var s = new float[4410];
            Array.Fill(s, 0.25f);
            return s;
        });
        clip.MakeAhead();
        // Without this wait the worker might not have begun yet, and the check of IsReady would
        // not show a clip in the making.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(clip.IsReady);
        // Released from another task, because the test's own thread may be held up in the calls
        // below until the samples exist.
        _ = Task.Run(async () => { await Task.Delay(50); release.Set(); });

        var m = new Mixer();
        int v = m.Play(clip, 1, 1, loop: false);
        Assert.True(m.IsPlaying(v));
        var buf = new float[32];
        m.Render(buf);
        Assert.All(buf, x => Assert.Equal(0.25f, x, 3));
        // The 32 frames rendered above are added back, so the voice must have lasted the whole
        // clip and lost nothing to the wait.
        Assert.InRange(FramesUntilEnd(m, v) + 32, 4410, 4410 + 32);
        Assert.Equal(1, made); // made once, by the worker
    }

    [Fact]
    public void A_clip_nobody_made_ahead_is_made_when_first_played()
    {
        var clip = new AudioClip("lazy", () => { var s = new float[100]; Array.Fill(s, 0.5f); return s; });
        Assert.False(clip.IsReady);
        var m = new Mixer();
        int v = m.Play(clip, 1, 1, loop: false);
        var buf = new float[8];
        m.Render(buf);
        Assert.All(buf, x => Assert.Equal(0.5f, x, 3));
        Assert.True(clip.IsReady && m.IsPlaying(v));
    }

    [Fact]
    public void Silent_advance_ends_voices_like_rendering_does_and_keeps_loops()
    {
        var m = new Mixer();
        int once = m.Play(Constant(1000, 0.1f), 1, 2f, false);
        int loop = m.Play(Constant(1000, 0.1f), 1, 1f, true);
        // At pitch 2 the 1000 samples last 500 frames: after 499 the voice is still on, and two
        // more take it past the end.
        m.Advance(499);
        Assert.True(m.IsPlaying(once));
        m.Advance(2);
        Assert.False(m.IsPlaying(once));
        m.Advance(100_000);
        Assert.True(m.IsPlaying(loop));
    }

    [Fact]
    public void Pitch_resamples_with_linear_interpolation()
    {
        var ramp = new float[64];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i * 0.01f;
        var m = new Mixer();
        m.Play(new AudioClip("ramp", ramp), 1, 0.5f, false);
        var buf = new float[8];
        m.Render(buf);
        // At pitch 0.5, output frame 3 reads position 1.5, halfway between 0.01 and 0.02, which is
        // 0.015 or 3 * 0.005.
        for (int k = 0; k < buf.Length; k++) Assert.Equal(k * 0.005f, buf[k], 5);
    }

    [Fact]
    public void Loud_mix_stays_within_full_scale_and_quiet_sound_passes_unchanged()
    {
        var m = new Mixer();
        var square = new float[4410];
        for (int i = 0; i < square.Length; i++) square[i] = (i / 50) % 2 == 0 ? 1f : -1f;
        // Forty full-scale square waves at pitches from 1 to 1.39 drift against each other, and
        // their plain sum could reach 40.
        for (int i = 0; i < 40; i++) m.Play(new AudioClip("sq", square), 1, 1 + i * 0.01f, true);
        var buf = new float[1024];
        for (int b = 0; b < 20; b++)
        {
            m.Render(buf);
            foreach (var x in buf) Assert.InRange(x, -1f, 1f);
        }

        var quiet = new Mixer();
        quiet.Play(Constant(2000, 0.3f), 1, 1, false);
        // The clip's 2000 samples outlast the 1024 frames of the buffer, so no trailing silence
        // gets into the check.
        quiet.Render(buf);
        Assert.All(buf, x => Assert.Equal(0.3f, x, 5));
    }

    [Fact]
    public void Stop_ends_at_once_and_pause_holds_position_in_silence()
    {
        var m = new Mixer();
        int v = m.Play(Constant(44100, 0.2f), 1, 1, false);
        var buf = new float[256];
        m.Paused = true;
        m.Render(buf);
        Assert.All(buf, x => Assert.Equal(0f, x));
        // Far more than the clip's 44100 frames, so the voice survives only if a paused mixer does
        // not advance it.
        m.Advance(1_000_000);
        Assert.True(m.IsPlaying(v));
        m.Paused = false;
        m.Stop(v);
        // The voice counts as stopped from the call on, although its fade is still to be heard in
        // the next block.
        Assert.False(m.IsPlaying(v));
        m.Render(buf); // fades out within this block
        m.Render(buf);
        Assert.All(buf, x => Assert.Equal(0f, x));
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void Full_mixer_gives_way_with_the_oldest_one_shot_not_a_loop()
    {
        var m = new Mixer(maxVoices: 3);
        // The loop is the oldest voice of the three, so choosing by age alone would drop it
        // instead of a.
        int loop = m.Play(Constant(100, 0.1f), 1, 1, true);
        int a = m.Play(Constant(10_000, 0.1f), 1, 1, false);
        int b = m.Play(Constant(10_000, 0.1f), 1, 1, false);
        int c = m.Play(Constant(10_000, 0.1f), 1, 1, false);
        Assert.NotEqual(0, c);
        Assert.True(m.IsPlaying(loop));
        Assert.False(m.IsPlaying(a));
        Assert.True(m.IsPlaying(b) && m.IsPlaying(c));
        Assert.False(m.IsPlaying(m.Play(Constant(0, 0), 1, 1, false))); // an empty clip is over at once
    }
}
