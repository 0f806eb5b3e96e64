using System.Numerics;

namespace Zarvo.Platform.UI;

public static class TextAnchorExtensions
{
    /// <summary>
    /// The anchor as shares of the free space: x 0 left, 0.5 centre, 1 right; y 0 top, 0.5 middle, 1 bottom
    /// (measured downward, the way rows of text and layout cells are packed).
    /// </summary>
    public static Vector2 ToShares(this TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
