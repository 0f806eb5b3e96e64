/*
 * Steps the lerp and click-wait routines at a fixed sixtieth of a second per frame and checks when
 * they end and what they report. Each test owns its host, starts a routine on it and advances
 * frames by hand. The lerp tests collect the reported fractions in a list, while the click tests
 * script the pointer by frame number.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game;

public sealed class RoutineUtilityTests
{
    private const float FrameTime = 1f / 60f;

    [Theory]
    [InlineData(0.105f, 1f)] // ends on the seventh frame after the start
    [InlineData(0.105f, 0f)] // paused game time: real time still moves it on
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 1f)]
    public void Lerp_reports_elapsed_real_fractions_and_ends_with_exactly_one(float duration, float timeScale)
    {
        using var t = new TestHost(FrameTime);
        t.Frames(1);
        t.Engine.Time.TimeScale = timeScale;
        var calls = new List<float>();
        var routine = t.Engine.Routines.Start(RoutineUtility.LerpRoutine(t.Engine.Time, calls.Add, duration));
        Assert.Empty(calls);

        // The frame where real time first passes the end is the last one.
        var frames = (int)Math.Floor(duration / FrameTime) + 1;
        // For 0.105 s, 6.3 frames round down to 6, plus one gives 7. A zero duration gives 1.
        t.Frames(frames - 1);
        Assert.True(routine.IsRunning);
        t.Frames(1);

        Assert.True(routine.Finished);
        // There is one fraction per frame plus a closing exact 1. The fractions are not clamped:
        // at 0.105 s the seventh is about 1.111, and the eighth call is 1.
        Assert.Equal(frames + 1, calls.Count);
        Assert.Equal(1f, calls[^1]);
        for (var i = 0; i < frames; i++)
        {
            var expected = duration > 0 ? (i + 1) * FrameTime / duration : 1f;
            Assert.Equal(expected, calls[i], 3);
        }
    }

    [Fact]
    public void Lerp_with_a_negative_duration_finishes_at_once_with_one()
    {
        using var t = new TestHost(FrameTime);
        t.Frames(1);
        var calls = new List<float>();
        var routine = t.Engine.Routines.Start(RoutineUtility.LerpRoutine(t.Engine.Time, calls.Add, -1f));
        // No frame has run since the start, whereas a zero duration still takes one.
        Assert.True(routine.Finished);
        Assert.Equal(new[] { 1f }, calls);
    }

    public static TheoryData<string, bool> ClickScripts => new()
    {
        { "2 press 10 10\n5 release", true },
        { "2 press 10 10\n5 move 40 40\n6 release", true },
        { "2 press 10 10", false }, // still held
        { "", false },
    };

    [Theory]
    [MemberData(nameof(ClickScripts))]
    public void WaitForClick_needs_a_press_then_a_release(string script, bool ends)
    {
        using var t = new TestHost(FrameTime);
        t.Host.UseInput(Platform.Input.ScriptedInput.Parse(script));
        var routine = t.Engine.Routines.Start(RoutineUtility.WaitForClick(t.Engine.Input));
        t.Frames(10);
        Assert.Equal(ends, routine.Finished);
    }

    [Fact]
    public void WaitForClick_ignores_a_release_of_a_press_it_never_saw()
    {
        using var t = new TestHost(FrameTime);
        // The routine starts after frame 3, so it misses the press at 2 and sees only its release
        // at 6. The pair at 9 and 12 is the first whole click, which is why it must end on frame
        // 12.
        t.Host.Input.PressAt(2, new Vector2(10, 10)).ReleaseAt(6).PressAt(9, new Vector2(10, 10)).ReleaseAt(12);
        t.Frames(3);
        var routine = t.Engine.Routines.Start(RoutineUtility.WaitForClick(t.Engine.Input));
        t.Frames(4); // through the first release at frame 6
        Assert.True(routine.IsRunning);
        Assert.True(t.Host.RunUntil(() => routine.Finished, maxFrames: 20));
        Assert.Equal(12, t.Engine.Time.FrameCount);
    }
}
