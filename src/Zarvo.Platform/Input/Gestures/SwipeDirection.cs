namespace Zarvo.Platform.Input.Gestures;

/// <summary>The dominant axis and sense of a swipe, in bottom-left screen terms (Up is toward the top of the screen).</summary>
public enum SwipeDirection
{
    None = 0,
    Left,
    Right,
    Up,
    Down,
}
