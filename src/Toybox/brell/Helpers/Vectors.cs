using System.Numerics;

namespace Brell;

/// <summary>2D vector helpers.</summary>
public static class Vec2
{
    /// <summary>The vector with each component replaced, except where the new value is NaN.</summary>
    public static Vector2 set(Vector2 vector, float x, float y) =>
        new(float.IsNaN(x) ? vector.X : x, float.IsNaN(y) ? vector.Y : y);

    public static Vector2 abs(Vector2 value, bool x, bool y) =>
        new(x ? MathF.Abs(value.X) : value.X, y ? MathF.Abs(value.Y) : value.Y);

    /// <summary>The flagged components made negative (minus their absolute value).</summary>
    public static Vector2 neg(Vector2 value, bool x, bool y) =>
        new(x ? -MathF.Abs(value.X) : value.X, y ? -MathF.Abs(value.Y) : value.Y);

    public static Vector2 floor(Vector2 value, bool x, bool y) =>
        new(x ? MathF.Floor(value.X) : value.X, y ? MathF.Floor(value.Y) : value.Y);

    public static Vector2 round(Vector2 value, bool x, bool y) =>
        new(x ? MathF.Round(value.X, MidpointRounding.ToEven) : value.X, y ? MathF.Round(value.Y, MidpointRounding.ToEven) : value.Y);

    public static Vector2 lerp(Vector2 v, Vector2 target, float t) => Vector2.Lerp(v, target, Math.Clamp(t, 0f, 1f));
}

/// <summary>3D vector helpers.</summary>
public static class Vec3
{
    /// <summary>The vector with each component replaced, except where the new value is NaN; pass NaN
    /// for the components to keep.</summary>
    public static Vector3 set(Vector3 vector, float x, float y, float z) =>
        new(float.IsNaN(x) ? vector.X : x, float.IsNaN(y) ? vector.Y : y, float.IsNaN(z) ? vector.Z : z);
}
