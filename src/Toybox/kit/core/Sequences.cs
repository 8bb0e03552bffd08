using System.Collections;
using System.Globalization;
using Toybox.Platform;

namespace Vorlik;

public interface ISequence
{
    Exception? Exception { get; }
    bool Failed { get; }
    bool Done { get; }
    void Cancel();
    bool TryContinue();
    IEnumerator Wait();
}

/// <summary>
/// A resumable routine stepped once per frame on the main thread. It flattens nested routines (a
/// routine handed over runs to its end first, and its end costs one more step) and wraps platform wait
/// objects, and it carries a failure or cancel state. As a routine it hands over nothing, so any
/// routine runner steps it once per frame; its own value is <see cref="Current"/>.
/// </summary>
public abstract class Sequence : ISequence, IEnumerator
{
    private Stack<IEnumerator?>? enumerators;
    private object? current;
    private volatile Exception? exception;
    private readonly Guid guid = Guid.NewGuid();

    protected abstract IEnumerator? Enumerator();

    /// <summary>The last value handed over by the outermost routine.</summary>
    public object? Current => current;

    object? IEnumerator.Current => null;

    public Exception? Exception => exception;
    public bool Failed => exception != null;
    public bool Done => exception != null || (enumerators != null && enumerators.Count == 0);

    public bool MoveNext()
    {
        if (Done) return false;
        var stack = enumerators;
        if (stack == null)
        {
            stack = new Stack<IEnumerator?>();
            stack.Push(Enumerator());
            enumerators = stack;
        }
        var top = stack.Peek();
        if (top == null)
        {
            stack.Pop();
            return true;
        }
        try
        {
            if (top.MoveNext())
            {
                // A nested sequence deals with its own values; from here each of its steps is a frame.
                if (top is not Sequence) Examine(stack, top.Current);
                return true;
            }
            if (top is Sequence { Exception: { } nestedError }) OnException(nestedError);
            PopAndDispose(stack, top);
        }
        catch (Exception e)
        {
            PopAndDispose(stack, top);
            OnException(e);
        }
        return true;
    }

    private void Examine(Stack<IEnumerator?> stack, object? value)
    {
        if (stack.Count == 1) current = value;
        switch (value)
        {
            case IEnumerator routine:
                stack.Push(routine);
                break;
            case WaitSeconds or WaitRealSeconds or WaitEndOfFrame or IWaitStep or Routine:
                stack.Push(new YieldInstructionSequence(value));
                break;
        }
    }

    private static void PopAndDispose(Stack<IEnumerator?> stack, IEnumerator routine)
    {
        if (stack.Count > 0 && ReferenceEquals(stack.Peek(), routine)) stack.Pop();
        if (routine is IDisposable d and not Sequence)
        {
            try { d.Dispose(); } catch (Exception e) { CoreLogger.Error(e); }
        }
    }

    /// <summary>Drops the stack; the next step starts a fresh routine.</summary>
    public void Reset() => enumerators = null;

    /// <summary>The base reaction to a failure: the sequence ends as cancelled.</summary>
    protected virtual void OnException(Exception error) => exception = new SequenceCancelException(error);

    public void Cancel()
    {
        if (Done) return;
        cancelling = true;
        try { OnException(new SequenceCancelException()); }
        finally { cancelling = false; }
    }

    private bool cancelling;

    /// <summary>True while <see cref="Cancel"/> is being handled.</summary>
    protected bool IsCancelling => cancelling;

    /// <summary>Takes back a cancel: the sequence can be stepped on from where it stopped.</summary>
    public bool TryContinue()
    {
        if (exception is not SequenceCancelException) return false;
        exception = null;
        return true;
    }

    /// <summary>A routine that waits one frame at a time until this sequence is done.</summary>
    public IEnumerator Wait()
    {
        while (!Done) yield return null;
    }

    public override bool Equals(object? obj) => obj is Sequence other && other.guid == guid;
    public override int GetHashCode() => guid.GetHashCode();
}

/// <summary>A sequence whose routine hands over values of T.</summary>
public abstract class Sequence<T> : Sequence
{
    protected abstract IEnumerator? EnumeratorT();

    protected sealed override IEnumerator? Enumerator() => EnumeratorT();

