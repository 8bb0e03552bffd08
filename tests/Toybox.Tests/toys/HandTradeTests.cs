/*
 * Plays the hand trading game by tapping item buttons and the table's pads, then reads both hands'
 * scores, agreements and items. Open writes the saved level before the mode starts, because the
 * manager picks its layout from it, and Settle waits until both hands are idle so that scores are
 * final. A trade is won when both sides agree, while giving up loses it; Next and Retry build a
 * new manager, so the static instance must be read again afterwards. The later tests leave the
 * scene and check the text parsers and the check that a layout can be won.
 */
using Toybox.Desktop;
using Toybox.Platform;
using Toybox.Tests.Ads;
using Toybox.Toys.HandTrade;

namespace Toybox.Tests.Toys;

public class HandTradeTests
{
    private static (TestApp app, HandTradeManager m) Open(int level = 0, AppSettings? settings = null)
    {
        var app = settings == null ? TestApp.Start() : AdApp.Start(settings);
        // Zero marks the first visit as done. Otherwise the opening would write the starting
        // counters and overwrite the level set on the next line.
        app.Engine.Prefs.SetInt(HandTradeManager.FirstTimeKey, 0);
        app.Engine.Prefs.SetInt(HandTradeManager.LevelKey, level);
        app.Open(HandTradeToy.Mode);
        app.Host.RunSeconds(0.3);
        return (app, HandTradeManager.instance!);
    }

    /// <summary>
    /// Both hands must be idle, since the other hand moves in answer to the player's. The limit of
    /// 20 seconds ends the wait if they never come to rest.
    /// </summary>
    private static void Settle(TestApp app, HandTradeManager m) => app.Host.RunUntil(() => m.player!.Idle && m.enemy!.Idle, 20);

    private static void Offer(TestApp app, HandTradeManager m, int item)
    {
        app.Host.Tap(app.Find<Button>("Item " + item));
        Settle(app, m);
    }

    private static void Pad(TestApp app, string tag) => app.Host.Tap(app.Engine.Scenes.Find("Your " + tag)!);

    /// <summary>Offers the item until the other hand agrees; checks at every answer that it agrees exactly when the player leads by more than 0.1.</summary>
    private static int OfferUntilAgreed(TestApp app, HandTradeManager m, int item)
    {
        int offers = 0;
        // Repeats the same item until the lead is large enough, and returns at once with 0 if the
        // other hand already agrees.
        while (!m.enemy!.gooddeal)
        {
            Assert.True(++offers <= 6, "the other hand agrees within the player's places");
            // Read before the offer, because the other hand's first answer changes the flag.
            bool first = !m.enemy.firstime;
            Offer(app, m, item);
            if (first) continue; // its first answer is an item of its own
            // A lead of 0.1 exactly, such as 0.3 against 0.2, can fall on either side after float
            // sums, so anything within 0.0001 of the limit is not judged.
            bool leads = m.playerscore - m.enemscore > 0.1f + 1e-4f, close = MathF.Abs(m.playerscore - m.enemscore - 0.1f) < 1e-4f;
            if (!close) Assert.Equal(leads, m.enemy.gooddeal);
        }
        return offers;
    }

    /// <summary>
    /// Lists the children in the order they were put down, which lets the tests compare whole rows.
    /// </summary>
    private static List<string> Names(SceneObject? container) =>
        container!.Transform.Children.Select(c => c.SceneObject.Name).ToList();

    [Fact]
    public void A_trade_is_won_by_two_agreements_with_the_packages_interstitial_and_Next_asks_the_sessions_and_keeps_the_next_level()
    {
        var (app, m) = Open(settings: AdApp.Settings());
        app.Host.Tap(app.Find<Button>("Item 4"));
        // Stops when the player's hand turns back, before the other hand has moved, to catch the
        // balance still at its middle value of 1.
        app.Host.RunUntil(() => m.player!.goback);
        Assert.Equal(1, m.Fill); // the balance waits for the other hand's first move
        Settle(app, m);
        Assert.Equal(2, m.enemitem!.Transform.ChildCount); // the layout's apple and its answer
        // The middle of the bar is 1 and a lead of the player pulls it down: 0.3 ahead gives 0.7,
        // and 0.3 behind gives 1.3.
        Assert.Equal(m.enemscore - m.playerscore + 1, m.Fill, 4);

        OfferUntilAgreed(app, m, 4);
        Assert.False(m.Won); // its agreement alone does not win
        // Taken before the deal, so the check after the win counts just the interstitial that the
        // win brings.
        int before = m.ads!.InterstitialsShown;
        Pad(app, HandTradeManager.DealTag);
        app.Host.RunUntil(() => m.Won, 5);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Trade Shake");
        app.Host.RunUntil(() => AdApp.View.IsShowing, 5);
        Assert.Equal(before + 1, m.ads.InterstitialsShown);
        Assert.Equal(0, app.Engine.Time.TimeScale); // the game stands still under the ad
        Assert.Empty(app.Ads); // the package's own, not the session's
        // The ad has to be closed before going on, because time stands still under it and the win
        // panel is checked with the game running again.
        app.CloseAd();
        Assert.NotEqual(0, app.Engine.Time.TimeScale);
        Assert.True(m.winpanel!.ActiveSelf);
        Assert.NotEmpty(TestApp.LogLines("AdsLog: level 1, type Interstitial, where Hand Trade"));
        Assert.Contains(app.Events(), e => e.Service == HouseAdNetwork.ModePackageService && e.Parameters["ad_format"] == "interstitial");
        Assert.Contains("vorlik_game_ad_show", app.EventNames(AnalyticsEvents.AttributionService));

        app.Host.Tap(app.Find<Button>("Next"));
        Assert.Single(app.Ads, a => a.Where == "Hand Trade"); // the session's, right behind the package's
        app.Host.Frame(3);
        // The session's request may or may not put an ad on screen, and one left open would cover
        // the next level.
        if (AdApp.View.IsShowing) app.CloseAd();
        // The saved level counts from 0 and the label from 1, so a saved 1 is shown as "Level 2".
        Assert.Equal(1, app.Engine.Prefs.GetInt(HandTradeManager.LevelKey));
        // The new level has its own manager; m still points at the finished one.
        var next = HandTradeManager.instance!;
        Assert.NotSame(m, next);
        Assert.Equal("Level 2", next.LevelText!.Text);
        Assert.Equal(new[] { "Ball", "Die" }, Names(next.enemitem));
    }

