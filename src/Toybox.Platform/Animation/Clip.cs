using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// A named clip of keyframes over an object's local position, rotation (Euler degrees), scale and
/// one material value. Written as data beside the toy that plays it:
/// <c>new Clip("Press", new(0, Position: up), new(0.08f, Position: down))</c>. The clip ends exactly
/// on its last key.
/// </summary>
public sealed class Clip
{
    public Clip(string name, params ClipKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a clip needs at least one key", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (!(keys[i].Time >= keys[i - 1].Time)) throw new ArgumentException("clip keys go forward in time", nameof(keys));
        Name = name;
        Keys = keys;
        Length = keys[^1].Time;
    }

    public string Name { get; }
    public ClipKey[] Keys { get; }
    public float Length { get; }

    /// <summary>The channels the clip keys anywhere.</summary>
    internal bool HasPosition => Any(k => k.Position != null);
    internal bool HasRotation => Any(k => k.Euler != null);
    internal bool HasScale => Any(k => k.Scale != null);
    internal bool HasValue => Any(k => k.Value != null);

    private bool Any(Func<ClipKey, bool> keyed)
    {
        foreach (var k in Keys) if (keyed(k)) return true;
        return false;
    }

    /// <summary>
    /// A channel at time <paramref name="t"/>: between the keys that give it, eased by the later
    /// key's ease; before its first key it runs from <paramref name="from"/> (the pose the clip
    /// started from) at time 0.
    /// </summary>
    internal static T Sample<T>(ClipKey[] keys, float t, Func<ClipKey, T?> get, T from, Func<T, T, float, T> lerp) where T : struct
    {
        float prevTime = 0;
        T prev = from;
        for (int i = 0; i < keys.Length; i++)
        {
            var v = get(keys[i]);
            if (v == null) continue;
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - prevTime;
                if (span <= 0) return v.Value;
                return lerp(prev, v.Value, Easing.Apply(keys[i].Ease, (t - prevTime) / span));
            }
            prevTime = keys[i].Time;
            prev = v.Value;
        }
        return prev;
    }
}
