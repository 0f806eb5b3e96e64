using System.Numerics;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of a shader plus the material properties it resets on every draw (with their defaults).
/// Register one with <see cref="DesktopRenderer.RegisterShader"/> to let materials name it.
/// </summary>
public sealed record ShaderDefinition(string VertexSource, string FragmentSource)
{
    public IReadOnlyDictionary<string, float> FloatDefaults { get; init; } = new Dictionary<string, float>();

    public IReadOnlyDictionary<string, Vector4> VectorDefaults { get; init; } = new Dictionary<string, Vector4>();

    /// <summary>False draws both sides (screen-space frames, flat cards).</summary>
    public bool CullBack { get; init; } = true;

    /// <summary>True skips the depth test (overlays in clip space).</summary>
    public bool IgnoreDepth { get; init; }
}
