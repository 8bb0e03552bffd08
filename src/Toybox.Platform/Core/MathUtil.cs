using System.Numerics;

namespace Toybox.Platform;

/// <summary>Angle and rotation helpers. Euler angles are degrees, applied Z first, then X, then Y.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Two vectors count as equal when the squared length of their difference is below this.</summary>
    public const float VectorEpsilonSq = 9.9999994e-11f;

    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < VectorEpsilonSq;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each brought into 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix element m21 (row 2, col 1 in column-vector convention) gives sin(pitch).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Values a hair under 360 from float error read as 0.
        return deg >= 359.9995f ? 0f : deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float SmoothDamp(float current, float target, float speed, float dt) =>
        target + (current - target) * MathF.Exp(-speed * dt);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, float speed, float dt) =>
        target + (current - target) * MathF.Exp(-speed * dt);
}
