namespace Zarvo.Platform.Input.Gestures;

/// <summary>Fingers and their gestures, updated once at the start of every frame.</summary>
public interface IGestureService
{
    /// <summary>Fingers held now or released this frame, oldest first.</summary>
    IReadOnlyList<Finger> Fingers { get; }

    /// <summary>Seconds under which a still press counts as a tap (<see cref="GestureSettings.TapThreshold"/>).</summary>
    float TapThreshold { get; }

    GestureSettings Settings { get; }

    /// <summary>Fingers that did not go down on a UI element that takes input.</summary>
    IReadOnlyList<Finger> GetFingers(bool ignoreStartedOverUi);

    event Action<Finger>? FingerDown;

    /// <summary>Every release, taps and swipes included.</summary>
    event Action<Finger>? FingerUp;

    event Action<Finger>? FingerTap;

    event Action<Finger>? FingerSwipe;
}
