using System.Numerics;

namespace Zarvo.Platform.Input.Gestures;

/// <summary>
/// One tracked touch (or the mouse while its button is held). Positions are screen pixels with the origin at the
/// bottom-left corner, y growing upward. A released finger stays listed for the frame it went up, then goes.
/// The service keeps a few gone fingers for later presses, so keep what you need of one, not the finger, past then.
/// </summary>
public sealed class Finger
{
    internal Finger(int index, Vector2 position, double realTime, bool startedOverUi)
    {
        Index = index;
        Restart(position, realTime, startedOverUi);
    }

    /// <summary>Which touch this is; the mouse pointer is finger 0.</summary>
    public int Index { get; }

    /// <summary>Still pressed (false on the frame it went up).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Pressed this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>Released this frame, whatever the release was classified as.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Released this frame as a swipe.</summary>
    public bool IsSwipe => WentUp && Release == ReleaseKind.Swipe;

    /// <summary>Released this frame as a tap.</summary>
    public bool IsTap => WentUp && Release == ReleaseKind.Tap;

    /// <summary>The classification of the release; <see cref="ReleaseKind.Release"/> while held.</summary>
    public ReleaseKind Release { get; private set; }

    public SwipeDirection SwipeDirection { get; private set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; private set; }

    /// <summary>Where the finger is now (where it was lifted, once released).</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where the finger was on the previous frame.</summary>
    public Vector2 LastScreenPosition { get; private set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Movement since the finger went down.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;

    /// <summary>Real seconds since the finger went down.</summary>
    public float Age { get; private set; }

    public double StartRealTime { get; private set; }

    /// <summary>The finger went down on a UI element that takes input (gameplay usually ignores such fingers).</summary>
    public bool StartedOverUi { get; private set; }

    public override string ToString() => $"Finger {Index} at {ScreenPosition} (start {StartScreenPosition}, age {Age:0.###})";

    /// <summary>A new press on this finger object: every value as a fresh finger's.</summary>
    internal void Restart(Vector2 position, double realTime, bool startedOverUi)
    {
        StartScreenPosition = position;
        ScreenPosition = position;
        LastScreenPosition = position;
        StartRealTime = realTime;
        StartedOverUi = startedOverUi;
        IsHeld = true;
        WentDown = true;
        WentUp = false;
        Release = default;
        SwipeDirection = default;
        Age = 0f;
    }

    internal void Move(Vector2 position, double realTime)
    {
        WentDown = false;
        LastScreenPosition = ScreenPosition;
        ScreenPosition = position;
        Age = (float)(realTime - StartRealTime);
    }

    internal void Lift(Vector2 position, double realTime, float screenWidth, float screenHeight, GestureSettings settings)
    {
        Move(position, realTime);
        IsHeld = false;
        WentUp = true;
        (Release, SwipeDirection) = GestureClassifier.Classify(StartScreenPosition, ScreenPosition, Age, screenWidth, screenHeight, settings);
    }
}
