namespace Trivo.Game.Live.Weekly;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// Introduces the week's event on the first visit of a new week (the collectable, what it wins), or
/// tells a player below level 11 that it is still locked.
/// </summary>
public sealed class WeeklyOnBoardingPopup : BasePopup
{
    private const float PanelHeight = 760f;
    private Image _well = null!;
    private UiElement _onBoardingPanel = null!;
    private UiElement _lockedPanel = null!;
    private Image _collectable = null!;
    private Text _info = null!;

    public WeeklyOnBoardingPopup()
    {
        Type = PopupType.WeeklyOnBoarding;
        Animation = AnimationStyle.Drop;
    }

    public bool ShowsOnBoarding => _onBoardingPanel.Visible;
    public string InfoText => _info.Content;
    public Button ContinueButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Weekly Event", out _);
        body.Add(PopupLook.CloseButton(OnClickClose));
        _well = body.Add(PopupLook.WellBox(new Vector2(500f, 470f), new Vector2(0f, 84f)));
        _well.CornerRadius = 30f;

        _onBoardingPanel = _well.Add(UiLook.Stretch(new UiElement { Name = "OnBoarding" }, 0f, 0f, 0f, 0f));
        _collectable = _onBoardingPanel.Add(PopupLook.Icon(PopupIcons.Star, 220f, new Vector2(0f, 30f), Anchors.Top, Anchors.Top));
        _info = _onBoardingPanel.Add(PopupLook.Line("", Palette.BodySize + 2f, 280f, 150f, Color.White).OnColour(3f));
        _info.RichText = true;
        _info.WordWrap = true;
        _info.SizeDelta = new Vector2(-40f, 150f);

        _lockedPanel = _well.Add(UiLook.Stretch(new UiElement { Name = "Locked" }, 0f, 0f, 0f, 0f));
        _lockedPanel.Add(PopupLook.Icon(PopupIcons.Lock, 170f, new Vector2(0f, 50f), Anchors.Top, Anchors.Top));
        var locked = _lockedPanel.Add(PopupLook.Line("Weekly items show up in your levels from level "
            + (WeeklyProfileRules.UnlockLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".\nKeep playing to unlock them!", Palette.BodySize, 270f, 160f, Palette.Ink));
        locked.WordWrap = true;
        locked.SizeDelta = new Vector2(-40f, 160f);

        ContinueButton = body.Add(PopupLook.PrimaryButton("Continue", Close));
        ContinueButton.AnchoredPosition = new Vector2(0f, -36f);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        bool onBoarding = data is WeeklyOnBoardingPopupData { OnBoarding: true };
        _onBoardingPanel.Visible = onBoarding;
        _lockedPanel.Visible = !onBoarding;
        var (top, bottom) = WeeklyAssetLoader.WeeklyBG;
        _well.Color = top;
        _well.Color2 = bottom;
        _collectable.Texture = WeeklyAssetLoader.WeeklyCollectableIcon ?? PopupIcons.Star;
        if (onBoarding) _info.Content = "Collect <b><color=#FFD600> " + WeeklyAssetLoader.GetName() + "</color></b> to\nwin incredible rewards!";
    }

    public void OnClickClose() => Close();
}
