namespace Zarvo.Platform.Input.Gestures;

/// <summary>How a finger's release was classified.</summary>
public enum ReleaseKind
{
    /// <summary>Neither quick and still enough for a tap nor far and fast enough for a swipe.</summary>
    Release = 0,
    Tap,
    Swipe,
}
