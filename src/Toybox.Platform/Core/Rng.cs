namespace Toybox.Platform;

/// <summary>
/// The one seeded source of randomness. Integer draws exclude the upper bound (equal bounds give
/// the lower bound); float draws may take both bounds.
/// </summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) { random = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { random = new Random(seed); Seed = seed; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0,1); stretch the top so max itself can come out.
        double t = random.NextDouble() * (1.0 + 1e-7);
        return (float)(min + (max - min) * Math.Min(t, 1.0));
    }

    public float Value => Range(0f, 1f);

    /// <summary>
    /// A rotation drawn uniformly over all rotations (every orientation equally likely), from three
    /// uniform numbers mapped onto the unit quaternions.
    /// </summary>
    public System.Numerics.Quaternion Rotation()
    {
        float u1 = (float)random.NextDouble(), u2 = (float)random.NextDouble(), u3 = (float)random.NextDouble();
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        float t2 = 2 * MathF.PI * u2, t3 = 2 * MathF.PI * u3;
        return System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(a * MathF.Sin(t2), a * MathF.Cos(t2), b * MathF.Sin(t3), b * MathF.Cos(t3)));
    }
}

/// <summary>Static access to the running engine's random source.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float Value => Engine.Current.Random.Value;
    public static System.Numerics.Quaternion Rotation() => Engine.Current.Random.Rotation();
}
