/*
 * Opens each continue offer over a running level and checks that the text counting the ads left
 * can be read on the panel. The label is found by walking the ad button's element tree, and its
 * colour is measured against the panel colour with the contrast formula at the end.
 */
namespace Trivo.Tests.LevelInterface;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Engine.UI;
using Trivo.Game.Level.Continue;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Ads;
using Trivo.Tests.Popups;

/// <summary>What the continue offers show the player, read as colours on the panel.</summary>
public class ContinueOfferLookTests
{
    [Theory]
    [InlineData(PopupType.TimeOver)]
    [InlineData(PopupType.ClearCart)]
    public void The_ads_left_beside_the_ad_button_read_against_the_white_panel(PopupType type)
    {
        // The fake clock holds the start time used by the ad tests, so the result doesn't depend
        // on the day of the run.
        using var f = new PopupFlowFixture(clock: new FakeClock(AdWorld.StartTime));
        AdManager.Make().Init(new HouseAdSettings());
        f.StartLevel(12);
        var offer = (ContinueOfferPopup)f.Popups.Open(type, type == PopupType.TimeOver ? new TimeOverPopupData() : new ClearCartPopupData())!;
        f.StepSeconds(0.5f);
        Assert.True(offer.AdButton.Visible);

        var label = Assert.Single(Texts(offer.AdButton), t => t.Content.EndsWith(" left", StringComparison.Ordinal));
        Assert.True(Contrast(label.Color, Palette.Panel) >= 4.5, $"{label.Color} on the panel");
    }

    private static IEnumerable<Text> Texts(UiElement root)
    {
        // Yields the root itself if it is a text, then goes down through the children depth first.
        if (root is Text text) yield return text;
        foreach (var child in root.Children)
            foreach (var t in Texts(child)) yield return t;
    }

    /// <summary>The contrast ratio of two colours as the web's accessibility guidance counts it (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments doesn't matter: black and
        // white give 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
