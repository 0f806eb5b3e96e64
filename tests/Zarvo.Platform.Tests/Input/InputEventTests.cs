/*
 * Checks how raw input events are spread over frames, so that game code polling once per frame
 * misses none. A script or a hand-written source feeds the host, a recorder component notes the
 * edges visible in each update, and the test compares the joined notes with an expected text. The
 * expectations show the pacing rule: one key or pointer changes at most once per frame, and what
 * cannot be shown yet waits for the next frame. Two special sources cover state that disagrees
 * with the events and a backlog that outgrows the frames.
 */
using System.Numerics;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Input;

/// <summary>Presses and releases that come faster than frames: each must be seen, once, in the order it happened.</summary>
public sealed class InputEventTests
{
    /// <summary>Writes each frame's edges as game code sees them: "P@x,y" press, "R" release, "A+" / "A-" key edges.</summary>
    private sealed class EdgeRecorder : Component
    {
        /// <summary>
        /// Keyed by frame number and sorted, so the joined text runs in frame order. Frames without
        /// an edge get no entry.
        /// </summary>
        public SortedDictionary<long, string> Edges { get; } = new();

        protected override void Update()
        {
            var input = Engine.Input;
            var edges = new List<string>();
            // Keys are read before the pointer, so the text inside one frame has a fixed order
            // that says nothing about which event came first. That is why a waiting release
            // followed by a key press reads "A+ R".
            foreach (var key in new[] { Key.A, Key.Escape })
            {
                if (input.IsKeyPressedThisFrame(key))
                {
                    edges.Add(key + "+");
                }

                if (input.IsKeyReleasedThisFrame(key))
                {
                    edges.Add(key + "-");
                }
            }

            if (input.PointerPressedThisFrame)
            {
                edges.Add($"P@{input.PointerPosition.X},{input.PointerPosition.Y}");
            }

            if (input.PointerReleasedThisFrame)
            {
                edges.Add("R");
            }

            if (edges.Count > 0)
            {
                Edges[Engine.Time.FrameCount] = string.Join(" ", edges);
            }
        }
    }

    /// <summary>
    /// Each script line starts with the frame it happens in. Take "5 click 7 7" and then "5 key A
    /// tap": frame 5 shows the press, and the release must wait for frame 6. The key press queued
    /// behind it also moves to frame 6, where it can share the frame because it is another button.
    /// The key's own release then falls to frame 7.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        // name, script, the edges seen ("frame: edges" joined by " | ")
        { "a held click is unchanged", "5 press 10 20\n8 release", "5: P@10,20 | 8: R" },
        { "a click within one frame", "5 click 10 20", "5: P@10,20 | 6: R" },
        { "press and release written apart in one frame", "5 press 10 20\n5 release", "5: P@10,20 | 6: R" },
        { "four clicks in one frame", "5 click 1 1\n5 click 2 2\n5 click 3 3\n5 click 4 4",
            "5: P@1,1 | 6: R | 7: P@2,2 | 8: R | 9: P@3,3 | 10: R | 11: P@4,4 | 12: R" },
        { "a key tap", "5 key Escape tap", "5: Escape+ | 6: Escape-" },
        { "eight taps over eight frames", "5 key Escape tap\n6 key Escape tap\n7 key Escape tap\n8 key Escape tap",
            "5: Escape+ | 6: Escape- | 7: Escape+ | 8: Escape- | 9: Escape+ | 10: Escape- | 11: Escape+ | 12: Escape-" },
        { "keys and clicks keep their order", "5 key A tap\n5 click 7 7", "5: A+ | 6: A- P@7,7 | 7: R" },
        { "what follows a waiting release waits behind it", "5 click 7 7\n5 key A tap", "5: P@7,7 | 6: A+ R | 7: A-" },
        { "a press that waits keeps its own place", "5 click 7 7\n5 press 9 9\n5 move 30 30\n9 release",
            "5: P@7,7 | 6: R | 7: P@9,9 | 9: R" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_press_and_release_is_seen_once_and_in_order(string name, string script, string expected)
    {
        using var t = new TestHost();
        t.Host.UseInput(ScriptedInput.Parse(script));
        var recorder = t.Engine.CreateObject("recorder").AddComponent<EdgeRecorder>();

        // The last expected edge is in frame 12, so the extra frames would expose a repeated or
        // late one.
        t.Frames(16);

        var seen = string.Join(" | ", recorder.Edges.Select(e => $"{e.Key}: {e.Value}"));
        // Compared by hand rather than with Assert.Equal so that a failure names the case.
        Assert.True(expected == seen, $"{name}: expected '{expected}', saw '{seen}'");
    }

    /// <summary>A source that reports a press but never its release: its state is the truth once nothing waits.</summary>
    private sealed class MissedReleaseSource : IInputSource
    {
        /// <summary>
        /// Makes the events a one-time report; later calls add nothing and leave only the state to
        /// go by.
        /// </summary>
        private bool m_sent;

        /// <summary>
        /// Already says "up" while the press event is being handed over. The press must still be
        /// seen for one frame before this state ends it.
        /// </summary>
        public bool PointerDown => false;

        public Vector2 PointerPosition => new(3, 4);

        public void Poll(long frame)
        {
        }

        public bool IsKeyDown(Key key) => false;

        public void TakeEvents(List<InputEvent> into)
        {
            if (!m_sent)
            {
                m_sent = true;
                into.Add(InputEvent.Pointer(true, new Vector2(3, 4)));
                into.Add(InputEvent.ForKey(Key.A, true));
            }
        }
    }

    [Fact]
    public void A_release_no_event_told_of_is_taken_from_the_state()
    {
        using var t = new TestHost();
        t.Host.InputSource = new MissedReleaseSource();
        var recorder = t.Engine.CreateObject("recorder").AddComponent<EdgeRecorder>();

        t.Frames(4);

        // Both presses show in frame 1 since they concern different buttons. With no events left,
        // frame 2 takes both releases from the state.
        Assert.Equal("1: A+ P@3,4 | 2: A- R", string.Join(" | ", recorder.Edges.Select(e => $"{e.Key}: {e.Value}")));
    }

    /// <summary>
    /// Hands over more events than frames can show, while its state says that nothing is held.
    /// </summary>
    private sealed class FloodSource : IInputSource
    {
        public bool PointerDown => false;

        public Vector2 PointerPosition => Vector2.Zero;

        public void Poll(long frame)
        {
        }

        public bool IsKeyDown(Key key) => false;

        public void TakeEvents(List<InputEvent> into)
        {
            // Each call adds 200 events. A press and its release need two frames, so the backlog
            // can only grow unless it is cut off.
            for (var i = 0; i < 100; i++)
            {
                into.Add(InputEvent.Pointer(true, Vector2.Zero));
                into.Add(InputEvent.Pointer(false, Vector2.Zero));
            }
        }
    }

    [Fact]
    public void A_source_flooding_events_is_cut_off_with_a_warning_and_its_state_read()
    {
        using var t = new TestHost();
        t.Host.InputSource = new FloodSource();

        t.Frames(4);

        Assert.True(t.Capture.Contains(LogLevel.Warning, "faster than frames ran"));
        // Had the queue been cut just after a press, the pointer would stay down; reading the
        // source's state settles it as up.
        Assert.False(t.Engine.Input.PointerDown);
        Assert.Equal(4, t.Engine.Time.FrameCount);
    }
}
