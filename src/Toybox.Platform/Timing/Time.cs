namespace Toybox.Platform;

/// <summary>Frame timing of one engine. Game time is real time times the time scale.</summary>
public sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Longest game-time step a single frame may take (a stall does not teleport the toys).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>
    /// Most fixed steps one frame may run to catch up. A slow frame owes more steps, and running
    /// them makes the next frame slower still; past this cap the debt is dropped (the physics runs
    /// slower than real time for a moment) and the log says so.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;
    /// <summary>Fixed steps dropped by the cap since the engine started.</summary>
    public long DroppedFixedSteps { get; internal set; }
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
    private float timeScale = 1f;

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    internal double fixedAccumulator;

    /// <summary>
    /// How far this frame lies past the last fixed step, as a share of one step (0 to 1): something
    /// moved in the fixed step is drawn that far on toward the next one, so it moves at the frame
    /// rate rather than the step's.
    /// </summary>
    public float FixedStepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(fixedAccumulator / FixedDeltaTime, 0, 1) : 0;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        double game = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        DeltaTime = (float)game;
        GameTime += game;
        fixedAccumulator += game;
    }
}

/// <summary>Static access to the running engine's clock.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float FixedStepFraction => S.FixedStepFraction;
    public static double GameTime => S.GameTime;
    public static double RealTime => S.RealTime;
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
