namespace Zarvo.Platform.Rendering;

/// <summary>Names of the shaders every renderer provides.</summary>
public static class ShaderNames
{
    /// <summary>Diffuse plus ambient light, fog and global colour grading. "_Color", "_MainTex", "_EmissionColor", "_Specular";
    /// a world-space tile pattern with "_Pattern" 1, "_PatternColor", "_PatternScale"; shadows from the main light.</summary>
    public const string Lit = "Zarvo/Lit";

    /// <summary>Flat colour and texture, still fogged and graded. "_Color", "_MainTex".</summary>
    public const string Unlit = "Zarvo/Unlit";

    /// <summary>Up to four colour bands and a final colour: "_MixColor1".."_MixColor4", "_MixColorCount", "_MixColorRatio", "_MixFinalColor", "_MixFinalBlend", "_MixShine".</summary>
    public const string ColorMix = "Zarvo/ColorMix";

    /// <summary>Vertical gradient behind everything: "_TopColor", "_BottomColor".</summary>
    public const string Sky = "Zarvo/Sky";

    /// <summary>Screen-edge frame in clip space: "_MainTex", "_Tint", "_Width", "_Ratio", "_Vertical", "_Transparency", "_BlendSrc", "_BlendDst".</summary>
    public const string VignetteFrame = "Zarvo/VignetteFrame";
}
