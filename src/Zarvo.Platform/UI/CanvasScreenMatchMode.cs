namespace Zarvo.Platform.UI;

/// <summary>How a screen-size scaler fits its reference resolution to a screen of another shape.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blends width and height by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays on screen: the smaller of the two ratios (a portrait layout in a landscape window).</summary>
    Shrink,

    /// <summary>The reference area covers the screen: the larger of the two ratios.</summary>
    Expand,
}
