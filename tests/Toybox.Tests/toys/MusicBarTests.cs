/*
 * Plays the music bar scene by tapping objects found by name and number, then checks the last clip
 * in the audio history, the movement of the child named Visual, and the Continue gate. Movement is
 * sampled partway and again after it should have ended, so the waits depend on how long the
 * animations last. The gate is followed by running time forward, with no tap to bring it up.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.MusicBar;

namespace Toybox.Tests.Toys;

/// <summary>The music bar's pieces and its polled gate.</summary>
public class MusicBarTests
{
    [Fact]
    public void A_bar_plays_its_bar_of_music_and_bounces_and_a_cube_slides_its_way_and_back()
    {
        var app = TestApp.Start();
        app.Open(MusicBarToy.Mode);
        var bar = app.Engine.Scenes.Find("Music Bar 2")!;
        var visual = bar.Transform.Find("Visual")!;
        app.Host.Tap(bar);
        Assert.Equal("Music Phrase 2", app.Engine.Audio.History().Last().Clip);
        // The bounce stretches the Visual child and not the bar itself; a second later its scale
        // must be back to exactly one.
        Assert.True(visual.LocalScale.Y > 1.05f);
        app.Host.RunSeconds(1);
        Assert.Equal(Vector3.One, visual.LocalScale);

        // The index ties each cube to its way: 0 left, 1 right, 2 up, 3 down.
        var ways = new[] { -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        for (int i = 0; i < 4; i++)
        {
            var cube = app.Engine.Scenes.Find("Music Cube " + i)!;
            var v = cube.Transform.Find("Visual")!;
            app.Host.Tap(cube);
            Assert.Equal(MusicBarScene.Beats[i].Name, app.Engine.Audio.History().Last().Clip);
            app.Host.RunSeconds(0.08);
            // The dot product is the distance moved along the expected way, so a slide in one of
            // the other three directions gives 0 or less.
            Assert.True(Vector3.Dot(v.LocalPosition, ways[i]) > 0.2f, $"cube {i} slides its way");
            app.Host.RunSeconds(0.6);
            Assert.Equal(Vector3.Zero, v.LocalPosition);
        }
    }

    [Fact]
    public void A_cube_numbered_past_the_four_ways_plays_and_vibrates_but_stays()
    {
        var app = TestApp.Start();
        app.Open(MusicBarToy.Mode);
        var cube = app.Engine.Scenes.Find("Music Cube 0")!;
        // The ways are numbered 0 to 3, which makes 4 the first number without one.
        cube.GetComponent<PlusCube>()!.Number = 4;
        app.Host.Bridge.Vibrations.Clear();
        app.Host.Tap(cube);
        app.Host.RunSeconds(0.1);
        Assert.Equal("Kick", app.Engine.Audio.History().Last().Clip);
        Assert.Equal([30L], app.Host.Bridge.Vibrations);
        Assert.Equal(Vector3.Zero, cube.Transform.Find("Visual")!.LocalPosition);
    }

    [Fact]
    public void Continue_shows_by_itself_outside_the_cooldown_while_taps_play_on_and_a_press_asks_for_one_ad()
    {
        var app = TestApp.Start();
        app.Open(MusicBarToy.Mode);
        var c = MusicBarController.instance!;
        app.Host.RunSeconds(0.6);
        Assert.True(c.Gate.IsShown);
        app.Host.Tap(app.Engine.Scenes.Find("Music Bar 0")!);
        Assert.Equal("Music Phrase 0", app.Engine.Audio.History().Last().Clip); // not gated

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads);
        Assert.False(c.Gate.IsShown);
        // The two waits bracket the cooldown: the gate is still hidden 5 seconds after the press
        // and back by 21.
        app.Host.RunSeconds(5);
        Assert.False(c.Gate.IsShown); // the cooldown runs
        app.Host.RunSeconds(16);
        Assert.True(c.Gate.IsShown);
    }
}
