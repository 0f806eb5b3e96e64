using System.Numerics;

namespace Zarvo.Platform.Input.Gestures;

/// <summary>Answers whether a screen point lies on a UI element that takes input (the UI toolkit installs one).</summary>
public interface IPointerOverUi
{
    /// <summary>The point is in top-left-origin pixels, as <see cref="InputState.PointerPosition"/> reports it.</summary>
    bool IsOverUi(Vector2 topLeftPixels);
}
