namespace Zarvo.Platform.UI;

/// <summary>
/// A component that reacts to the pointer. The UI gives the event to the first enabled handler on the hit graphic's
/// object or its ancestors. A click is a press and a release on the same handler.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    void OnPointerClick(PointerEvent e);
}
