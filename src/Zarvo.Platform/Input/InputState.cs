using System.Numerics;

namespace Zarvo.Platform.Input;

/// <summary>This frame's pointer and keys, with edges (down or up this frame) worked out once per frame.</summary>
public sealed class InputState
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private readonly bool[] m_down = new bool[s_keys.Length];
    private readonly bool[] m_wasDown = new bool[s_keys.Length];
    private IInputSource? m_source;

    public IInputSource? Source
    {
        get => m_source;
        set => m_source = value;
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
            PointerDown = false;
            PointerPressedThisFrame = false;
            PointerReleasedThisFrame = wasPointer;
            PointerDelta = Vector2.Zero;
            Array.Clear(m_down);
            return;
        }

        source.Poll(frame);
        PointerDown = source.PointerDown;
        PointerPosition = source.PointerPosition;
        PointerDelta = frame <= 1 ? Vector2.Zero : PointerPosition - previous;
        PointerPressedThisFrame = PointerDown && !wasPointer;
        PointerReleasedThisFrame = !PointerDown && wasPointer;
        for (var i = 1; i < s_keys.Length; i++)
        {
            m_down[i] = source.IsKeyDown(s_keys[i]);
        }
    }
}
