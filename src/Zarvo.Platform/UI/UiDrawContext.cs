using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>
/// What a graphic needs to turn itself into draw commands: its element's rectangle and mapping to the screen
/// (bottom-left origin pixels), the combined alpha, the clip and the screen height.
/// </summary>
public readonly record struct UiDrawContext(UiRect ElementRect, Matrix3x2 ToScreen, float Alpha, UiRect? Clip, int SortingOrder, float ScreenHeight)
{
    /// <summary>Screen pixels per unit of the element's own space, vertically (text sizes follow it).</summary>
    public float PixelsPerUnit => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>A rectangle of the element's own space as a top-left corner, size and clockwise turn in screen pixels.</summary>
    public (Vector2 Position, Vector2 Size, float Rotation) Place(UiRect local)
    {
        var m = ToScreen;
        var topLeft = Flip(Vector2.Transform(new Vector2(local.X, local.YMax), m));
        var topRight = Flip(Vector2.Transform(local.Max, m));
        var bottomLeft = Flip(Vector2.Transform(local.Min, m));
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        var rotation = across == Vector2.Zero ? 0f : MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        return (topLeft, new Vector2(across.Length(), down.Length()), rotation);
    }

    /// <summary>Bottom-left-origin screen rectangle to the top-left origin painters use.</summary>
    public UiRect ToTopLeft(UiRect bottomLeft) => new(bottomLeft.X, ScreenHeight - bottomLeft.YMax, bottomLeft.Width, bottomLeft.Height);

    private Vector2 Flip(Vector2 p) => new(p.X, ScreenHeight - p.Y);
}
