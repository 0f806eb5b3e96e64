using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>
/// The outline of a radially filled image: a fan around the centre of the rectangle, its rim on the rectangle's
/// edge. Points are shares of the rectangle with a top-left origin (x right, y down), the way painters map sprites.
/// </summary>
public static class RadialFill
{
    /// <summary>The centre first, then the rim from the fill origin along the sweep; corners inside the sweep are included.</summary>
    public static List<Vector2> Fan(float amount, int origin, bool clockwise, int segments = 48)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var points = new List<Vector2> { new(0.5f, 0.5f) };
        if (amount <= 0f)
        {
            return points;
        }

        // Angles in degrees, y up: the origins bottom, right, top, left; clockwise on screen turns negative.
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * amount * (clockwise ? -1f : 1f);
        var steps = new List<float>();
        var count = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        for (var i = 0; i <= count; i++)
        {
            steps.Add(i / (float)count);
        }

        for (var corner = -405f; corner < 585f; corner += 90f)
        {
            var s = (corner - start) / sweep;
            if (s > 0f && s < 1f)
            {
                steps.Add(s);
            }
        }

        steps.Sort();
        var last = float.NaN;
        foreach (var s in steps)
        {
            if (MathF.Abs(s - last) < 1e-5f)
            {
                continue;
            }

            last = s;
            points.Add(Rim(start + (sweep * s)));
        }

        return points;
    }

    private static Vector2 Rim(float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        var t = 0.5f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return new Vector2(Snap(0.5f + (cos * t)), Snap(0.5f - (sin * t)));
    }

    private static float Snap(float v) => MathF.Round(v * 1e5f) / 1e5f;
}
