using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// One shake: an oscillation along <see cref="Velocity"/> whose strength fades to nothing over <see cref="Duration"/>.
/// </summary>
public sealed record CameraImpulse(Vector3 Velocity, float Frequency, float Duration, double StartTime)
{
    /// <summary>The offset <paramref name="age"/> seconds after the start; exactly zero from the end on.</summary>
    public Vector3 OffsetAt(double age)
    {
        if (age < 0 || age >= Duration || Duration <= 0)
        {
            return Vector3.Zero;
        }

        var t = (float)(age / Duration);
        var envelope = (1f - t) * (1f - t);

        // Starts moving at once (cosine would jump), swings at the given frequency.
        var wave = MathF.Sin(2f * MathF.PI * Frequency * (float)age);
        return Velocity * (envelope * wave);
    }
}
