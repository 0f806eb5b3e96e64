/*
 * Keeps one snapshot of the left mouse button, the pointer position and the keyboard, taken by
 * Poll and read until the next Poll. Map, built once by BuildMap, is indexed by the integer value
 * of Key, and m_down runs parallel to it. A key without a Raylib counterpart therefore reads as up
 * rather than failing.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Input;

namespace Zarvo.Desktop.Input;

/// <summary>The window's mouse as the one pointer, and the keyboard mapped to <see cref="Key"/>.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly bool[] m_down = new bool[Map.Length];

    public bool PointerDown { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The Raylib key for one of ours (Null when there is none).</summary>
    public static KeyboardKey ToRaylib(Key key) => (int)key < Map.Length ? Map[(int)key] : KeyboardKey.Null;

    public void Poll(long frame)
    {
        PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPosition = Raylib.GetMousePosition();
        // Slot 0 is skipped, so the key with value 0 always reads as up.
        for (var i = 1; i < Map.Length; i++)
        {
            m_down[i] = Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i]);
        }
    }

    public bool IsKeyDown(Key key) => (int)key < m_down.Length && m_down[(int)key];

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
