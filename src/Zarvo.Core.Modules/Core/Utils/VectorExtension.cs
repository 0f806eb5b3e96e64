/*
 * Computes points on a quadratic curve and formats vectors as text for logs. The formatting
 * methods all go through Invariant, and the coloured ones also take their tag's colour from Hex.
 */
using System.Drawing;
using System.Globalization;
using System.Numerics;

namespace Zarvo.Core.Utils;

public static class VectorExtension
{
    /// <summary>The quadratic Bézier point at t (clamped to 0..1).</summary>
    public static Vector3 GetBezierCurvePoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Blends along both legs, then between the results: (0, 0, 0), (1, 2, 0), (2, 0, 0) at 0.5
        // give (0.5, 1, 0) and (1.5, 1, 0), hence (1, 1, 0).
        return Vector3.Lerp(Vector3.Lerp(p0, p1, t), Vector3.Lerp(p1, p2, t), t);
    }

    public static string ToFullString(this Vector2 v) => Invariant("({0}, {1})", v.X, v.Y);

    public static string ToFullString(this Vector3 v) => Invariant("({0}, {1}, {2})", v.X, v.Y, v.Z);

    public static string ToFullString(this Vector4 v) => Invariant("({0}, {1}, {2}, {3})", v.X, v.Y, v.Z, v.W);

    /// <summary>A rich-text log fragment: the name and components in the given colour.</summary>
    public static string ToFullColoredString(this Vector2 v, Color color, string name) =>
        Invariant("<color=#{0}>[{1} ({2}, {3})]</color>", Hex(color), name, v.X, v.Y);

    public static string ToFullColoredString(this Vector3 v, Color color, string name) =>
        Invariant("<color=#{0}>[{1} ({2}, {3}, {4})]</color>", Hex(color), name, v.X, v.Y, v.Z);

    public static string ToFullColoredString(this Vector4 v, Color color, string name) =>
        Invariant("<color=#{0}>[{1} ({2}, {3}, {4}, {5})]</color>", Hex(color), name, v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Red 255, green 128, blue 0 gives FF8000; alpha is dropped.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");

    /// <summary>
    /// A fixed culture keeps the point as decimal mark, so commas only separate components.
    /// </summary>
    private static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
