/*
 * Draws one booster card and offers its looks as methods. The constructor builds the whole tree
 * once, with every badge, mark and bubble in place, and later changes only switch visibility,
 * colour, text or scale. SetLocked, SetSelected and PlayUnlock handle the lock, the frame and the
 * unlock moment. Count, buy mark, equipped check and unlimited countdown are exposed as properties
 * and are not updated here, so the card's owner must set them from the player's stock.
 */
namespace Trivo.Game.Level.BoosterSelection;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// One pre-level booster card: the booster's picture with its count, a buy mark when none are left,
/// a check and a green frame when equipped, a lock before it unlocks, and the countdown of an
/// unlimited period with its explanation bubble.
/// </summary>
public sealed class BoosterSelectionButtonUI : UiElement
{
    public const float CardWidth = 200f, CardHeight = 210f;
    private static readonly Color Locked = Color.Hex("#C9CFDD");

    public BoosterSelectionButtonUI(BoosterType type, string name)
    {
        Booster = type;
        Name = name;
        SizeDelta = new Vector2(CardWidth, CardHeight);
        PreferredWidth = CardWidth;
        PreferredHeight = CardHeight;
        // Sits behind the card and is 16 units larger each way, so only an 8-unit rim shows as the
        // frame. It has to be added before Button, or it would cover the card.
        Outline = Add(new Image
        {
            Name = "Outline",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(CardWidth + 16f, CardHeight + 16f),
            CornerRadius = 38f,
            Color = Palette.Primary,
            RaycastTarget = false,
            Visible = false,
        });
        Button = Add(new Button
        {
            Name = "Card",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(CardWidth, CardHeight),
            Color = PopupLook.Well,
            EdgeColor = Color.Hex("#C9D4EA"),
            EdgeHeight = 10f,
            CornerRadius = 32f,
            PressedDarken = 0.06f,
        });
        // The card speaks through its picture and badges, so the button's own label is emptied.
        Button.Label.Content = "";
        // Negative y is up: the picture and the lock are raised by 10 to look centred on the face
        // above the card's 10-unit edge. Both share one spot, so the lock lies over the picture.
        Icon = Button.Add(PopupLook.Icon(BoosterIcons.InPopup(type), 130f, new Vector2(0f, -10f), Anchors.Center));
        LockIcon = Button.Add(PopupLook.Icon(PopupIcons.Lock, 80f, new Vector2(0f, -10f), Anchors.Center));
        CountIcon = Button.Add(PopupLook.Badge("", new Vector2(70f, 48f), out var count));
        // The same offset as the buy mark below. Count and buy mark are alternatives for one
        // corner, and the owner has to hide one of them.
        CountIcon.AnchoredPosition = new Vector2(-22f, -26f);
        CountText = count;
        BuyButton = Button.Add(new Image
        {
            Name = "Buy",
            Anchor = Anchors.BottomRight,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-22f, -26f),
            SizeDelta = new Vector2(56f, 56f),
            CornerRadius = 28f,
            Color = Palette.Primary,
            EdgeColor = Palette.PrimaryEdge,
            EdgeHeight = 5f,
            RaycastTarget = false,
        });
        BuyButton.Add(PopupLook.Label("+", 48f).OnColour(3f)).AnchoredPosition = new Vector2(0f, -4f);
        EquippedButton = Button.Add(new Image
        {
            Name = "Equipped",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-16f, 16f),
            SizeDelta = new Vector2(60f, 60f),
            CornerRadius = 30f,
            Color = Palette.Primary,
            EdgeColor = Palette.PrimaryEdge,
            EdgeHeight = 5f,
            RaycastTarget = false,
        });
        EquippedButton.Add(PopupLook.Icon(PopupIcons.Check, 38f, new Vector2(0f, -2f), Anchors.Center));
        // Centred 22 above the card's bottom with a height of 44, so its lower side lines up with
        // the bottom of the card.
        UnlimitedCountIcon = Button.Add(new Image
        {
            Name = "Unlimited",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -22f),
            SizeDelta = new Vector2(150f, 44f),
            CornerRadius = 22f,
            Color = Palette.Secondary,
            RaycastTarget = false,
        });
        UnlimitedCountText = UnlimitedCountIcon.Add(PopupLook.Label("", Palette.CaptionSize * 0.9f).OnColour(2f));
        // Both bubbles are added after the button, so they lie on top of the card, and they take
        // no taps. They start hidden; Dialog is shown by PlayUnlock, while InfiniteDialog is left
        // to the owner.
        InfiniteDialog = Add(Bubble("InfiniteDialog", Palette.Ink, PopupLook.Label("Unlimited: already on!", 24f, Color.White)));
        Dialog = Add(Bubble("Dialog", Palette.Ribbon, PopupLook.Label("New! Tap to equip", 24f).OnColour(2f)));
    }

    /// <summary>A speech bubble above the card, hidden until needed.</summary>
    private static Image Bubble(string name, Color color, Text text)
    {
        var bubble = new Image
        {
            Name = name,
            Anchor = Anchors.Top,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -8f),
            SizeDelta = new Vector2(250f, 84f),
            CornerRadius = 22f,
            Color = color,
            RaycastTarget = false,
            Visible = false,
        };
        bubble.Add(text).SizeDelta = new Vector2(-20f, 0f);
        return bubble;
    }

    public BoosterType Booster { get; }
    public Button Button { get; }
    public Image BuyButton { get; }
    public Image CountIcon { get; }
    public Image EquippedButton { get; }
    public Image Dialog { get; }
    public Image Icon { get; }
    public Image LockIcon { get; }
    public Image Outline { get; }
    public Image UnlimitedCountIcon { get; }
    public Text UnlimitedCountText { get; }
    public Text CountText { get; }
    public Image InfiniteDialog { get; }
    /// <summary>
    /// Changed only through SetLocked, so the flag and the visible lock cannot drift apart.
    /// </summary>
    public bool IsLocked { get; private set; }
    public bool IsSelectedLook { get; private set; }

    /// <summary>The lock look: grey card, lock over the picture, not clickable.</summary>
    public void SetLocked(bool locked)
    {
        // Every property is set for both values, so repeated calls do no harm and unlocking fully
        // restores the card. Button.Interactable is not touched: code that handles taps can read
        // IsLocked.
        IsLocked = locked;
        LockIcon.Visible = locked;
        // The picture fades to a quarter of its opacity instead of vanishing, so the player still
        // sees which booster is locked.
        Icon.Color = locked ? Color.White.WithAlpha(0.25f) : Color.White;
        Button.Color = locked ? Locked : PopupLook.Well;
    }

    /// <summary>The equipped look: a green frame and the card raised a little.</summary>
    public void SetSelected(bool selected)
    {
        // Records the look alone. Whether the booster is taken into the level is answered by
        // BoosterSelectionUI.IsSelected.
        IsSelectedLook = selected;
        Outline.Visible = selected;
        this.ScaleTo(selected ? 1.05f : 1f, 0.12f).SetEase(Ease.OutBack);
    }

    /// <summary>The unlock moment: the lock pops off and the card bounces.</summary>
    public void PlayUnlock()
    {
        SetLocked(false);
        // Nothing in this class hides the bubble again, so the owner must do it, for example once
        // the card is tapped.
        Dialog.Visible = true;
        // The small scale must be set before the tween starts: from the normal scale of 1 a tween
        // to 1 would show no bounce.
        LocalScale = new Vector2(0.6f);
        this.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack);
    }
}
