/*
 * Builds and reads rotations and interpolates floats, keeping no state. FromEulerDegrees and
 * ToEulerDegrees share one convention (X pitch, Y yaw, Z roll), so a change to one needs its
 * inverse in the other.
 */
using System.Numerics;

namespace Zarvo.Platform.Scenes;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        // The up vector need not be perpendicular to forward, as u is rebuilt from f and r below.
        // Forward +Z with up +Y gives r = +X.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right will do, pick one that is stable.
            r = Vector3.Cross(Vector3.UnitZ, f);
            // Forward lies along Z as well, so this cross product vanishes too; X is perpendicular
            // to it.
            if (r.LengthSquared() < 1e-10f)
            {
                r = Vector3.UnitX;
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of yaw(Y) * pitch(X) * roll(Z).
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch;
        float yaw;
        float roll;
        // Near 90 degrees of pitch, yaw and roll turn about the same axis, so yaw takes both: yaw
        // 30, pitch 90, roll 10 reads back as yaw 20, roll 0.
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero. Reversed ends work: from 10 to 0, the value
    /// 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => Math.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>
    /// Negative angles gain one turn, so a pitch of -30 reads back as 330.
    /// </summary>
    private static float Wrap(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
