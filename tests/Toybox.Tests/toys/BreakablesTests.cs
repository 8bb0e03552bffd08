/*
 * Holds a simulated finger on the play area and checks how the spawner keeps time: how many
 * baubles burst, how many remain and which buzzes and sounds they make. Open loads the toy and
 * returns the SpawnBroken singleton, whose Spawned total and Alive count are read between runs of
 * simulated time. The paused and widget tests use the same counters to show that nothing was
 * spawned.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Breakables;

namespace Toybox.Tests.Toys;

public class BreakablesTests
{
    private static (TestApp app, SpawnBroken s) Open()
    {
        var app = TestApp.Start();
        app.Open(BreakablesToy.Mode);
        app.Host.Frame();
        return (app, SpawnBroken.instance!);
    }

    private static Vector2 Middle(TestApp app) => app.Host.ScreenPointOf(app.Engine.Scenes.Find("Back")!);

    [Fact]
    public void A_held_finger_bursts_a_bauble_at_its_spot_every_0_12_s_buzzing_small_after_the_first_and_each_burst_clears_in_2_s()
    {
        var (app, s) = Open();
        // Emptied so that the first entry belongs to the first burst and the total can equal
        // Spawned.
        app.Host.Bridge.Vibrations.Clear();
        app.Engine.Audio.ClearHistory();
        var at = Middle(app);
        app.Host.Down(at);
        app.Host.RunSeconds(1.2);
        // 1.2 s at 0.12 s a burst is 10, give or take one.
        Assert.InRange(s.Spawned, 9, 11);
        var spot = s.touchPos;
        app.Host.RunSeconds(1.8); // held 3 s: the oldest bursts have cleared as new ones came
        Assert.InRange(s.Spawned, 21, 26); // the samples fall on frames: every 0.12 s or the frame after
        // A burst lives 2 s and 2 / 0.12 is about 16.7, so the number alive levels off while
        // Spawned keeps rising.
        Assert.InRange(s.Alive, 15, 18);
        Assert.Equal(spot, s.touchPos);
        Assert.Equal(SpawnBroken.FirstBuzzMs, app.Host.Bridge.Vibrations[0]);
        Assert.All(app.Host.Bridge.Vibrations.Skip(1), v => Assert.Equal(SpawnBroken.RepeatBuzzMs, v));
        Assert.Equal(s.Spawned, app.Host.Bridge.Vibrations.Count);
        Assert.Equal(s.Spawned, app.Engine.Audio.History().Count(p => p.Clip == "Shatter"));

        app.Host.Up(at);
        app.Host.RunSeconds(2.1);
        Assert.Equal(0, s.Alive);
        int spawned = s.Spawned;
        app.Host.RunSeconds(1);
        Assert.Equal(spawned, s.Spawned);
    }

    [Fact]
    public void Nothing_bursts_while_the_game_is_paused_or_under_a_finger_on_a_widget()
    {
        var (app, s) = Open();
        app.Engine.Time.TimeScale = 0; // an ad on screen
        app.Host.Down(Middle(app));
        app.Host.RunSeconds(1);
        Assert.Equal(0, s.Spawned);
        // The finger is still down from before, so bursting starts without a new press once time
        // runs again.
        app.Engine.Time.TimeScale = 1;
        app.Host.RunSeconds(0.3);
        Assert.True(s.Spawned > 0);
        app.Host.Up(Middle(app));
        app.Host.Frame();

        int before = s.Spawned;
        app.Host.Down(app.Find<Button>("Home").ScreenRect.Center);
        app.Host.RunSeconds(1);
        Assert.Equal(before, s.Spawned);
    }

    [Fact]
    public void Continue_shows_by_itself_after_30_s_and_smashing_goes_on()
    {
        var (app, s) = Open();
        app.Host.RunSeconds(29);
        Assert.False(s.Gate.IsShown);
        // 29 s and 1.6 s together pass the 30 s mark, with no tap in between to bring up the gate.
        app.Host.RunSeconds(1.6);
        Assert.True(s.Gate.IsShown);
        app.Host.Down(Middle(app));
        app.Host.RunSeconds(0.5);
        Assert.True(s.Spawned > 0);
    }
}
