namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The finished rally's rank, when its final leaderboard did not come with it; Continue opens the
/// rank's gift box to claim. Opened with <see cref="RankedEventResultsPopupData"/> (the type and the rank won).
/// </summary>
public sealed class RankedEventResultsPopup : BasePopup
{
    private Text _text = null!;
    private Text _rank = null!;
    private RankedEventType _type = RankedEventType.StarRally;

    public RankedEventResultsPopup()
    {
        Type = PopupType.RankedEventResults;
        Animation = AnimationStyle.Drop;
        // The reward waits behind Continue: the back button does not skip it.
        Properties = PopupProperties.None;
    }

    public byte Rank { get; private set; }
    public string ResultText => _text.Content;
    public Button ContinueButton { get; private set; } = null!;
    public LeaderboardFinalRankInfoUI RankInfo { get; private set; } = null!;

    public override UiElement? MoveOnButton => ContinueButton;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(610f, "Star Rally", out _);
        body.Add(new PanelColumn
        {
            Top = 96f, Bottom = 40f, Spacing = 14f,
            Children =
            {
                (_text = PopupLook.Line("", Palette.BodySize + 4f, 70f)),
                (RankInfo = new LeaderboardFinalRankInfoUI()),
                (_rank = PopupLook.Line("", Palette.CaptionSize, 44f, PopupLook.Subtle)),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue, 320f)),
            },
        });
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        var results = data as RankedEventResultsPopupData;
        _type = results?.Type ?? RankedEventType.StarRally;
        Rank = results?.Rank ?? 0;
        _text.Content = RankedEventsHelper.GetResultsTextByRank(_type, Rank);
        RankInfo.Setup(Rank);
        _rank.Content = "Tap Continue to open your reward";
        SoundManager.i?.PlayOneShot(SoundName.GenericPop);
    }

    public void OnClickContinue()
    {
        if (Rank == 0)
        {
            Close();
            return;
        }
        StarRallyClaimOffer.Open(_type, Rank, Type);
    }
}
