/*
 * Copies vectors and quaternions component by component, in the same order and without changing
 * axes or scale.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Zarvo.Platform.Physics;

/// <summary>Conversions between the scene's numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Ignores W, so W of 1 and -1 both pass, being the same rotation; the comparison is exact,
    /// without tolerance.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => q.X == 0 && q.Y == 0 && q.Z == 0;
}
