/*
 * Checks what the engine's input reports when its source throws. FlakySource wraps a scripted
 * source and throws from one chosen member on listed frames, and InputRecorder notes what a
 * component sees in Update. A failing frame must read as everything released, must not stop the
 * frame, and must not flood the log. The source is set on the host before the frames run, and
 * failures are keyed by engine frame number, which starts at 1.
 */
using System.Numerics;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// Names the source member that throws. The three cases cover a failure before anything is
    /// read, at the pointer, and in the middle of the keys.
    /// </summary>
    public enum Member
    {
        Poll,
        PointerDown,
        IsKeyDown,
    }

    /// <summary>A scripted source that throws from one member on the frames it is told to fail.</summary>
    private sealed class FlakySource : IInputSource
    {
        private readonly ScriptedInput m_inner;
        private readonly Member m_member;
        /// <summary>
        /// PointerDown and IsKeyDown receive no frame number, so they rely on the one Poll stored;
        /// Poll has to come first in each frame.
        /// </summary>
        private long m_frame;

        public FlakySource(ScriptedInput inner, Member member)
        {
            m_inner = inner;
            m_member = member;
        }

        /// <summary>Frame to the failure's message; frames not listed poll cleanly.</summary>
        public Dictionary<long, string> Failures { get; } = new();

        public bool PointerDown
        {
            get
            {
                ThrowIf(Member.PointerDown);
                return m_inner.PointerDown;
            }
        }

        public Vector2 PointerPosition => m_inner.PointerPosition;

        public void Poll(long frame)
        {
            m_frame = frame;
            // The inner script advances even on a frame about to fail, so it stays in step and a
            // hold that outlasts the failures is still there afterwards.
            m_inner.Poll(frame);
            ThrowIf(Member.Poll);
        }

        public bool IsKeyDown(Key key)
        {
            // Fail part way through the keys, after some have been read.
            if (key == Key.Space)
            {
                ThrowIf(Member.IsKeyDown);
            }

            return m_inner.IsKeyDown(key);
        }

        private void ThrowIf(Member member)
        {
            // Both must match: the chosen member and a frame listed in Failures. On other frames
            // the source behaves just like the script it wraps.
            if (member == m_member && Failures.TryGetValue(m_frame, out var message))
            {
                throw new InvalidOperationException(message);
            }
        }
    }

    /// <summary>Reads input in Update, as game code does, so a broken frame would show as a missing entry.</summary>
    private sealed class InputRecorder : Component
    {
        /// <summary>
        /// One entry per Update, so a frame cut short by an exception would leave a gap in the
        /// frame numbers.
        /// </summary>
        public List<(long Frame, bool Down, bool Pressed, bool Released, bool KeyA, bool KeyAReleased, Vector2 Position)> Frames { get; } = new();

        protected override void Update()
        {
            var input = Engine.Input;
            Frames.Add((Engine.Time.FrameCount, input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame,
                input.IsKeyDown(Key.A), input.IsKeyReleasedThisFrame(Key.A), input.PointerPosition));
        }
    }

    [Theory]
    [InlineData(Member.Poll)]
    [InlineData(Member.PointerDown)]
    [InlineData(Member.IsKeyDown)]
    public void A_failing_source_loses_its_frames_as_released_and_the_frame_goes_on(Member member)
    {
        using var t = new TestHost();
        // Pointer and key go down on frame 2 and are never released by the script, so any release
        // seen later comes from the failure handling.
        var script = new ScriptedInput().PressAt(2, new Vector2(100, 200)).KeyDownAt(2, Key.A);
        var source = new FlakySource(script, member);
        source.Failures[5] = "device lost";
        source.Failures[6] = "device lost";
        t.Host.InputSource = source;
        var recorder = t.Engine.CreateObject("recorder").AddComponent<InputRecorder>();

        t.Frames(8);

        var byFrame = recorder.Frames.ToDictionary(f => f.Frame);
        // The recorder updated on each of the eight frames, including the two where the source
        // threw.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (long)i), recorder.Frames.Select(f => f.Frame));
        Assert.True(byFrame[4].Down && byFrame[4].KeyA);

        // The first lost frame ends the hold, with the release edges game code waits for.
        Assert.False(byFrame[5].Down);
        Assert.True(byFrame[5].Released);
        Assert.False(byFrame[5].KeyA);
        Assert.True(byFrame[5].KeyAReleased);
        // The position is kept from the last good frame and does not jump to zero, so a release
        // lands where the pointer was.
        Assert.Equal(new Vector2(100, 200), byFrame[5].Position);

        // Still lost: no edges again.
        Assert.False(byFrame[6].Down || byFrame[6].Released || byFrame[6].KeyA || byFrame[6].KeyAReleased);

        // Back: what is still held reads as a fresh press.
        Assert.True(byFrame[7].Down && byFrame[7].Pressed && byFrame[7].KeyA);
        // Frames 5 and 6 fail with the same message, which makes one log entry.
        Assert.Single(t.Capture.Messages(LogLevel.Error));
        Assert.True(t.Capture.Contains(LogLevel.Error, "device lost"));
    }

    /// <summary>
    /// What has been logged is remembered across clean frames and other failures, not just compared
    /// with the previous frame. In the second row A and B alternate for six frames and still give
    /// two entries.
    /// </summary>
    public static TheoryData<string, string[], string[]> FailureRuns => new()
    {
        // name, failure per frame from frame 1 ("" polls cleanly), the failures expected in the log in order
        { "the same failure every frame", new[] { "A", "A", "A", "A", "A" }, new[] { "A" } },
        { "two failures taking turns", new[] { "A", "B", "A", "B", "A", "B" }, new[] { "A", "B" } },
        { "recovering in between", new[] { "A", "", "A", "", "A" }, new[] { "A" } },
        { "a new failure after a clean spell", new[] { "A", "", "", "B", "A" }, new[] { "A", "B" } },
        { "clean throughout", new[] { "", "", "" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(FailureRuns))]
    public void Each_distinct_failure_is_logged_once(string name, string[] failures, string[] logged)
    {
        using var t = new TestHost();
        var source = new FlakySource(new ScriptedInput(), Member.Poll);
        for (var i = 0; i < failures.Length; i++)
        {
            if (failures[i].Length > 0)
            {
                // Index 0 stands for frame 1, the first frame the engine polls.
                source.Failures[i + 1] = "failure " + failures[i];
            }
        }

        t.Host.InputSource = source;

        t.Frames(failures.Length);

        var errors = t.Capture.Messages(LogLevel.Error).ToList();
        Assert.True(logged.Length == errors.Count, $"{name}: {string.Join(" | ", errors)}");
        for (var i = 0; i < logged.Length; i++)
        {
            // Comparing by index checks the order of the entries as well: failures are logged as
            // they first occur, with the source's type named.
            Assert.Contains("failure " + logged[i], errors[i], StringComparison.Ordinal);
            Assert.Contains(nameof(FlakySource), errors[i], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_source_failing_differently_every_frame_is_logged_a_bounded_number_of_times()
    {
        using var t = new TestHost();
        var source = new FlakySource(new ScriptedInput(), Member.Poll);
        // Each message holds its frame number, so no two are equal and matching by text alone
        // would log all 100.
        for (var frame = 1; frame <= 100; frame++)
        {
            source.Failures[frame] = $"timeout at frame {frame}";
        }

        t.Host.InputSource = source;

        t.Frames(100);

        var errors = t.Capture.Messages(LogLevel.Error).ToList();
        // The extra entry is the closing notice that says logging stops. After it the source keeps
        // failing in silence, while the frames still run to 100.
        Assert.Equal(InputState.MaxReportedFailures + 1, errors.Count);
        Assert.All(errors.Take(InputState.MaxReportedFailures), e => Assert.Contains("timeout at frame", e, StringComparison.Ordinal));
        Assert.Contains("further failures are not logged", errors[^1], StringComparison.Ordinal);
        Assert.Equal(100, t.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_replaced_source_has_its_failures_logged_afresh()
    {
        using var t = new TestHost();
        var first = new FlakySource(new ScriptedInput(), Member.Poll);
        var second = new FlakySource(new ScriptedInput(), Member.Poll);
        // The list covers all six frames for both sources, because the frame count runs on after
        // the swap and the second source is polled for frames 4 to 6.
        for (var frame = 1; frame <= 6; frame++)
        {
            first.Failures[frame] = "device lost";
            second.Failures[frame] = "device lost";
        }

        t.Host.InputSource = first;
        t.Frames(3);
        t.Host.InputSource = second;
        t.Frames(3);

        // Type and message are the same for both sources, so the second entry appears only because
        // changing the source clears what was remembered.
        Assert.Equal(2, t.Capture.Messages(LogLevel.Error).Count(m => m.Contains("device lost", StringComparison.Ordinal)));
    }
}
