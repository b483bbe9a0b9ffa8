/*
 * Shows collected items as a centred row of icon tiles, each with a count badge. Fill rebuilds the
 * row from two counts and AddEntry makes one tile. The continue popup keeps two such rows, one on
 * the offer and one on the loss screen, and fills both with the same numbers.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Ui.Popups;

/// <summary>A row of what the level collected so far (weekly collectables, daily-challenge items), one entry per non-zero count.</summary>
public sealed class CollectablesRow : HorizontalLayoutGroup
{
    public CollectablesRow()
    {
        Name = "Collectables";
        SizeDelta = new Vector2(440f, 110f);
        Spacing = 24f;
        ChildHorizontalAlign = HorizontalAlign.Center;
        ChildVerticalAlign = VerticalAlign.Middle;
    }

    public int EntryCount => Children.Count;

    /// <summary>
    /// Replaces the whole row, so it can be called again for each opening. Counts of 3 and 0 give
    /// one tile, and two zeros leave the row empty.
    /// </summary>
    public void Fill(int weekly, int daily)
    {
        ClearChildren();
        // The week's collectable and the day's challenge item, as they looked in the level.
        if (weekly > 0) AddEntry(WeeklyAssetLoader.WeeklyCollectableIcon ?? PopupIcons.Star, weekly);
        // A missing manager, challenge or preview picture falls back to the coin icon, so a
        // positive count still gets its tile.
        if (daily > 0) AddEntry(DailyChallengeArt.Preview(DailyChallengeManager.Instance?.CurrentChallenge) ?? PopupIcons.Coin, daily);
    }

    /// <summary>
    /// The preferred size repeats SizeDelta so that the layout group and the tile agree on 110 by
    /// 110.
    /// </summary>
    private void AddEntry(TextureData icon, int count)
    {
        var entry = Add(new Image
        {
            Name = "Entry",
            SizeDelta = new Vector2(110f, 110f),
            PreferredWidth = 110f,
            PreferredHeight = 110f,
            Color = PopupLook.Well,
            CornerRadius = 24f,
            RaycastTarget = false,
        });
        entry.Add(PopupLook.Icon(icon, 76f, Vector2.Zero, Anchors.Center));
        var badge = entry.Add(PopupLook.Badge(count.ToString(CultureInfo.InvariantCulture), new Vector2(58f, 38f), out _));
        badge.AnchoredPosition = new Vector2(-12f, -12f);
    }
}
