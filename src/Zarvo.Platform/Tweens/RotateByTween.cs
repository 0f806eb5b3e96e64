using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tweens;

/// <summary>Turns a transform by an angle about one of its own axes, from the rotation it has when it starts.</summary>
internal sealed class RotateByTween : Tween
{
    private readonly Transform m_transform;
    private readonly Vector3 m_axis;
    private readonly float m_degrees;
    private Quaternion m_start;

    internal RotateByTween(TweenRunner runner, Transform transform, Vector3 localAxis, float degrees, float duration)
        : base(runner, duration)
    {
        if (localAxis.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The axis must not be zero.", nameof(localAxis));
        }

        m_transform = transform;
        m_axis = Vector3.Normalize(localAxis);
        m_degrees = degrees;
    }

    private protected override void OnBegin() => m_start = m_transform.LocalRotation;

    private protected override void Apply(int loop, float fraction, bool final)
    {
        var shaped = Shape(loop, fraction);
        var turns = LoopType == LoopType.Incremental ? loop + shaped : shaped;
        var delta = Quaternion.CreateFromAxisAngle(m_axis, MathUtil.Deg2Rad * m_degrees * turns);

        // Delta first, then the start: the turn is about the transform's own axis.
        m_transform.LocalRotation = Quaternion.Concatenate(delta, m_start);
    }
}
