namespace Toybox.Collector;

public enum FaultMode
{
    /// <summary>Answer an error status and store nothing.</summary>
    Error500,
    /// <summary>Answer 200 with a text other than "SS" and store nothing.</summary>
    NotSS,
    /// <summary>Wait, then answer as usual.</summary>
    Slow,
    /// <summary>Close the connection without an answer.</summary>
    Drop,
}

/// <summary>Which of the served endpoints a fault applies to.</summary>
[Flags]
public enum FaultTarget
{
    Warehouse = 1,
    Gateway = 2,
    RemoteConfig = 4,
    All = Warehouse | Gateway | RemoteConfig,
}

/// <summary>One injected fault. <see cref="Count"/> limits it to that many answers; none means until cleared.</summary>
public sealed record FaultSettings(FaultMode Mode, int DelayMs, int Status, string Body, FaultTarget Target, int? Count)
{
    public const int MaxDelayMs = 600_000;
    public const int MaxBodyChars = 4096;

    public static FaultSettings Create(string mode, int? delayMs, int? status, string? body, string? target, int? count)
    {
        var faultMode = mode switch
        {
            "error500" => FaultMode.Error500,
            "notSS" => FaultMode.NotSS,
            "slow" => FaultMode.Slow,
            "drop" => FaultMode.Drop,
            _ => throw new FormatException($"unknown fault mode {mode} (error500, notSS, slow or drop)"),
        };
        var faultTarget = target switch
        {
            null or "all" => FaultTarget.All,
            "warehouse" => FaultTarget.Warehouse,
            "gateway" => FaultTarget.Gateway,
            "remote-config" => FaultTarget.RemoteConfig,
            _ => throw new FormatException($"unknown fault target {target} (all, warehouse, gateway or remote-config)"),
        };
        if (delayMs is < 0 or > MaxDelayMs)
            throw new FormatException($"delayMs must be from 0 to {MaxDelayMs}");
        if (status is < 400 or > 599)
            throw new FormatException("status must be from 400 to 599");
        if (body is { Length: > MaxBodyChars })
            throw new FormatException($"body must be at most {MaxBodyChars} characters");
        if (count is < 1)
            throw new FormatException("count must be at least 1");
        return new FaultSettings(
            faultMode,
            delayMs ?? (faultMode == FaultMode.Slow ? 3000 : 0),
            status ?? 500,
            body ?? "ERR",
            faultTarget,
            count);
    }

    public string ModeName => Mode switch
    {
        FaultMode.Error500 => "error500",
        FaultMode.NotSS => "notSS",
        FaultMode.Slow => "slow",
        _ => "drop",
    };

    public string TargetName => Target switch
    {
        FaultTarget.Warehouse => "warehouse",
        FaultTarget.Gateway => "gateway",
        FaultTarget.RemoteConfig => "remote-config",
        _ => "all",
    };
}

/// <summary>The fault in force, shared by every request; switched at start and through the admin endpoints.</summary>
public sealed class FaultSwitch
{
    private readonly Lock _gate = new();
    private FaultSettings? _current;
    private int? _remaining;
    private long _faultedAnswers;

    public FaultSwitch(FaultSettings? initial) => Set(initial);

    public long FaultedAnswers => Interlocked.Read(ref _faultedAnswers);

    public void Set(FaultSettings? fault)
    {
        lock (_gate)
        {
            _current = fault;
            _remaining = fault?.Count;
        }
    }

    /// <summary>The fault in force and how many answers it has left (none: until cleared).</summary>
    public (FaultSettings? Fault, int? Remaining) Snapshot()
    {
        lock (_gate)
            return (_current, _remaining);
    }

    /// <summary>Takes the fault for one answer on <paramref name="target"/>, counting it down.</summary>
    public FaultSettings? Take(FaultTarget target)
    {
        lock (_gate)
        {
            var fault = _current;
            if (fault is null || (fault.Target & target) == 0)
                return null;
            if (_remaining is int left)
            {
                _remaining = left - 1;
                if (left <= 1)
                    _current = null;
            }
            _faultedAnswers++;
            return fault;
        }
    }
}
