using Toybox.Platform;

namespace Brell;

/// <summary>Integer helpers. Rounding sends halves to the even neighbour.</summary>
public static class Int
{
    public static int round(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);
    public static int round(double x) => (int)Math.Round(x, MidpointRounding.ToEven);
    public static int clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static int floor(float x) => (int)MathF.Floor(x);
    public static int abs(int v) => Math.Abs(v);
    public static int log(float v, float @base) => round(Math.Log(v, @base));
    public static int log2(float v) => round(Math.Log2(v));
}

/// <summary>Float helpers.</summary>
public static class Float
{
    /// <summary>The absolute difference of two values.</summary>
    public static float distance(float from, float to) => MathF.Abs(from - to);

    public static float clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float ceil(float x) => MathF.Ceiling(x);
    public static float abs(float v) => MathF.Abs(v);
    public static int log2(float v) => Int.round(Math.Log2(v));
    public static float log(float v, float @base) => (float)Math.Log(v, @base);
    public static float pow(float v, int p) => MathF.Pow(v, p);
    /// <summary>A power with a float exponent, rounded to an int.</summary>
    public static int pow(float v, float p) => Int.round(Math.Pow(v, p));
    public static float sqrt(float v) => MathF.Sqrt(v);

    /// <summary><paramref name="a"/> + (<paramref name="b"/> − <paramref name="a"/>) × t, with t limited to [0, 1].</summary>
    public static float Lerp(Component? behaviour, float a, float b, float t) => a + (b - a) * clamp(t, 0f, 1f);

    /// <summary>A double as float, saturated at the largest finite float either way.</summary>
    public static float toFloat(double d) =>
        d > float.MaxValue ? float.MaxValue : d < -float.MaxValue ? -float.MaxValue : (float)d;

    /// <summary>Raises <paramref name="v"/> to the next multiple of <paramref name="step"/>; unchanged when
    /// it already is one or when step is 0.</summary>
    public static float roundTo(float v, float step)
    {
        if (step == 0) return v;
        step = MathF.Abs(step);
        float r = v % step;
        if (r == 0) return v;
        return r > 0 ? v + (step - r) : v - r;
    }
}
