/*
 * Steps routines and dispatcher callbacks frame by frame on a TestHost and checks when they
 * resume, when they stop and what happens when they throw. Make supplies the host and a component
 * that owns the routines. StartRoutine runs a body up to its first yield at once, and Frames then
 * moves time on. Bodies and LateProbe write to shared lists or counters, so the order of the
 * entries shows at which point of a frame a step ran.
 */
using System.Collections;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static (TestHost T, Host C) Make(float frameTime = 0.1f)
    {
        var t = new TestHost(frameTime);
        var c = t.Engine.CreateObject("owner").AddComponent<Host>();
        // The first frame has no elapsed time. Spending it here means that the frames a test
        // counts afterwards each add the full frame time.
        t.Frames(1);
        return (t, c);
    }

    /// <summary>
    /// The wait is 0.3 s. Game time at scale 0.5 gains 0.05 s a frame and needs 6 frames, while
    /// real time gains 0.1 s whatever the scale and needs 3, even at scale 0.
    /// </summary>
    public static TheoryData<string, float, int> ClockCases => new()
    {
        // wait kind, time scale, frames of 0.1 s until the routine resumes
        { "game", 1f, 3 },
        { "game", 0.5f, 6 },
        { "real", 0.5f, 3 },
        { "real", 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Waits_follow_their_own_clock(string kind, float scale, int expectedFrames)
    {
        var (t, c) = Make();
        // A real variable named _, not a discard: it disposes the host when the test ends, which
        // the tuple from Make cannot do by itself.
        using var _ = t;
        t.Engine.Time.TimeScale = scale;
        var done = false;
        IEnumerator Body()
        {
            yield return kind == "game" ? new WaitForSeconds(0.3f) : new WaitForSecondsRealtime(0.3f);
            done = true;
        }

        c.StartRoutine(Body());
        var frames = 0;
        // The cap makes a wait that does not end fail on the frame count instead of looping for
        // ever.
        while (!done && frames < 100)
        {
            t.Frames(1);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Game_time_wait_never_ends_while_time_is_frozen()
    {
        var (t, c) = Make();
        using var _ = t;
        t.Engine.Time.TimeScale = 0f;
        var r = c.StartRoutine(Wait(new WaitForSeconds(0.01f)));
        t.Frames(50);
        Assert.True(r.IsRunning);
        t.Engine.Time.TimeScale = 1f;
        // One frame at scale 1 adds 0.1 s, more than the 0.01 s asked for. Wait has nothing after
        // its yield, so the routine finishes in the same step.
        t.Frames(1);
        Assert.True(r.Finished);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_and_next_frame_in_the_following_one()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        var probe = c.SceneObject.AddComponent<LateProbe>();
        probe.Log = log;

        IEnumerator EndOfFrame()
        {
            log.Add("eof-start@" + t.Engine.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof-resumed@" + t.Engine.Time.FrameCount);
        }

        IEnumerator NextFrame()
        {
            log.Add("next-start@" + t.Engine.Time.FrameCount);
            yield return null;
            log.Add("next-resumed@" + t.Engine.Time.FrameCount);
        }

        probe.OnUpdate = () =>
        {
            // Make used up frame 1, so Frames(3) runs frames 2 to 4. Starting in the middle one
            // leaves a whole frame after it to observe.
            if (t.Engine.Time.FrameCount == 3)
            {
                c.StartRoutine(EndOfFrame());
                c.StartRoutine(NextFrame());
            }
        };
        t.Frames(3);
        // A null yield resumes after Update and before LateUpdate of the following frame.
        Assert.Equal(new[] { "update@4", "next-resumed@4", "late@4" }, log.SkipWhile(s => s != "update@4").ToArray());
        Assert.Equal(new[] { "eof-start@3", "next-start@3", "late@3", "eof-resumed@3" }, log.SkipWhile(s => s != "eof-start@3").Take(4).ToArray());
    }

    [Fact]
    public void Dispatcher_end_of_frame_runs_this_frame_and_next_frame_runs_before_the_next_update()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        var probe = c.SceneObject.AddComponent<LateProbe>();
        probe.Log = log;
        probe.OnUpdate = () =>
        {
            if (t.Engine.Time.FrameCount == 3)
            {
                // Queued before the end-of-frame callback but expected after it, so the queue
                // decides the order and not the sequence of the calls. Unlike a null yield, this
                // callback runs before the next Update.
                t.Engine.Dispatcher.NextFrame(() => log.Add("next@" + t.Engine.Time.FrameCount));
                t.Engine.Dispatcher.EndOfFrame(() => log.Add("eof@" + t.Engine.Time.FrameCount));
            }
        };
        t.Frames(3);
        Assert.Equal(new[] { "update@3", "late@3", "eof@3", "next@4", "update@4", "late@4" }, log.SkipWhile(s => s != "update@3").ToArray());
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-1");
            yield return null;
            log.Add("inner-2");
        }

        IEnumerator Outer()
        {
            log.Add("outer-1");
            // Outer waits in two ways: here on a bare iterator, which runs as part of this
            // routine, and below on a routine that was started separately.
            yield return Inner();
            log.Add("outer-2");
            var other = c.StartRoutine(Inner());
            yield return other;
            log.Add("outer-3");
        }

        var r = c.StartRoutine(Outer());
        Assert.Equal(new[] { "outer-1", "inner-1" }, log);
        t.Frames(1);
        // One frame carries the step from inner-2 through outer-2 into the second Inner, because
        // neither the end of a nested body nor StartRoutine costs a frame.
        Assert.Equal(new[] { "outer-1", "inner-1", "inner-2", "outer-2", "inner-1" }, log);
        // The second Inner ends in the first of these frames. The other is spare, so the test does
        // not fix in which of them Outer goes on.
        t.Frames(2);
        Assert.Equal("outer-3", log[^1]);
        Assert.True(r.Finished);
    }

    public static TheoryData<string> Stoppers => new() { "disable", "deactivate", "destroy", "stop-all" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routine_stops_with_its_owner(string how)
    {
        var (t, c) = Make();
        using var _ = t;
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var r = c.StartRoutine(Forever());
        t.Frames(2);
        switch (how)
        {
            case "disable":
                c.Enabled = false;
                break;
            case "deactivate":
                c.SceneObject.SetActive(false);
                break;
            case "destroy":
                t.Engine.DestroyImmediate(c.SceneObject);
                break;
            default:
                c.StopAllRoutines();
                break;
        }

        var at = ticks;
        t.Frames(3);
        Assert.Equal(at, ticks);
        Assert.False(r.IsRunning);
        // A routine that was cut off is neither running nor finished; Finished is kept for a body
        // that reached its end.
        Assert.False(r.Finished);
    }

    [Fact]
    public void Wait_until_checks_each_frame_and_a_throwing_routine_is_logged()
    {
        var (t, c) = Make();
        using var _ = t;
        var flag = false;
        var r = c.StartRoutine(Wait(new WaitUntil(() => flag)));
        t.Frames(3);
        Assert.True(r.IsRunning);
        flag = true;
        t.Frames(1);
        Assert.True(r.Finished);

        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        var b = c.StartRoutine(Broken());
        // The exception is thrown inside this frame and must end up in the log, not come out of
        // Frames.
        t.Frames(1);
        Assert.False(b.IsRunning);
        Assert.True(t.Capture.Contains(LogLevel.Error, "broken routine"));
    }

    private sealed class FailingCondition : IYieldCondition
    {
        public int ChecksBeforeFailing { get; set; }

        /// <summary>
        /// Reading this property counts down, so the number of checks matters. Starting at 2, two
        /// reads return true and the third throws; starting at 0, the first read throws.
        /// </summary>
        public bool KeepWaiting => ChecksBeforeFailing-- > 0 ? true : throw new InvalidOperationException("condition broke");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_throwing_wait_condition_stops_its_routine_and_the_frame_goes_on(int checksBeforeFailing)
    {
        var (t, c) = Make();
        using var _ = t;
        IEnumerator Body()
        {
            // Puts the condition into a later frame, so that it fails during the frame loop and
            // not inside StartRoutine.
            yield return null;
            yield return new FailingCondition { ChecksBeforeFailing = checksBeforeFailing };
        }

        var failing = c.StartRoutine(Body());
        var ticks = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        c.StartRoutine(Counter());
        t.Frames(5);

        Assert.False(failing.IsRunning);
        Assert.False(failing.Finished);
        Assert.True(t.Capture.Contains(LogLevel.Error, "condition broke"));
        // One tick at the start and one for each of the 5 frames. Fewer would mean that the
        // failure had cut a frame short for the routine started after it.
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void Starting_a_routine_on_a_disabled_component_is_an_error()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => c.StartRoutine(Wait(null)));
    }

    /// <summary>
    /// Yields its argument once and ends, so the routine finishes as soon as that wait is over.
    /// </summary>
    private static IEnumerator Wait(object? y)
    {
        yield return y;
    }

    private sealed class LateProbe : Component
    {
        public List<string> Log { get; set; } = new();

        public Action? OnUpdate { get; set; }

        protected override void Update()
        {
            // Logged before the hook runs, so whatever the hook starts appears after this frame's
            // update entry.
            Log.Add("update@" + Engine.Time.FrameCount);
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Log.Add("late@" + Engine.Time.FrameCount);
    }
}
