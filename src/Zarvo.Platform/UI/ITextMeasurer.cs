using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>The size of a text at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, string? font);
}
