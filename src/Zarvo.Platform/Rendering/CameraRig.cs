using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Holds a camera (on this object or below it): sums the engine's camera impulses into a view offset,
/// which leaves the transforms alone, and owns the camera's vignette.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>Scales every impulse this rig feels.</summary>
    public float Gain { get; set; } = 1f;

    public Vignette Vignette { get; } = new();

    /// <summary>The shake this frame, in world units.</summary>
    public Vector3 Offset => IsActiveAndEnabled ? Engine.Services.Get<RenderWorld>().Impulses.OffsetAt(Engine.Time.Time) * Gain : Vector3.Zero;

    /// <summary>Stops every active shake (all rigs share the impulses).</summary>
    public void ClearAllImpulses() => Engine.Services.Get<RenderWorld>().Impulses.Clear();
}
