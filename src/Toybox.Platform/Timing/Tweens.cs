using System.Numerics;

namespace Toybox.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, OutBack, OutElastic, InOutSine, OutSine }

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
            default: return t;
        }
    }
}

/// <summary>Something whose opacity a fade tween can drive (materials, widgets).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

public enum TweenKind { Move, LocalMove, Rotate, LocalRotate, Scale, Fade, Value }

/// <summary>One running interpolation. Starting a tween of the same kind on the same target replaces it.</summary>
public sealed class Tween
{
    internal Transform? target;
    internal IFadeable? fadeTarget;
    internal TweenKind kind;
    internal Vector3 fromV, toV;
    internal Quaternion fromQ, toQ;
    internal float fromF, toF;
    internal float duration, elapsed;
    internal Action<float>? onValue;
    internal Action? onComplete;
    internal Ease ease = Ease.OutQuad;
    internal bool realTime;

    public bool IsDone { get; internal set; }
    public bool IsKilled { get; internal set; }
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    /// <summary>Counts real time instead of game time (keeps moving while the game is frozen).</summary>
    public Tween UseRealTime() { realTime = true; return this; }
    public void Kill() { IsKilled = true; IsDone = true; }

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
            case TweenKind.Value: onValue!(fromF + (toF - fromF) * k); break;
        }
    }
}

/// <summary>The engine's tween list, advanced once per frame after routines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = new();
    public int Count => running.Count;

    /// <summary>Moves in world space.</summary>
    public Tween Move(Transform t, Vector3 to, float duration) =>
        Add(new Tween { target = t, kind = TweenKind.Move, fromV = t.Position, toV = to, duration = duration });

    public Tween MoveLocal(Transform t, Vector3 to, float duration) =>
        Add(new Tween { target = t, kind = TweenKind.LocalMove, fromV = t.LocalPosition, toV = to, duration = duration });

    /// <summary>Rotates to the given world Euler angles along the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 eulerDegrees, float duration) => Rotate(t, MathUtil.FromEuler(eulerDegrees), duration);

    public Tween Rotate(Transform t, Quaternion to, float duration)
    {
        var from = t.Rotation;
        if (Quaternion.Dot(from, to) < 0) to = Quaternion.Negate(to); // shortest way
        return Add(new Tween { target = t, kind = TweenKind.Rotate, fromQ = from, toQ = to, duration = duration });
    }

    public Tween RotateLocal(Transform t, Quaternion to, float duration)
    {
        var from = t.LocalRotation;
        if (Quaternion.Dot(from, to) < 0) to = Quaternion.Negate(to);
        return Add(new Tween { target = t, kind = TweenKind.LocalRotate, fromQ = from, toQ = to, duration = duration });
    }

    public Tween Scale(Transform t, Vector3 to, float duration) =>
        Add(new Tween { target = t, kind = TweenKind.Scale, fromV = t.LocalScale, toV = to, duration = duration });

    public Tween Fade(IFadeable f, float to, float duration) =>
        Add(new Tween { fadeTarget = f, kind = TweenKind.Fade, fromF = f.Alpha, toF = to, duration = duration });

    public Tween Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new Tween { kind = TweenKind.Value, fromF = from, toF = to, duration = duration, onValue = onValue });

    /// <summary>Kills every tween that drives the transform (called when its object is destroyed).</summary>
    public void KillFor(Transform t)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].target == t) running[i].Kill();
    }

    public bool IsTweening(Transform t)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].target == t && !running[i].IsDone) return true;
        return false;
    }

    private Tween Add(Tween tw)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var o = running[i];
            if (o.IsDone) continue;
            bool same = tw.target != null ? o.target == tw.target && SameChannel(o.kind, tw.kind)
                : tw.fadeTarget != null && o.fadeTarget == tw.fadeTarget;
            if (same) o.Kill();
        }
        if (tw.duration <= 0) { tw.Apply(1f); tw.IsDone = true; tw.onComplete?.Invoke(); return tw; }
        running.Add(tw);
        return tw;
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
            if (tw.IsDone) continue;
            if (tw.target != null && tw.target.SceneObject.IsDestroyed) { tw.Kill(); continue; }
            tw.elapsed += tw.realTime ? time.UnscaledDeltaTime : time.DeltaTime;
            float k = Easing.Apply(tw.ease, tw.elapsed / tw.duration);
            try
            {
                tw.Apply(k);
                if (tw.elapsed >= tw.duration)
                {
                    tw.IsDone = true;
                    tw.onComplete?.Invoke();
                }
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed: {e}");
                tw.Kill();
            }
        }
        running.RemoveAll(static t => t.IsDone);
    }
}