    [Fact]
    public void Giving_up_loses_and_Retry_plays_the_same_level_again()
    {
        var (app, m) = Open(level: 2);
        Offer(app, m, 5);
        // Cleared after the offer, so the tap sound counted below belongs to the giving up gesture
        // alone.
        app.Engine.Audio.ClearHistory();
        Pad(app, HandTradeManager.EndTag);
        app.Host.RunUntil(() => m.Lost, 5);
        Assert.Equal(1, app.Engine.Audio.History().Count(p => p.Clip == "Trade Table Tap")); // once for the gesture, not every frame of it
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Lose");
        Assert.False(m.Won);
        // The panel comes LoseWait seconds after the loss, and the extra 0.2 keeps the check clear
        // of the boundary.
        app.Host.RunSeconds(HandTradeManager.LoseWait + 0.2);
        Assert.True(m.losepanel!.ActiveSelf);
        app.Host.Tap(app.Find<Button>("Retry"));
        app.Host.Frame(3);
        // Losing leaves the saved level at 2, so Retry shows "Level 3" with the same donut on the
        // table.
        Assert.Equal(2, app.Engine.Prefs.GetInt(HandTradeManager.LevelKey));
        Assert.Equal("Level 3", HandTradeManager.instance!.LevelText!.Text);
        Assert.Equal(new[] { "Donut" }, Names(HandTradeManager.instance.enemitem));
    }

    [Fact]
    public void An_item_of_the_player_withdraws_both_agreements_and_the_player_alone_never_wins()
    {
        var (app, m) = Open();
        OfferUntilAgreed(app, m, 4);
        Pad(app, HandTradeManager.AddTag); // asked for more, the other hand puts one more down and thinks again
        Settle(app, m);
        // The layout's apple, the other hand's first answer and the one it has just been asked
        // for.
        Assert.Equal(3, m.enemitem!.Transform.ChildCount);
        Assert.False(m.enemy!.gooddeal); // its own item withdrew its agreement until it answers again
        OfferUntilAgreed(app, m, 4);

        app.Host.Tap(app.Find<Button>("Item 1"));
        // Caught as the player's hand turns back, since once the other hand has answered it agrees
        // again and the withdrawal could no longer be seen.
        app.Host.RunUntil(() => m.player!.goback, 5);
        Assert.False(m.enemy.gooddeal || m.player!.gooddeal);
        Settle(app, m);
        Assert.True(m.enemy.gooddeal); // still ahead: it agrees again
        Assert.Equal("Ball", Names(m.playeritem).Last());
    }

    [Fact]
    public void The_player_puts_down_the_items_tapped_and_the_marker_stays_on_the_bar()
    {
        var (app, m) = Open(level: 10); // a crown, an apple and a donut against the player's first item
        Offer(app, m, 8);
        Assert.True(m.Fill > 1, $"fill {m.Fill}");
        // Gives the bar time to reach its end. Fill itself goes above 1, but the marker's anchor
        // and the filled part must both stop at 1.
        app.Host.RunSeconds(1);
        Assert.Equal(1, m.mainbar!.AnchorMin.X, 3);
        Assert.True(m.mainbar.ScreenRect.Center.X <= m.bar!.ScreenRect.Right + 1, "the marker stays on the bar");
        Assert.Equal(1, m.bar!.FillAmount, 3);
        Offer(app, m, 9);
        Offer(app, m, 8);
        // Repeats are kept and the order is that of the taps: buttons 8, 9 and 8 again.
        Assert.Equal(new[] { "Ring", "Crown", "Ring" }, Names(m.playeritem));
    }

