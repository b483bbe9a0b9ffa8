namespace Trivo.LevelLab;

using System.Globalization;

/// <summary>
/// The difficulty curve: one bar per level (its difficulty, red where the bot lost an attempt), the
/// moving average as a line, the moving average of the win rate as a green line and mean stars as a
/// thin line, all on the same 0-to-1 scale (stars / 3).
/// </summary>
public static class CurvePlot
{
    private const uint Background = 0xFFFFFFFF, Grid = 0xE3E7EFFF, Axis = 0x24305EFF;
    private const uint Bar = 0x6EC6FFFF, LostBar = 0xF0524FFF, Average = 0x4B3F72FF, Stars = 0xFFB000FF, WinRate = 0x2E9E4FFF;

    public static RgbaCanvas Draw(LevelTable table)
    {
        const int width = 1400, height = 600, left = 70, right = 20, top = 30, bottom = 60;
        var c = new RgbaCanvas(width, height, Background);
        int plotW = width - left - right, plotH = height - top - bottom;
        float Y(double v) => top + plotH - (float)(Math.Clamp(v, 0, 1) * plotH);

        for (int i = 0; i <= 10; i++)
        {
            float y = Y(i / 10.0);
            c.Line(left, y, width - right, y, Grid, 1);
            if (i % 2 == 0) c.Text(left - 44, (int)y - 5, (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture), Axis);
        }
        var rows = table.Rows;
        if (rows.Count == 0) return c;
        float slot = (float)plotW / rows.Count;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            int x = left + (int)(i * slot);
            int w = Math.Max(1, (int)slot - 2);
            float y = Y(r.Difficulty);
            c.FillRect(x + 1, (int)y, w, top + plotH - (int)y, r.WinRate < 1 ? LostBar : Bar);
            if (r.Level % 10 == 0 || r.Level == rows[0].Level)
            {
                c.Line(x + slot / 2, top + plotH, x + slot / 2, top + plotH + 6, Axis, 1);
                c.Text(x - 4, top + plotH + 12, r.Level.ToString(CultureInfo.InvariantCulture), Axis);
            }
        }
        var avg = table.Smoothed();
        var wins = table.SmoothedWinRate();
        for (int i = 1; i < rows.Count; i++)
        {
            float x0 = left + (i - 0.5f) * slot, x1 = left + (i + 0.5f) * slot;
            c.Line(x0, Y(avg[i - 1]), x1, Y(avg[i]), Average, 3);
            c.Line(x0, Y(rows[i - 1].MeanStars / 3), x1, Y(rows[i].MeanStars / 3), Stars, 1);
            c.Line(x0, Y(wins[i - 1]), x1, Y(wins[i]), WinRate, 3);
        }
        c.Line(left, top, left, top + plotH, Axis, 2);
        c.Line(left, top + plotH, width - right, top + plotH, Axis, 2);
        return c;
    }
}
