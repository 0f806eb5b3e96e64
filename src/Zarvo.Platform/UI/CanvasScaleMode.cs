namespace Zarvo.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps its reference resolution, matched to the screen's width, height or a blend.</summary>
    ScaleWithScreenSize,
}
