using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Content;

/// <summary>
/// Keeps a floor readable under the stones: a floor too close in brightness to a stone's colour is lightened (or, if
/// it is the darker of the two, darkened) until the two stand apart by <see cref="MinRatio"/>, so a stone on the ground
/// or in flight never melts into the floor whatever level, theme or stone look meet.
/// </summary>
internal static class FloorContrast
{
    /// <summary>The least contrast ratio (as for text on a background: 1 for the same brightness, 21 for black on white).</summary>
    public const float MinRatio = 2.2f;

    /// <summary>The relative luminance of a colour (sRGB channels to linear light, weighted as the eye sees them).</summary>
    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    /// <summary>The contrast ratio of two colours, 1 or more, the same whichever comes first.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The floor itself when it stands apart from the stone; else the floor moved away from the stone's brightness in
    /// small steps (toward white when it is the lighter, toward black when the darker) until it does, its hue kept.
    /// </summary>
    public static Color Readable(Color floor, Color stone)
    {
        if (Ratio(floor, stone) >= MinRatio)
        {
            return floor;
        }

        var lighter = Luminance(floor) >= Luminance(stone);
        var found = Toward(floor, stone, lighter ? Color.White : Color.Black);

        // A stone so light (or so dark) that the floor cannot get past it that way goes the other way.
        return found ?? Toward(floor, stone, lighter ? Color.Black : Color.White) ?? floor;
    }

    private static Color? Toward(Color floor, Color stone, Color end)
    {
        for (var step = 1; step <= 20; step++)
        {
            var c = Color.Lerp(floor, end, step / 20f).WithAlpha(floor.A);
            if (Ratio(c, stone) >= MinRatio)
            {
                return c;
            }
        }

        return null;
    }

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
