/*
 * Gives the physics engine a sphere for this collider and refits it when radius or scale changes;
 * creation and resizing share RadiusFor, so they agree.
 */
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

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(RadiusFor(scale));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = RadiusFor(scale);
        return true;
    }

    /// <summary>
    /// Absolute values make a mirrored axis count by size: radius 0.5 at scale (1, -3, 2) passes
    /// 1.5 to Positive.
    /// </summary>
    private float RadiusFor(Vector3 scale) => Positive(m_radius * Math.Max(Math.Abs(scale.X), Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z))));
}
