/*
 * Checks keyed clips on a scene object and the frame counter behind sprite sequences. The clip
 * tests build a headless host through Player, start a clip with Trigger or SetFlag, move time on
 * with RunSeconds or Frame, and read the pose from the Transform. The FrameSequence tests need no
 * host: they call Restart, then pass the time straight to Advance.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class AnimationTests
{
    /// <summary>
    /// The player is created inside the scene callback and returned through the captured variable.
    /// One frame has run by then, so a test sets its start pose after that first step.
    /// </summary>
    private static (Hosting.HeadlessHost host, ClipPlayer player) Player(params Clip[] clips)
    {
        ClipPlayer player = null!;
        var host = TestHost.Create(_ => player = new SceneObject("Piece").AddComponent<ClipPlayer>().Add(clips));
        host.Frame();
        return (host, player);
    }

    /// <summary>
    /// Key times count from the clip's start, so the whole clip lasts 0.3 s. Both keys are linear,
    /// which lets the tests work out poses by hand.
    /// </summary>
    private static readonly Clip Press = new("Press",
        new ClipKey(0.1f, Position: new Vector3(0, -0.2f, 0), Ease: Ease.Linear),
        new ClipKey(0.3f, Position: Vector3.Zero, Scale: new Vector3(2), Ease: Ease.Linear));

    [Fact]
    public void A_trigger_plays_its_clip_from_the_pose_now_and_ends_exactly_on_the_last_key()
    {
        var (host, player) = Player(Press);
        var t = player.Transform;
        t.LocalPosition = new Vector3(0, 1, 0);
        player.Trigger("Press");
        // 0.05 s is half of the 0.1 s to the first key: 1 + 0.5 × (-0.2 - 1) = 0.4.
        host.RunSeconds(0.05);
        Assert.Equal(0.4f, t.LocalPosition.Y, 2); // half way from the pose it had (1) to the first key (-0.2)
        host.RunSeconds(0.5);
        Assert.False(player.IsPlaying);
        // Compared without a tolerance: the last key's values must be set as they are, not merely
        // approached.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale); // scale is keyed once: from the start pose to 2 over the whole clip
    }

    [Fact]
    public void A_re_trigger_mid_way_restarts_from_where_the_piece_is_without_a_jump()
    {
        var (host, player) = Player(Press);
        player.Trigger("Press");
        // At 0.2 s the piece is between the keys, on its way from -0.2 back to 0. The asserts
        // after the second trigger come before any frame, so Trigger itself must reset the time
        // and leave the pose alone.
        host.RunSeconds(0.2);
        var mid = player.Transform.LocalPosition;
        player.Trigger("Press");
        Assert.Equal(mid, player.Transform.LocalPosition);
        Assert.Equal(0, player.ClipTime);
        host.RunSeconds(0.4);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
    }

    [Fact]
    public void A_flag_holds_the_end_pose_while_set_and_plays_back_to_the_start_when_cleared()
    {
        var flip = new Clip("On", new ClipKey(0.2f, Euler: new Vector3(0, 0, 40)));
        var (host, player) = Player(flip);
        player.SetFlag("On", true);
        host.RunSeconds(1);
        Assert.Equal(40, player.Transform.LocalEulerAngles.Z, 2);
        player.SetFlag("On", true); // set again: holds
        host.RunSeconds(0.5);
        Assert.Equal(40, player.Transform.LocalEulerAngles.Z, 2);
        player.SetFlag("On", false);
        host.RunSeconds(0.1);
        // Half of the 0.2 s has played back. The key names no ease, so only a pose strictly
        // between the ends is asked for.
        Assert.InRange(player.Transform.LocalEulerAngles.Z, 1, 39);
        host.RunSeconds(0.5);
        Assert.Equal(0, player.Transform.LocalEulerAngles.Z, 2);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Playing_allocates_nothing()
    {
        var (host, player) = Player(Press);
        player.Trigger("Press");
        // One trigger and three frames run before counting starts, so that first-use allocations
        // are not charged to playing.
        host.Frame(3);
        var allocations = ThreadAllocations.Start();
        for (int i = 0; i < 5; i++) { player.Trigger("Press"); host.Frame(4); }
        Assert.Equal(0, allocations.Stop());
    }

    [Theory]
    // frames, loop, reverse: the frames shown step by step from the start, and the steps that ended a pass
    [InlineData(4, false, false, "1 2 3 3 3", "3")]
    [InlineData(4, true, false, "1 2 3 0 1", "3 0")]
    [InlineData(4, false, true, "2 1 0 0 0", "0")]
    [InlineData(4, true, true, "2 1 0 3 2", "0 3")]
    [InlineData(1, false, false, "0 0 0 0 0", "0")]
    [InlineData(0, true, false, "-1 -1 -1 -1 -1", "")]
    public void A_frame_sequence_steps_loops_reverses_and_survives_no_frames(int count, bool loop, bool reverse, string shown, string ends)
    {
        // At 4 frames a second each 0.25 s call is exactly one step. Forward starts on 0 and so
        // first shows 1; reverse with four frames starts on 3 and first shows 2. With no frames
        // the frame is -1 and no pass ends.
        var s = new FrameSequence { Count = count, FramesPerSecond = 4, Loop = loop, Reverse = reverse };
        s.Restart();
        var frames = new List<int>();
        var passEnds = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            s.Advance(0.25, out bool ended);
            frames.Add(s.Frame);
            if (ended) passEnds.Add(s.Frame);
        }
        Assert.Equal(shown, string.Join(" ", frames));
        // Distinct folds repeats: a sequence held on its last frame may report its end on several
        // steps and still give "3". How often it reports is not checked.
        Assert.Equal(ends, string.Join(" ", passEnds.Distinct()));
    }

    [Fact]
    public void At_four_frames_a_second_a_frame_shows_a_quarter_second_and_a_rate_of_zero_holds()
    {
        var s = new FrameSequence { Count = 3, FramesPerSecond = 4, Loop = true };
        s.Restart();
        // 0.24 s is 0.96 of a frame, so nothing changes. The next 0.01 s completes it, which works
        // only if Advance carries the unused time over.
        Assert.False(s.Advance(0.24, out _));
        Assert.True(s.Advance(0.01, out _));
        s.FramesPerSecond = 0;
        Assert.False(s.Advance(10, out _));
        Assert.Equal(1, s.Frame);
    }
}
