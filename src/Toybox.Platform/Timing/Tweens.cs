using System.Numerics;

namespace Toybox.Platform;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, OutBack, OutElastic, InOutSine, OutSine,
    InCubic, InSine, InQuart, OutQuart, InOutQuart, InBack, InOutBack, InElastic, InOutElastic, InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next pass: from the start again, or back the way it came.</summary>
public enum LoopType { Restart, Yoyo }

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InCubic: return t * t * t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InBack:
                const float b1 = 1.70158f, b3 = b1 + 1;
                return b3 * t * t * t - b1 * t * t;
            case Ease.InOutBack:
                const float c2 = 1.70158f * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.InElastic:
                if (t == 0 || t == 1) return t;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.InOutElastic:
                if (t == 0 || t == 1) return t;
                const float c5 = 2 * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>Something whose opacity a fade tween can drive (materials, widgets).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

public enum TweenKind { Move, LocalMove, Rotate, LocalRotate, Scale, Fade, Value, RotateBy, PunchPosition, PunchScale, PunchRotation }

/// <summary>
/// A handle to one running interpolation. Starting a tween of the same kind on the same target
/// replaces it. The tween itself lives in the runner's pool and goes back there once it has
/// finished or been killed; a handle kept after that (or the default handle) reads as done and
/// does nothing, even when its tween has since been reused for another.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? state;
    private readonly int generation;

    internal Tween(TweenState state) { this.state = state; generation = state.generation; }

    private TweenState? Live => state != null && state.generation == generation ? state : null;

    /// <summary>Finished, killed, or long gone back to the pool.</summary>
    public bool IsDone => Live?.done ?? true;
    public float Duration => Live?.duration ?? 0;

    public Tween SetEase(Ease e) { if (Live is { } s) s.ease = e; return this; }
    public Tween OnComplete(Action action) { if (Live is { } s) s.onComplete += action; return this; }
    /// <summary>Counts real time instead of game time (keeps moving while the game is frozen).</summary>
    public Tween UseRealTime() { if (Live is { } s) s.realTime = true; return this; }
    /// <summary>Waits this long (in the tween's own time) before it starts to move.</summary>
    public Tween SetDelay(float seconds) { if (Live is { } s) s.delay = MathF.Max(0, seconds); return this; }
    /// <summary>Plays <paramref name="loops"/> passes in all (-1: until killed), each from the start or back the way it came.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { if (Live is { } s) { s.loops = loops; s.loopType = type; } return this; }
    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => Live?.loopsDone ?? 0;
    public void Kill() { if (Live is { } s) s.done = true; }
}

/// <summary>The pooled body of a tween; <see cref="generation"/> moves on each time it is reused.</summary>
internal sealed class TweenState
{
    internal int generation;
    internal Transform? target;
    internal IFadeable? fadeTarget;
    internal TweenKind kind;
    internal Vector3 fromV, toV;
    internal Quaternion fromQ, toQ;
    internal float fromF, toF;
    internal float duration, elapsed;
    // a value tween calls onValue, or invoker(onValueWith, valueState, v) for a callback with a state of its own
    internal Action<float>? onValue;
    internal Delegate? onValueWith;
    internal object? valueState;
    internal Action<Delegate, object, float>? invoker;
    internal Action? onComplete;
    internal Ease ease;
    internal bool realTime, done;
    internal float delay;
    internal int loops = 1, loopsDone;
    internal LoopType loopType;
    internal int vibrato;
    internal float elasticity;

    internal void Apply(float k)
    {
        switch (kind)
        {
            case TweenKind.Move: target!.Position = Vector3.Lerp(fromV, toV, k); break;
            case TweenKind.LocalMove: target!.LocalPosition = Vector3.Lerp(fromV, toV, k); break;
            case TweenKind.Rotate: target!.Rotation = Quaternion.Slerp(fromQ, toQ, k); break;
            case TweenKind.LocalRotate: target!.LocalRotation = Quaternion.Slerp(fromQ, toQ, k); break;
            case TweenKind.Scale: target!.LocalScale = Vector3.Lerp(fromV, toV, k); break;
            case TweenKind.Fade: fadeTarget!.Alpha = fromF + (toF - fromF) * k; break;
            case TweenKind.RotateBy: target!.LocalRotation = fromQ * MathUtil.FromEuler(toV * k); break;
            case TweenKind.PunchPosition: target!.LocalPosition = fromV + toV * Punch(k); break;
            case TweenKind.PunchScale: target!.LocalScale = fromV + toV * Punch(k); break;
            case TweenKind.PunchRotation: target!.LocalRotation = fromQ * MathUtil.FromEuler(toV * Punch(k)); break;
            case TweenKind.Value:
                float v = fromF + (toF - fromF) * k;
                if (onValue != null) onValue(v); else invoker!(onValueWith!, valueState!, v);
                break;
        }
    }

