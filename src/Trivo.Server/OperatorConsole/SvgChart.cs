/*
 * Turns counts per label into an SVG string that a page can embed as it stands. Bars first finds
 * the largest value and has NiceCeiling round it up to the axis top, then appends grid lines, bars
 * and labels in that order, so bars paint over the grid. Nothing is kept between calls.
 */
namespace Trivo.Server.OperatorConsole;

using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Html;

/// <summary>A small bar chart drawn as SVG: one group of bars per minute, one bar per series.</summary>
public static class SvgChart
{
    public sealed record Series(string Name, string CssClass, IReadOnlyList<long> Values);

    public static IHtmlContent Bars(string title, IReadOnlyList<string> labels, params Series[] series)
    {
        const int width = 720, height = 200, left = 40, bottom = 24, top = 10;
        // DefaultIfEmpty keeps Max from throwing when there are no series or no values.
        long max = Math.Max(1, series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        long scale = NiceCeiling(max);
        double plotW = width - left - 8, plotH = height - top - bottom;
        int groups = labels.Count;
        // 15 labels give groups 44.8 wide; two series then get 20.4 each, after 4 units of gap.
        double groupW = plotW / Math.Max(1, groups);
        double barW = Math.Max(1, (groupW - 4) / Math.Max(1, series.Length));
        var sb = new StringBuilder();
        // Invariant formatting keeps the decimal point in coordinates, where a comma would break
        // the SVG numbers.
        sb.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"{WebUtility.HtmlEncode(title)}\">");
        sb.Append(CultureInfo.InvariantCulture, $"<title>{WebUtility.HtmlEncode(title)}</title>");
        for (int i = 0; i <= 4; i++)
        {
            // SVG's y grows downwards, so step 0 is the baseline at 176 and step 4 the top at 10.
            double y = top + plotH - plotH * i / 4;
            sb.Append(CultureInfo.InvariantCulture, $"<line class=\"grid\" x1=\"{left}\" x2=\"{width - 8}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{scale * i / 4}</text>");
        }
        for (int g = 0; g < groups; g++)
        {
            double x0 = left + g * groupW + 2;
            for (int s = 0; s < series.Length; s++)
            {
                // A series shorter than the labels draws zero-height bars; values beyond the
                // labels are not drawn, yet still count towards the scale.
                long v = g < series[s].Values.Count ? series[s].Values[g] : 0;
                double h = plotH * v / scale;
                sb.Append(CultureInfo.InvariantCulture,
                    $"<rect class=\"{series[s].CssClass}\" x=\"{x0 + s * barW:0.#}\" y=\"{top + plotH - h:0.#}\" width=\"{Math.Max(1, barW - 1):0.#}\" height=\"{h:0.#}\"><title>{WebUtility.HtmlEncode(series[s].Name)} {WebUtility.HtmlEncode(labels[g])}: {v}</title></rect>");
            }
            // Labels every third group and the last: 0, 3, 6, 9, 12 and 14 of 15.
            if (g % 3 == 0 || g == groups - 1)
                sb.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{x0 + groupW / 2 - 2:0.#}\" y=\"{height - 6}\" text-anchor=\"middle\">{WebUtility.HtmlEncode(labels[g])}</text>");
        }
        sb.Append("</svg>");
        return new HtmlString(sb.ToString());
    }

    /// <summary>The top of the axis: 4, 8, 20, 40, 80, 200, … at or above the value, so its four steps read in whole round numbers.</summary>
    public static long NiceCeiling(long value)
    {
        // Candidates rise steadily, so the first that fits is the smallest: 9 gives 20, 21 gives
        // 40, and zero gives 4.
        for (long step = 1; ; step *= 10)
            foreach (long m in (long[])[4, 8, 20])
                if (step * m >= value) return step * m;
    }
}
