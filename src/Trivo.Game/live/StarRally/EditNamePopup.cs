namespace Trivo.Game.Live.StarRally;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The player's name as the rally leaderboard shows it, changed once: letters and digits, 3 to 12 of
/// them. However it closes, the name counts as edited, so the leaderboard does not ask again, and the
/// profile goes up with the next upload.
/// </summary>
public sealed class EditNamePopup : BasePopup
{
    public static readonly Color ValidColor = Color.Hex("#24305E");
    public static readonly Color InvalidColor = Color.Hex("#D93A3A");
    /// <summary>Continue while the name is not valid: grey, so it plainly cannot be pressed.</summary>
    public static readonly Color DisabledFace = Color.Hex("#BCC0C8");
    public static readonly Color DisabledEdge = Color.Hex("#9499A3");

    private Text _title = null!;
    private bool _closing;
    private string _accepted = "";

    public EditNamePopup()
    {
        Type = PopupType.EditName;
        Properties = PopupProperties.BackButtonClosesPopup;
    }

    public TextInput NameInput { get; private set; } = null!;
    public Button ContinueButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public bool IsNameValid { get; private set; }

    public override UiElement? MoveOnButton => ContinueButton;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(560f, "Your Name", out _title);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        _title.SizeDelta = new Vector2(-120f, 0f);
        body.Add(new PanelColumn
        {
            Top = 95f, Bottom = 40f, Spacing = 18f,
            Children =
            {
                PopupLook.Line("This is how other players see you on the Star Rally leaderboard.", Palette.CaptionSize, 80f, PopupLook.Subtle),
                (NameInput = new TextInput
                {
                    Name = "Name",
                    Placeholder = "Name",
                    // One past the longest name can be typed; it shows the name as too long.
                    MaxLength = PlayerNameRules.MaxLength + 1,
                    SizeDelta = new Vector2(480f, 90f),
                }),
                PopupLook.Line("3 to 12 letters or digits", Palette.CaptionSize, 50f, PopupLook.Subtle),
                Spacer.Push(),
                new ButtonRow { Children = { (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue, 300f)) } },
            },
        });
        NameInput.OnValueChanged = OnTyped;
        NameInput.OnSubmit = _ => OnClickContinue();
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _closing = false;
        string name = ActivePlayer.Profile?.PlayerName ?? "";
        _accepted = name;
        NameInput.Value = name;
        MarkValid(true);
    }

    /// <summary>A change of the text: each new character is checked as it comes; the text shows valid by its length.</summary>
    private void OnTyped(string text)
    {
        if (text.Length > _accepted.Length && text.StartsWith(_accepted, StringComparison.Ordinal))
        {
            string kept = _accepted;
            foreach (char c in text[_accepted.Length..])
            {
                var typed = PlayerNameRules.Type(kept, c);
                if (typed == PlayerNameRules.Typed.Accepted) kept += c;
                else if (typed == PlayerNameRules.Typed.RefusedWithToast) ToastUI.ShowError(PlayerNameRules.RefusedCharacterToast);
            }
            if (kept != text)
            {
                _accepted = kept;
                NameInput.Value = kept; // raises this again with the kept text
                return;
            }
        }
        _accepted = text;
        MarkValid(PlayerNameRules.LooksValid(text));
    }

    private void MarkValid(bool valid)
    {
        IsNameValid = valid;
        NameInput.TextColor = valid ? ValidColor : InvalidColor;
        if (NameInput.Value.Length > 0) NameInput.Label.Color = NameInput.TextColor;
        ContinueButton.Interactable = valid;
        // The button's own press tint only darkens its green; a disabled one takes the grey face.
        ContinueButton.Color = valid ? Palette.Primary : DisabledFace;
        ContinueButton.EdgeColor = valid ? Palette.PrimaryEdge : DisabledEdge;
    }

    public void OnClickContinue()
    {
        string name = NameInput.Value;
        if (!PlayerNameRules.IsValid(name))
        {
            MarkValid(false);
            return;
        }
        SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
        if (ActivePlayer.Profile is { } p) p.PlayerName = name;
        Close();
    }

    public override bool Hide()
    {
        if (Animating) return false;
        MarkEdited();
        return base.Hide();
    }

    public override void ForceClose()
    {
        MarkEdited();
        base.ForceClose();
    }

    /// <summary>Any way of closing: the name counts as edited, is saved here, and the menu is told to upload it.</summary>
    private void MarkEdited()
    {
        if (_closing) return;
        _closing = true;
        if (ActivePlayer.Profile is { } p)
        {
            p.NameEdited = true;
            p.Save(false);
        }
        EventManager.Instance.Dispatch(Events.UIEvents.PlayerNameUpdated);
    }
}
