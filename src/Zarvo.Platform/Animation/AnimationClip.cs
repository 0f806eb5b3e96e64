using System.Numerics;
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Animation;

/// <summary>Keyframed local position, rotation and scale of named transforms over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> m_curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length < 0 || float.IsNaN(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be zero or positive.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves => m_curves;

    public AnimationClip Curve(string path, ClipProperty property, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        m_curves.RemoveAll(c => c.Path == path && c.Property == property);
        m_curves.Add(new ClipCurve(path, property, x, y, z));
        return this;
    }

    /// <summary>Keys for all three components of a property, as (time in seconds, value).</summary>
    public AnimationClip Keys(string path, ClipProperty property, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        var x = AnimationCurve.FromPoints(interpolation, keys.Select(k => new Vector2(k.Time, k.Value.X)).ToArray());
        var y = AnimationCurve.FromPoints(interpolation, keys.Select(k => new Vector2(k.Time, k.Value.Y)).ToArray());
        var z = AnimationCurve.FromPoints(interpolation, keys.Select(k => new Vector2(k.Time, k.Value.Z)).ToArray());
        return Curve(path, property, x, y, z);
    }

    /// <summary>Clip time for a state that has played <paramref name="seconds"/>: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float seconds)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (Loop)
        {
            var t = seconds % Length;
            return t < 0 ? t + Length : t;
        }

        return Math.Clamp(seconds, 0f, Length);
    }
}
