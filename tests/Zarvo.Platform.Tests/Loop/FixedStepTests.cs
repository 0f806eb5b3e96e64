/*
 * Checks how the engine turns frame time into fixed steps, and that one failing frame system does
 * not take the rest of the frame down. The tests register small systems that count or record their
 * runs, then drive whole frames through a TestHost whose frame time they choose. Systems of one
 * stage run by ascending order, which is what makes the recorded lists predictable.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Loop;

public sealed class FixedStepTests
{
    private sealed class StepCounter : IFrameSystem
    {
        public int Steps { get; set; }

        public void Run(FrameStage stage) => Steps++;
    }

    private sealed class Thrower(string name, List<string> runs) : IFrameSystem
    {
        public void Run(FrameStage stage)
        {
            // Recorded before the throw, so the list shows that the system was reached even though
            // its run fails.
            runs.Add(name);
            throw new InvalidOperationException($"{name} broke");
        }
    }

    private sealed class Recorder(string name, List<string> runs) : IFrameSystem
    {
        public void Run(FrameStage stage) => runs.Add(name);
    }

    // Physics steps of 0.02 s, at most 8 per frame; a frame is at most 1/3 s long.
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    [InlineData(0.16f, 8)]
    [InlineData(0.2f, 8)]
    [InlineData(0.3f, 8)]
    [InlineData(1f, 8)]
    public void A_frames_time_gives_its_physics_steps_up_to_the_bound(float frameTime, int steps)
    {
        using var t = new TestHost(frameTime);
        var counter = new StepCounter();
        t.Engine.AddSystem(FrameStage.FixedStep, counter, order: 1);
        // The first frame yields no fixed steps. The counter is not reset after it, so the 0.1 s
        // row would exceed its 5 steps if this frame added any, and the 0.01 s row would reach 1.
        t.Frames(1);

        t.Frames(1);

        Assert.Equal(steps, counter.Steps);
    }

    [Fact]
    public void The_backlog_of_a_clamped_frame_is_dropped_not_carried()
    {
        using var t = new TestHost(0.3f);
        var counter = new StepCounter();
        t.Engine.AddSystem(FrameStage.FixedStep, counter, order: 1);
        // 0.3 s is worth 15 steps, of which 8 run. Were the other 7 carried over, the 0.02 s frame
        // below would run 8 steps instead of 1.
        t.Frames(2);
        Assert.Equal(8, counter.Steps);

        t.Host.FrameTime = 0.02f;
        counter.Steps = 0;
        t.Frames(1);

        Assert.Equal(1, counter.Steps);
    }

    [Fact]
    public void A_throwing_frame_system_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        using var t = new TestHost();
        var runs = new List<string>();
        t.Engine.AddSystem(FrameStage.PostUpdate, new Recorder("before", runs), order: 200);
        t.Engine.AddSystem(FrameStage.PostUpdate, new Thrower("thrower", runs), order: 201);
        t.Engine.AddSystem(FrameStage.PostUpdate, new Recorder("after", runs), order: 202);
        t.Engine.AddSystem(FrameStage.EndOfFrame, new Recorder("end of frame", runs), order: 200);

        t.Frames(2);

        Assert.Equal(new[] { "before", "thrower", "after", "end of frame", "before", "thrower", "after", "end of frame" }, runs);
        var errors = t.Capture.Messages(LogLevel.Error).ToList();
        // One error for each of the two frames: a system that throws stays registered and is run
        // again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("Thrower failed in PostUpdate", e, StringComparison.Ordinal));
    }
}
