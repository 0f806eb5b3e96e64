/*
 * Turns a finished press into a swipe, tap or plain release from its travel and duration;
 * Finger.Lift calls it once the final position and age are set.
 */
using System.Numerics;

namespace Zarvo.Platform.Input.Gestures;

/// <summary>The release classification of <see cref="GestureSettings"/>, as a pure function.</summary>
public static class GestureClassifier
{
    public static (ReleaseKind Kind, SwipeDirection Direction) Classify(
        Vector2 start, Vector2 end, float heldSeconds, float screenWidth, float screenHeight, GestureSettings settings)
    {
        var travel = end - start;
        var distance = travel.Length();
        var swipeDistance = settings.SwipeMinDistance(screenWidth, screenHeight);
        // At the default fraction a 1080 by 1920 screen needs 54 pixels. If the fraction is 0, the
        // second test keeps a motionless press from being a swipe.
        if (distance >= swipeDistance && distance > 0 && heldSeconds <= settings.SwipeMaxDuration)
        {
            return (ReleaseKind.Swipe, DirectionOf(travel));
        }

        if (heldSeconds < settings.TapThreshold && distance < swipeDistance)
        {
            return (ReleaseKind.Tap, SwipeDirection.None);
        }

        // Reached, for example, by a long still press or a far but slow drag.
        return (ReleaseKind.Release, SwipeDirection.None);
    }

    /// <summary>Dominant axis of a bottom-left-origin travel; equal shares count as vertical.</summary>
    public static SwipeDirection DirectionOf(Vector2 travel)
    {
        if (travel == Vector2.Zero)
        {
            return SwipeDirection.None;
        }

        // Strict, so (30, -30) goes on to Down.
        if (Math.Abs(travel.X) > Math.Abs(travel.Y))
        {
            return travel.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        }

        return travel.Y >= 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }
}