    /// <summary>The last value of the outermost routine as a T; raises the sequence's error when it has one.</summary>
    public new T? Current
    {
        get
        {
            if (Exception is { } error) throw error;
            object? value = base.Current;
            return value switch
            {
                null => default,
                T t => t,
                _ => (T)Convert.ChangeType(value, typeof(T), CultureInfo.InstalledUICulture),
            };
        }
    }
}

/// <summary>Wraps a routine; a drop-out handler, when given, gets every failure instead of ending the
/// sequence, which then goes on with the routine below the failed one.</summary>
public class SeqWrap<T> : Sequence<T>
{
    private readonly IEnumerator enumerator;
    private readonly Action<Exception>? ifDropOut;

    public SeqWrap(IEnumerator enumerator, Action<Exception>? ifDropOut = null)
    {
        this.enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
        this.ifDropOut = ifDropOut;
    }

    protected override IEnumerator? EnumeratorT() => enumerator;

    protected override void OnException(Exception error)
    {
        // A cancel asked of this sequence ends it even with a drop-out handler.
        if (ifDropOut == null || IsCancelling)
        {
            base.OnException(error);
            return;
        }
        try { ifDropOut(error); }
        catch (Exception e)
        {
            CoreLogger.Error(e);
            base.OnException(error);
        }
    }
}

public class SequenceWrap : SeqWrap<object>
{
    public SequenceWrap(IEnumerator enumerator, Action<Exception>? ifDropOut = null) : base(enumerator, ifDropOut) { }
}

/// <summary>Waits for one platform wait object, which a separate routine on the kit's host waits on.</summary>
public class YieldInstructionSequence : Sequence
{
    private readonly object instruction;
    private volatile bool flag;

    public YieldInstructionSequence(object instruction)
    {
        this.instruction = instruction ?? throw new ArgumentNullException(nameof(instruction));
    }

    protected override IEnumerator Enumerator() => Run();

    private IEnumerator Run()
    {
        flag = false;
        VorlikMain.Instance().StartRoutine(WaitOnHost());
        while (!flag) yield return null;
    }

    private IEnumerator WaitOnHost()
    {
        yield return instruction;
        flag = true;
    }
}

/// <summary>Ends after the given number of frames (at once for 0 or less).</summary>
public class WaitForFrame : Sequence
{
    private readonly int frames;

    public WaitForFrame(int frames) { this.frames = frames; }

    protected override IEnumerator Enumerator() => Run();

    private IEnumerator Run()
    {
        for (int i = 0; i < frames; i++) yield return null;
    }
}

/// <summary>Runs its sequences one after another; the first failure ends the chain.</summary>
public class ChainSequence : Sequence
{
    private readonly Sequence[] sequences;
    private Sequence? runningSequence;

    public ChainSequence(params Sequence[] sequences)
    {
        this.sequences = sequences ?? throw new ArgumentNullException(nameof(sequences));
    }

    public Sequence? RunningSequence => runningSequence;

    protected override IEnumerator Enumerator() => Run();

    private IEnumerator Run()
    {
        foreach (var s in sequences)
        {
            runningSequence = s;
            yield return s;
            if (s.Exception != null) throw s.Exception;
        }
    }

    protected override void OnException(Exception error)
    {
        runningSequence?.Cancel();
        base.OnException(error);
    }
}

/// <summary>Runs its sequences side by side, one step each per frame; the first failure ends them all.</summary>
public class MultiSequence : Sequence
{
    private readonly Sequence[] sequences;

    public MultiSequence(params Sequence[] sequences)
    {
        this.sequences = sequences ?? throw new ArgumentNullException(nameof(sequences));
    }

    protected override IEnumerator Enumerator() => Run();

    private IEnumerator Run()
    {
        while (true)
        {
            bool stepped = false;
            foreach (var s in sequences)
            {
                if (s.Done) continue;
                s.MoveNext();
                stepped = true;
                if (s.Exception != null) throw s.Exception;
            }
            if (!stepped) yield break;
            yield return null;
        }
    }

    /// <summary>Steps the sequences until one of them is done, then cancels the others.</summary>
    public IEnumerator WaitOne()
    {
        while (!Array.Exists(sequences, s => s.Done))
        {
            MoveNext();
            yield return null;
        }
        foreach (var s in sequences)
            if (!s.Done) s.Cancel();
    }

    protected override void OnException(Exception error)
    {
        foreach (var s in sequences) s.Cancel();
        base.OnException(error);
    }
}
