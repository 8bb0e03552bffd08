/*
 * Checks how the kit's sequences step nested routines, report failures, cancel and combine. The
 * tests build small iterators, most of which write to the shared trace list, and wrap them; the
 * sequences are then stepped by the host's frames or by hand with MoveNext. The trace shows which
 * parts ran and in what order, while Done, Failed and Exception show how a sequence ended. xunit
 * makes a new instance of the class for each test, so each trace starts empty.
 */
using System.Collections;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class SequenceTests
{
    private readonly List<string> trace = new();

    private IEnumerator Outer()
    {
        trace.Add("outer 1");
        yield return "a";
        yield return Inner();
        trace.Add("outer 2");
        yield return "b";
    }

    private IEnumerator Inner()
    {
        trace.Add("inner 1");
        yield return "x";
        yield return "y";
        trace.Add("inner 2");
    }

    [Fact]
    public void Nested_routines_run_to_their_end_first_and_their_values_stay_inside()
    {
        using var run = KitRun.Started();
        var seq = new SequenceWrap(Outer());
        var seen = new List<object?>();
        VorlikMain.Instance().StartSequence(seq);
        // The seven steps need only six frames, because starting the sequence already takes the
        // first one. "a" can therefore be read before any frame has run.
        seen.Add(seq.Current);
        // One step per frame: a, hand over inner, x, y, inner ends (one more step), b, outer ends.
        for (int frame = 1; frame <= 5; frame++)
        {
            run.Host.Frame();
            seen.Add(seq.Current);
        }
        Assert.False(seq.Done);
        run.Host.Frame();
        Assert.True(seq.Done);
        Assert.False(seq.Failed);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, trace);
        Assert.DoesNotContain("x", seen);
        Assert.DoesNotContain("y", seen);
        // OfType leaves out readings that are not strings, and Distinct folds a value seen over
        // several frames into one.
        Assert.Equal(new object?[] { "a", "b" }, seen.OfType<string>().Distinct());
    }

    /// <summary>
    /// Yields once before it throws, so the failure comes on the second step, when the sequence is
    /// already under way.
    /// </summary>
    private IEnumerator Failing()
    {
        trace.Add("failing");
        yield return null;
        throw new InvalidOperationException("step broke");
    }

    /// <summary>
    /// Reaches "after" only when the sequence goes on past the step's failure, so the trace tells
    /// the two outcomes apart.
    /// </summary>
    private IEnumerator WithFailingStep(IEnumerator step)
    {
        yield return null;
        yield return step;
        trace.Add("after");
        yield return null;
    }

    [Fact]
    public void A_drop_out_handler_gets_the_failure_once_and_the_sequence_goes_on()
    {
        using var run = KitRun.Started();
        var errors = new List<Exception>();
        var wrapped = new SequenceWrap(WithFailingStep(Failing()), errors.Add);
        // A nested sequence that fails reports its failure to the parent's handler too.
        var nested = new SequenceWrap(WithFailingStep(new SequenceWrap(Failing())), errors.Add);
        VorlikMain.Instance().StartSequence(wrapped);
        VorlikMain.Instance().StartSequence(nested);
        run.Host.Frame(10);
        Assert.True(wrapped.Done && nested.Done);
        Assert.False(wrapped.Failed || nested.Failed);
        Assert.Equal(2, errors.Count);
        // The plain routine's own exception reaches the handler. The inner SequenceWrap has no
        // handler, so it ends as cancelled and its parent gets the cancel exception instead.
        Assert.IsType<InvalidOperationException>(errors[0]);
        Assert.IsType<SequenceCancelException>(errors[1]);
        Assert.Equal(new[] { "failing", "failing", "after", "after" }, trace);
    }

    [Fact]
    public void Without_a_handler_a_failure_ends_the_sequence_as_cancelled()
    {
        using var run = KitRun.Started();
        var seq = new SeqWrap<string>(WithFailingStep(Failing()));
        VorlikMain.Instance().StartSequence(seq);
        run.Host.Frame(10);
        Assert.True(seq.Failed);
        var error = Assert.IsType<SequenceCancelException>(seq.Exception);
        Assert.Equal("Sequence stopped on request", error.Message);
        Assert.DoesNotContain("after", trace);
        // After a failure, Current throws the cancel exception instead of returning the last
        // value.
        Assert.Throws<SequenceCancelException>(() => seq.Current);
    }

    private IEnumerator Counting(int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            trace.Add("step " + i);
            yield return null;
        }
    }

    [Fact]
    public void Cancel_stops_a_running_sequence_and_try_continue_takes_it_back_once()
    {
        using var run = KitRun.Started();
        var errors = new List<Exception>();
        var seq = new SequenceWrap(Counting(4), errors.Add);
        VorlikMain.Instance().StartRoutine(seq.Wait());
        // No frame runs from here on, so the test itself steps the sequence through MoveNext.
        Assert.True(seq.MoveNext());
        seq.Cancel();
        Assert.True(seq.Failed);
        Assert.False(seq.MoveNext());
        Assert.Empty(errors); // a cancel is not a drop-out
        Assert.True(seq.TryContinue());
        Assert.False(seq.TryContinue());
        while (seq.MoveNext()) { }
        // Each step appears once, so the cancel neither lost nor repeated one: the iterator
        // resumed where it had stopped.
        Assert.Equal(new[] { "step 1", "step 2", "step 3", "step 4" }, trace);
        // Cancelling a sequence that has already ended doesn't turn it into a failed one.
        seq.Cancel();
        Assert.False(seq.Failed);
    }

    private static IEnumerator WaitGame(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    [Fact]
    public void Platform_waits_inside_a_sequence_follow_the_game_clock()
    {
        using var run = KitRun.Started();
        var seq = new SequenceWrap(WaitGame(1));
        VorlikMain.Instance().StartSequence(seq);
        // At scale 0 the 120 frames add no game time, so the one-second wait can't end.
        run.Engine.Time.TimeScale = 0;
        run.Host.Frame(120);
        Assert.False(seq.Done);
        run.Engine.Time.TimeScale = 1;
        // The extra 0.2 seconds leave room for the frames in which the wait ends and the sequence
        // finishes.
        run.Host.RunSeconds(1.2);
        Assert.True(seq.Done);
        Assert.False(seq.Failed);
    }

    [Fact]
    public void Chain_runs_in_order_until_a_failure_and_multi_waits_for_all_or_one()
    {
        using var run = KitRun.Started();
        var third = new SequenceWrap(Counting(1));
        var chain = new ChainSequence(new WaitForFrame(2), new SeqWrap<object>(Failing()), third);
        VorlikMain.Instance().StartSequence(chain);
        run.Host.Frame(10);
        Assert.True(chain.Failed);
        // The third link would have traced "step 1"; its absence shows that the chain stopped at
        // the failing second link.
        Assert.DoesNotContain("step 1", trace);

        var shortOne = new WaitForFrame(2);
        var longOne = new WaitForFrame(6);
        var both = new MultiSequence(shortOne, longOne);
        VorlikMain.Instance().StartSequence(both);
        // Four frames lie between the two waits of 2 and 6, so one has ended and the other still
        // holds the whole back.
        run.Host.Frame(4);
        Assert.True(shortOne.Done);
        Assert.False(both.Done);
        run.Host.Frame(6);
        Assert.True(both.Done && !both.Failed && !longOne.Failed);

        var a = new WaitForFrame(2);
        var b = new WaitForFrame(50);
        var race = new MultiSequence(a, b);
        VorlikMain.Instance().StartRoutine(race.WaitOne());
        run.Host.Frame(6);
        Assert.True(a.Done && !a.Failed);
        // WaitOne cancels the loser: after six frames b was far from its 50, so it can only have
        // ended this way.
        Assert.IsType<SequenceCancelException>(b.Exception);

        var zero = new WaitForFrame(0);
        zero.MoveNext();
        Assert.True(zero.Done);
    }

    private static IEnumerator Hands(object value)
    {
        yield return value;
    }

    [Fact]
    public void A_typed_sequence_converts_its_value()
    {
        var number = new SeqWrap<int>(Hands("42"));
        number.MoveNext();
        Assert.Equal(42, number.Current);
        var nothing = new SeqWrap<int>(Hands(null!));
        nothing.MoveNext();
        Assert.Equal(0, nothing.Current);
    }
}
