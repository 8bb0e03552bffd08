using System.Runtime.CompilerServices;

namespace Toybox.Platform;

/// <summary>A running hash of change counters (FNV-style, with a shift so near values spread).</summary>
public static class ChangeFold
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong h, long v)
    {
        h ^= (ulong)v;
        h *= 1099511628211UL;
        return h ^ (h >> 29);
    }

    public static ulong Add(ulong h, float f) => Add(h, BitConverter.SingleToInt32Bits(f));

    /// <summary>The object itself (which one, not its contents).</summary>
    public static ulong Add(ulong h, object o) => Add(h, RuntimeHelpers.GetHashCode(o));

    /// <summary>A picture and the version of its pixels, or none.</summary>
    public static ulong Add(ulong h, Texture? t) => t == null ? Add(h, 0) : Add(Add(h, (object)t), t.Version);
}
