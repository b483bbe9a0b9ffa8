/*
 * Checks the level-complete popup by what it plays and what it shows. The sound test wins a small
 * level through LevelScene and reads what a RecordingAudioDevice heard, while the star test skips
 * play and opens the popup through PopupFlowFixture with a chosen star count. Find then picks the
 * star pictures out of the element tree by name, and Saturation averages their pixels, so the
 * colours are judged from the pictures and not from a flag.
 */
namespace Trivo.Tests.Level;

using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Result;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Popups;
using Trivo.Tests.Sound;

/// <summary>The level-complete popup as the player meets it: its sound and its stars.</summary>
[Collection("Engine")]
public class LevelCompleteTests
{
    [Fact]
    public void The_level_complete_popup_sounds_as_it_opens_after_the_win_animation()
    {
        var device = new RecordingAudioDevice();
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(1, 3)], [(2, 3)])), audio: device);
        SoundManager.Make();
        s.UntilStarted();
        // Kind 1 is the only goal and needs three items, so these three taps win; kind 2 is
        // filler.
        for (int i = 0; i < 3; i++) s.Tap(s.Idle(1));
        s.StepUntil(() => PopupManager.Instance!.IsOpen(PopupType.LevelComplete), 5f, "the level-complete popup");
        s.Step();
        Assert.Contains(SoundName.LevelCompletePopup, device.Heard());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Earned_stars_are_gold_and_the_places_of_the_others_grey(int earned)
    {
        using var f = new PopupFlowFixture();
        f.StartLevel(12);
        var popup = (LevelCompletePopup)f.Popups.Open(PopupType.LevelComplete, new LevelCompletePopupData { Star = earned, TimeLeft = 20, Level = 12 })!;
        f.StepSeconds(3f);

        var stars = Find(popup.Root, "Stars");
        for (int i = 0; i < 3; i++)
        {
            // The topmost visible picture in the star's place is what the player sees there.
            var shown = stars.Children.OfType<Image>().Last(img => img.Name == "Star" + i && img.Visible);
            double saturation = Saturation(shown);
            // The two limits leave a gap: a half-coloured star at 0.3 fails whether it was earned
            // or not.
            if (i < earned) Assert.True(saturation > 0.5, $"star {i} earned but {saturation:F2} saturated");
            else Assert.True(saturation < 0.15, $"star {i} not earned but {saturation:F2} saturated");
        }
    }

    private static UiElement Find(UiElement root, string name) => TryFind(root, name) ?? throw new InvalidOperationException("no " + name);

    private static UiElement? TryFind(UiElement root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (TryFind(child, name) is { } found) return found;
        return null;
    }

    /// <summary>How coloured the picture looks on average, tint included: 0 for greys, near 1 for pure hues.</summary>
    private static double Saturation(Image image)
    {
        var tex = image.Texture!;
        double r = 0, g = 0, b = 0, w = 0;
        for (int i = 0; i < tex.Pixels.Length; i += 4)
        {
            // Weighting by alpha keeps the colour stored in transparent pixels out of the average.
            double a = tex.Pixels[i + 3] / 255.0;
            r += tex.Pixels[i] * a;
            g += tex.Pixels[i + 1] * a;
            b += tex.Pixels[i + 2] * a;
            w += a;
        }
        r = r / w * image.Color.R;
        g = g / w * image.Color.G;
        b = b / w * image.Color.B;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        // An average of (200, 150, 50) under a white tint gives (200 - 50) / 200 = 0.75; pure
        // black returns 0 instead of dividing by zero.
        return max <= 0 ? 0 : (max - min) / max;
    }
}
