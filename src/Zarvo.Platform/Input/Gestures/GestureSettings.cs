namespace Zarvo.Platform.Input.Gestures;

/// <summary>
/// Thresholds of the gesture classification. A release is classified once, on the frame the finger goes up:
/// <list type="bullet">
/// <item>a swipe when the finger travelled at least <see cref="SwipeMinDistance"/> from where it went down and was held
/// at most <see cref="SwipeMaxDuration"/> seconds; its direction is the dominant axis of that travel, equal axes counting as vertical;</item>
/// <item>a tap when it was held less than <see cref="TapThreshold"/> seconds and travelled less than the swipe distance;</item>
/// <item>a plain release otherwise.</item>
/// </list>
/// </summary>
public sealed class GestureSettings
{
    /// <summary>Seconds of real time under which a still press counts as a tap.</summary>
    public float TapThreshold { get; set; } = 0.2f;

    /// <summary>Least travel of a swipe as a share of the screen's shorter side.</summary>
    public float SwipeMinScreenFraction { get; set; } = 0.05f;

    /// <summary>Most seconds of real time a press may last and still count as a swipe.</summary>
    public float SwipeMaxDuration { get; set; } = 1f;

    /// <summary>The swipe distance in pixels for a screen of the given size.</summary>
    public float SwipeMinDistance(float screenWidth, float screenHeight) => SwipeMinScreenFraction * Math.Min(screenWidth, screenHeight);
}
