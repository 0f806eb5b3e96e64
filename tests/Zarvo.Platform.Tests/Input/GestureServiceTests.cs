/*
 * Drives the gesture service with scripted pointer input and checks the fingers and events it
 * reports. A test schedules presses, moves and releases by frame number on the host's input, runs
 * frames up to the release, then reads the Fingers list or what its event handlers collected.
 * Scripts use pixels from the top left, while a finger's positions count upwards from the bottom,
 * so a scripted y of 900 on the 960 pixel screen reads as 60. One test skips the host and calls
 * the classifier directly to pin down the time limit.
 */
using System.Numerics;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Input;

public sealed class GestureServiceTests
{
    // The default screen is 540 x 960: the swipe distance is 5 % of 540 = 27 px. Frames are 1/60 s.
    public static TheoryData<string, float, float, float, float, int, ReleaseKind, SwipeDirection> Drags => new()
    {
        // name, from x, y, to x, y (top-left pixels), frames of movement, expected kind, direction
        { "right", 100, 500, 300, 500, 10, ReleaseKind.Swipe, SwipeDirection.Right },
        { "left", 300, 500, 100, 500, 10, ReleaseKind.Swipe, SwipeDirection.Left },
        { "toward the top is up", 270, 800, 270, 500, 10, ReleaseKind.Swipe, SwipeDirection.Up },
        { "toward the bottom is down", 270, 300, 270, 700, 10, ReleaseKind.Swipe, SwipeDirection.Down },
        { "30 % across, 10 % drift", 100, 500, 262, 404, 10, ReleaseKind.Swipe, SwipeDirection.Right },
        { "20 % down, 20 % across", 200, 300, 308, 492, 10, ReleaseKind.Swipe, SwipeDirection.Down },
        { "equal axes count as vertical", 200, 500, 260, 440, 5, ReleaseKind.Swipe, SwipeDirection.Up },
        { "exactly the swipe distance", 200, 500, 227, 500, 3, ReleaseKind.Swipe, SwipeDirection.Right },
        { "a pixel short of it is a tap", 200, 500, 226, 500, 3, ReleaseKind.Tap, SwipeDirection.None },
        { "press and lift in place", 200, 200, 200, 200, 1, ReleaseKind.Tap, SwipeDirection.None },
        { "held still past the tap time", 200, 200, 200, 200, 30, ReleaseKind.Release, SwipeDirection.None },
        { "too slow for a swipe", 100, 500, 400, 500, 90, ReleaseKind.Release, SwipeDirection.None },
    };

