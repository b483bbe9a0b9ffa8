/*
 * Shows the result of a finished rally from a single number, the rank won. The constructor builds
 * the medal, the text and the gift box once; Setup then fills them, so it has to run before the
 * panel has anything to show. The wording comes from TextFor and the box from the rank helper,
 * both with ten as the last rewarded place.
 */
namespace Trivo.Game.Live.StarRally.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The finished rally's rank as a panel: a word on how it went, the rank, and the gift box of a top-ten place.</summary>
public sealed class LeaderboardFinalRankInfoUI : UiElement
{
    public const float Width = 500f;
    public const float Height = 170f;

    private readonly RankMedal _medal;
    private readonly Text _text;

    public LeaderboardFinalRankInfoUI()
    {
        Name = "FinalRank";
        SizeDelta = new Vector2(Width, Height);
        var well = Add(UiLook.Stretch(new Image { Name = "Well", Color = PopupLook.Well, CornerRadius = 30f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        _medal = well.Add(new RankMedal(110f) { Anchor = Anchors.Left, AnchoredPosition = new Vector2(80f, 0f) });
        _text = well.Add(PopupLook.Label("", Palette.BodySize));
        _text.Anchor = Anchors.Left;
        _text.Pivot = Anchors.Left;
        _text.AnchoredPosition = new Vector2(150f, 0f);
        _text.SizeDelta = new Vector2(220f, 130f);
        _text.WordWrap = true;
        _text.BestFit = true;
        _text.MinFontSize = 20f;
        GiftBox = well.Add(new RallyGiftBox(110f) { Anchor = Anchors.Right, AnchoredPosition = new Vector2(-70f, 0f) });
    }

    public RallyGiftBox GiftBox { get; }
    public string Text => _text.Content;
    public string RankNumber => _medal.Number;

    /// <summary>
    /// Rank 1 has its own line and 2 to 10 share one. Anything else, 0 and negative ranks included,
    /// gets the consoling line.
    /// </summary>
    public static string TextFor(int rank) => rank switch
    {
        1 => "Superb! You won the Star Rally!",
        >= 2 and <= 10 => "Neat! You finished in top 10!",
        _ => "Better luck next time!",
    };

    public void Setup(int rank)
    {
        _text.Content = TextFor(rank);
        _medal.Show(rank);
        GiftBox.Visible = rank is >= 1 and <= 10;
        // The visibility test has already limited the rank to 1 to 10, so the cast to byte loses
        // nothing.
        if (GiftBox.Visible) GiftBox.Show(RankedEventsHelper.GetGiftBoxTypeByRank(RankedEventType.StarRally, (byte)rank));
    }
}
