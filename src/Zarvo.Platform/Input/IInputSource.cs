using System.Numerics;

namespace Zarvo.Platform.Input;

/// <summary>Where a host's pointer and keys come from: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame, before anything reads input.</summary>
    void Poll(long frame);

    bool PointerDown { get; }

    /// <summary>Pointer position in screen pixels, origin at the top-left as windows report it.</summary>
    Vector2 PointerPosition { get; }

    bool IsKeyDown(Key key);

    /// <summary>
    /// Moves the presses and releases seen since the last poll, oldest first, into <paramref name="into"/>.
    /// A press and release between two polls leave the state as it was, so without these the frame would never see them.
    /// A source that only knows the current state adds nothing; the state it reports is then read as it stands.
    /// </summary>
    void TakeEvents(List<InputEvent> into)
    {
    }
}
