using System.Numerics;
using Zarvo.Platform;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Rendering;

/// <summary>
/// The scene's light and post look, pushed to the renderer's global shader values and keywords when the component
/// wakes and on every <see cref="Apply"/>: shadow distance, a custom specular direction (the object's backward
/// direction), a two-colour screen-space fog, a colour-grading lookup texture, a grayscale fade and the sky.
/// </summary>
public sealed class LightSettings : Component
{
    public const string ShadowDistanceName = "_ShadowDistance";
    public const string ShadowFalloffLengthName = "_ShadowFalloffLength";
    public const string UseCustomSpecDirName = "_UseCustomSpecDir";
    public const string SpecDirName = "_SpecDir";
    public const string FogTopColorName = "_FogTopColor";
    public const string FogBottomColorName = "_FogBottomColor";
    public const string FogStartName = "_FogStart";
    public const string FogLengthName = "_FogLength";
    public const string LutName = "_ColorGrade_LUT";
    public const string LutIntensityName = "_LutIntensity";
    public const string LutColorsName = "_LutColors";
    public const string GrayscaleProgressName = "_GlobalGrayscaleProgress";
    public const string ScreenSpaceFogKeyword = "SCREENSPACE_FOG";
    public const string LutKeyword = "LUT";
    public const string GrayscaleKeyword = "GRAYSCALE";

    public float ShadowDistance { get; set; } = 30f;

    public float ShadowFalloffLength { get; set; } = 5f;

    public bool UseCustomSpecDir { get; set; }

    public bool ScreenSpaceFog { get; set; }

    public Color FogTopColor { get; set; } = new(0.8f, 0.88f, 0.95f, 1f);

    public Color FogBottomColor { get; set; } = new(0.9f, 0.85f, 0.75f, 1f);

    public float FogStart { get; set; }

    public float FogLength { get; set; } = 1f;

    /// <summary>The sky material (a <see cref="ShaderNames.Sky"/> gradient); none leaves the camera's clear colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The lookup texture's path (a strip of <see cref="LutColors"/> slices); none switches grading off.</summary>
    public string? Lut { get; set; }

    public float LutIntensity { get; set; } = 1f;

    public int LutColors { get; set; } = 32;

    public bool UseGrayscale { get; set; }

    public float GrayscaleProgress { get; set; } = 1f;

    private ShaderGlobals Globals => World.Globals;

    private RenderWorld World => Engine.Rendering();

    /// <summary>Pushes every value, in a fixed order.</summary>
    public void Apply()
    {
        var globals = Globals;
        World.ShadowDistance = ShadowDistance;
        globals.SetFloat(ShadowDistanceName, ShadowDistance);
        globals.SetFloat(ShadowFalloffLengthName, ShadowFalloffLength);
        globals.SetInt(UseCustomSpecDirName, UseCustomSpecDir ? 1 : 0);
        UpdateSpecDir();

        globals.SetColor(FogTopColorName, FogTopColor);
        globals.SetColor(FogBottomColorName, FogBottomColor);
        globals.SetInt(LutColorsName, LutColors);
        globals.SetFloat(LutIntensityName, LutIntensity);
        globals.SetTexture(LutName, Lut);
        World.Skybox = Skybox;
        globals.SetKeyword(LutKeyword, Lut != null);

        globals.SetKeyword(ScreenSpaceFogKeyword, ScreenSpaceFog);
        globals.SetFloat(FogStartName, FogStart);
        globals.SetFloat(FogLengthName, FogLength);

        SetGrayscale(UseGrayscale, GrayscaleProgress);
    }

    /// <summary>"_SpecDir" = the object's backward direction, as the light the highlights come from.</summary>
    public void UpdateSpecDir()
    {
        var back = -Transform.Forward;
        Globals.SetVector(SpecDirName, new Vector4(back, 0f));
    }

    /// <summary>
    /// Switches the grayscale keyword; the progress given applies only while this component's own
    /// <see cref="UseGrayscale"/> is set, else the progress reads 1.
    /// </summary>
    public void SetGrayscale(bool on, float progress)
    {
        Globals.SetKeyword(GrayscaleKeyword, on);
        Globals.SetFloat(GrayscaleProgressName, UseGrayscale ? progress : 1f);
    }

    protected override void Awake() => Apply();
}
