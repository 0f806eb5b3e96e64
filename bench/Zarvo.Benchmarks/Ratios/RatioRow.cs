using System.Globalization;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>One line of the table: the project's figure beside its bare baseline's, the ratio and the target.</summary>
/// <param name="HigherIsBetter">True where the figure is a speed (more is better), so the target is a floor.</param>
/// <param name="Unit">Set for a figure with no baseline (bytes, collections): <paramref name="Ratio"/> then holds the figure itself and the target is a ceiling in that unit.</param>
internal sealed record RatioRow(string Measure, string Project, string Bare, double Ratio, double Target, bool HigherIsBetter, string? Unit = null)
{
    public bool Met => HigherIsBetter ? Ratio >= Target : Ratio <= Target;

    public string RatioText => Unit != null ? "—" : Ratio.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    /// <summary>The machine's load average over the last minute when the row's measure ended, or null when unknown.</summary>
    public double? Load { get; init; }

    public string LoadText => Load is { } l ? l.ToString("0.00", CultureInfo.InvariantCulture) : "—";

    public string TargetText => (HigherIsBetter ? "≥ " : "≤ ") + Target.ToString("0.##", CultureInfo.InvariantCulture) + (Unit != null ? " " + Unit : "×");

    /// <summary>A figure held to a ceiling of its own, with no bare side (say 0 B per frame).</summary>
    public static RatioRow Absolute(string measure, double value, double ceiling, string unit) =>
        new(measure, value.ToString("0.#", CultureInfo.InvariantCulture) + " " + unit, "—", value, ceiling, false, unit);
}
