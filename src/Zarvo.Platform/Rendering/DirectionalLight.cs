using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>Sun-like light shining along its object's forward direction, with the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light reaching every surface from all sides.</summary>
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The way the light travels (from the light toward the lit surface).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Engine.Services.Get<RenderWorld>().Add(this);

    protected override void OnDisable() => Engine.Services.Get<RenderWorld>().Remove(this);
}
