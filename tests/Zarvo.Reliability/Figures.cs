/*
 * Collects the suite's results: Add stores a row and echoes it at once, Print writes the stored
 * rows as a Markdown table, and AllOk, true while there are no rows, decides the exit code.
 */
using System.Globalization;

namespace Zarvo.Reliability;

/// <summary>The suite's table: one row per figure, with what it must be and whether it is.</summary>
internal sealed class Figures
{
    private readonly List<(string Check, string Figure, string Target, bool Ok)> m_rows = new();

    public bool AllOk => m_rows.All(r => r.Ok);

    public void Add(string check, string figure, string target, bool ok)
    {
        m_rows.Add((check, figure, target, ok));
        Console.WriteLine($"   {(ok ? "ok  " : "FAIL")} {check}: {figure} (target {target})");
    }

    /// <summary>
    /// Groups thousands and keeps at most two decimals whatever the machine's culture: 1234.567
    /// becomes "1,234.57".
    /// </summary>
    public static string N(double value) => value.ToString("#,0.##", CultureInfo.InvariantCulture);

    public void Print(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("| Check | Figure | Target | |");
        output.WriteLine("|---|---|---|---|");
        foreach (var (check, figure, target, ok) in m_rows)
        {
            output.WriteLine($"| {check} | {figure} | {target} | {(ok ? "ok" : "FAIL")} |");
        }
    }
}
