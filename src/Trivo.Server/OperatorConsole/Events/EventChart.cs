/*
 * Builds a chart of daily event counts as SVG text. Svg takes one stacking order and colouring
 * from Kinds for the whole range, then piles up each day's counts in that order, so a kind keeps
 * its colour from bar to bar. The list of days decides the slots: a day without counts leaves its
 * slot empty.
 */
namespace Trivo.Server.OperatorConsole.Events;

using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Html;

/// <summary>Events per day as stacked SVG bars, one colour per kind, the most frequent kinds at the bottom.</summary>
public static class EventChart
{
    public static readonly string[] Palette = ["#3355cc", "#e8912d", "#1f8a4c", "#c0392b", "#8e44ad", "#16a3b8", "#b8860b", "#7f8c8d"];

    /// <summary>The kinds in the order they are stacked, each with its colour; kinds past the palette share the last.</summary>
    public static IReadOnlyList<(string Kind, string Colour)> Kinds(IReadOnlyList<DayCount> counts) =>
        counts.GroupBy(c => c.Kind).OrderByDescending(g => g.Sum(c => c.Count)).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select((g, i) => (g.Key, Palette[Math.Min(i, Palette.Length - 1)])).ToList();

    /// <summary>
    /// Counts must hold a kind at most once per day, since a repeated one makes the inner
    /// ToDictionary throw.
    /// </summary>
    public static IHtmlContent Svg(IReadOnlyList<DateOnly> days, IReadOnlyList<DayCount> counts)
    {
        const int width = 760, height = 240, left = 48, right = 8, top = 10, bottom = 26;
        var kinds = Kinds(counts);
        var byDay = counts.GroupBy(c => c.Day).ToDictionary(g => g.Key, g => g.ToDictionary(c => c.Kind, c => c.Count));
        // The tallest day's total. The floor of 1 keeps the scale from being worked out from zero
        // when there are no events.
        long max = Math.Max(1, days.Select(d => byDay.TryGetValue(d, out var k) ? k.Values.Sum() : 0).DefaultIfEmpty(0).Max());
        long scale = SvgChart.NiceCeiling(max);
        double plotW = width - left - right, plotH = height - top - bottom;
        // The plot is 760 - 48 - 8 = 704 wide, so 32 days give slots of 22 and bars of 15.4.
        double slot = plotW / Math.Max(1, days.Count);
        double barW = Math.Max(2, slot * 0.7);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" id=\"events-chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"Events per day by kind\">");
        sb.Append("<title>Events per day by kind</title>");
        for (int i = 0; i <= 4; i++)
        {
            double y = top + plotH - plotH * i / 4;
            sb.Append(CultureInfo.InvariantCulture, $"<line class=\"grid\" x1=\"{left}\" x2=\"{width - right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{scale * i / 4}</text>");
        }
        for (int d = 0; d < days.Count; d++)
        {
            double x = left + d * slot + (slot - barW) / 2;
            // SVG's y grows downwards, so each bar starts at the baseline, 214, and y moves up by
            // a segment's height before that segment is drawn.
            double y = top + plotH;
            string label = days[d].ToString("MM-dd", CultureInfo.InvariantCulture);
            if (byDay.TryGetValue(days[d], out var day))
            {
                foreach (var (kind, colour) in kinds)
                {
                    if (!day.TryGetValue(kind, out long v) || v == 0) continue;
                    // The plot is 204 high, so a count of half the scale is drawn 102 high.
                    double h = plotH * v / scale;
                    y -= h;
                    sb.Append(CultureInfo.InvariantCulture,
                        $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{barW:0.#}\" height=\"{h:0.#}\" fill=\"{colour}\"><title>{WebUtility.HtmlEncode(kind)} {label}: {v}</title></rect>");
                }
            }
            // Thins the labels to fit: 30 days give a step of 3, so days 0, 3 and on to 27 are
            // labelled, plus the last, 29. Under 20 days, each one is labelled.
            int every = Math.Max(1, days.Count / 10);
            if (d % every == 0 || d == days.Count - 1)
                sb.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{x + barW / 2:0.#}\" y=\"{height - 8}\" text-anchor=\"middle\">{label}</text>");
        }
        sb.Append("</svg>");
        return new HtmlString(sb.ToString());
    }
}
