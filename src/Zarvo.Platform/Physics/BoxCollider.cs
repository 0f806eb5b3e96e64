/*
 * Supplies the box shape for the physics world: setting the size only marks the geometry changed,
 * and the world's next refresh resizes a kept shape or creates another.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zarvo.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            Changed();
        }
    }

    /// <summary>
    /// Negative products lose their sign and zero becomes 0.0001: size 2 at scale -3 gives 6.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale)
        => new BoxShape(Positive(m_size.X * scale.X), Positive(m_size.Y * scale.Y), Positive(m_size.Z * scale.Z));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box)
        {
            return false;
        }

        box.Size = new JVector(Positive(m_size.X * scale.X), Positive(m_size.Y * scale.Y), Positive(m_size.Z * scale.Z));
        return true;
    }
}
