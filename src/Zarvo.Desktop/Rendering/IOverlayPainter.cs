namespace Zarvo.Desktop.Rendering;

/// <summary>
/// Draws over the finished 3D view (the UI, debug panels) in screen pixels with Raylib's 2D calls.
/// Register with <see cref="DesktopRenderer.AddOverlay"/>; painters run by ascending order every frame.
/// </summary>
public interface IOverlayPainter
{
    void Paint();
}
