/*
 * Covers the duel in which player and bot take turns to throw a die and pop as many bubbles as it
 * shows. A turn runs in a fixed order: the first tap throws, WaitForReading lets the die settle,
 * the next taps spend the number rolled, and the last of them starts the bot's turn. The
 * controller, its die and its bot share this state, so the tests follow playerTurn, botTurn,
 * PlayerPopTime and the die's counters. Other tests force a stuck die, a bot short of bubbles, a
 * finished round and repeated throws against the tray walls.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.PopItDuel;

namespace Toybox.Tests.Toys;

public class PopItDuelTests
{
    private static (TestApp app, PlayerDualBot c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(PopItDuelToy.Mode);
        return (app, PlayerDualBot.instance!);
    }

    /// <summary>
    /// Rolling is already false before a throw, so this must follow a tap or a Toss that started
    /// one.
    /// </summary>
    private static void WaitForReading(TestApp app, PlayerDualBot c) => app.Host.RunUntil(() => !c.dice!.Rolling, 12);

    private static int BotDown(PlayerDualBot c) => c.bot!.chen.Count(n => n.Down);

    [Fact]
    public void A_turn_throws_first_then_pops_the_number_rolled_and_the_bot_plays_its_roll_visibly_and_hands_back()
    {
        var (app, c) = Open();
        Assert.Equal("Player Turn", c.Turn!.Text);
        var notes = c.playerNotes;
        // While a throw is due, a tap on any bubble throws the die and pops nothing, so bubble 0
        // stays up.
        app.Host.Tap(notes[0].SceneObject);
        Assert.True(c.dice!.Rolling);
        Assert.Equal(1, c.dice.Throws);
        app.Host.Tap(notes[1].SceneObject); // while it rolls: nothing
        Assert.DoesNotContain(notes, n => n.Down);
        Assert.Equal(1, c.dice.Throws);

        WaitForReading(app, c);
        int n = c.dice.diceNumber;
        Assert.InRange(n, 1, 6);
        Assert.Equal(n, c.PlayerPopTime);
        var rb = c.dice.rb!;
        // Works the number out again from the die's final rotation, so the reported roll has to
        // match the face that is really on top.
        Assert.Equal(DiceSripts.FaceNumbers[NumberFaces.FaceUp(rb.Rotation)], n);
        Assert.Equal(n.ToString(), c.DiceTextNumber!.Text);

        // Bubbles 2 to n + 1 are used, at most index 7, so bubble 12 is still up for the check
        // during the bot's turn. Testing playerTurn before each tap shows that the turn passes on
        // the nth pop and not earlier.
        for (int i = 0; i < n; i++)
        {
            Assert.True(c.playerTurn);
            app.Host.Tap(notes[2 + i].SceneObject);
            Assert.True(notes[2 + i].Down);
        }
        Assert.True(c.botTurn);
        Assert.Equal("Bot Turn", c.Turn.Text);
        // The bot's throw follows the player's last pop at once, with no tap needed.
        Assert.Equal(2, c.dice.Throws);
        app.Host.Tap(notes[12].SceneObject); // the player's bubbles rest during the bot's turn
        Assert.False(notes[12].Down);

        // the bot waits 3 s, then pops its number one bubble at a time
        app.Host.RunSeconds(PlayerDualBot.BotArmDelay - 0.1);
        Assert.Equal(0, BotDown(c));
        // This crosses the arming delay from 0.1 s before it to 0.1 s after it, enough for the
        // first press only.
        app.Host.RunSeconds(0.2);
        int m = c.dice.diceNumber;
        Assert.InRange(m, 1, 6);
        Assert.Equal(1, BotDown(c));
        // One bubble is already down, so m - 1 intervals remain: a roll of 4 needs three more.
        app.Host.RunSeconds(BotManager.PressInterval * (m - 1) + 0.1);
        Assert.Equal(m, BotDown(c));
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip.StartsWith("Pop"));

        // the rest of the 10 s, then the player's throw again
        app.Host.RunSeconds(PlayerDualBot.BotWaitTime - BotManager.PressInterval * m - 0.3);
        Assert.True(c.botTurn);
        // The waits with m in them cancel out, so the hand-over is bracketed at the same moment
        // whatever the bot rolled: still its turn before this step, the player's after it.
        app.Host.RunSeconds(0.4);
        Assert.True(c.playerTurn);
        Assert.True(c.playerTossAvailable);
        Assert.Equal("Player Turn", c.Turn.Text);
    }

    [Fact]
    public void A_resting_die_is_read_once_per_throw()
    {
        var (app, c) = Open();
        app.Host.Tap(c.playerNotes[0].SceneObject);
        WaitForReading(app, c);
        Assert.Equal(1, c.dice!.Readings);
        app.Host.RunSeconds(4); // asleep, but never exactly still: still one reading
        Assert.Equal(1, c.dice.Readings);
        Assert.True(c.playerTurn);
        Assert.Equal(c.dice.diceNumber, c.PlayerPopTime);
    }

    [Fact]
    public void A_die_that_never_settles_flat_is_thrown_again_after_the_time_out()
    {
        var (app, c) = Open();
        var rb = c.dice!.rb!;
        app.Host.Tap(c.playerNotes[0].SceneObject);
        app.Host.Frame();
        // caught leaning on its edge
        rb.IsKinematic = true;
        // Tilted 45 degrees about X, the die has two faces equally high and none flat on top.
        // Being kinematic, it cannot fall out of this pose, so only the time-out can end the roll.
        rb.Teleport(DuelScene.TrayCentre + new Vector3(0, 0.45f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
        // Stops short of the time-out to show that the die is not thrown again early; the half
        // second after it then crosses the limit.
        app.Host.RunSeconds(DiceSripts.ReThrowAfter - 0.3);
        Assert.Equal(0, c.dice.ReThrows);
        Assert.True(c.dice.Rolling);
        app.Host.RunSeconds(0.5);
        Assert.Equal(1, c.dice.ReThrows);
        // Physics has to move the die again, and it has to be awake, before it can come to rest
        // and be read.
        rb.IsKinematic = false;
        rb.WakeUp();
        WaitForReading(app, c);
        Assert.InRange(c.PlayerPopTime, 1, 6);
    }

    [Fact]
    public void Taps_and_slides_spend_counters_of_their_own()
    {
        var (app, c) = Open(seed: 3);
        app.Host.Tap(c.playerNotes[0].SceneObject);
        WaitForReading(app, c);
        int n = c.dice!.diceNumber;
        // With a roll of 1 the first press would already end the turn, leaving nothing for the
        // slide to spend.
        Assert.True(n >= 2, "this seed rolls at least 2");
        // a slide from one bubble onto its neighbour: the press on the first is a tap, the second a slide
        app.Host.Drag(app.Host.ScreenPointOf(c.playerNotes[6].SceneObject), app.Host.ScreenPointOf(c.playerNotes[7].SceneObject), steps: 6);
        Assert.True(c.playerNotes[6].Down && c.playerNotes[7].Down);
        // Two bubbles went down, yet each counter lost only one: a roll of 4 leaves 3 for taps and
        // 3 for slides, not 2 in a shared count.
        Assert.Equal(n - 1, c.popTime);
        Assert.Equal(n - 1, c.PlayerPopTime);
    }

    [Fact]
    public void The_bot_re_arms_its_bubbles_every_turn_and_a_bigger_roll_than_bubbles_left_stops_at_the_list()
    {
        var (app, c) = Open();
        int total = 0;
        for (int turn = 0; turn < 2; turn++)
        {
            app.Host.RunUntil(() => c.playerTurn && c.playerTossAvailable, 20);
            app.Host.Tap(c.playerNotes[0].SceneObject);
            WaitForReading(app, c);
            int n = c.dice!.diceNumber;
            // In the second turn these taps start on bubbles that were tapped in the first. They
            // still spend the roll, because presses are counted and not bubbles newly popped.
            for (int i = 0; i < n; i++) app.Host.Tap(c.playerNotes[(i + 1) % c.playerNotes.Count].SceneObject);
            Assert.True(c.botTurn);
            Assert.All(c.bot!.chen, b => Assert.True(b.canTouch));
            app.Host.RunUntil(() => c.bot.Played && c.bot.PressesLeft == 0, 20);
            total += c.dice.diceNumber;
            // With rolls of 3 and then 5, eight bubbles must be down; pressing an old one again
            // would give fewer.
            Assert.Equal(total, BotDown(c)); // the bubbles still up first
        }
        // Down adds up over both turns but the lock does not: after 3 and then 5, only the last
        // five are locked.
        Assert.Equal(c.dice!.diceNumber, c.bot!.chen.Count(b => !b.canTouch)); // locked until the next turn re-arms them

        // with one bubble left to press the bot stops there
        foreach (var b in c.bot.chen.Skip(1)) b.BotOnTouch();
        // Six presses are asked for when at most one bubble can still take one. The bot must drop
        // the rest, so PressesLeft ends at 0.
        c.bot.PopCheckDoWhile(6);
        app.Host.RunSeconds(3);
        Assert.All(c.bot.chen, b => Assert.False(b.canTouch));
        Assert.Equal(0, c.bot.PressesLeft);
    }

    [Fact]
    public void The_players_pops_make_a_round_that_ends_in_confetti_at_Continue_and_a_fresh_board()
    {
        var (app, c) = Open();
        Assert.Equal(c.playerNotes.Count, c.RoundLeft);
        while (!c.Gate.IsShown)
        {
            // The round can finish during any turn, so the wait also ends when Continue appears;
            // otherwise it would wait for a throw that is held back.
            app.Host.RunUntil(() => c.Gate.IsShown || (c.playerTurn && c.playerTossAvailable), 20);
            if (c.Gate.IsShown) break;
            app.Host.Tap(c.playerNotes[0].SceneObject);
            WaitForReading(app, c);
            // Taps a bubble that is still up where there is one, and falls back to bubble 0 so
            // that the roll can still be spent. The playerTurn test stops the loop if the turn
            // ends early.
            for (int i = c.dice!.diceNumber; i > 0 && c.playerTurn; i--)
                app.Host.Tap((c.playerNotes.FirstOrDefault(n => n.canTouch && !n.Down) ?? c.playerNotes[0]).SceneObject);
            app.Host.RunSeconds(0.8);
        }
        Assert.True(c.confetti!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        Assert.True(c.playerNotes.Count(n => n.Down) > 0);

        int throws = c.dice!.Throws;
        app.Host.Tap(c.playerNotes[5].SceneObject); // Continue waits: the touch does nothing
        // A tap would normally throw the die here, so an unchanged count proves that the prompt
        // blocks it.
        Assert.Equal(throws, c.dice.Throws);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.RunSeconds(0.5);
        Assert.DoesNotContain(c.playerNotes, n => n.Down);
        Assert.Equal(c.playerNotes.Count, c.RoundLeft);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_walls_keep_every_throw_in_the_tray(int seed)
    {
        var (app, c) = Open(seed);
        // TrayInside is a flat size, so its Y is the depth and is compared with the world's Z
        // below.
        var half = DuelScene.TrayInside / 2;
        for (int i = 0; i < 6; i++)
        {
            // Calling Toss directly skips the turn rules, which allows six throws in a row from
            // wherever the die last lay.
            c.dice!.Toss();
            WaitForReading(app, c);
            var p = c.dice.rb!.Position - DuelScene.TrayCentre;
            Assert.InRange(p.X, -half.X, half.X);
            Assert.InRange(p.Z, -half.Y, half.Y);
            // The height is bounded as well, so a die that dropped through the floor or came to
            // rest too high also fails.
            Assert.InRange(p.Y, 0, 0.5f);
        }
    }
}
