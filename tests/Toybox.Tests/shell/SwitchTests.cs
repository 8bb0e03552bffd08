/*
 * Checks how two camera components fit the view to the screen shape, and how the sound and music
 * switches reach their listeners. The camera tests use a bare headless host with one empty scene,
 * since only width and height matter there. The audio tests need the whole app, because the
 * switches are stored and have to act again after a restart.
 */
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

public class SwitchTests
{
    /// <summary>
    /// Each host gets a new folder of its own, so no stored state passes between tests. The single
    /// registered scene has index 0, which is why Load(0) must follow Register.
    /// </summary>
    private static HeadlessHost Host(int width, int height)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "toybox-tests", Guid.NewGuid().ToString("N")), 1, width, height, AppBoot.Resources);
        host.Engine.Scenes.Register("Test", _ => { });
        host.Engine.Scenes.Load(0);
        return host;
    }

    [Theory]
    [InlineData(600, 1000, 2, "the nearest aspect wins")]        // filters 0.5, 0.75, 0.625
    [InlineData(500, 800, 2, "an exact match")]
    [InlineData(550, 800, 1, "a tie keeps the earlier filter")]  // 0.6875 is as near 0.75 as 0.625
    public void The_orthographic_fit_picks_the_filter_nearest_the_screen_shape(int w, int h, int expected, string why)
    {
        var host = Host(w, h);
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        var fit = o.AddComponent<AspectRaito>();
        // The third number is the camera size that goes with the aspect. The 0 by 0 entry has no
        // usable aspect and carries size 9, which is not among the expected sizes, so picking it
        // would fail.
        fit.filters.AddRange(new[] { new AspectFilter(0, 0, 9), new AspectFilter(4, 8, 1), new AspectFilter(6, 8, 2), new AspectFilter(5, 8, 3) });
        host.Frame();
        float[] sizes = { 1, 2, 3 };
        // The expected index skips the 0 by 0 entry. A 600 x 1000 screen is 0.6, which is 0.025
        // from 5:8 and 0.1 from 4:8, so index 2 and size 3 win.
        Assert.True(sizes[expected] == cam.OrthographicSize, why);
    }

    /// <summary>
    /// An aspect of 0.6 (960 x 1600) or wider leaves the camera alone. At 540 x 1600 the aspect is
    /// 0.3375, so it moves back 5 x 0.2625 = 1.3125, from z 10 to 11.3125.
    /// </summary>
    [Theory]
    [InlineData(960, 1600, 0f)]
    [InlineData(1200, 1600, 0f)]
    [InlineData(540, 1600, 5f * (0.6f - 540f / 1600f))]
    public void The_depth_fit_moves_the_camera_back_only_on_narrower_screens(int w, int h, float moved)
    {
        var host = Host(w, h);
        CameraAspect3D? fit = null;
        // The position is set before the components are added, so the fit starts from z 10. No
        // frame is run, so the move must be done when Deferred returns.
        host.Engine.Deferred(() =>
        {
            var o = new SceneObject("cam");
            o.Transform.LocalPosition = new Vector3(1, 2, 10);
            o.AddComponent<Camera>();
            fit = o.AddComponent<CameraAspect3D>();
        });
        Assert.Equal(10 + moved, fit!.Transform.LocalPosition.Z, 4);
        Assert.Equal(new Vector2(1, 2), new Vector2(fit.Transform.LocalPosition.X, fit.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Sound_and_music_switches_mute_their_listeners_and_a_late_music_listener_asks_for_the_state()
    {
        var app = TestApp.Start();
        var toy = new SceneObject("toy sound");
        var src = toy.AddComponent<AudioSource>();
        toy.AddComponent<AudioState>();
        app.Host.Frame();
        Audio.ChangeSound(false);
        Assert.True(src.Mute);
        Audio.ChangeSound(true);
        Assert.False(src.Mute);

        // Switched off before the listener exists, so the listener cannot have heard this change
        // and has to learn the state when it starts.
        Audio.ChangeMusic(false);
        var music = new SceneObject("jukebox");
        var msrc = music.AddComponent<AudioSource>();
        music.AddComponent<MusicState>();
        app.Host.Frame();
        Assert.True(msrc.Mute); // muted at once through the announcement it asked for
    }

    [Fact]
    public void Switches_turned_off_stay_off_after_a_restart_for_music_clicks_and_pops()
    {
        var app = TestApp.Start();
        Audio.ChangeMusic(false);
        Audio.ChangeSound(false);
        app = app.Restart();

        Assert.True(Audio.backgroundMusic!.Mute, "the music plays muted");
        // Cleared after the restart but before the mode opens, so the history holds the sounds of
        // the opening as well as the pop.
        app.Engine.Audio.ClearHistory();
        app.Open(1);
        var c = Toybox.Toys.PopIt.PopToyController.instance!;
        app.Host.Tap(c.listPopNote!.GetChild(0).SceneObject);
        app.Host.RunSeconds(0.2);
        var plays = app.Engine.Audio.History();
        Assert.Contains(plays, p => p.Clip.StartsWith("Pop", StringComparison.Ordinal));
        Assert.Contains(plays, p => p.Clip == "Btn");
        // A switched-off sound is still played and recorded, only muted, so the history is not
        // empty. Loops are left out; the music was checked above.
        Assert.All(plays.Where(p => !p.Loop), p => Assert.True(p.Muted, $"{p.Clip} plays muted"));
    }
}
