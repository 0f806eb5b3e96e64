/*
 * Builds two kinds of chart as SVG text: centred horizontal bars and grouped vertical bars. Both
 * public methods work out their layout in viewBox units, take an unclosed svg element from Open,
 * append shapes to that one StringBuilder and close the element themselves. Labels and titles go
 * through Html.Text, and measured values and computed bar sizes through N. Bars also carry their
 * figures in data attributes and a title element, so a value can be read without measuring the
 * drawing.
 */
using System.Globalization;
using System.Text;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>Charts drawn on the server as inline SVG, so the pages need no script and no network.</summary>
public static class SvgChart
{
    /// <summary>Horizontal bars centred on one axis, widest first expected: the players who reached each level.</summary>
    public static string Funnel(string title, IReadOnlyList<(string Label, double Value)> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        const int Row = 22;
        const int Width = 600;
        const int LabelWidth = 150;
        // At least 1, so an empty list or one of zeros doesn't divide by zero below; values that
        // all lie under 1 are drawn against 1.
        var max = items.Count == 0 ? 1 : Math.Max(1, items.Max(i => i.Value));
        var svg = Open(title, "funnel", Width, Math.Max(Row, items.Count * Row));
        for (var i = 0; i < items.Count; i++)
        {
            var (label, value) = items[i];
            // The 60 units on the right are kept for the printed value, which leaves 390 for bars.
            // A value of 50 with a max of 100 gives w = 195 and x = 150 + 195 / 2 = 247.5, which
            // centres the bar.
            var w = (Width - LabelWidth - 60) * value / max;
            var x = LabelWidth + ((Width - LabelWidth - 60 - w) / 2);
            svg.Append(CultureInfo.InvariantCulture, $"<g class=\"bar\" data-label=\"{Html.Text(label)}\" data-value=\"{N(value)}\">")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{LabelWidth - 6}\" y=\"{(i * Row) + 15}\" text-anchor=\"end\">{Html.Text(label)}</text>")
                .Append(CultureInfo.InvariantCulture, $"<rect x=\"{N(x)}\" y=\"{(i * Row) + 3}\" width=\"{N(w)}\" height=\"{Row - 6}\"><title>{Html.Text(label)}: {N(value)}</title></rect>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{Width - 55}\" y=\"{(i * Row) + 15}\">{N(value)}</text></g>");
        }

        return svg.Append("</svg>").ToString();
    }

    /// <summary>Vertical bars, one per item, each split into named series (e.g. a win rate per strategy), values in [0, max].</summary>
    public static string Bars(string title, IReadOnlyList<string> labels, IReadOnlyList<(string Series, IReadOnlyList<double?> Values)> series, double max, string unit = "")
    {
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(series);
        const int Height = 220;
        const int Bottom = 80;
        const int Left = 40;
        var bar = series.Count == 1 ? 30 : 10;
        // Room for a label's bars, 2 units apart, plus a gap of 10, but not under 44: one series
        // needs 42 and gets 44, three need 46 and get 46.
        var group = Math.Max(44, (series.Count * (bar + 2)) + 10);
        var width = Math.Max(Left + (labels.Count * group) + 50, 480);
        var svg = Open(title, "bars", width, Height + Bottom + (series.Count > 1 ? 18 * series.Count : 0));
        max = max <= 0 ? 1 : max;
        svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" y1=\"{Height}\" x2=\"{width}\" y2=\"{Height}\" class=\"axis\"/>")
            .Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" y1=\"16\" x2=\"{width}\" y2=\"16\" class=\"axis top\"/><text x=\"{Left + 2}\" y=\"12\">{N(max)}{Html.Text(unit)}</text>")
            .Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 4}\" y=\"{Height}\" text-anchor=\"end\">0</text>");
        for (var i = 0; i < labels.Count; i++)
        {
            var x0 = Left + (i * group) + 3;
            for (var s = 0; s < series.Count; s++)
            {
                // Values are matched to labels by position, so a series needs an entry, null
                // included, for every label.
                var value = series[s].Values[i];
                if (value is not { } v)
                {
                    // Null means no figure and leaves a gap, unlike 0, which still adds a bar of
                    // no height with its data attributes.
                    continue;
                }

                // The top 16 units stay free for the max line's text. With max 100, a value of 50
                // gives h = 102 and y = 118; one above max stops at the line, while its tooltip
                // keeps the true figure.
                var h = (Height - 16) * Math.Clamp(v / max, 0, 1);
                svg.Append(CultureInfo.InvariantCulture, $"<rect class=\"bar s{s}\" data-label=\"{Html.Text(labels[i])}\" data-series=\"{Html.Text(series[s].Series)}\" data-value=\"{N(v)}\" ")
                    .Append(CultureInfo.InvariantCulture, $"x=\"{x0 + (s * (bar + 2))}\" y=\"{N(Height - h)}\" width=\"{bar}\" height=\"{N(h)}\"><title>{Html.Text(labels[i])} {Html.Text(series[s].Series)}: {N(v)}{Html.Text(unit)}</title></rect>");
            }

            svg.Append(CultureInfo.InvariantCulture, $"<text transform=\"translate({x0 + 6},{Height + 8}) rotate(45)\">{Html.Text(labels[i])}</text>");
        }

        if (series.Count > 1)
        {
            // The s0, s1 classes repeat those of the bars, so one style rule colours both a series
            // and its legend entry.
            for (var s = 0; s < series.Count; s++)
            {
                var y = Height + Bottom + (s * 18);
                svg.Append(CultureInfo.InvariantCulture, $"<rect class=\"s{s}\" x=\"{Left}\" y=\"{y}\" width=\"10\" height=\"10\"/><text x=\"{Left + 14}\" y=\"{y + 10}\">{Html.Text(series[s].Series)}</text>");
            }
        }

        return svg.Append("</svg>").ToString();
    }

    // A chart of many bars keeps them readable on a phone: it scrolls sideways instead of shrinking below this width.
    private static StringBuilder Open(string title, string kind, int width, int height) =>
        new StringBuilder().Append(CultureInfo.InvariantCulture, $"<svg class=\"chart {kind}\" style=\"min-width:{Math.Min(width, 900) * 0.55:0}px\" role=\"img\" aria-label=\"{Html.Text(title)}\" viewBox=\"0 0 {width} {height}\" preserveAspectRatio=\"xMinYMin meet\" xmlns=\"http://www.w3.org/2000/svg\">");

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as SVG attributes need; a comma would
    /// split one coordinate into two.
    /// </summary>
    private static string N(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
