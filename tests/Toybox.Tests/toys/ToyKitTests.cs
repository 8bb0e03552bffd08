/*
 * Opens a scene with one four-item picker row, taps its items and compares the callbacks, the
 * picked mark, the stored lock and the badge with what the lock state and the ad result call for.
 * A test starts an app, writes the lock preference, then calls OpenPickerScene, whose Picks object
 * collects the row and its callbacks. The preference has to come first, because the row's badges
 * are checked as soon as the scene is open.
 */
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Tests.Ads;
using Toybox.Toys.Common;

namespace Toybox.Tests.Toys;

/// <summary>The toy kit's picker row with model locks, driven by taps in a scene of its own.</summary>
public class ToyKitTests
{
    private const string LockKey = "KitModel";

    private sealed class Picks
    {
        public readonly List<(int Index, bool Unlocked)> Applied = new();
        /// <summary>
        /// Set while the scene is built, so it can be read once OpenPickerScene has returned.
        /// </summary>
        public PickerRow Row = null!;
    }

    private static Picks OpenPickerScene(TestApp app)
    {
        var picks = new Picks();
        app.OpenExtra("Kit Picker", scene =>
        {
            var stage = scene.CreateStage("Kit Picker", Ui.Card, Ui.Card);
            var tray = stage.Tray(160);
            picks.Row = PickerRow.Build(tray.Transform, "Model", 4, 0, 96, (b, i) => PickerRow.Swatch(b, Ui.Mint, Ui.Sky),
                (i, unlocked) => picks.Applied.Add((i, unlocked)), lockKey: LockKey);
        });
        return picks;
    }

    public enum Stored { Never, Unlocked, Locked }

    [Theory]
    // what the preference holds, whether the rewarded ad fills: taken, through an unlock, lock stored afterwards, badge shown
    [InlineData(Stored.Never, false, false, false, true, true)] // a model never stored shows its badge, which stores it locked
    [InlineData(Stored.Never, true, true, true, false, false)]
    [InlineData(Stored.Unlocked, false, true, false, false, false)]
    [InlineData(Stored.Locked, true, true, true, false, false)]
    [InlineData(Stored.Locked, false, false, false, true, true)]
    public void A_pick_tests_the_lock_runs_the_rewarded_ad_unlocks_applies_and_marks(Stored stored, bool adFills, bool taken, bool throughUnlock, bool lockAfter, bool badgeAfter)
    {
        var app = adFills ? AdApp.Start() : TestApp.Start();
        // True means locked, under the key plus the item's index, here KitModel2. Never leaves the
        // key absent.
        if (stored != Stored.Never) PlayerPrefs.SetBool(LockKey + "2", stored == Stored.Locked);
        var picks = OpenPickerScene(app);
        Assert.Equal(stored != Stored.Unlocked, picks.Row.Badges[2]!.ActiveSelf);
        Assert.Equal(stored != Stored.Unlocked, picks.Row.Locks!.IsStoredLocked(2));

        app.Engine.Audio.ClearHistory();
        app.Host.Tap(app.Find<Button>("Model 2"));
        Assert.NotEmpty(app.Engine.Audio.History()); // the button's click, locked or not
        if (stored != Stored.Unlocked)
        {
            Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
            if (adFills) { app.Host.RunUntil(() => AdApp.View.RewardEarned, 5); app.CloseAd(); }
            else app.DismissAdError();
            app.Host.Frame(3); // the reward is checked a frame after the close
        }

        // Comparing the whole list also proves that a taken pick is applied once and a refused one
        // not at all.
        Assert.Equal(taken ? [(2, throughUnlock)] : System.Array.Empty<(int, bool)>(), picks.Applied);
        Assert.Equal(taken ? 2 : 0, picks.Row.Picked);
        Assert.Equal([taken ? 2 : 0], Enumerable.Range(0, 4).Where(i => ToyStage.IsPicked(app.Find<Button>("Model " + i))));
        // The fallback is false, so true in the Never row proves that the key was written.
        Assert.Equal(lockAfter, PlayerPrefs.GetBool(LockKey + "2", false));
        Assert.Equal(badgeAfter, picks.Row.Badges[2]!.ActiveSelf);
    }

    [Fact]
    public void Item_0_is_always_free_and_has_no_badge()
    {
        var app = TestApp.Start();
        // A stored lock on item 0 must be ignored.
        PlayerPrefs.SetBool(LockKey + "0", true);
        var picks = OpenPickerScene(app);
        app.Host.Tap(app.Find<Button>("Model 0"));
        // Item 0 is already the picked one, yet tapping it still runs the callback.
        Assert.Equal([(0, false)], picks.Applied);
        Assert.DoesNotContain(app.Ads, a => a.Kind == AdKind.Rewarded);
        Assert.Null(picks.Row.Badges[0]);
    }
}
