/*
 * Offers a rate button and a "Later" button that only closes the popup, on the layout inherited
 * from MessagePopup.
 */
namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Sound;

/// <summary>Asks the player to rate the game; rating remembers the answer and opens the store page.</summary>
public sealed class FeedbackPopup : MessagePopup
{
    public const string HAS_RATED_GAME = "hasRatedGame";

    public FeedbackPopup() => Type = PopupType.Feedback;

    protected override string Title => "Enjoying Trivo?";
    protected override string MessageText => "Rate us and tell us what you think!";
    protected override TextureData Picture => PopupIcons.Star;
    protected override string PrimaryText => "Rate us";

    protected override void BuildButtons(UiElement column) => AddTwoButtons(column, "Later", Close);

    public override void Initialize(PopupData? data) => SoundManager.i?.PlayOneShot(SoundName.GenericPop);

    public override void OnClickPrimary()
    {
        // False during the show or after an accepted click, so a double tap cannot open the store
        // page twice.
        if (!AcceptClick()) return;
        // Stored on the click itself, whether or not a rating follows, and flushed before the
        // player is sent out of the game.
        App.Prefs.SetInt(HAS_RATED_GAME, 1);
        App.Prefs.Flush();
        Close();
        ExternalLinks.Open(ExternalLinks.StoreUrl);
    }
}
