using System.Numerics;

namespace Zarvo.Platform.Physics;

/// <summary>
/// One point where two colliders touch, seen from the collider that receives the report:
/// <see cref="Normal"/> points from the other collider toward this one (the way this one is pushed).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
