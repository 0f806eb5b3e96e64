using System.Numerics;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>UI elements' positions in screen space (their pivot), and back into a parent's anchored space.</summary>
public static class UiPositions
{
    public static Vector3 World(RectTransform rect)
    {
        var p = Vector2.Transform(Vector2.Zero, rect.LocalToScreen);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The anchored position that puts <paramref name="rect"/>'s pivot at a screen point; its own when its parent cannot see it.</summary>
    public static Vector2 AnchoredFor(RectTransform rect, Vector3 world)
    {
        var parent = rect.ParentRect;
        if (parent == null || !parent.ScreenToLocal(new Vector2(world.X, world.Y), out var local))
        {
            return rect.AnchoredPosition;
        }

        var parentRect = parent.Rect;
        var anchor = parentRect.Min + (((rect.AnchorMin + rect.AnchorMax) * 0.5f) * parentRect.Size);
        return local - anchor;
    }
}
