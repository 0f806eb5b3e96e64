namespace Zarvo.Platform.UI;

/// <summary>
/// How a filled image shows its share. Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left (where the sweep starts, around the centre).
/// </summary>
public enum ImageFillMethod
{
    Horizontal = 0,
    Vertical,
    Radial360,
}
