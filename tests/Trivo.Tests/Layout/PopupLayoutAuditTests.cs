/*
 * Opens the popups that have a template over a running level, at several portrait window shapes,
 * and gathers layout faults from LayoutAudit plus a local check of the title against the close
 * button. Prepare runs before each popup opens, and the popup is closed before the next one, so
 * they are audited one at a time. Faults are collected as text and asserted once at the end, which
 * makes a single failure list them all.
 */
namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Level.Interface;
using Trivo.Game.Ui.Popups;

public class PopupLayoutAuditTests
{
    public static TheoryData<int, int> PortraitWindows => new()
    {
        { 600, 800 },  // 3:4
        { 482, 855 },  // 9:16
        { 400, 867 },  // 9:19.5
        { 400, 933 },  // 9:21
    };

    [Theory]
    [MemberData(nameof(PortraitWindows))]
    public void Every_popup_fits_the_screen_over_a_level(int width, int height)
    {
        var size = new Vector2(width, height);
        using var f = new LayoutAuditFixture(size);
        f.StartLevel(5);
        var findings = new List<string>();
        findings.AddRange(LayoutAudit.Check(UI.Instance!.Canvas!.Root, size).Select(x => $"level screen: {x}"));
        foreach (var type in Enum.GetValues<PopupType>())
        {
            if (type == PopupType.None || !PopupTemplates.Exists(type)) continue;
            var popup = f.Open(type, Prepare(f, type));
            findings.AddRange(LayoutAudit.Check(popup.Root, size).Select(x => $"{type}: {x}"));
            // Checked apart from the audit because LayoutFindingKind covers overlaps between two
            // labels or two buttons, not a label and a button.
            if (TitleTouchingClose(popup.Root) is { } touching) findings.Add($"{type}: {touching}");
            f.Popups.ForceClose(type);
            f.Step(2);
        }
        Assert.True(findings.Count == 0, $"{width}x{height}:\n" + string.Join("\n", findings));
    }

    /// <summary>The title's letters run into the close button at the ribbon's end (or come within a few units of it).</summary>
    private static string? TitleTouchingClose(UiElement root)
    {
        const float gap = 8f;
        var all = Descendants(root).ToList();
        var close = all.FirstOrDefault(e => e.Name == "Close" && e.VisibleInHierarchy);
        var ribbon = all.FirstOrDefault(e => e.Name == "Ribbon" && e.VisibleInHierarchy);
        // Without a visible close button, or a visible ribbon with a text directly under it, there
        // is nothing to collide.
        if (close == null || ribbon?.Children.OfType<Text>().FirstOrDefault() is not { } title) return null;
        var rect = title.RectInCanvas;
        // Uses the width of the letters, not of the label's rect, and takes them as centred:
        // centre 200 and text 240 wide end at 320. A button starting at 325 is then reported,
        // since 320 is past 325 - 8.
        float right = rect.Center.X + title.TextSize.X / 2f;
        var button = close.RectInCanvas;
        return right > button.X - gap && rect.Y < button.YMax && button.Y < rect.YMax
            ? $"the title \"{title.Content}\" ends at {right:0}, the close button starts at {button.X:0}"
            : null;
    }

    private static IEnumerable<UiElement> Descendants(UiElement e)
    {
        foreach (var c in e.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>Puts the game in the state a popup is opened in and gives it the data it is opened with.</summary>
    private static PopupData? Prepare(LayoutAuditFixture f, PopupType type)
    {
        switch (type)
        {
            case PopupType.LifeReplenish:
                f.Profile.Lives = 0; // with full lives it closes itself at once
                return null;
            case PopupType.LoginAlert:
                return new LoginAlertPopupData { ErrorMessage = "This account already has progress from another device: level 120 and 3400 coins. Load it?" };
            default:
                return null;
        }
    }
}
