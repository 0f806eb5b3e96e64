/*
 * Checks the engine's R3 streams and timers against exact frame numbers. Each test steps a
 * TestHost frame by frame and records what fired, often in a journal shared with a component that
 * logs its own Update and LateUpdate, so the order within a frame shows too. Time is 0 in frame 1
 * and grows from frame 2 on, so at a scale of 1 the time in frame n is (n - 1) times the frame
 * time. Game time is multiplied by TimeScale and real time is not.
 */
using R3;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Reactive;

public sealed class EngineReactiveTests
{
    [Fact]
    public void EveryUpdate_fires_once_per_frame_after_Update_on_the_main_thread_until_disposed()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var journal = new List<string>();
        var threads = new HashSet<int>();
        t.Engine.CreateObject("o").AddComponent<Journal>().Lines = journal;
        var subscription = t.Engine.EveryUpdate().Subscribe(_ =>
        {
            journal.Add($"stream {t.Engine.Time.FrameCount}");
            threads.Add(Environment.CurrentManagedThreadId);
        });

        t.Frames(3);
        subscription.Dispose();
        t.Frames(2);

        // The stream runs between Update and LateUpdate. Frames 4 and 5 have no stream entry
        // because the subscription was disposed after frame 3.
        Assert.Equal(
            new[] { "update 1", "stream 1", "late 1", "update 2", "stream 2", "late 2", "update 3", "stream 3", "late 3", "update 4", "late 4", "update 5", "late 5" },
            journal);
        Assert.Equal(new[] { mainThread }, threads);
        // Disposing must also remove the registration from the engine, or dropped subscriptions
        // would pile up there.
        Assert.Equal(0, t.Engine.Reactive().Update.RegisteredCount);
    }

    /// <summary>
    /// The frame is 1 + 1 s / (0.25 s * scale) for game time: scale 0.5 adds 0.125 s a frame, so 8
    /// steps after frame 1 give frame 9. Real time ignores the scale and gives frame 5.
    /// </summary>
    public static TheoryData<float, bool, int> TimerCases => new()
    {
        // time scale, real time?, frame in which a 1 s timer fires (0 = not within 40 frames); frames are 0.25 s
        { 1f, false, 5 },
        { 0.5f, false, 9 },
        { 0f, false, 0 },
        { 0f, true, 5 },
        { 2f, true, 5 },
        { 2f, false, 3 },
    };

    [Theory]
    [MemberData(nameof(TimerCases))]
    public void A_timer_follows_its_clock_so_a_zero_time_scale_stops_a_game_timer_but_not_a_real_one(float scale, bool realTime, int expectedFrame)
    {
        using var t = new TestHost(frameTime: 0.25f);
        t.Engine.Time.TimeScale = scale;
        var firedAt = new List<long>();
        var completed = false;
        t.Engine.Timer(TimeSpan.FromSeconds(1), realTime).Subscribe(_ => firedAt.Add(t.Engine.Time.FrameCount), _ => completed = true);

        t.Frames(40);

        // Comparing whole lists also proves that the timer fired only once in the 40 frames.
        Assert.Equal(expectedFrame == 0 ? Array.Empty<long>() : new[] { (long)expectedFrame }, firedAt);
        Assert.Equal(expectedFrame != 0, completed);
    }

    [Fact]
    public void A_game_timer_paused_by_a_zero_time_scale_resumes_where_it_stood()
    {
        using var t = new TestHost(frameTime: 0.25f);
        long firedAt = 0;
        t.Engine.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => firedAt = t.Engine.Time.FrameCount);

        t.Frames(3); // game time 0.5
        t.Engine.Time.TimeScale = 0;
        t.Frames(10);
        t.Engine.Time.TimeScale = 1;
        // The 10 frozen frames end at frame 13 with game time still 0.5; frame 14 brings it to
        // 0.75 and frame 15 to 1.0.
        t.Frames(10);

        Assert.Equal(15, firedAt); // two more quarter seconds once the scale is back
    }

    [Fact]
    public void An_interval_shorter_than_a_frame_catches_up_so_it_counts_every_period()
    {
        using var t = new TestHost(frameTime: 0.25f);
        var ticks = 0;
        var perFrame = new List<int>();
        var last = 0;
        t.Engine.Interval(TimeSpan.FromSeconds(0.1)).Subscribe(_ => ticks++);
        // Samples the count after the frame's ticks have been delivered, so the difference from
        // last is the number of ticks in that frame.
        t.Engine.EveryEndOfFrame().Subscribe(_ =>
        {
            perFrame.Add(ticks - last);
            last = ticks;
        });

        t.Frames(9); // game time 2.0 s

        Assert.Equal(20, ticks);
        // Due ticks are counted from the start, not from the previous frame: at 0.25 s 2 periods
        // have passed, at 0.5 s 5, at 0.75 s 7, which gives steps of 2, 3, 2.
        Assert.Equal(new[] { 0, 2, 3, 2, 3, 2, 3, 2, 3 }, perFrame);
    }

    [Fact]
    public void A_timer_started_on_a_worker_thread_fires_on_the_main_thread_in_a_frame()
    {
        using var t = new TestHost(frameTime: 0.25f);
        var mainThread = Environment.CurrentManagedThreadId;
        var firedOn = -1;
        // Asks for the clocks on the main thread first, so the worker is not the first caller.
        t.Engine.Reactive();
        var worker = new Thread(() => t.Engine.Timer(TimeSpan.FromSeconds(0.5), realTime: true).Subscribe(_ => firedOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Waiting here ensures that the timer is registered before frames run; its 0.5 s are
        // reached in frame 3 of the 4.
        worker.Join();

        t.Frames(4);

        Assert.Equal(mainThread, firedOn);
    }

    [Fact]
    public void EndOfFrame_fires_once_at_the_end_of_the_frame_it_was_asked_in()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var asker = t.Engine.CreateObject("o").AddComponent<Journal>();
        asker.Lines = journal;
        // The request is made inside Update of frame 2, so "end 2" must come after that frame's
        // "late 2", and not in frame 3.
        asker.OnUpdate = frame =>
        {
            if (frame == 2)
            {
                t.Engine.EndOfFrame().Subscribe(_ => journal.Add($"end {t.Engine.Time.FrameCount}"), _ => journal.Add("completed"));
            }
        };

        t.Frames(4);

        Assert.Equal(new[] { "update 1", "late 1", "update 2", "late 2", "end 2", "completed", "update 3", "late 3", "update 4", "late 4" }, journal);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void TimerFrame_fires_after_the_given_number_of_frames(int frames, long expectedFrame)
    {
        using var t = new TestHost();
        // Subscribing after frame 1 makes the expected frame 1 + frames; the 6 frames that follow
        // leave room to catch a second firing.
        t.Frames(1);
        var firedAt = new List<long>();
        t.Engine.TimerFrame(frames).Subscribe(_ => firedAt.Add(t.Engine.Time.FrameCount));

        t.Frames(6);

        Assert.Equal(new[] { expectedFrame }, firedAt);
    }

    [Fact]
    public void The_clocks_are_installed_once_per_engine_and_read_that_engines_time()
    {
        using var a = new TestHost(frameTime: 0.25f);
        using var b = new TestHost(frameTime: 0.5f);
        a.Engine.Time.TimeScale = 2;
        a.Frames(3);
        b.Frames(3);

        Assert.Same(a.Engine.Reactive(), a.Engine.Reactive());
        Assert.Same(a.Engine.Reactive(), a.Engine.Services.Get<EngineReactive>());
        Assert.NotSame(a.Engine.Reactive(), b.Engine.Reactive());
        // Three frames make two steps: 2 * 0.25 s * scale 2 is 1 s of game time, but 0.5 s of real
        // time.
        Assert.Equal(TimeSpan.FromSeconds(1), a.Engine.Reactive().GameTime.GetElapsedTime(0));
        Assert.Equal(TimeSpan.FromSeconds(0.5), a.Engine.Reactive().RealTime.GetElapsedTime(0));
        Assert.Equal(TimeSpan.FromSeconds(1), b.Engine.Reactive().RealTime.GetElapsedTime(0));
    }

    private sealed class Journal : Component
    {
        public List<string> Lines { get; set; } = new();

        public Action<long>? OnUpdate { get; set; }

        /// <summary>
        /// Logs before calling OnUpdate, so entries caused by the callback come after this frame's
        /// update line.
        /// </summary>
        protected override void Update()
        {
            Lines.Add($"update {Engine.Time.FrameCount}");
            OnUpdate?.Invoke(Engine.Time.FrameCount);
        }

        protected override void LateUpdate() => Lines.Add($"late {Engine.Time.FrameCount}");
    }
}
