/*
 * Holds a snapshot of an element's placement, which RectTransform.ResolveIn builds by chaining
 * onto the parent's ToScreen and UiSystem then reads for clips and hit tests.
 */
using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>An element's size, pivot and mapping to screen pixels (bottom-left origin), worked out once for a pass.</summary>
internal readonly record struct ResolvedRect(Vector2 Size, Vector2 Pivot, Matrix3x2 ToScreen)
{
    /// <summary>
    /// The pivot is the origin: size 100 x 40 with pivot (0.5, 0.5) runs from (-50, -20) to (50,
    /// 20).
    /// </summary>
    public UiRect Rect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The screen itself, as the parent of elements with no parent element.</summary>
    public static ResolvedRect Screen(Vector2 size) => new(size, Vector2.Zero, Matrix3x2.Identity);

    public Vector2[] ScreenCorners()
    {
        var r = Rect;
        return new[]
        {
            Vector2.Transform(r.Min, ToScreen),
            Vector2.Transform(new Vector2(r.X, r.YMax), ToScreen),
            Vector2.Transform(r.Max, ToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.Y), ToScreen),
        };
    }

    public UiRect ScreenBounds
    {
        get
        {
            var r = Rect;
            var a = Vector2.Transform(r.Min, ToScreen);
            var b = Vector2.Transform(new Vector2(r.X, r.YMax), ToScreen);
            var c = Vector2.Transform(r.Max, ToScreen);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), ToScreen);
            // A turn or flip can make any corner the extreme one, so all four count.
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        // A zero scale on either axis leaves no inverse, and Contains then reports a miss.
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>
    /// Tested in the element's own space, so a turned element is hit by its real outline, not its
    /// ScreenBounds.
    /// </summary>
    public bool Contains(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);
}
