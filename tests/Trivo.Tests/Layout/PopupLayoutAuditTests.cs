namespace Trivo.Tests.Layout;

using System.Numerics;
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
            f.Popups.ForceClose(type);
            f.Step(2);
        }
        Assert.True(findings.Count == 0, $"{width}x{height}:\n" + string.Join("\n", findings));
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
