using System.Numerics;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Input;

/// <summary>
/// This frame's pointer and keys, with edges (down or up this frame) worked out once per frame.
/// A source that throws while polled or read loses that frame: the pointer counts as released and every key as up,
/// and the frame goes on. Each distinct failure of a source is logged once, so a source that keeps failing does not
/// flood the log.
/// </summary>
public sealed class InputState
{
    /// <summary>Distinct failures logged per source; a source whose messages change every frame stops there.</summary>
    internal const int MaxReportedFailures = 8;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] m_down = new bool[Keys.Length];
    private readonly bool[] m_wasDown = new bool[Keys.Length];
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
            Release(wasPointer);
            return;
        }

        bool down;
        Vector2 position;
        try
        {
            source.Poll(frame);
            down = source.PointerDown;
            position = source.PointerPosition;
            for (var i = 1; i < Keys.Length; i++)
            {
                m_down[i] = source.IsKeyDown(Keys[i]);
            }
        }
        catch (Exception e)
        {
            Report(source, e);
            Release(wasPointer);
            return;
        }

        PointerDown = down;
        PointerPosition = position;
        PointerDelta = frame <= 1 ? Vector2.Zero : PointerPosition - previous;
        PointerPressedThisFrame = PointerDown && !wasPointer;
        PointerReleasedThisFrame = !PointerDown && wasPointer;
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
