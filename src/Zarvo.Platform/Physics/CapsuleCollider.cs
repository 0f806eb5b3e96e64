using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is its whole length, end caps included,
/// along <see cref="Direction"/>. The radius scales with the larger of the two other axes of the object's scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;
    private CapsuleAxis m_direction = CapsuleAxis.Y;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => m_height;
        set
        {
            m_height = value;
            Changed();
        }
    }

    public CapsuleAxis Direction
    {
        get => m_direction;
        set
        {
            m_direction = value;
            Changed();
        }
    }

    internal override Quaternion ShapeRotation => m_direction switch
    {
        // The library's capsule runs along its local Y.
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = SizeFor(scale);
        return new CapsuleShape(radius, length);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule)
        {
            return false;
        }

        (capsule.Radius, capsule.Length) = SizeFor(scale);
        return true;
    }

    private (float Radius, float Length) SizeFor(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across) = m_direction switch
        {
            CapsuleAxis.X => (a.X, Math.Max(a.Y, a.Z)),
            CapsuleAxis.Z => (a.Z, Math.Max(a.X, a.Y)),
            _ => (a.Y, Math.Max(a.X, a.Z)),
        };
        var radius = Positive(m_radius * across);
        var length = Math.Max(0f, (Math.Abs(m_height) * along) - (2f * radius));
        return (radius, length);
    }
}
