using System.Numerics;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Input;

/// <summary>
/// This frame's pointer and keys, with edges (down or up this frame) worked out once per frame. A press and release
/// that came between two frames are both seen: the release is held to the next frame.
/// A source that throws while polled or read loses that frame: the pointer counts as released and every key as up,
/// and the frame goes on. Each distinct failure of a source is logged once, so a source that keeps failing does not
/// flood the log.
/// </summary>
public sealed class InputState
{
    /// <summary>Distinct failures logged per source; a source whose messages change every frame stops there.</summary>
    internal const int MaxReportedFailures = 8;

    /// <summary>Presses and releases held back for later frames before the backlog is dropped.</summary>
    internal const int MaxPendingEvents = 256;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] m_down = new bool[Keys.Length];
    private readonly bool[] m_wasDown = new bool[Keys.Length];
    private readonly bool[] m_changed = new bool[Keys.Length];
    private readonly Queue<InputEvent> m_pending = new();
    private readonly List<InputEvent> m_taken = new();
    private readonly ILog m_log;
    private readonly HashSet<string> m_reportedFailures = new(StringComparer.Ordinal);
    private IInputSource? m_source;

    public InputState(ILog log) => m_log = log;

    public IInputSource? Source
    {
        get => m_source;
        set
        {
            if (value != m_source)
            {
                m_reportedFailures.Clear();
            }

            m_source = value;
        }
    }

    public bool PointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Top-left origin pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool IsKeyDown(Key key) => m_down[(int)key];

    public bool IsKeyPressedThisFrame(Key key) => m_down[(int)key] && !m_wasDown[(int)key];

    public bool IsKeyReleasedThisFrame(Key key) => !m_down[(int)key] && m_wasDown[(int)key];

    internal void BeginFrame(long frame)
    {
        var source = m_source;
        var wasPointer = PointerDown;
        var previous = PointerPosition;
        Array.Copy(m_down, m_wasDown, m_down.Length);
        if (source == null)
        {
            m_pending.Clear();
            Release(wasPointer);
            return;
        }

        bool down;
        Vector2 position;
        try
        {
            source.Poll(frame);
            m_taken.Clear();
            source.TakeEvents(m_taken);
            Queue(source);
            (down, position) = ApplyPending(source, wasPointer, previous);
        }
        catch (Exception e)
        {
            Report(source, e);
            m_pending.Clear();
            Release(wasPointer);
            return;
        }

        PointerDown = down;
        PointerPosition = position;
        PointerDelta = frame <= 1 ? Vector2.Zero : PointerPosition - previous;
        PointerPressedThisFrame = PointerDown && !wasPointer;
        PointerReleasedThisFrame = !PointerDown && wasPointer;
    }

    private void Queue(IInputSource source)
    {
        if (m_pending.Count + m_taken.Count > MaxPendingEvents)
        {
            // Nothing reads presses this fast; the state as it stands is the safe place to go on from.
            m_log.Warning($"Input source {source.GetType().Name} sent more than {MaxPendingEvents} presses and releases faster than frames ran; they are dropped and the current state is read.");
            m_pending.Clear();
            return;
        }

        foreach (var e in m_taken)
        {
            m_pending.Enqueue(e);
        }
    }

    /// <summary>
    /// Plays queued events in order, each button changing at most once a frame so that every press and every release
    /// is seen as an edge; an event that would change a button a second time waits, and everything after it too, so
    /// the order across buttons holds. With nothing left waiting, the source's own state is taken: it catches what no
    /// event said (a key let go while the window had no focus).
    /// </summary>
    private (bool Down, Vector2 Position) ApplyPending(IInputSource source, bool wasPointer, Vector2 previous)
    {
        var down = wasPointer;
        var position = previous;
        var pointerChanged = false;
        Array.Clear(m_changed);
        while (m_pending.TryPeek(out var e))
        {
            if (e.IsPointer)
            {
                if (e.Down != down)
                {
                    if (pointerChanged)
                    {
                        break;
                    }

                    down = e.Down;
                    pointerChanged = true;
                }

                position = e.Position;
            }
            else if ((int)e.Key > 0 && (int)e.Key < m_down.Length)
            {
                var i = (int)e.Key;
                if (e.Down != m_down[i])
                {
                    if (m_changed[i])
                    {
                        break;
                    }

                    m_down[i] = e.Down;
                    m_changed[i] = true;
                }
            }

            m_pending.Dequeue();
        }

        if (m_pending.Count > 0)
        {
            return (down, position);
        }

        for (var i = 1; i < Keys.Length; i++)
        {
            if (!m_changed[i])
            {
                m_down[i] = source.IsKeyDown(Keys[i]);
            }
        }

        // A press or release is seen where it happened; where the pointer went after it shows next frame.
        return pointerChanged ? (down, position) : (source.PointerDown, source.PointerPosition);
    }

    /// <summary>Nothing held this frame; the pointer stays where it was last seen.</summary>
    private void Release(bool wasPointer)
    {
        PointerDown = false;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = wasPointer;
        PointerDelta = Vector2.Zero;
        Array.Clear(m_down);
    }

    private void Report(IInputSource source, Exception e)
    {
        if (m_reportedFailures.Count > MaxReportedFailures)
        {
            return;
        }

        var failure = $"{e.GetType().FullName}: {e.Message}";
        if (m_reportedFailures.Contains(failure))
        {
            return;
        }

        m_reportedFailures.Add(failure);
        if (m_reportedFailures.Count > MaxReportedFailures)
        {
            m_log.Error($"Input source {source.GetType().Name} keeps failing in new ways; further failures are not logged.");
            return;
        }

        m_log.Error($"Input source {source.GetType().Name} failed; the pointer counts as released and keys as up this frame: {e}");
    }
}