    /// <summary>
    /// Direction compares pixels, not shares of the screen: 60 across and 60 up is about 11 % of
    /// the width against 6 % of the height, yet counts as Up, since a tie goes to the vertical
    /// axis. 27 pixels is already a swipe and 26 is not. The 90 frame drag goes far enough but
    /// lasts over 1.5 s, beyond the 1 s limit, so it is a plain release.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void Scripted_drags_are_classified_on_release(
        string name, float fx, float fy, float tx, float ty, int frames, ReleaseKind kind, SwipeDirection direction)
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        var released = new List<Finger>();
        gestures.FingerUp += released.Add;
        t.Host.Input.Drag(new Vector2(fx, fy), new Vector2(tx, ty), frames);

        // A drag over n frames presses on frame 1 and lifts n + 1 frames later, so n + 2 frames
        // are needed to see the release.
        t.Frames(frames + 2);

        var finger = Assert.Single(released);
        Assert.True((kind, direction) == (finger.Release, finger.SwipeDirection), $"{name}: got {finger.Release} {finger.SwipeDirection}");
        Assert.Equal(kind == ReleaseKind.Swipe, finger.IsSwipe);
        Assert.Equal(kind == ReleaseKind.Tap, finger.IsTap);
    }

    // Frames of a quarter second, exact in binary: the hold ends exactly on, or a frame past, the 1 s swipe limit.
    [Theory]
    [InlineData(2, ReleaseKind.Swipe)]
    [InlineData(3, ReleaseKind.Swipe)]
    [InlineData(4, ReleaseKind.Release)]
    public void A_swipe_held_exactly_its_maximum_time_still_counts(int frames, ReleaseKind kind)
    {
        using var t = new TestHost(0.25f);
        var gestures = t.Engine.Services.Get<IGestureService>();
        var released = new List<Finger>();
        gestures.FingerUp += released.Add;
        t.Host.Input.Drag(new Vector2(100, 500), new Vector2(400, 500), frames);

        t.Frames(frames + 2);

        var finger = Assert.Single(released);
        // Three frames of movement give (3 + 1) * 0.25 = 1 s, exactly the limit and still a swipe;
        // four give 1.25 s and a release. Exact equality works because multiples of a quarter have
        // no rounding error.
        Assert.Equal((frames + 1) * 0.25f, finger.Age);
        Assert.Equal(kind, finger.Release);
    }

    [Theory]
    [InlineData(0.999f, ReleaseKind.Swipe)]
    [InlineData(1f, ReleaseKind.Swipe)]
    [InlineData(1.001f, ReleaseKind.Release)]
    public void The_classifier_keeps_a_swipe_up_to_and_including_the_maximum_time(float held, ReleaseKind kind)
    {
        var settings = new GestureSettings();

        // 300 pixels is far beyond the 27 needed, so only the time held can change the outcome.
        var (release, _) = GestureClassifier.Classify(new Vector2(0, 0), new Vector2(300, 0), held, 540, 960, settings);

        // Ties the three times above to the setting: with another limit they would no longer lie
        // just under, on and just over it.
        Assert.Equal(1f, settings.SwipeMaxDuration);
        Assert.Equal(kind, release);
    }

    [Fact]
    public void Frame_flags_follow_one_press_move_and_release()
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        // Positions are top-left here: the finger moves from y 900 to y 860, which is upwards, so
        // its delta comes out as +40.
        t.Host.Input.PressAt(2, new Vector2(100, 900)).MoveAt(3, new Vector2(130, 860)).ReleaseAt(4);

        t.Frames(1);
        Assert.Empty(gestures.Fingers);

        t.Frames(1);
        var f = Assert.Single(gestures.Fingers);
        Assert.True(f.WentDown && f.IsHeld && !f.WentUp);
        Assert.Equal(new Vector2(100, 60), f.StartScreenPosition);
        // There is no earlier position to compare with on the press frame, so the delta is zero
        // and not the distance from some older point.
        Assert.Equal(Vector2.Zero, f.ScreenDelta);

        t.Frames(1);
        Assert.Same(f, Assert.Single(gestures.Fingers));
        Assert.False(f.WentDown);
        Assert.Equal(new Vector2(30, 40), f.ScreenDelta);
        Assert.Equal(new Vector2(130, 100), f.ScreenPosition);
        // Age counts from the press frame, which is zero, so one frame later it is a single
        // frame's time.
        Assert.Equal(1f / 60f, f.Age, 4);

        t.Frames(1);
        // A lifted finger stays in the list for its release frame, so code that polls can still
        // read WentUp and the swipe. It is gone one frame later.
        Assert.Same(f, Assert.Single(gestures.Fingers));
        Assert.True(f.WentUp && !f.IsHeld);
        Assert.True(f.IsSwipe);
        // 40 pixels up outweighs 30 across, and the hold lasted only two frames.
        Assert.Equal(SwipeDirection.Up, f.SwipeDirection);
        Assert.Equal(new Vector2(130, 100), f.ScreenPosition);
        Assert.Equal(Vector2.Zero, f.ScreenDelta);

        t.Frames(1);
        Assert.Empty(gestures.Fingers);
    }

    [Fact]
    public void A_new_press_after_a_release_is_a_new_finger_with_its_own_start()
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        var downs = new List<Finger>();
        gestures.FingerDown += downs.Add;
        t.Host.Input.PressAt(1, new Vector2(10, 10)).ReleaseAt(2).PressAt(3, new Vector2(50, 960));

        t.Frames(3);

        Assert.Equal(2, downs.Count);
        // The first finger has only just gone, so its object is not handed out again yet and still
        // holds its own start after the second press.
        Assert.NotSame(downs[0], downs[1]);
        Assert.Equal(new Vector2(50, 0), Assert.Single(gestures.Fingers).StartScreenPosition);
        Assert.Equal(new Vector2(10, 950), downs[0].StartScreenPosition);
    }

    [Fact]
    public void A_finger_object_pressed_again_long_after_it_went_starts_over_and_presses_from_the_first_make_nothing_new()
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        // Room for all 12 presses is reserved here, because the list growing during the measured
        // frames would count as allocation.
        var downs = new List<Finger>(16);
        gestures.FingerDown += downs.Add;
        for (var i = 0; i < 12; i++)
        {
            // Presses start on frames 1, 11, 21 and so on up to 111, and each drag lifts before
            // the next begins, so there is never more than one finger down.
            var at = 1 + (i * 10);
            t.Host.Input.Drag(new Vector2(100, 100), new Vector2(100 + (i * 30), 400), 4, at);
        }

        // From the session's first press on: spare fingers cover the presses before any has gone.
        t.Frames(1);
        var before = ThreadBytes.Mark();
        // Covers frames 2 to 120, which hold the other eleven presses and every release. The first
        // press comes before the mark.
        t.Frames(119);
        var made = ThreadBytes.Since(before);

        Assert.Equal(12, downs.Count);
        Assert.Equal(0, made);

        // Reused only once several presses have gone since, and then as new.
        for (var i = 1; i < downs.Count; i++)
        {
            Assert.NotSame(downs[i - 1], downs[i]);
        }

        var last = downs[^1];
        // The last press got an object used by an earlier one, so finger objects are recycled.
        // Code that keeps a Finger long after its release may find it describing a different
        // press.
        Assert.Contains(last, downs.Take(downs.Count - 1));
        Assert.Equal(new Vector2(100, 960 - 100), last.StartScreenPosition);
        Assert.False(last.IsHeld);
        // The last drag ends at x = 100 + 330 = 430 and y = 960 - 400 = 560; a value left over
        // from the earlier press would not match.
        Assert.Equal(new Vector2(100 + (11 * 30), 960 - 400), last.ScreenPosition);
    }

    [Fact]
    public void Tap_and_swipe_events_fire_once_each_with_the_release_event()
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        var log = new List<string>();
        gestures.FingerUp += _ => log.Add("up");
        gestures.FingerTap += _ => log.Add("tap");
        gestures.FingerSwipe += f => log.Add("swipe " + f.SwipeDirection);
        t.Host.Input.Drag(new Vector2(200, 200), new Vector2(200, 200), 1, startFrame: 1);
        t.Host.Input.Drag(new Vector2(200, 200), new Vector2(400, 200), 5, startFrame: 10);

        t.Frames(20);

        // FingerUp comes first, followed by the one event that fits the classification, so a tap
        // never also reports a swipe and the reverse.
        Assert.Equal(new[] { "up", "tap", "up", "swipe Right" }, log);
    }

    [Fact]
    public void Fingers_that_start_on_the_ui_are_marked_and_can_be_left_out()
    {
        using var t = new TestHost();
        // The host has already installed its gesture service by now, so the service must pick up a
        // replacement made before the press.
        t.Engine.Services.Replace<IPointerOverUi>(new LeftHalfIsUi());
        var gestures = t.Engine.Services.Get<IGestureService>();
        t.Host.Input.PressAt(1, new Vector2(100, 100));

        t.Frames(1);

        Assert.True(Assert.Single(gestures.Fingers).StartedOverUi);
        Assert.Empty(gestures.GetFingers(ignoreStartedOverUi: true));

        // Added while the session runs: frame 1 is over, and the three frames that follow cover
        // the release on 2 and the new press on 4, at x 400, outside the UI half.
        t.Host.Input.ReleaseAt(2).PressAt(4, new Vector2(400, 100));
        t.Frames(3);

        Assert.False(Assert.Single(gestures.GetFingers(ignoreStartedOverUi: true)).StartedOverUi);
    }

    [Fact]
    public void The_tap_threshold_is_the_settings_value_and_drives_the_classification()
    {
        using var t = new TestHost();
        var gestures = t.Engine.Services.Get<IGestureService>();
        gestures.Settings.TapThreshold = 0.5f;
        Finger? up = null;
        gestures.FingerUp += f => up = f;
        // Held for 21 frames of 1/60 s, about 0.35 s, which is under the 0.5 s set above and so a
        // tap.
        t.Host.Input.Drag(new Vector2(200, 200), new Vector2(200, 200), 20);

        t.Frames(22);

        Assert.Equal(0.5f, gestures.TapThreshold);
        Assert.True(up!.IsTap, $"held {up.Age} s");
    }

    private sealed class LeftHalfIsUi : IPointerOverUi
    {
        /// <summary>
        /// Takes top-left pixels like the scripts do; 270 is half of the default 540 pixel width.
        /// </summary>
        public bool IsOverUi(Vector2 topLeftPixels) => topLeftPixels.X < 270;
    }
}
