using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>Emits camera shakes that every <see cref="CameraRig"/> of the engine picks up.</summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Direction and size (in world units) of the shake a plain <see cref="GenerateImpulse()"/> makes.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0.12f, 0.16f, 0f);

    /// <summary>Swings per second.</summary>
    public float Frequency { get; set; } = 14f;

    /// <summary>Seconds until the shake has faded away.</summary>
    public float Duration { get; set; } = 0.35f;

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    /// <summary>A shake scaled by <paramref name="force"/> along the default direction.</summary>
    public void GenerateImpulseWithForce(float force) => GenerateImpulse(DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) =>
        Engine.Services.Get<RenderWorld>().Impulses.Add(new CameraImpulse(velocity, Frequency, Duration, Engine.Time.Time));
}
