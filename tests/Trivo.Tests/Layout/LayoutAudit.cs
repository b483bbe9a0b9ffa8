namespace Trivo.Tests.Layout;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.UI;

/// <summary>
/// Walks a built interface at a window size and reports what a player would see as broken: labels whose
/// text does not fit (at the size best fit ends on), words broken between letters, labels and interactive
/// elements that reach past the screen, and sibling labels or sibling buttons drawn over each other.
/// Hidden, transparent and clipped-away parts are skipped; a scroll view's clip counts as the edge of what
/// shows. Decorative images and mixed layers (a label on a button, an icon on a panel) are never compared.
/// </summary>
public static class LayoutAudit
{
    /// <summary>Window pixels by which something may poke past an edge or into a sibling before it counts.</summary>
    public const float Tolerance = 1f;

    /// <summary>Lays the root's canvas out at <paramref name="screenSize"/> (window pixels) and audits the root's subtree.</summary>
    public static List<LayoutFinding> Check(UiElement root, Vector2 screenSize)
    {
        var canvas = root.Canvas ?? throw new ArgumentException("The element is not on a canvas.", nameof(root));
        App.Canvases.Layout(new Screen { Width = (int)screenSize.X, Height = (int)screenSize.Y });
        canvas.EnsureLayout();
        var findings = new List<LayoutFinding>();
        var screen = new RectF(0f, 0f, screenSize.X, screenSize.Y);
        // Nothing clips until a clipping element does; the screen's edge is what is being checked.
        var unclipped = new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
        Visit(root, root, screen, unclipped, 1f, findings);
        return findings;
    }

    /// <summary>One line per finding, for assertion messages.</summary>
    public static string Describe(IEnumerable<LayoutFinding> findings) => string.Join("\n", findings);

    private static void Visit(UiElement root, UiElement e, RectF screen, RectF clip, float parentAlpha, List<LayoutFinding> findings)
    {
        if (!e.Visible) return;
        float alpha = parentAlpha * e.Alpha;
        if (alpha <= 0.01f) return;
        var bounds = e.ScreenRect;
        if (!Overlaps(bounds, clip)) return;

        if (e is Text text && !string.IsNullOrWhiteSpace(text.Content))
        {
            CheckFit(root, text, findings);
            CheckOnScreen(root, text, Shown(InkRect(text), clip), screen, findings);
        }
        else if (IsInteractive(e))
            CheckOnScreen(root, e, Shown(bounds, clip), screen, findings);

        var childClip = e.ClipChildren ? clip.Intersect(bounds) : clip;
        foreach (var child in e.Children) Visit(root, child, screen, childClip, alpha, findings);
        CheckSiblings(root, e, childClip, alpha, findings);
    }

    private static void CheckFit(UiElement root, Text t, List<LayoutFinding> findings)
    {
        var rect = t.RectInCanvas;
        var size = t.TextSize;
        const float slack = 0.5f; // canvas units
        if (size.X > rect.Width + slack || size.Y > rect.Height + slack)
            findings.Add(new LayoutFinding(LayoutFindingKind.TextOverflow, t, PathOf(root, t),
                F($"\"{Short(t.Content)}\" needs {size.X:0}x{size.Y:0} in {rect.Width:0}x{rect.Height:0} at size {t.ResolvedFontSize:0}")
                  + (t.BestFit ? F($" (best fit, min {t.MinFontSize:0})") : " (no best fit)")));

        if (!t.WordWrap || t.LineCount < 2) return;
        string plain = t.RichText ? Trivo.Game.App.Utils.Common.StripHTML(t.Content) : t.Content;
        int pos = 0;
        for (int i = 0; i < t.LineCount - 1; i++)
        {
            string line = t.GetLine(i);
            int at = line.Length == 0 ? -1 : plain.IndexOf(line, pos, StringComparison.Ordinal);
            if (at < 0) continue;
            int end = at + line.Length;
            pos = end;
            if (end < plain.Length && char.IsLetterOrDigit(plain[end]) && char.IsLetterOrDigit(line[^1]))
            {
                findings.Add(new LayoutFinding(LayoutFindingKind.WordBroken, t, PathOf(root, t),
                    F($"\"{Short(t.Content)}\" breaks after \"{line}\" at size {t.ResolvedFontSize:0} in width {t.RectInCanvas.Width:0}")));
                return;
            }
        }
    }

