using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Plays named clips on its object, in place of an animator driven by triggers and flags. A
/// trigger (<see cref="Trigger"/>) plays its clip from the start, beginning at the pose the object
/// has at that moment, so a re-trigger mid-way restarts without a jump. A flag
/// (<see cref="SetFlag"/>) plays its clip forward and holds the end pose while it is set, and plays
/// it back to the start when it is cleared. Clips end exactly on their last key; nothing is
/// allocated per play. A material value keyed by the clip goes to <see cref="ValueChanged"/>.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<Clip> clips = new();
    private Clip? playing;
    private float time;
    private int direction; // 1 forward, -1 back, 0 still
    private Vector3 fromPosition, fromScale;
    private Quaternion fromRotation;
    private float fromValue;
    private bool flagHeld;

    /// <summary>Real time (the clip runs while an ad has stopped game time) rather than game time.</summary>
    public bool RealTime { get; set; }

    /// <summary>The clip's material value as it changes (a glow, a fill).</summary>
    public Action<float>? ValueChanged { get; set; }

    /// <summary>The value the clip starts from when it keys one and the toy gave none before.</summary>
    public float Value { get; private set; }

    public bool IsPlaying => direction != 0;
    public string? Current => playing?.Name;
    /// <summary>Seconds into the clip playing (or last played).</summary>
    public float ClipTime => time;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    public ClipPlayer Add(Clip clip)
    {
        clips.Add(clip);
        return this;
    }

    public ClipPlayer Add(params Clip[] more)
    {
        clips.AddRange(more);
        return this;
    }

    private Clip Find(string name)
    {
        foreach (var c in clips) if (c.Name == name) return c;
        throw new ArgumentException("no clip named " + name, nameof(name));
    }

    /// <summary>Plays a clip from its start, beginning at the object's pose now.</summary>
    public void Trigger(string name)
    {
        playing = Find(name);
        flagHeld = false;
        TakeStartPose();
        time = 0;
        direction = 1;
        if (playing.Length <= 0) Finish();
        else Apply();
    }

    /// <summary>
    /// Sets or clears a flag clip: set plays it forward to its end pose and holds it there; cleared
    /// plays it back to its start. Setting it again while it is set does nothing.
    /// </summary>
    public void SetFlag(string name, bool on)
    {
        var clip = Find(name);
        if (on)
        {
            if (playing == clip && flagHeld && direction >= 0) return;
            if (playing != clip) { TakeStartPose(); time = 0; }
            playing = clip;
            flagHeld = true;
            direction = 1;
        }
        else
        {
            if (playing != clip || (!flagHeld && direction <= 0)) return;
            flagHeld = false;
            direction = -1;
        }
        if (clip.Length <= 0) { time = 0; Finish(); }
    }

    private void TakeStartPose()
    {
        fromPosition = Transform.LocalPosition;
        fromRotation = Transform.LocalRotation;
        fromScale = Transform.LocalScale;
        fromValue = Value;
    }

    protected override void Update()
    {
        if (direction == 0 || playing == null) return;
        float dt = RealTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
        time += dt * direction;
        if (direction > 0 && time >= playing.Length) { time = playing.Length; Finish(); return; }
        if (direction < 0 && time <= 0) { time = 0; Finish(); return; }
        Apply();
    }

    private void Finish()
    {
        Apply();
        direction = 0;
    }

    private static readonly Func<ClipKey, Vector3?> PositionOf = static k => k.Position;
    private static readonly Func<ClipKey, Quaternion?> RotationOf = static k => k.Euler is { } e ? MathUtil.FromEuler(e) : null;
    private static readonly Func<ClipKey, Vector3?> ScaleOf = static k => k.Scale;
    private static readonly Func<ClipKey, float?> ValueOf = static k => k.Value;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector = Vector3.Lerp;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> LerpRotation = Quaternion.Slerp;
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;

    private void Apply()
    {
        var c = playing!;
        var keys = c.Keys;
        if (c.HasPosition) Transform.LocalPosition = Clip.Sample(keys, time, PositionOf, fromPosition, LerpVector);
        if (c.HasRotation) Transform.LocalRotation = Clip.Sample(keys, time, RotationOf, fromRotation, LerpRotation);
        if (c.HasScale) Transform.LocalScale = Clip.Sample(keys, time, ScaleOf, fromScale, LerpVector);
        if (c.HasValue)
        {
            Value = Clip.Sample(keys, time, ValueOf, fromValue, LerpFloat);
            ValueChanged?.Invoke(Value);
        }
    }
}
