using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Input;

/// <summary>
/// The window's mouse as the one pointer, and the keyboard mapped to <see cref="Key"/>, with every press and release
/// between two frames handed on in order (see <see cref="GlfwEvents"/>). Where those cannot be had, keys still come
/// from Raylib's queue of pressed keys and the mouse is read once a frame. The first gamepad, when there is one,
/// holds down the keys its buttons and left stick stand for (<see cref="PadKeys"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly Key[] ByCode = BuildCodes();

    // The stick counts as pushed past this much of its travel, so a resting stick's drift presses nothing.
    private const float StickDeadZone = 0.5f;
    private const int Pad = 0;
    private readonly bool[] m_down = new bool[Map.Length];
    private readonly List<InputEvent> m_events = new();
    private readonly bool m_hooked;

    public RaylibInput(ILog log)
    {
        var problem = GlfwEvents.TryAttach(m_events, ByCode);
        m_hooked = problem == null;
        if (!m_hooked)
        {
            log.Warning($"Input: presses are read once a frame ({problem}); a click quicker than a frame may be missed.");
        }
    }

    /// <summary>The key each gamepad button stands for: A the held finger, the pad's arrows the swipes, Start the pause.</summary>
    public static IReadOnlyList<(GamepadButton Button, Key Key)> PadKeys { get; } =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceUp, Key.Up),
        (GamepadButton.RightFaceRight, Key.Down),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.MiddleRight, Key.Escape),
    ];

    public bool PointerDown { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The Raylib key for one of ours (Null when there is none).</summary>
    public static KeyboardKey ToRaylib(Key key) => (int)key < Map.Length ? Map[(int)key] : KeyboardKey.Null;

    public void Poll(long frame)
    {
        if (!m_hooked)
        {
            QueuePressedKeys();
        }

        PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPosition = Raylib.GetMousePosition();
        for (var i = 1; i < Map.Length; i++)
        {
            m_down[i] = Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i]);
        }

        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var (button, key) in PadKeys)
            {
                m_down[(int)key] |= Raylib.IsGamepadButtonDown(Pad, button);
            }

            var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
            m_down[(int)Key.Left] |= x < -StickDeadZone;
            m_down[(int)Key.Right] |= x > StickDeadZone;
            m_down[(int)Key.Up] |= y < -StickDeadZone;
            m_down[(int)Key.Down] |= y > StickDeadZone;
        }
    }

    public bool IsKeyDown(Key key) => (int)key < m_down.Length && m_down[(int)key];

    public void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(m_events);
        m_events.Clear();
    }

    /// <summary>A key pressed and already let go within the frame is in Raylib's queue but no longer down.</summary>
    private void QueuePressedKeys()
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code > 0 && code < ByCode.Length && ByCode[code] is var key and not Key.None)
            {
                m_events.Add(InputEvent.ForKey(key, true));
                if (!Raylib.IsKeyDown((KeyboardKey)code))
                {
                    m_events.Add(InputEvent.ForKey(key, false));
                }
            }
        }
    }

    private static Key[] BuildCodes()
    {
        var codes = new Key[Map.Max(k => (int)k) + 1];
        for (var i = 1; i < Map.Length; i++)
        {
            if (Map[i] != KeyboardKey.Null)
            {
                codes[(int)Map[i]] = (Key)i;
            }
        }

        return codes;
    }

    private static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest value, not the count, so values may have gaps: a highest value of
        // 50 gives 51 slots, and unfilled ones stay at KeyboardKey.Null.
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var key in keys)
        {
            // The range arms need both enums to number letters, digits and F keys consecutively:
            // Key.C is Key.A + 2, so it becomes KeyboardKey.A + 2.
            map[(int)key] = key switch
            {
                >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Backquote => KeyboardKey.Grave,
                _ => KeyboardKey.Null,
            };
        }

        return map;
    }
}
