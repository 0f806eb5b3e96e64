using System.Numerics;

namespace Zarvo.Platform.Tweens;

/// <summary>
/// An authored curve: keys sorted by time joined by cubic Hermite segments. Before the first key it holds the first
/// value and after the last key the last value. Evaluation does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<Keyframe> Keys => m_keys;

    public int Length => m_keys.Count;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => m_keys.Count == 0 ? 0f : m_keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => m_keys.Count == 0 ? 0f : m_keys[^1].Time;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Flat at both ends: starts and ends slowly.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through points given as (time, value).</summary>
    public static AnimationCurve FromPoints(CurveInterpolation interpolation, params Vector2[] points)
    {
        var sorted = points.OrderBy(p => p.X).ToArray();
        var curve = new AnimationCurve();
        for (var i = 0; i < sorted.Length; i++)
        {
            var before = i > 0 ? Slope(sorted[i - 1], sorted[i]) : (float?)null;
            var after = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : (float?)null;
            float inTangent;
            float outTangent;
            switch (interpolation)
            {
                case CurveInterpolation.Linear:
                    inTangent = before ?? after ?? 0f;
                    outTangent = after ?? before ?? 0f;
                    break;
                case CurveInterpolation.Smooth:
                    // Catmull-Rom style: the slope across both neighbours; one-sided at the ends.
                    var across = i > 0 && i < sorted.Length - 1 ? Slope(sorted[i - 1], sorted[i + 1]) : before ?? after ?? 0f;
                    inTangent = across;
                    outTangent = across;
                    break;
                default:
                    inTangent = float.PositiveInfinity;
                    outTangent = float.PositiveInfinity;
                    break;
            }

            curve.AddKey(new Keyframe(sorted[i].X, sorted[i].Y, inTangent, outTangent));
        }

        return curve;
    }

    /// <summary>Adds a key in time order; a key at an existing time replaces that key.</summary>
    public void AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value))
        {
            throw new ArgumentException("A key needs a time and a value.", nameof(key));
        }

        var index = FindSegment(key.Time);
        if (index >= 0 && index < m_keys.Count && m_keys[index].Time == key.Time)
        {
            m_keys[index] = key;
            return;
        }

        m_keys.Insert(index + 1, key);
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var count = m_keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || time <= m_keys[0].Time)
        {
            return m_keys[0].Value;
        }

        if (time >= m_keys[count - 1].Time)
        {
            return m_keys[count - 1].Value;
        }

        var i = FindSegment(time);
        var a = m_keys[i];
        var b = m_keys[i + 1];
        var span = b.Time - a.Time;
        if (span <= 0f || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    private static float Slope(Vector2 a, Vector2 b) => b.X == a.X ? 0f : (b.Y - a.Y) / (b.X - a.X);

    /// <summary>Index of the last key at or before the time; -1 when the time is before every key.</summary>
    private int FindSegment(float time)
    {
        int lo = 0;
        int hi = m_keys.Count - 1;
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (m_keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }
}