    [Fact]
    public void Past_the_last_layout_the_table_is_empty_with_every_item_offered_and_the_first_visit_writes_the_counters()
    {
        var app = TestApp.Start();
        app.Engine.Prefs.SetInt(HandTradeManager.LevelKey, 3); // a stray value before the first visit
        // Opened without FirstTimeKey being written, unlike in Open, so this counts as the first
        // visit and the stray 3 is replaced by 0.
        app.Open(HandTradeToy.Mode);
        app.Host.Frame();
        Assert.Equal((0, 1, 1, 0), (app.Engine.Prefs.GetInt("level"), app.Engine.Prefs.GetInt("count"), app.Engine.Prefs.GetInt("skin0"), app.Engine.Prefs.GetInt("skin8")));
        app.GoHome();
        // Layouts are numbered from 0, so their count is the first level that has none.
        app.Engine.Prefs.SetInt(HandTradeManager.LevelKey, TradeContent.Layouts.Count);
        app.Open(HandTradeToy.Mode);
        app.Host.RunSeconds(0.3);
        var m = HandTradeManager.instance!;
        Assert.Equal(0, m.enemitem!.Transform.ChildCount);
        Assert.All(m.itemButtons, b => Assert.True(b.SceneObject.ActiveSelf));
        // Still the value set above: a second visit must not write the starting counters again.
        Assert.Equal(TradeContent.Layouts.Count, app.Engine.Prefs.GetInt("level")); // written once only
        Offer(app, m, 0);
        Assert.Single(Names(m.playeritem));
    }

    /// <summary>
    /// Makes one case per layout, so a layout that cannot be won is named by its index, and a newly
    /// added one is covered without touching this test.
    /// </summary>
    public static TheoryData<int> LayoutIndexes() => new(Enumerable.Range(0, TradeContent.Layouts.Count));

    /// <summary>
    /// Unwinnable returns null when a layout can be won, and otherwise a text with the reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutIndexes))]
    public void Every_layout_is_winnable_with_the_buttons_it_offers(int index) =>
        Assert.Null(TradeContent.Unwinnable(TradeContent.Layouts[index], TradeContent.Items));

    [Fact]
    public void The_checker_refuses_a_table_the_offered_items_cannot_outweigh_and_there_are_ten_layouts_at_least()
    {
        Assert.True(TradeContent.Layouts.Count >= 10);
        var items = TradeContent.ParseItems("Pebble 0.1 sphere 0.1 #888888\nCrown 1 cylinder 0.3 0.3 #ffcf3f\n");
        // Six pebbles weigh 0.6 together and can never pass the crown's 1, so the reason given
        // must speak of the balance.
        var tight = TradeContent.ParseLayouts("table Crown\noffer Pebble\nslots 6\n", items);
        Assert.Contains("balance", TradeContent.Unwinnable(tight[0], items));
        // One crown outweighs six pebbles, 1 against 0.6, and still the table is refused, so
        // weight is not the only condition checked.
        var crowded = TradeContent.ParseLayouts("table Pebble Pebble Pebble Pebble Pebble Pebble\noffer Crown\n", items);
        Assert.NotNull(TradeContent.Unwinnable(crowded[0], items));
        // The case that passes: a crown leads a pebble by 0.9, well over the 0.1 needed, and shows
        // that the checker does not simply refuse everything.
        Assert.Null(TradeContent.Unwinnable(TradeContent.ParseLayouts("table Pebble\noffer Crown\nslots 2\n", items)[0], items));
    }

    /// <summary>
    /// The cases are an unknown item, a layout without buttons, a slot count just past the limit of
    /// 6 and an unknown keyword. The expected text is a fragment of the message, so the rest of its
    /// wording is free to change.
    /// </summary>
    [Theory]
    [InlineData("table Stone\noffer Pebble\n", "no item is called 'Stone'")]
    [InlineData("table Pebble\n", "at least one item button")]
    [InlineData("offer Pebble\nslots 7\n", "slots is 1 to 6")]
    [InlineData("offer Pebble\nchairs 2\n", "'chairs'")]
    public void A_broken_layout_is_refused_with_its_line(string text, string says)
    {
        // Pebble is the one item known here, which is what makes 'Stone' an unknown name.
        var items = TradeContent.ParseItems("Pebble 0.1 sphere 0.1 #888888\n");
        var e = Assert.Throws<FormatException>(() => TradeContent.ParseLayouts(text, items));
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// A weight of 0 is refused as well as a negative one would be by the same wording. The mesh
    /// cases cover an unknown shape and a known one, the box, with two sizes.
    /// </summary>
    [Theory]
    [InlineData("Pebble 0 sphere 0.1 #888888", "not a positive number")]
    [InlineData("Pebble 0.1 cone 0.1 #888888", "not a mesh recipe")]
    [InlineData("Pebble 0.1 box 0.1 0.1 #888888", "not a mesh recipe")]
    public void A_broken_item_is_refused(string line, string says) =>
        Assert.Contains(says, Assert.Throws<FormatException>(() => TradeContent.ParseItems(line)).Message);
}