    private static void CheckOnScreen(UiElement root, UiElement e, RectF shown, RectF screen, List<LayoutFinding> findings)
    {
        if (shown.Width <= 0f || shown.Height <= 0f) return;
        float left = screen.X - shown.X, top = screen.Y - shown.Y;
        float right = shown.XMax - screen.XMax, bottom = shown.YMax - screen.YMax;
        float worst = MathF.Max(MathF.Max(left, right), MathF.Max(top, bottom));
        if (worst <= Tolerance) return;
        findings.Add(new LayoutFinding(LayoutFindingKind.OffScreen, e, PathOf(root, e),
            F($"{Describe(e)} at {shown.X:0},{shown.Y:0} {shown.Width:0}x{shown.Height:0} px reaches past the screen {screen.Width:0}x{screen.Height:0}")
            + F($" (left {left:0}, top {top:0}, right {right:0}, bottom {bottom:0})")));
    }

    /// <summary>Pairs of visible sibling labels, or of visible sibling buttons, that cover each other.</summary>
    private static void CheckSiblings(UiElement root, UiElement parent, RectF clip, float parentAlpha, List<LayoutFinding> findings)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Comparable(kids[i], parentAlpha)) continue;
            for (int j = i + 1; j < kids.Count; j++)
            {
                var a = kids[i];
                var b = kids[j];
                if (!Comparable(b, parentAlpha) || (a is Text) != (b is Text)) continue;
                var ra = Shown(a is Text ta ? InkRect(ta) : a.ScreenRect, clip);
                var rb = Shown(b is Text tb ? InkRect(tb) : b.ScreenRect, clip);
                var overlap = ra.Intersect(rb);
                if (overlap.Width <= Tolerance || overlap.Height <= Tolerance) continue;
                findings.Add(new LayoutFinding(LayoutFindingKind.Overlap, a, PathOf(root, a),
                    F($"{Describe(a)} and {Describe(b)} ({PathOf(root, b)}) overlap by {overlap.Width:0}x{overlap.Height:0} px"), b));
            }
        }
    }

    private static bool Comparable(UiElement e, float parentAlpha) =>
        e.Visible && parentAlpha * e.Alpha > 0.01f
        && (e is Button || e is Text { Content: var c } && !string.IsNullOrWhiteSpace(c));

    private static bool IsInteractive(UiElement e) =>
        e.RaycastTarget && e.BlocksRaycasts && e.InteractableInHierarchy
        && e is IPointerClickHandler or IPointerDownHandler or IBeginDragHandler;

    /// <summary>Where a label's text is drawn, in window pixels (its block placed by the alignment).</summary>
    private static RectF InkRect(Text t)
    {
        var r = t.RectInCanvas;
        var px = t.ScreenRect;
        var size = t.TextSize;
        float hf = t.HorizontalAlign == HorizontalAlign.Left ? 0f : t.HorizontalAlign == HorizontalAlign.Center ? 0.5f : 1f;
        float vf = t.VerticalAlign == VerticalAlign.Top ? 0f : t.VerticalAlign == VerticalAlign.Middle ? 0.5f : 1f;
        float x = r.X + (r.Width - size.X) * hf, y = r.Y + (r.Height - size.Y) * vf;
        float sx = r.Width > 0f ? px.Width / r.Width : 0f, sy = r.Height > 0f ? px.Height / r.Height : 0f;
        return new RectF(px.X + (x - r.X) * sx, px.Y + (y - r.Y) * sy, size.X * sx, size.Y * sy);
    }

    private static RectF Shown(RectF r, RectF clip) => r.Intersect(clip);

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static string PathOf(UiElement root, UiElement e)
    {
        var names = new List<string>();
        for (var x = e; x != null; x = x.Parent)
        {
            names.Add(string.IsNullOrEmpty(x.Name) ? x.GetType().Name : x.Name);
            if (x == root) break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Describe(UiElement e) => e is Text t ? $"text \"{Short(t.Content)}\"" : $"{e.GetType().Name} \"{e.Name}\"";

    private static string Short(string s) => s.Length <= 40 ? s.ReplaceLineEndings(" ") : s[..37].ReplaceLineEndings(" ") + "...";

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
