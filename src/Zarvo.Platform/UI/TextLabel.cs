using System.Numerics;
using Zarvo.Platform.Rendering;

namespace Zarvo.Platform.UI;

/// <summary>A line (or lines, split at '\n') of text placed in the element by <see cref="Alignment"/>.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>Canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Font asset path; null for the default font.</summary>
    public string? Font { get; set; }

    /// <summary>The text's size at its font size in canvas units, by the UI's text measurer.</summary>
    public Vector2 PreferredSize => Engine.Services.Get<UiSystem>().TextMeasurer.Measure(Text, FontSize, Font);

    public override void Populate(UiDrawContext context, List<UiDrawCommand> into)
    {
        if (Text.Length == 0)
        {
            return;
        }

        var (position, size, rotation) = context.Place(context.ElementRect);
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Position = position,
            Size = size,
            Rotation = rotation,
            Color = Faded(context),
            Text = Text,
            FontSize = FontSize * context.PixelsPerUnit,
            Alignment = Alignment,
            Font = Font,
            Uv = new UiRect(0, 0, 1, 1),
            FillAmount = 1f,
            Clip = context.Clip,
            SortingOrder = context.SortingOrder,
        });
    }
}
