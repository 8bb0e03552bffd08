/*
 * Taps the xylophone's bars in a headless app and checks the sound, spark, bounce and tune strip,
 * then the gate that takes over after thirty seconds. The manager is reached through its static
 * instance, and sounds are judged by the audio history, which is cleared where earlier notes would
 * confuse the result.
 */
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Xylophone;

namespace Toybox.Tests.Toys;

/// <summary>The xylophone's bars and its gate.</summary>
public class XylophoneTests
{
    [Fact]
    public void Each_bar_rings_its_own_pitch_with_a_spark_and_a_bounce()
    {
        var app = TestApp.Start();
        app.Open(XylophoneToy.Mode);
        for (int i = 0; i < XylophoneScene.Semitones.Length; i++)
        {
            var bar = app.Engine.Scenes.Find("Key " + i)!;
            app.Host.Tap(bar);
            Assert.Equal("Bar " + XylophoneScene.Semitones[i], app.Engine.Audio.History().Last().Clip);
            Assert.True(bar.Transform.Find(bar.Name + " Mesh")!.LocalScale.Y < 1); // bouncing
        }
        var m = XylophonesManager.instance!;
        Assert.True(m.notes[0].spark!.IsAlive);
        // The bars were tapped from first to last, so the dots must repeat the colour table in its
        // own order.
        Assert.Equal(XylophoneScene.Colours, m.playedDots.Select(d => d.Fill)); // the tune strip, oldest on the left
        Assert.Equal(8, app.Engine.Audio.History().Select(p => p.Clip).Where(c => c.StartsWith("Bar ")).Distinct().Count());
        app.Host.RunSeconds(1);
        Assert.Equal(System.Numerics.Vector3.One, app.Engine.Scenes.Find("Key 0 Mesh")!.Transform.LocalScale);
    }

    [Fact]
    public void After_30_seconds_a_tap_brings_Continue_and_one_press_asks_for_one_interstitial()
    {
        var app = TestApp.Start();
        app.Open(XylophoneToy.Mode);
        var bar = app.Engine.Scenes.Find("Key 3")!;
        app.Host.RunSeconds(31);
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(bar);
        Assert.DoesNotContain(app.Engine.Audio.History(), p => p.Clip.StartsWith("Bar "));
        Assert.True(XylophonesManager.instance!.Gate.IsShown);

        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads); // the eight bars share one binding
        // The same bar that was silent behind the gate rings again once Continue has been pressed.
        app.Host.Tap(bar);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Bar 5");
    }
}