    /// <summary>Turns the pass round for a yoyo loop: what it ran to it now runs from.</summary>
    internal void Reverse()
    {
        (fromV, toV) = kind is TweenKind.RotateBy or TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.PunchRotation ? (fromV, toV) : (toV, fromV);
        (fromQ, toQ) = (toQ, fromQ);
        (fromF, toF) = (toF, fromF);
        if (kind == TweenKind.RotateBy) { fromQ = target!.LocalRotation; toV = -toV; }
    }

    /// <summary>
    /// A punch's share of its strength at <paramref name="k"/>: it springs out along the punch and
    /// back past the start <see cref="vibrato"/> times, dying away, and ends exactly at the start.
    /// </summary>
    private float Punch(float k)
    {
        if (k >= 1) return 0;
        float swing = MathF.Sin(k * MathF.PI * Math.Max(1, vibrato));
        float decay = 1 - k;
        // elasticity 0 keeps the punch on its own side; 1 swings as far back as out
        if (swing < 0) swing *= elasticity;
        return swing * decay;
    }

    /// <summary>Forgets everything it pointed at, so a pooled tween keeps no object alive, and voids old handles.</summary>
    internal void Recycle()
    {
        generation++;
        target = null; fadeTarget = null;
        onValue = null; onValueWith = null; valueState = null; invoker = null; onComplete = null;
    }
}

/// <summary>The engine's tween list, advanced once per frame after routines. Tweens come from a pool made with it, so starting one allocates nothing unless more run at once than ever before (and than the pool was made with).</summary>
public sealed class TweenRunner
{
    /// <summary>Tweens made with the runner: a maze's first sweep starts a pop, a ring and a punch on every tile it paints.</summary>
    public const int Prepared = 128;
    private readonly List<TweenState> running = new(2 * Prepared);
    private readonly Stack<TweenState> pool = new(2 * Prepared);

    public TweenRunner()
    {
        for (int i = 0; i < Prepared; i++) pool.Push(new TweenState());
    }

    public int Count => running.Count;

    /// <summary>Moves in world space.</summary>
    public Tween Move(Transform t, Vector3 to, float duration) => Vector(TweenKind.Move, t, t.Position, to, duration);

    public Tween MoveLocal(Transform t, Vector3 to, float duration) => Vector(TweenKind.LocalMove, t, t.LocalPosition, to, duration);

    /// <summary>Rotates to the given world Euler angles along the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 eulerDegrees, float duration) => Rotate(t, MathUtil.FromEuler(eulerDegrees), duration);

    public Tween Rotate(Transform t, Quaternion to, float duration) => Turn(TweenKind.Rotate, t, t.Rotation, to, duration);

    public Tween RotateLocal(Transform t, Quaternion to, float duration) => Turn(TweenKind.LocalRotate, t, t.LocalRotation, to, duration);

    public Tween Scale(Transform t, Vector3 to, float duration) => Vector(TweenKind.Scale, t, t.LocalScale, to, duration);

    /// <summary>Turns by Euler angles relative to the local rotation now, any amount (a whole turn and more: never the shortest way).</summary>
    public Tween RotateBy(Transform t, Vector3 eulerDegrees, float duration)
    {
        var s = Take(TweenKind.RotateBy, duration);
        s.target = t; s.fromQ = t.LocalRotation; s.toV = eulerDegrees;
        s.ease = Ease.Linear;
        return Add(s);
    }

