using System.Globalization;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Content;

/// <summary>
/// A level's authored look (a content file under Content/Looks): shadows, fog, grading, grayscale, sky and
/// vignette. Colours are "#RRGGBB" or "#RRGGBBAA"; a bad value is refused with the field named and the default kept.
/// </summary>
public sealed class SceneLook
{
    private string m_fogTop = "#CFE0F0FF";
    private string m_fogBottom = "#E8DCC0FF";
    private string m_skyTop = "#5FA0E0FF";
    private string m_skyBottom = "#D8ECF8FF";
    private string m_vignetteTint = "#1A1028B0";
    private float m_shadowDistance = 30f;
    private float m_fogLength = 30f;
    private float m_lutIntensity = 1f;
    private int m_lutColors = 16;
    private float m_vignetteWidth = 0.22f;

    public float ShadowDistance { get => m_shadowDistance; set => m_shadowDistance = value >= 0f && float.IsFinite(value) ? value : throw Bad(value, "0 or more"); }

    public float ShadowFalloffLength { get; set; } = 6f;

    public bool UseCustomSpecDir { get; set; }

    /// <summary>Where the highlights come from, as yaw and pitch in degrees of a direction toward the scene.</summary>
    public float[] SpecDirEuler { get; set; } = { 35f, 150f };

    public bool ScreenSpaceFog { get; set; } = true;

    public string FogTopColor { get => m_fogTop; set => m_fogTop = Checked(value); }

    public string FogBottomColor { get => m_fogBottom; set => m_fogBottom = Checked(value); }

    public float FogStart { get; set; } = 18f;

    public float FogLength { get => m_fogLength; set => m_fogLength = value > 0f && float.IsFinite(value) ? value : throw Bad(value, "above 0"); }

    public string SkyTopColor { get => m_skyTop; set => m_skyTop = Checked(value); }

    public string SkyBottomColor { get => m_skyBottom; set => m_skyBottom = Checked(value); }

    /// <summary>The lookup texture's asset address in the catalogue; empty for no grading.</summary>
    public string Lut { get; set; } = string.Empty;

    public float LutIntensity { get => m_lutIntensity; set => m_lutIntensity = value is >= 0f and <= 1f ? value : throw Bad(value, "from 0 to 1"); }

    public int LutColors { get => m_lutColors; set => m_lutColors = value is >= 2 and <= 64 ? value : throw Bad(value, "from 2 to 64"); }

    public bool Vignette { get; set; } = true;

    public string VignetteTint { get => m_vignetteTint; set => m_vignetteTint = Checked(value); }

    public float VignetteWidth { get => m_vignetteWidth; set => m_vignetteWidth = value is >= 0f and <= 1f ? value : throw Bad(value, "from 0 to 1"); }

    /// <summary>The vignette's texture asset address; empty for a flat tint.</summary>
    public string VignetteTexture { get; set; } = string.Empty;

    /// <summary>Seconds the picture takes to fade to gray when the player loses.</summary>
    public float LoseGrayscaleSeconds { get; set; } = 1.2f;

    public static Color ParseColor(string hex) => Color.FromHex(hex);

    private static string Checked(string value)
    {
        try
        {
            Color.FromHex(value ?? string.Empty);
            return value!;
        }
        catch (FormatException e)
        {
            throw new ArgumentException(e.Message, nameof(value), e);
        }
    }

    private static ArgumentException Bad(float value, string range) =>
        new($"{value.ToString(CultureInfo.InvariantCulture)} is not {range}");
}
