/*
 * Builds one popup body that holds both the introduction and the locked notice, and chooses
 * between them when it is given data. BuildBody lays the two panels in the same coloured well and
 * keeps references to the parts that change. Initialize then shows one panel, hides the other and
 * fills in the theme's colours, picture and name, so it needs the body to exist first. WeeklyMenu
 * opens the popup with OnBoarding true when a theme has arrived, and WeeklyProgressionUI with
 * false when the locked bar is clicked.
 */
namespace Trivo.Game.Live.Weekly;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// Introduces the week's event on the first visit of a new week (the collectable, what it wins), or
/// tells a player below level 11 that it is still locked.
/// </summary>
public sealed class WeeklyOnBoardingPopup : BasePopup
{
    public override UiElement? MoveOnButton => ContinueButton;

    private const float PanelHeight = 760f;
    /// <summary>
    /// These parts are null until BuildBody assigns them, so ShowsOnBoarding and InfoText can be
    /// read only after that.
    /// </summary>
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
        Text locked;
        body.Add(new PanelColumn
        {
            Top = 84f, Bottom = 36f,
            Children =
            {
                (_well = PopupLook.WellBox(new Vector2(500f, 470f))),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Continue", Close)),
            },
        });
        _well.CornerRadius = 30f;

        _onBoardingPanel = _well.Add(new PanelColumn
        {
            Name = "OnBoarding", Top = 30f, Spacing = 30f,
            Children =
            {
                (_collectable = PopupLook.Icon(PopupIcons.Star, 220f)),
                (_info = PopupLook.Line("", Palette.BodySize + 2f, 150f, Color.White).OnColour(3f)),
            },
        });
        _info.RichText = true;
        _info.WordWrap = true;
        _info.SizeDelta = new Vector2(-40f, 150f);

        // The level in the text follows the rule in WeeklyProfileRules: the event runs when
        // CurrentLevel is above UnlockLevel, so 10 there reads as 11 here.
        _lockedPanel = _well.Add(new PanelColumn
        {
            Name = "Locked", Top = 50f, Spacing = 50f,
            Children =
            {
                PopupLook.Icon(PopupIcons.Lock, 170f),
                (locked = PopupLook.Line("Weekly items show up in your levels from level "
                    + (WeeklyProfileRules.UnlockLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".\nKeep playing to unlock them!", Palette.BodySize, 160f, Palette.Ink)),
            },
        });
        locked.WordWrap = true;
        locked.SizeDelta = new Vector2(-40f, 160f);

        return body;
    }

    public override void Initialize(PopupData? data)
    {
        // Null data, another kind of popup data, or OnBoarding false all lead to the locked panel.
        bool onBoarding = data is WeeklyOnBoardingPopupData { OnBoarding: true };
        _onBoardingPanel.Visible = onBoarding;
        _lockedPanel.Visible = !onBoarding;
        var (top, bottom) = WeeklyAssetLoader.WeeklyBG;
        _well.Color = top;
        _well.Color2 = bottom;
        // Getters are passed rather than values, because a worker may still be drawing the icon,
        // which is null until then.
        LatePicture.Show(_collectable, PopupIcons.Star, static () => WeeklyAssetLoader.WeeklyCollectableIcon, static () => WeeklyAssetLoader.WeeklyCollectableIconDrawing);
        if (onBoarding) _info.Content = "Collect <b><color=#FFD600> " + WeeklyAssetLoader.GetName() + "</color></b> to\nwin incredible rewards!";
    }

    public void OnClickClose() => Close();
}
