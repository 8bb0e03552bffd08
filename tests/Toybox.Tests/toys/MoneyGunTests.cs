/*
 * Checks the money gun in a running test app: touches are sent as window positions, and outcomes
 * are read from MoneyGunn and its setMoney object, which holds the chosen kind, the lock badges
 * and the particle systems. Both are reached through the static MoneyGunn.instance, which must be
 * read again once the scene is opened in another app. TestApp serves for an ad that fails, AdApp
 * for one that is watched. Locks are kept in PlayerPrefs, so the unlocking test restarts the app
 * to see that the change lasts.
 */
using System.Numerics;
using Toybox.Ads;
using Brell;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Tests.Ads;
using Toybox.Toys.Common;
using Toybox.Toys.GearMoney;

namespace Toybox.Tests.Toys;

public class MoneyGunTests
{
    /// <summary>
    /// Turns fractions of the window into pixels, so the touches land in the same relative place
    /// whatever the window's size.
    /// </summary>
    private static Vector2 At(TestApp app, float x, float y) => new(x * app.Engine.Screen.Width, y * app.Engine.Screen.Height);

    [Fact]
    public void A_touch_away_from_the_buttons_aims_and_sprays_until_it_ends_and_one_on_a_button_neither_sprays_nor_aims()
    {
        var app = TestApp.Start();
        app.Open(MoneyToy.Mode);
        var c = MoneyGunn.instance!;
        var set = c.setMoney!;
        app.Host.Down(At(app, 0.2f, 0.3f));
        app.Host.Frame();
        Assert.True(c.Spraying);
        Assert.True(c.Aim > 10, "the gun turned left toward the finger");
        Assert.False(c.audioSource!.Mute);
        app.Host.RunSeconds(0.5);
        Assert.True(set.money[0].AliveCount > 8);
        Assert.All(set.money[0].Particles.ToArray(), p => Assert.True(p.Velocity.X < 1, "notes fly where the gun points"));
        // Aim is signed, positive to the left, so crossing to the right with the finger still down
        // must swing it below -10.
        app.Host.Move(At(app, 0.85f, 0.3f));
        app.Host.Frame();
        Assert.True(c.Aim < -10);
        app.Host.Up(At(app, 0.85f, 0.3f));
        app.Host.Frame();
        Assert.False(c.Spraying);
        Assert.True(c.audioSource.Mute);
        Assert.False(set.money[0].IsEmitting);

        // Taken once the finger is up; a touch on the card must leave exactly this value for as
        // long as it is held.
        float aim = c.Aim;
        var button = app.Find<Button>("Money 0");
        app.Host.Down(app.Host.ScreenPointOf(button));
        app.Host.Frame(3);
        Assert.False(c.Spraying);
        Assert.Equal(aim, c.Aim);
        app.Host.Up(app.Host.ScreenPointOf(button));
        app.Host.Frame();
        Assert.False(c.Gate.IsShown);
        app.Host.Quit();
    }

    [Fact]
    public void A_locked_kind_asks_for_a_rewarded_ad_a_failed_one_keeps_the_lock_and_a_watched_one_unlocks_it_for_good()
    {
        var app = TestApp.Start();
        app.Open(MoneyToy.Mode);
        var set = MoneyGunn.instance!.setMoney!;
        // Kind 0 is skipped because it is the one in use from the start and needs no unlocking.
        Assert.All(set.picker!.Badges.Skip(1), b => Assert.True(b!.ActiveSelf));
        app.Host.Tap(app.Find<Button>("Money 2"));
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        app.DismissAdError();
        app.Host.Frame(3);
        Assert.Equal(0, set.MoneyNumber);
        Assert.True(set.picker.Badges[2]!.ActiveSelf);
        // The stored flag is true while a kind is locked. The default passed is the opposite of
        // the expected answer, here and in the later read, so a key that was not written fails the
        // check.
        Assert.True(PlayerPrefs.GetBool(set.keyModel + "2", false));
        Assert.True(ToyStage.IsPicked(app.Find<Button>("Money 0")));
        app.Host.Quit();

        app = AdApp.Start();
        // the filled banner lies over the last row of cards: the gun is opened the way a test's own scene is
        app.OpenExtra(MoneyToy.Mode.Name, MoneyScene.Build);
        set = MoneyGunn.instance!.setMoney!;
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Money 2"));
        Assert.Equal([AdKind.Rewarded], app.Ads.Select(a => a.Kind));
        // The reward must be earned before the ad is closed, as this half of the test is about an
        // ad that was watched.
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        app.CloseAd();
        app.Host.Frame(3);
        Assert.Equal(2, set.MoneyNumber);
        Assert.False(set.picker!.Badges[2]!.ActiveSelf);
        Assert.False(PlayerPrefs.GetBool(set.keyModel + "2", true));
        Assert.True(set.picker.Badges[1]!.ActiveSelf);
        // the next run of the app keeps it unlocked
        var again = app.Restart();
        again.OpenExtra(MoneyToy.Mode.Name, MoneyScene.Build);
        set = MoneyGunn.instance!.setMoney!;
        Assert.False(set.picker!.Badges[2]!.ActiveSelf);
        // Cleared so that Empty speaks for the tap alone: a kind already unlocked is chosen
        // without an ad.
        again.Ads.Clear();
        again.Host.Tap(again.Find<Button>("Money 2"));
        Assert.Empty(again.Ads);
        Assert.Equal(2, set.MoneyNumber);
        again.Host.Down(At(again, 0.5f, 0.3f));
        again.Host.RunSeconds(0.3);
        Assert.True(set.money[2].IsAlive);
        Assert.False(set.money[0].IsAlive);
        again.Host.Quit();
    }

    [Fact]
    public void The_smoke_gesture_sprays()
    {
        var app = TestApp.Start();
        app.Open(MoneyToy.Mode);
        var c = MoneyGunn.instance!;
        // Plays the mode's own smoke script and looks after 1.6 seconds, while its touch must
        // still be down, since spraying stops when the finger lifts.
        var gesture = ReplayScript.Parse(MoneyToy.Mode.Smoke);
        app.Host.Play(gesture, 1.6);
        Assert.True(c.Spraying && c.setMoney!.money[0].IsAlive);
        app.Host.Quit();
    }
}
