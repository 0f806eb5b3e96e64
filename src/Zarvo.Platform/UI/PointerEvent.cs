using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>A pointer press, release or click as the UI hands it to an element.</summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 screenPosition, Graphic? target)
    {
        ScreenPosition = screenPosition;
        Target = target;
    }

    /// <summary>Top-left-origin pixels.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The graphic the pointer hit.</summary>
    public Graphic? Target { get; }
}
