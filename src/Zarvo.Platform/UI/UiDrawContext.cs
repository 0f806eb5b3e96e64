using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>What a graphic needs to turn itself into draw commands: the combined alpha, the clip and the screen.</summary>
public readonly record struct UiDrawContext(float Alpha, UiRect? Clip, int SortingOrder, float ScreenHeight)
{
    /// <summary>A rectangle of the element's own space as a top-left corner, size and clockwise turn in screen pixels.</summary>
    public (Vector2 Position, Vector2 Size, float Rotation) Place(RectTransform element, UiRect local)
    {
        var m = element.LocalToScreen;
        var topLeft = Flip(Vector2.Transform(new Vector2(local.X, local.YMax), m));
        var topRight = Flip(Vector2.Transform(local.Max, m));
        var bottomLeft = Flip(Vector2.Transform(local.Min, m));
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        var rotation = across == Vector2.Zero ? 0f : MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        return (topLeft, new Vector2(across.Length(), down.Length()), rotation);
    }

    /// <summary>Screen pixels per unit of the element's own space, vertically (text sizes follow it).</summary>
    public static float PixelsPerUnit(RectTransform element)
    {
        var m = element.LocalToScreen;
        return new Vector2(m.M21, m.M22).Length();
    }

    /// <summary>Bottom-left-origin screen rectangle to the top-left origin painters use.</summary>
    public UiRect ToTopLeft(UiRect bottomLeft) => new(bottomLeft.X, ScreenHeight - bottomLeft.YMax, bottomLeft.Width, bottomLeft.Height);

    private Vector2 Flip(Vector2 p) => new(p.X, ScreenHeight - p.Y);
}
