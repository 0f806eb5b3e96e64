using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Per-particle factor applied to the emitter's sizes (0.5 to 1.5 with size variation).</summary>
    public float SizeFactor;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
