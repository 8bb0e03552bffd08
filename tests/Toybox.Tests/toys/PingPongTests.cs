/*
 * Plays the table tennis toy through the simulated host: serve and return, paddle limits, touches
 * that belong to widgets, scoring and the end of a match. Open hands each test the ball and both
 * paddles, and Screen turns table positions into touch points. The player holds the low-Z end and
 * the computer the high-Z end, so a positive Z velocity flies away from the player. Tests that
 * need a certain situation call Served first and then place the ball directly, after a short wait
 * for it to become solid.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.PingPong;

namespace Toybox.Tests.Toys;

public class PingPongTests
{
    /// <summary>
    /// The ball and paddles are looked up by scene name once the toy has run for half a second, so
    /// tests start with a scene that is already moving.
    /// </summary>
    private static (TestApp app, BallPingPong ball, PingPongPlayer player, PingPongComputer computer) Open()
    {
        var app = TestApp.Start();
        app.Open(PingPongToy.Mode);
        app.Host.RunSeconds(0.5);
        var ball = app.Engine.Scenes.Find("Ball")!.GetComponent<BallPingPong>()!;
        var player = app.Engine.Scenes.Find("Player Paddle")!.GetComponent<PingPongPlayer>()!;
        var computer = app.Engine.Scenes.Find("Computer Paddle")!.GetComponent<PingPongComputer>()!;
        return (app, ball, player, computer);
    }

    private static Vector2 Screen(TestApp app, Vector3 world)
    {
        var p = app.Engine.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_served_ball_hovers_until_the_paddle_reaches_it_then_flies_to_the_computer_who_returns_it()
    {
        var (app, ball, player, computer) = Open();
        app.Host.RunSeconds(2);
        Assert.Equal(BallPingPong.ServePoint, ball.Transform.Position);
        Assert.False(ball.inPlay);

        // Slide the paddle from the near end up through the ball.
        var from = Screen(app, new Vector3(0.3f, PingPongScene.PaddleHeight, -16.5f));
        // Both ends of the drag use X = 0.3, so the paddle meets the ball off-centre, which the
        // sideways velocity check below depends on.
        var to = Screen(app, new Vector3(0.3f, PingPongScene.PaddleHeight, -11.5f));
        app.Host.Drag(from, to, steps: 8);
        Assert.True(ball.inPlay);
        Assert.True(ball.rb!.Velocity.Z > 5, $"velocity {ball.rb.Velocity}");
        Assert.True(ball.rb.Velocity.X < 0, "hit off-centre, it goes the other way");

        // The wait ends on a return or on a lost point, whichever comes first. The next check
        // tells them apart, because only a return gives a Z velocity below -5.
        app.Host.RunUntil(() => ball.rb.Velocity.Z < 0 || !ball.inPlay, 4);
        Assert.True(ball.rb.Velocity.Z < -5, $"the computer sends it back: {ball.Transform.Position} {ball.rb.Velocity}");
        Assert.True(MathF.Abs(ball.Transform.Position.X - computer.Transform.Position.X) < 0.5f, "the computer's paddle is where the ball is");
    }

    [Fact]
    public void The_paddle_stays_between_its_depth_limits_and_stops_when_the_finger_lifts()
    {
        var (app, _, player, _) = Open();
        var from = Screen(app, new Vector3(2, PingPongScene.PaddleHeight, -12));
        // Screen Y 10 is far beyond the table's far end, so the paddle is stopped by its limit at
        // Z = -8. The finger stays down, which keeps this apart from the stop on release tested
        // below.
        app.Host.Drag(from, new Vector2(from.X, 10), steps: 6, release: false);
        Assert.Equal(-8f, player.Transform.Position.Z, 2);
        // The opposite sweep, towards the near end, must stop at -17; the extra 0.001 allows for
        // rounding.
        app.Host.Drag(new Vector2(from.X, 10), new Vector2(from.X, 955), steps: 6, release: false);
        Assert.True(player.Transform.Position.Z >= -17.001f);
        app.Host.Up(new Vector2(from.X, 955)); app.Host.Frame(2);
        Assert.Equal(Vector3.Zero, player.rb!.Velocity);
    }

    [Fact]
    public void A_touch_that_starts_on_a_widget_leaves_the_paddle_where_it_is()
    {
        var (app, _, player, _) = Open();
        var start = player.Transform.Position;
        var home = app.Find<Button>("Home");
        var from = app.Host.ScreenPointOf(home);
        // The finger leaves the button while still held, so this shows that the place where a
        // touch starts decides who owns it, not where it moves to.
        app.Host.Drag(from, from + new Vector2(120, 300), steps: 8, release: false);
        app.Host.Frame(4);
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.05f, $"the paddle moved to {player.Transform.Position}");
        app.Host.Up(from + new Vector2(120, 300)); app.Host.Frame();
        Assert.Same(player, app.Engine.Scenes.Find("Player Paddle")!.GetComponent<PingPongPlayer>()); // released off Home: still here
        // the same drag on the table moves it
        var onTable = Screen(app, start);
        // This is the control: without it the check above would also pass if the paddle ignored
        // all drags.
        app.Host.Drag(onTable, onTable + new Vector2(120, -60), steps: 8, release: false);
        app.Host.Frame(4);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 0.5f, "a drag on the table moves the paddle");
    }

    [Fact]
    public void Points_go_to_eleven_without_a_two_point_lead_and_Continue_starts_a_new_match()
    {
        var (app, ball, _, _) = Open();
        // Scores one point without a rally. The ball is put low over one half of the table: Z = -2
        // is the computer's side and gives the player the point, Z = -12 is the player's side and
        // gives it to the computer.
        void Point(bool player)
        {
            ball.Served();
            app.Host.RunSeconds(0.2); // solid again
            ball.rb!.Teleport(new Vector3(0, 1, player ? -2 : -12), Quaternion.Identity);
            app.Host.Frame(3);
        }
        // Alternating the points reaches 10 - 10 without either side getting to eleven, so the
        // next point decides the match at 11 - 10.
        for (int i = 0; i < 10; i++) { Point(true); Point(false); }
        Assert.Equal("10 - 10", ball.ScoreText!.Text);
        Assert.False(ball.WinLosePanel!.ActiveSelf);
        Point(true);
        Assert.Equal("11 - 10", ball.ScoreText.Text);
        Assert.True(ball.WinLosePanel.ActiveSelf);
        Assert.Equal("WIN", ball.text!.Text);
        app.Host.Frame();
        Assert.True(ball.winConfetti!.AliveCount > 100, "a won match throws confetti");
        // Three seconds is longer than the two the first test waits, and the ball must still not
        // be in play.
        app.Host.RunSeconds(3);
        Assert.False(ball.inPlay); // not served again

        // Emptying the log here lets Single prove that Continue made exactly one request.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("continueBtn"));
        app.DismissAdError();
        Assert.Equal("0 - 0", ball.ScoreText.Text);
        Assert.False(ball.WinLosePanel.ActiveSelf);
        Assert.Equal(BallPingPong.ServePoint, ball.Transform.Position);
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Ping Pong", 0), app.Ads.Single());

        // Seven points and then eleven against them end the match at 7 - 11, which also shows that
        // the score restarted from zero.
        for (int i = 0; i < 7; i++) Point(true);
        for (int i = 0; i < 11; i++) Point(false);
        Assert.Equal("7 - 11", ball.ScoreText.Text);
        Assert.Equal("LOSE", ball.text.Text);
        Assert.Equal(0, ball.winConfetti.AliveCount); // none for a lost one
    }

    [Fact]
    public void A_ball_that_comes_to_rest_on_the_table_still_ends_the_point()
    {
        var (app, ball, _, _) = Open();
        ball.Served();
        app.Host.RunSeconds(0.2);
        // The ball is placed just above the far half with no speed, so no further hit or bounce
        // off a paddle can end the point. Lying on the computer's side, it counts for the player.
        ball.rb!.Teleport(new Vector3(1, PingPongScene.TableTop + 0.31f, -3), Quaternion.Identity);
        ball.rb.Velocity = Vector3.Zero;
        app.Host.RunSeconds(2.5);
        Assert.Equal("1 - 0", ball.ScoreText!.Text);
        Assert.False(ball.inPlay);
    }

    [Fact]
    public void A_wide_angled_shot_gets_past_the_computer_and_scores()
    {
        var (app, ball, _, computer) = Open();
        ball.Served();
        app.Host.RunSeconds(0.2);
        // A hard shot from the right edge of the table towards the far left corner.
        ball.rb!.Teleport(new Vector3(3.2f, 6, -12), Quaternion.Identity);
        // At 16 units a second along Z and -9 along X, the ball covers 8 units of depth in half a
        // second while moving 4.5 to the left, from X = 3.2 to about -1.3.
        ball.rb.Velocity = new Vector3(-9f, 0, 16f);
        // Waiting for either score to change lets a point for the wrong side fail at once on the
        // text below.
        app.Host.RunUntil(() => ball.PlayerScore + ball.ComputerScore > 0, 6);
        Assert.Equal("1 - 0", ball.ScoreText!.Text);
        // The computer must lose by being too slow, so its speed has to stay within its own limit,
        // give or take 0.01.
        Assert.True(MathF.Abs(computer.velocity) <= computer.maxSpeed + 0.01f);
    }
}
