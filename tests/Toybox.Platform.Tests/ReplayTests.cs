/*
 * Checks the replay script from text to input: lines are parsed into events sorted by time, and a
 * player or a headless host then applies them to the engine's input. The parsing tests compare the
 * events, or the message of the FormatException that refuses a line. The player tests call Feed
 * with rising times and read the key and pad state after each call, because a press shows for one
 * call only and is gone at the next.
 */
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

public class ReplayTests
{
    [Fact]
    public void A_script_skips_comments_and_blank_lines_reads_key_lines_and_sorts_by_time()
    {
        // Lines are out of time order and mix both kinds of line end, so the six expected times
        // prove the sort as well as the parsing.
        var events = ReplayScript.Parse(
            "# a comment with 5 words and numbers 1 2\r\n" +
            "\n" +
            "  1.5 0 up 0.5 0.25  \r\n" +
            "0.5 1 down 0 1\n" +
            "   # indented comment\n" +
            "2 key Escape\n" +
            "2.5 KEY left down\n" +
            "3 key Left up\n" +
            "1 0 move 1 0"); // last line without a newline
        Assert.Equal(new[] { 0.5, 1, 1.5, 2, 2.5, 3 }, events.Select(e => e.Seconds));
        Assert.Equal(new ReplayEvent(0.5, 1, PointerAction.Down, 0, 1), events[0]);
        Assert.Equal(new ReplayEvent(1.5, 0, PointerAction.Up, 0.5f, 0.25f), events[2]);
        // A key line with no direction is a tap, "down" holds and "up" releases. Case does not
        // matter: "KEY left" gives the same key as "key Left".
        Assert.Equal((ReplayKey.Escape, KeyMotion.Tap), (events[3].Key, events[3].Motion));
        Assert.Equal((ReplayKey.Left, KeyMotion.Hold), (events[4].Key, events[4].Motion));
        Assert.Equal((ReplayKey.Left, KeyMotion.Release), (events[5].Key, events[5].Motion));
        Assert.All(events.Take(3), e => Assert.False(e.IsKey));
    }

