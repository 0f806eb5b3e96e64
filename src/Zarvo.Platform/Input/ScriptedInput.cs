using System.Globalization;
using System.Numerics;

namespace Zarvo.Platform.Input;

/// <summary>
/// Pointer and keys played from a script of frame-stamped events, for headless runs and window tests.
/// Text form, one event a line ('#' starts a comment):
/// <code>
/// 30 press 270 800     # frame 30: pointer down at (270, 800), top-left pixels
/// 34 move 270 500
/// 36 release           # at the last position
/// 40 click 270 800     # press and release in the same frame, as a quick click or a touchpad tap comes
/// 90 key A down
/// 92 key A up
/// 95 key A tap         # down and up in the same frame
/// </code>
/// Events of one frame reach the game in order, each as its own edge, however many share the frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(long Frame, Action<ScriptedInput> Apply)> m_events = new();
    // The comparer is asked for here: the runtime makes a key type's comparer at its first use, which would otherwise
    // be the first release of a key, in a frame of play.
    private readonly HashSet<Key> m_keys = new(8, EqualityComparer<Key>.Default);
    private readonly List<InputEvent> m_happened = new();
    private int m_next;
    private bool m_sorted = true;

    public bool PointerDown { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The frame the host is at: events added "now" land on the next frame.</summary>
    public long CurrentFrame { get; private set; }

    /// <summary>
    /// True for an empty script too, and false again once an event is added after the last one has
    /// played.
    /// </summary>
    public bool IsFinished => m_next >= m_events.Count;

    public static ScriptedInput Parse(string text)
    {
        var input = new ScriptedInput();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts.Length < 2)
                {
                    throw new FormatException("expected a frame number and an event");
                }

                if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                {
                    throw new FormatException($"the frame '{parts[0]}' is not a whole number of 0 or more");
                }

                var kind = parts[1].ToLowerInvariant();
                switch (kind)
                {
                    case "press":
                        Expect(parts, 4, "press X Y");
                        input.PressAt(frame, new Vector2(Coordinate(parts[2]), Coordinate(parts[3])));
                        break;
                    case "move":
                        Expect(parts, 4, "move X Y");
                        input.MoveAt(frame, new Vector2(Coordinate(parts[2]), Coordinate(parts[3])));
                        break;
                    case "click":
                        Expect(parts, 4, "click X Y");
                        input.ClickAt(frame, new Vector2(Coordinate(parts[2]), Coordinate(parts[3])));
                        break;
                    case "release":
                        Expect(parts, 2, "release");
                        input.ReleaseAt(frame);
                        break;
                    case "key":
                        Expect(parts, 4, "key NAME down|up|tap");
                        if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(parts[2], out _))
                        {
                            throw new FormatException($"unknown key '{parts[2]}'");
                        }

                        switch (parts[3].ToLowerInvariant())
                        {
                            case "down":
                                input.KeyDownAt(frame, key);
                                break;
                            case "up":
                                input.KeyUpAt(frame, key);
                                break;
                            case "tap":
                                input.KeyDownAt(frame, key).KeyUpAt(frame, key);
                                break;
                            default:
                                throw new FormatException($"the key state '{parts[3]}' is not 'down', 'up' or 'tap'");
                        }

                        break;
                    default:
                        throw new FormatException($"unknown event '{parts[1]}'");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"Input script line {lineNo}: '{line}': {e.Message}", e);
            }
        }

        return input;
    }

    public ScriptedInput PressAt(long frame, Vector2 position) => Add(frame, s =>
    {
        s.PointerPosition = position;
        s.SetPointer(true);
    });

    public ScriptedInput MoveAt(long frame, Vector2 position) => Add(frame, s => s.PointerPosition = position);

    public ScriptedInput ReleaseAt(long frame) => Add(frame, s => s.SetPointer(false));

    /// <summary>Press and release at one point within one frame.</summary>
    public ScriptedInput ClickAt(long frame, Vector2 position) => PressAt(frame, position).ReleaseAt(frame);

    public ScriptedInput KeyDownAt(long frame, Key key) => Add(frame, s =>
    {
        if (s.m_keys.Add(key))
        {
            s.m_happened.Add(InputEvent.ForKey(key, true));
        }
    });

    public ScriptedInput KeyUpAt(long frame, Key key) => Add(frame, s =>
    {
        if (s.m_keys.Remove(key))
        {
            s.m_happened.Add(InputEvent.ForKey(key, false));
        }
    });

    /// <summary>A straight drag from one point to another over the given frames, starting next frame.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, long startFrame = -1)
    {
        // A negative start means the frame after the last one polled; before any Poll that is
        // frame 1.
        var start = startFrame < 0 ? CurrentFrame + 1 : startFrame;
        PressAt(start, from);
        for (var i = 1; i <= frames; i++)
        {
            // The cast keeps the division from truncating to 0 before the last step. With start 5
            // and 10 frames the press is on 5, the moves on 6 to 15 and the release on 16; with 0
            // frames there is no move, so the pointer never reaches the end point.
            MoveAt(start + i, Vector2.Lerp(from, to, i / (float)frames));
        }

        // One frame after the last move, so the end point is seen with the pointer still down.
        return ReleaseAt(start + frames + 1);
    }

    public void Poll(long frame)
    {
        CurrentFrame = frame;

        // What a poll saw is taken straight after it; a reader that never takes it does not make it pile up.
        m_happened.Clear();
        if (!m_sorted)
        {
            // Stable: events of one frame keep the order they were added in.
            var ordered = m_events.Skip(m_next).OrderBy(e => e.Frame).ToList();
            m_events.RemoveRange(m_next, m_events.Count - m_next);
            m_events.AddRange(ordered);
            m_sorted = true;
        }

        while (m_next < m_events.Count && m_events[m_next].Frame <= frame)
        {
            m_events[m_next++].Apply(this);
        }
    }

    public bool IsKeyDown(Key key) => m_keys.Contains(key);

    public void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(m_happened);
        m_happened.Clear();
    }

    private void SetPointer(bool down)
    {
        if (down != PointerDown)
        {
            PointerDown = down;
            m_happened.Add(InputEvent.Pointer(down, PointerPosition));
        }
    }

    private static void Expect(string[] parts, int count, string form)
    {
        if (parts.Length != count)
        {
            throw new FormatException($"expected '<frame> {form}' ({count} fields), got {parts.Length}");
        }
    }

    private static float Coordinate(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"the coordinate '{s}' is not a finite number");

    private ScriptedInput Add(long frame, Action<ScriptedInput> apply)
    {
        // Comparing with the last event is enough: while m_sorted holds, that one has the highest
        // pending frame. Adding 34 after 30 and 36 clears the flag; adding another 36 does not.
        if (m_events.Count > m_next && m_events[^1].Frame > frame)
        {
            m_sorted = false;
        }

        m_events.Add((frame, apply));
        return this;
    }
}
