namespace Zarvo.Platform.Rendering;

/// <summary>
/// Values and keywords every material sees (fog, colour grading, grayscale, specular direction...).
/// A material's own property of the same name wins over the global one.
/// </summary>
public sealed class ShaderGlobals : ShaderValues
{
    /// <summary>Drops every value and keyword (a new scene look starts from nothing).</summary>
    public void Clear() => ClearValues();
}