    [Fact]
    public void Events_at_the_same_time_keep_their_file_order()
    {
        // enough equal times that an unstable sort would move them
        var lines = new List<string> { "5 0 down 0.9 0.9" };
        // X carries the line's place in the file: line i = 7 has x 0.07 and must come out at index
        // 7. Actions alternate, so a swap of two neighbours would show there too.
        for (int i = 0; i < 40; i++) lines.Add($"1 0 {(i % 2 == 0 ? "down" : "up")} {i / 100.0:0.00} 0.5");
        var events = ReplayScript.Parse(string.Join('\n', lines));
        var early = events.Take(40).ToList();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (float)(i / 100.0)), early.Select(e => MathF.Round(e.X, 2)));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? PointerAction.Down : PointerAction.Up), early.Select(e => e.Action));
        // The line at time 5 stands first in the file and must still come last.
        Assert.Equal(5, events[^1].Seconds);
    }

    /// <summary>
    /// Each case breaks one rule, and the second value is the piece of the message that names that
    /// rule. NaN is listed for the time, x, y and the stick because it compares false with both
    /// ends of a range.
    /// </summary>
    [Theory]
    [InlineData("1 0 down NaN 0.5", "x and y")]
    [InlineData("1 0 down 0.5 nan", "x and y")]
    [InlineData("1 0 down 1.01 0.5", "x and y")]
    [InlineData("1 0 down -0.1 0.5", "x and y")]
    [InlineData("NaN 0 down 0.5 0.5", "bad time")]
    [InlineData("Infinity 0 down 0.5 0.5", "bad time")]
    [InlineData("-1 0 down 0.5 0.5", "bad time")]
    [InlineData("1 10 down 0.5 0.5", "finger")]
    [InlineData("1 0 tap 0.5 0.5", "action")]
    [InlineData("1 0 down 0.5", "expected")]
    [InlineData("1 key Space", "key must be")]
    [InlineData("1 key Left sideways", "down or up")]
    [InlineData("1 key", "expected")]
    [InlineData("1 pad Start", "pad control must be")]
    [InlineData("1 pad A sideways", "down or up")]
    [InlineData("1 pad stick 0.5", "pad stick X Y")]
    [InlineData("1 pad stick 1.5 0", "pad stick X Y")]
    [InlineData("1 pad stick NaN 0", "pad stick X Y")]
    public void Bad_lines_are_refused_with_their_line_number(string line, string says)
    {
        // The comment in front makes the bad line number 2, so the count has to include lines that
        // give no event.
        var e = Assert.Throws<FormatException>(() => ReplayScript.Parse("# first\n" + line + "\n"));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Theory]
    [InlineData(1024, "\n", true)]
    [InlineData(1025, "\n", false)]
    [InlineData(1024, "", true)]   // the last line, with no line end
    [InlineData(1025, "", false)]
    public void A_line_of_at_most_1024_characters_is_read_and_a_longer_one_refused(int length, string end, bool read)
    {
        const string ev = "0.5 0 down 0.25 0.75";
        // Padding with spaces leaves a well-formed event at both lengths, so length alone can
        // refuse it. At 0.5 it sorts before the "up" line at 1, which is why Down is expected
        // first.
        string text = "1 0 up 0.25 0.75\n" + ev.PadRight(length) + end;
        if (read)
        {
            var events = ReplayScript.Parse(text);
            Assert.Equal((PointerAction.Down, PointerAction.Up), (events[0].Action, events[1].Action));
        }
        else Assert.Contains("line 2: longer than 1024", Assert.Throws<FormatException>(() => ReplayScript.Parse(text)).Message);
    }

    [Fact]
    public void Endless_or_huge_input_is_refused_without_being_held()
    {
        // a device without line ends: refused at the line-length limit, not read to the end
        var zero = Assert.Throws<FormatException>(() => ReplayScript.ReadFile("/dev/zero"));
        Assert.Contains($"longer than {ReplayScript.MaxLineLength}", zero.Message);
        // an endless run of short lines: refused at the size limit
        Assert.Throws<FormatException>(() => ReplayScript.Read(new EndlessLines()));

        var big = Path.Combine(Path.GetTempPath(), $"replay-{Guid.NewGuid():N}.txt");
        try
        {
            // SetLength gives the size without writing the content. The file is also one overlong
            // line, so "larger than" in the message shows that the size was judged first.
            using (var f = File.Create(big)) f.SetLength(ReplayScript.MaxChars + 1);
            Assert.Contains("larger than", Assert.Throws<FormatException>(() => ReplayScript.ReadFile(big)).Message);
            // The 19 characters of text and space plus MaxLineLength spaces exceed the limit,
            // though the event itself is well formed.
            var line = "0.5 0 down 0.5 0.5 " + new string(' ', ReplayScript.MaxLineLength);
            File.WriteAllText(big, "1 0 up 0.5 0.5\n" + line);
            Assert.Contains("line 2", Assert.Throws<FormatException>(() => ReplayScript.ReadFile(big)).Message);
            File.WriteAllText(big, "1 0 up 0.5 0.5\n0.5 key F11\n");
            // The key at 0.5 sorts ahead of the pointer event at 1, so it is at index 0.
            Assert.Equal(ReplayKey.F11, ReplayScript.ReadFile(big)[0].Key);
        }
        finally { File.Delete(big); }
    }

    private sealed class EndlessLines : TextReader
    {
        private int n;
        /// <summary>
        /// Gives one-character comment lines and never -1 for the end. No line is too long and none
        /// yields an event, so only the total read can stop the parse.
        /// </summary>
        public override int Read() => n++ % 2 == 0 ? '#' : '\n';
    }

    [Fact]
    public void The_player_taps_holds_and_releases_keys_frame_by_frame_beside_the_pointer_events()
    {
        var host = TestHost.Create();
        var player = new ReplayScript.Player(ReplayScript.Parse("0.1 key Escape\n0.1 0 down 0.5 0.5\n0.2 key Right down\n0.4 key Right up\n0.4 key Up\n0.4 key E"));
        var keys = player.Keys;

        player.Feed(host.Engine.Input, 0.05, 100, 200);
        Assert.False(keys.IsDown(ReplayKey.Escape) || keys.IsPressed(ReplayKey.Escape));

        // An event is due once the fed time reaches its own, so 0.1 already counts.
        player.Feed(host.Engine.Input, 0.1, 100, 200);
        Assert.True(keys.IsPressed(ReplayKey.Escape) && keys.IsDown(ReplayKey.Escape));
        player.Feed(host.Engine.Input, 0.15, 100, 200);
        Assert.False(keys.IsPressed(ReplayKey.Escape) || keys.IsDown(ReplayKey.Escape)); // a tap lasts one frame

        player.Feed(host.Engine.Input, 0.2, 100, 200);
        Assert.True(keys.IsPressed(ReplayKey.Right));
        player.Feed(host.Engine.Input, 0.3, 100, 200);
        Assert.True(keys.IsDown(ReplayKey.Right) && !keys.IsPressed(ReplayKey.Right)); // held, pressed only once
        // Three events fall due in this one call: Right is released while Up and E are tapped. The
        // player counts as finished although both taps still show as pressed.
        player.Feed(host.Engine.Input, 0.4, 100, 200);
        Assert.False(keys.IsDown(ReplayKey.Right));
        Assert.True(keys.IsPressed(ReplayKey.Up) && keys.IsPressed(ReplayKey.E)); // the developer key, the last of the list
        Assert.True(player.Finished);
        Assert.False(keys.IsDown(ReplayKey.Left) || keys.IsDown(ReplayKey.Down) || keys.IsDown(ReplayKey.F11));
    }

    [Theory]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.8f, 0.9f)]
    public void A_tap_line_presses_the_widget_of_its_name_wherever_it_lies(float x, float y)
    {
        Button button = null!;
        int clicks = 0;
        var host = TestHost.Create(_ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            // The name holds a space and a digit, so the tap line must take all the text after
            // "tap" as the name. The line gives no position; the two anchors show that the
            // widget's own place is used.
            button = new SceneObject("Model 2", canvas.Transform).AddComponent<Button>();
            button.Layout(Anchor.At(x, y), size: new System.Numerics.Vector2(120, 120));
            button.Clicked += () => clicks++;
        });
        host.Frame();
        var events = ReplayScript.Parse("0.1 tap Model 2\n0.5 tap Nobody Here\n");
        // Each tap line becomes two events, so two lines give four. A name that no widget has
        // still parses, and playing it leaves the click count at 1.
        Assert.Equal(4, events.Count);
        host.Play(events, 0.8);
        Assert.Equal(1, clicks);
        Assert.Throws<FormatException>(() => ReplayScript.Parse("0.1 tap   \n"));
    }

    [Fact]
    public void Pad_lines_work_a_scripted_pad_that_is_plugged_in_from_its_first_line()
    {
        var host = TestHost.Create();
        var player = new ReplayScript.Player(ReplayScript.Parse(
            "0.1 pad stick 0.5 -1\n0.1 pad A down\n0.2 pad RT\n0.3 pad A up\n0.3 pad stick 0 0\n0.3 key Tab\n0.3 key Enter"));
        var pad = player.Pad;
        player.Feed(host.Engine.Input, 0.05, 100, 200);
        // A pad that the script has not used yet reads as unplugged.
        Assert.False(pad.Connected);

        player.Feed(host.Engine.Input, 0.1, 100, 200);
        Assert.True(pad.Connected);
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1), pad.Stick);
        Assert.True(pad.IsPressed(PadControl.A) && pad.IsDown(PadControl.A));
        // A is held with no new press, while RT, having no direction, is a tap.
        player.Feed(host.Engine.Input, 0.2, 100, 200);
        Assert.True(pad.IsDown(PadControl.A) && !pad.IsPressed(PadControl.A));
        Assert.True(pad.IsPressed(PadControl.RightTrigger));
        // A is let go by its "up" line, but RT has none and ends by itself. The pad stays
        // connected after its last line.
        player.Feed(host.Engine.Input, 0.3, 100, 200);
        Assert.False(pad.IsDown(PadControl.A) || pad.IsDown(PadControl.RightTrigger)); // the tapped trigger lasted one frame
        Assert.Equal(System.Numerics.Vector2.Zero, pad.Stick);
        Assert.True(player.Keys.IsPressed(ReplayKey.Tab) && player.Keys.IsPressed(ReplayKey.Enter));
        Assert.True(pad.Connected);
    }
}
