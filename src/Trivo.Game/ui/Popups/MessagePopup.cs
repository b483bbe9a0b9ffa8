namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>A small dialog with a picture, a message and one or two buttons; the base of the notice popups.</summary>
public abstract class MessagePopup : BasePopup
{
    public override UiElement? MoveOnButton => CloseButton ?? PrimaryButton;

    protected Text _titleLabel = null!;
    protected Text _message = null!;
    protected Image _picture = null!;

    protected abstract string Title { get; }
    protected abstract string MessageText { get; }
    protected abstract TextureData Picture { get; }
    protected virtual bool HasCloseButton => true;

    public Button? CloseButton { get; private set; }
    public Button PrimaryButton { get; private set; } = null!;
    public Button? SecondaryButton { get; private set; }
    public string MessageContent => _message.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(620f, Title, out _titleLabel);
        if (HasCloseButton)
        {
            CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
            // The close button covers the ribbon's right end: a long title fits between, still centred.
            _titleLabel.SizeDelta = new Vector2(-120f, 0f);
        }
        var column = body.Add(new PanelColumn
        {
            Top = 75f, Bottom = 40f, Spacing = 15f,
            Children =
            {
                (_picture = PopupLook.Icon(Picture, 150f)),
                (_message = PopupLook.Line(MessageText, Palette.BodySize, 130f)),
                Spacer.Push(),
            },
        });
        BuildButtons(column);
        return body;
    }

    /// <summary>Adds the buttons at the foot of the panel's column.</summary>
    protected virtual void BuildButtons(UiElement column) => PrimaryButton = column.Add(PopupLook.PrimaryButton(PrimaryText, OnClickPrimary));

    /// <summary>A row of two: the secondary choice on the left, the primary on the right.</summary>
    protected void AddTwoButtons(UiElement column, string secondaryText, Action onSecondary) => column.Add(new ButtonRow
    {
        Children =
        {
            (SecondaryButton = PopupLook.SecondaryButton(secondaryText, onSecondary, 240f)),
            (PrimaryButton = PopupLook.PrimaryButton(PrimaryText, OnClickPrimary, 240f)),
        },
    });

    protected abstract string PrimaryText { get; }
    public abstract void OnClickPrimary();
    public virtual void OnClickClose() => Close();
}
