using Zarvo.Platform.Rendering;

namespace Zarvo.Platform.UI;

/// <summary>A sprite (or, without one, a plain rectangle) stretched over the element, optionally filled in part.</summary>
public sealed class Image : Graphic
{
    private float m_fillAmount = 1f;

    /// <summary>Image asset path; null draws the colour alone.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>See <see cref="ImageFillMethod"/> for what each value means per method.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounds a plain rectangle's corners by this many of the element's own units (limited to half its drawn shorter side); 0 keeps them square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>0 to 1; values outside are limited.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override void Populate(UiDrawContext context, List<UiDrawCommand> into)
    {
        var rect = context.ElementRect;
        var uv = new UiRect(0, 0, 1, 1);
        var filled = Type == ImageType.Filled;
        if (filled && m_fillAmount <= 0f)
        {
            return;
        }

        if (filled && FillMethod != ImageFillMethod.Radial360)
        {
            (rect, uv) = Cut(rect, m_fillAmount);
        }

        var (position, size, rotation) = context.Place(rect);
        // In screen pixels, limited by the drawn size: a bar scaled thin keeps round ends rather than overlapping ones.
        var corner = CornerRadius > 0f ? MathF.Min(CornerRadius * context.PixelsPerUnit, MathF.Min(size.X, size.Y) / 2f) : 0f;
        into.Add(new UiDrawCommand
        {
            Kind = Sprite == null ? UiDrawKind.Rect : UiDrawKind.Image,
            Position = position,
            Size = size,
            Rotation = rotation,
            Color = Faded(context),
            Sprite = Sprite,
            Uv = uv,
            IsRadial = filled && FillMethod == ImageFillMethod.Radial360 && m_fillAmount < 1f,
            FillAmount = filled ? m_fillAmount : 1f,
            FillOrigin = FillOrigin,
            FillClockwise = FillClockwise,
            CornerRadius = corner,
            Clip = context.Clip,
            SortingOrder = context.SortingOrder,
        });
    }

    /// <summary>The shown part of the rectangle (element space, y up) and of the sprite (top-left shares).</summary>
    internal (UiRect Rect, UiRect Uv) Cut(UiRect r, float amount)
    {
        var fromEnd = FillOrigin == 1;
        if (FillMethod == ImageFillMethod.Horizontal)
        {
            var w = r.Width * amount;
            return fromEnd
                ? (new UiRect(r.XMax - w, r.Y, w, r.Height), new UiRect(1 - amount, 0, amount, 1))
                : (new UiRect(r.X, r.Y, w, r.Height), new UiRect(0, 0, amount, 1));
        }

        // Vertical: origin 0 grows from the bottom, which is the lower part of a top-left-origin sprite.
        var h = r.Height * amount;
        return fromEnd
            ? (new UiRect(r.X, r.YMax - h, r.Width, h), new UiRect(0, 0, 1, amount))
            : (new UiRect(r.X, r.Y, r.Width, h), new UiRect(0, 1 - amount, 1, amount));
    }
}
