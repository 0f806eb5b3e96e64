using System.Numerics;

namespace Zarvo.Platform.UI;

/// <summary>
/// Text size without a loaded font (headless runs): average advances of a sans-serif face. The desktop painter
/// installs a measurer backed by the real font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float LineHeight = 1.17f;

    public Vector2 Measure(string text, float fontSize, string? font)
    {
        // Layout measures every frame: walk the text in place rather than splitting it into lines.
        var lines = 1;
        var widest = 0f;
        var w = 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, w);
                w = 0f;
                lines++;
                continue;
            }

            w += Advance(c);
        }

        widest = Math.Max(widest, w);
        return new Vector2(widest * fontSize, lines * LineHeight * fontSize);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.58f,
    };
}
