using System.Numerics;

namespace Zarvo.Platform.Input;

/// <summary>
/// One press or release as the source saw it happen. <see cref="Key"/> is <see cref="Key.None"/> for the pointer;
/// <see cref="Position"/> is where the pointer was at the time (top-left pixels).
/// </summary>
public readonly record struct InputEvent(Key Key, bool Down, Vector2 Position)
{
    public bool IsPointer => Key == Key.None;

    public static InputEvent Pointer(bool down, Vector2 position) => new(Key.None, down, position);

    public static InputEvent ForKey(Key key, bool down) => new(key, down, default);
}
