using System.Numerics;

namespace Zarvo.Platform.Physics;

/// <summary>Where a ray first met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
