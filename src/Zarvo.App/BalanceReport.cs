/*
 * Turns balance rows into a complete HTML page held in one string. Html collects the distinct
 * strategies and levels, draws a group of bars per level with one slot per strategy, adds the
 * legend, and then writes the rows as a table in the order given. Percent is also used by
 * BalanceRun for its text output, so both tables show the same figures.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Zarvo.App;

/// <summary>The balance table as one self-contained page (no script, no network): an SVG chart of win rate per level and strategy above the table.</summary>
public static class BalanceReport
{
    /// <summary>
    /// Picked by strategy position, modulo the length, for bars and legend alike; with seven
    /// entries an eighth strategy would repeat the first colour.
    /// </summary>
    private static readonly string[] Colours = { "#8a8f99", "#3f7fd8", "#f0a030", "#4caf50", "#c04060", "#7a4fd0", "#1a9ba0" };

    public static string Html(string title, IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var strategies = rows.Select(r => r.Strategy).Distinct().ToList();
        // Levels are told apart by Id alone, so rows sharing an Id share one group of bars
        // whatever their Number.
        var levels = rows.Select(r => r.Id).Distinct(StringComparer.Ordinal).ToList();
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append(CultureInfo.InvariantCulture, $"<title>{Text(title)}</title><style>")
            .Append("body{font-family:system-ui,sans-serif;margin:1rem;color:#1d2330}svg{width:100%;height:auto;max-width:1200px;font-size:11px}")
            .Append(".table{overflow-x:auto}table{border-collapse:collapse}th,td{padding:.25rem .6rem;border-bottom:1px solid #e3e6ec;text-align:right}th:nth-child(-n+2),td:nth-child(-n+2){text-align:left}")
            .Append("</style></head><body>")
            .Append(CultureInfo.InvariantCulture, $"<h1>{Text(title)}</h1><h2>Win rate per level and strategy</h2>");

        const int Height = 240;
        const int Left = 36;
        const int Bar = 8;
        // Seven strategies give 7 * 8 + 10 = 66 units per level, so three levels make a width of
        // 36 + 198 + 10 = 244. The view box is kept at 480 or more to leave room for the legend's
        // four columns.
        var group = (strategies.Count * Bar) + 10;
        var width = Left + (levels.Count * group) + 10;
        // Four entries per legend row, rounded up: seven strategies need two rows, 36 units.
        var legend = 18 * ((strategies.Count + 3) / 4);
        page.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" role=\"img\" aria-label=\"win rate per level and strategy\" viewBox=\"0 0 {Math.Max(width, 480)} {Height + 70 + legend}\" xmlns=\"http://www.w3.org/2000/svg\">")
            .Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" y1=\"{Height}\" x2=\"{width}\" y2=\"{Height}\" stroke=\"#999\"/><text x=\"{Left - 4}\" y=\"12\" text-anchor=\"end\">100%</text><text x=\"{Left - 4}\" y=\"{Height}\" text-anchor=\"end\">0</text>");
        for (var l = 0; l < levels.Count; l++)
        {
            var x0 = Left + (l * group) + 5;
            for (var s = 0; s < strategies.Count; s++)
            {
                // A pair without a row leaves its slot empty, since the bar's x comes from the
                // strategy's index; the other bars keep their places.
                if (rows.FirstOrDefault(r => r.Id == levels[l] && r.Strategy == strategies[s]) is not { } row)
                {
                    continue;
                }

                // A full bar is 224 units, leaving 16 free at the top. SVG's y grows downwards, so
                // a rate of 0.5 gives a height of 112 starting at y = 128.
                var h = (Height - 16) * row.WinRate;
                page.Append(CultureInfo.InvariantCulture, $"<rect data-level=\"{Text(row.Id)}\" data-strategy=\"{row.Strategy}\" data-win=\"{row.WinRate * 100:0.#}\" x=\"{x0 + (s * Bar)}\" y=\"{Height - h:0.##}\" width=\"{Bar - 1}\" height=\"{h:0.##}\" fill=\"{Colours[s % Colours.Length]}\">")
                    .Append(CultureInfo.InvariantCulture, $"<title>{Text(row.Id)} {row.Strategy}: {row.WinRate * 100:0.#}%</title></rect>");
            }

            page.Append(CultureInfo.InvariantCulture, $"<text transform=\"translate({x0 + 4},{Height + 8}) rotate(50)\">{Text(levels[l])}</text>");
        }

        for (var s = 0; s < strategies.Count; s++)
        {
            // The sixth strategy (s = 5) lands in column 1, row 1: x = 156, y = 328. The 70 units
            // under the axis are left for the slanted level names.
            var x = Left + (s % 4 * 120);
            var y = Height + 70 + (s / 4 * 18);
            page.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{y - 10}\" width=\"10\" height=\"10\" fill=\"{Colours[s % Colours.Length]}\"/><text x=\"{x + 14}\" y=\"{y}\">{strategies[s]}</text>");
        }

        page.Append("</svg><div class=\"table\"><table><thead><tr><th>level</th><th>strategy</th><th>win</th><th>flawless</th><th>median s</th><th>longest s</th><th>capped</th></tr></thead><tbody>");
        foreach (var row in rows)
        {
            // Whole percents rounded down here, one decimal in the chart: 2 wins of 3 read 66% in
            // the table and 66.7% on the bar.
            page.Append(CultureInfo.InvariantCulture, $"<tr><td>{Text(row.Id)}</td><td>{row.Strategy}</td><td>{Percent(row.Wins, row.Fights)}</td><td>{Percent(row.Flawless, row.Fights)}</td>")
                .Append(CultureInfo.InvariantCulture, $"<td>{row.MedianSeconds:0.0}</td><td>{row.LongestSeconds:0.0}</td><td>{row.Capped}</td></tr>");
        }

        return page.Append("</tbody></table></div></body></html>").ToString();
    }

    /// <summary>Whole percent, rounded down as the text table prints it.</summary>
    public static string Percent(int part, int whole) => (100 * part / Math.Max(1, whole)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Encodes quotes as well as angle brackets, which is needed because level ids also go inside a
    /// quoted attribute.
    /// </summary>
    private static string Text(string text) => WebUtility.HtmlEncode(text);
}
