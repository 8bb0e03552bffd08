namespace Toybox.Platform;

/// <summary>
/// Change counters for what the hosts draw. Every drawn setting of a material, renderer, camera or
/// widget goes through <see cref="Set"/>, which bumps the owner's version when the value really
/// changes; a host compares versions instead of the values to know that a picture is stale.
/// </summary>
public static class Change
{
    public static void Set<T>(ref T field, T value, ref int version)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
    }
}

/// <summary>Marks a public setting that does not change the picture, so changing it bumps no version.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NotDrawnAttribute : Attribute { }
