namespace Zarvo.Platform.UI;

/// <summary>Where text sits in its rectangle, and where a layout group packs its children.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
