using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.UI;

namespace Zarvo.Desktop.Ui;

/// <summary>Text sizes from the loaded font, so layout matches what the painter draws.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Func<string?, Font> m_font;

    public RaylibTextMeasurer(Func<string?, Font> font) => m_font = font;

    public Vector2 Measure(string text, float fontSize, string? font) =>
        text.Length == 0 ? new Vector2(0, fontSize) : Raylib.MeasureTextEx(m_font(font), text, fontSize, RaylibUiPainter.Spacing(fontSize));
}
