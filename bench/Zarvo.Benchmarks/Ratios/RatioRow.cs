namespace Zarvo.Benchmarks.Ratios;

/// <summary>One line of the table: the project's figure beside its bare baseline's, the ratio and the target.</summary>
/// <param name="HigherIsBetter">True where the figure is a speed (more is better), so the target is a floor.</param>
internal sealed record RatioRow(string Measure, string Project, string Bare, double Ratio, double Target, bool HigherIsBetter)
{
    public bool Met => HigherIsBetter ? Ratio >= Target : Ratio <= Target;

    public string TargetText => (HigherIsBetter ? "≥ " : "≤ ") + Target.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
}