    /// <summary>Punches the local position out by <paramref name="punch"/> and springs it back to where it was.</summary>
    public Tween PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        PunchOf(TweenKind.PunchPosition, t, t.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to it) and springs it back.</summary>
    public Tween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        PunchOf(TweenKind.PunchScale, t, t.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler angles and springs it back (a miss's shake).</summary>
    public Tween PunchRotation(Transform t, Vector3 eulerDegrees, float duration, int vibrato = 10, float elasticity = 1)
    {
        var s = PunchOf(TweenKind.PunchRotation, t, default, eulerDegrees, duration, vibrato, elasticity);
        return s;
    }

    private Tween PunchOf(TweenKind kind, Transform t, Vector3 from, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var s = Take(kind, duration);
        s.target = t; s.fromV = from; s.toV = punch; s.fromQ = t.LocalRotation;
        s.vibrato = vibrato; s.elasticity = Math.Clamp(elasticity, 0, 1);
        s.ease = Ease.Linear;
        return Add(s);
    }

    private Tween Vector(TweenKind kind, Transform t, Vector3 from, Vector3 to, float duration)
    {
        var s = Take(kind, duration);
        s.target = t; s.fromV = from; s.toV = to;
        return Add(s);
    }

    private Tween Turn(TweenKind kind, Transform t, Quaternion from, Quaternion to, float duration)
    {
        if (Quaternion.Dot(from, to) < 0) to = Quaternion.Negate(to); // shortest way
        var s = Take(kind, duration);
        s.target = t; s.fromQ = from; s.toQ = to;
        return Add(s);
    }

    public Tween Fade(IFadeable f, float to, float duration)
    {
        var s = Take(TweenKind.Fade, duration);
        s.fadeTarget = f; s.fromF = f.Alpha; s.toF = to;
        return Add(s);
    }

    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var s = Take(TweenKind.Value, duration);
        s.fromF = from; s.toF = to; s.onValue = onValue;
        return Add(s);
    }

    /// <summary>
    /// A value tween whose callback gets the given state with each value, so a static lambda can
    /// drive it and nothing is captured (no closure per tween).
    /// </summary>
    public Tween Value<T>(T state, float from, float to, float duration, Action<T, float> onValue) where T : class
    {
        var s = Take(TweenKind.Value, duration);
        s.fromF = from; s.toF = to;
        s.onValueWith = onValue; s.valueState = state; s.invoker = ValueInvoker<T>.Run;
        return Add(s);
    }

    private static class ValueInvoker<T> where T : class
    {
        public static readonly Action<Delegate, object, float> Run = static (d, state, v) => ((Action<T, float>)d)((T)state, v);
    }

    /// <summary>Kills every tween that drives the transform (called when its object is destroyed).</summary>
    public void KillFor(Transform t)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].target == t) running[i].done = true;
    }

    public bool IsTweening(Transform t)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].target == t && !running[i].done) return true;
        return false;
    }

    private TweenState Take(TweenKind kind, float duration)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.kind = kind;
        s.duration = duration;
        s.elapsed = 0;
        s.ease = Ease.OutQuad;
        s.realTime = false;
        s.done = false;
        s.delay = 0;
        s.loops = 1;
        s.loopsDone = 0;
        s.loopType = LoopType.Restart;
        return s;
    }

    private Tween Add(TweenState tw)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var o = running[i];
            if (o.done) continue;
            bool same = tw.target != null ? o.target == tw.target && SameChannel(o.kind, tw.kind)
                : tw.fadeTarget != null && o.fadeTarget == tw.fadeTarget;
            if (same) o.done = true;
        }
        if (tw.duration <= 0 && tw.kind is not (TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.PunchRotation))
        {
            // over at once: nothing can be chained onto it, so it goes straight back
            var handle = new Tween(tw);
            tw.Apply(1f);
            tw.done = true;
            tw.Recycle();
            pool.Push(tw);
            return handle;
        }
        running.Add(tw);
        return new Tween(tw);
    }

    private static bool SameChannel(TweenKind a, TweenKind b) =>
        a == b || (a is TweenKind.Move or TweenKind.LocalMove && b is TweenKind.Move or TweenKind.LocalMove)
               || (a is TweenKind.Rotate or TweenKind.LocalRotate && b is TweenKind.Rotate or TweenKind.LocalRotate);

    internal void Advance(TimeState time)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var tw = running[i];
            if (tw.done) continue;
            if (tw.target != null && tw.target.SceneObject.IsDestroyed) { tw.done = true; continue; }
            float dt = tw.realTime ? time.UnscaledDeltaTime : time.DeltaTime;
            if (tw.delay > 0)
            {
                tw.delay -= dt;
                if (tw.delay > 0) continue;
                dt = -tw.delay; // the part of the frame after the wait
                tw.delay = 0;
            }
            tw.elapsed += dt;
            try
            {
                if (tw.duration <= 0) { tw.Apply(1f); tw.done = true; tw.onComplete?.Invoke(); continue; }
                bool passOver = tw.elapsed >= tw.duration;
                tw.Apply(Easing.Apply(tw.ease, tw.elapsed / tw.duration));
                if (!passOver) continue;
                tw.loopsDone++;
                if (tw.loops < 0 || tw.loopsDone < tw.loops)
                {
                    tw.elapsed -= tw.duration;
                    if (tw.loopType == LoopType.Yoyo) tw.Reverse();
                    else tw.Apply(Easing.Apply(tw.ease, tw.elapsed / tw.duration));
                    continue;
                }
                tw.done = true;
                tw.onComplete?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed: {e}");
                tw.done = true;
            }
        }
        // finished and killed tweens go back to the pool; the rest keep their order
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tw = running[i];
            if (tw.done) { tw.Recycle(); pool.Push(tw); }
            else running[kept++] = tw;
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
