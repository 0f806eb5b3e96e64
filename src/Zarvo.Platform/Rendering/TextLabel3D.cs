using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>Text floating at a point of the world, drawn upright on screen over the 3D scene (hit points over a fighter).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the letters in screen pixels at a 960-pixel-high screen; scales with the screen.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Draws a dark outline so the text reads on any background.</summary>
    public bool Outline { get; set; } = true;

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected override void OnEnable() => Engine.Services.Get<RenderWorld>().Add(this);

    protected override void OnDisable() => Engine.Services.Get<RenderWorld>().Remove(this);
}
