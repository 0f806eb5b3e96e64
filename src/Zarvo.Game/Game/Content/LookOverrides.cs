/*
 * Turns comma-separated NAME=on or NAME=off text into optional switches that the scene look
 * director lays over a level's look. Null means the text did not name that switch, so the look's
 * own value stands. Parse copies the record for each part and gives up at the first bad one,
 * returning null and the problem.
 */
namespace Zarvo.Game.Content;

/// <summary>
/// Switches over a level's authored look, from the command line's --look (for comparing pictures):
/// "fog", "grading", "grayscale" and "vignette", each "on" or "off", comma-separated.
/// </summary>
public sealed record LookOverrides
{
    public static readonly LookOverrides None = new();

    public bool? Fog { get; init; }

    public bool? Grading { get; init; }

    public bool? Grayscale { get; init; }

    public bool? Vignette { get; init; }

    public bool? Shadows { get; init; }

    /// <summary>The switches, or null with the problem.</summary>
    public static LookOverrides? Parse(string text, out string? problem)
    {
        problem = null;
        var result = new LookOverrides();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split('=', 2, StringSplitOptions.TrimEntries);
            // Anything but a lower-case on or off becomes null: "fog", "fog=ON" and "fog=on=off"
            // are all refused, the last because the split stops at two pieces.
            bool? on = pair.Length == 2 ? pair[1] switch { "on" => true, "off" => false, _ => null } : null;
            if (on == null)
            {
                problem = $"'{part}' is not NAME=on or NAME=off";
                return null;
            }

            switch (pair[0])
            {
                // A repeated name keeps its last value: "fog=on,fog=off" leaves Fog false.
                case "fog": result = result with { Fog = on }; break;
                case "grading": result = result with { Grading = on }; break;
                case "grayscale": result = result with { Grayscale = on }; break;
                case "vignette": result = result with { Vignette = on }; break;
                case "shadows": result = result with { Shadows = on }; break;
                default:
                    problem = $"'{pair[0]}' is not one of fog, grading, grayscale, vignette, shadows";
                    return null;
            }
        }

        return result;
    }
}
