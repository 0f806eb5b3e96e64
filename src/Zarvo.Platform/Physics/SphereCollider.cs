using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zarvo.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Math.Max(Math.Abs(scale.X), Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z)));
        return new SphereShape(Positive(m_radius * s));
    }
}
