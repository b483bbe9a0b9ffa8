namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>A small dialog with a picture, a message and one or two buttons; the base of the notice popups.</summary>
public abstract class MessagePopup : BasePopup
{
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
        if (HasCloseButton) CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        _picture = body.Add(PopupLook.Icon(Picture, 150f, new Vector2(0f, 150f)));
        _message = body.Add(PopupLook.Line(MessageText, Palette.BodySize, 240f, 130f));
        BuildButtons(body);
        return body;
    }

    protected virtual void BuildButtons(UiElement body)
    {
        PrimaryButton = body.Add(PopupLook.PrimaryButton(PrimaryText, OnClickPrimary));
        PrimaryButton.AnchoredPosition = new Vector2(0f, -40f);
    }

    protected void AddTwoButtons(UiElement body, string secondaryText, Action onSecondary)
    {
        PrimaryButton = body.Add(PopupLook.PrimaryButton(PrimaryText, OnClickPrimary, 240f));
        PrimaryButton.AnchoredPosition = new Vector2(130f, -40f);
        SecondaryButton = body.Add(PopupLook.SecondaryButton(secondaryText, onSecondary, 240f));
        SecondaryButton.AnchoredPosition = new Vector2(-130f, -40f);
    }

    protected abstract string PrimaryText { get; }
    public abstract void OnClickPrimary();
    public virtual void OnClickClose() => Close();
}
