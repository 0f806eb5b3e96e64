using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>Sets how many screen pixels one unit of its root canvas covers.</summary>
public sealed class CanvasScaler : Component
{
    private float m_match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScreenMatchMode ScreenMatchMode { get; set; } = CanvasScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; between blends them on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set => m_match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }

        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        if (ScreenMatchMode != CanvasScreenMatchMode.MatchWidthOrHeight)
        {
            var byWidth = screenWidth / ReferenceResolution.X;
            var byHeight = screenHeight / ReferenceResolution.Y;
            return ScreenMatchMode == CanvasScreenMatchMode.Shrink ? MathF.Min(byWidth, byHeight) : MathF.Max(byWidth, byHeight);
        }

        // Blending in log space keeps a 2x-wide and a 2x-tall screen symmetric around the reference.
        var logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * m_match));
    }
}
