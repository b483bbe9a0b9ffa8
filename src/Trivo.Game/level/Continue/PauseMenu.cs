/*
 * Builds the pause panel and routes its buttons: continue and the close button shut the popup,
 * settings and quit open another one. Initialize keeps the data about what would be lost, which
 * this menu only hands on to the quit-level popup, and asks for the game to be paused.
 */
namespace Trivo.Game.Level.Continue;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The level's pause: continue, settings, or quit through the quit-level popup. The level stays paused while it is open.</summary>
public sealed class PauseMenu : BasePopup
{
    /// <summary>Back to the level.</summary>
    public override UiElement? MoveOnButton => ContinueButton;

    /// <summary>
    /// Null when the popup was opened without data or with another type; the quit-level popup then
    /// counts nothing as collected.
    /// </summary>
    private QuitLevelPopupData? _data;

    public PauseMenu()
    {
        Type = PopupType.PauseMenu;
        Animation = AnimationStyle.Drop;
    }

    /// <summary>
    /// The buttons are null until BuildBody assigns them.
    /// </summary>
    public Button ContinueButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(600f, "Paused", out _);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickContinue));
        body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 40f,
            Children =
            {
                PopupLook.Line("Take a breath, the clock is stopped.", Palette.CaptionSize + 2f, 60f, PopupLook.Subtle),
                Spacer.Push(),
                new ButtonStack
                {
                    Children =
                    {
                        (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue)),
                        (SettingsButton = PopupLook.SecondaryButton("Settings", OnClickSettings)),
                        (QuitButton = PopupLook.DangerButton("Quit level", OnClickQuit, 380f).Named("Quit")),
                    },
                },
            },
        });
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _data = data as QuitLevelPopupData;
        // Added with OR so that properties already set stay in place.
        Properties |= PopupProperties.PauseGame;
    }

    public void OnClickContinue()
    {
        // Drops clicks while the popup is blocked or moving, as the other two handlers do, so a
        // quick double click cannot act twice during the animation.
        if (_uiBlocked || Animating) return;
        PopupManager.Instance?.Close(PopupType.PauseMenu);
    }

    public void OnClickSettings()
    {
        if (_uiBlocked || Animating) return;
        PopupManager.Instance?.Open(PopupType.Settings);
    }

    public void OnClickQuit()
    {
        if (_uiBlocked || Animating) return;
        PopupManager.Instance?.Open(PopupType.QuitLevel, _data);
    }
}
