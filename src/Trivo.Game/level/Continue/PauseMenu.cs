namespace Trivo.Game.Level.Continue;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The level's pause: continue, settings, or quit through the quit-level popup. The level stays paused while it is open.</summary>
public sealed class PauseMenu : BasePopup
{
    private QuitLevelPopupData? _data;

    public PauseMenu()
    {
        Type = PopupType.PauseMenu;
        Animation = AnimationStyle.Drop;
    }

    public Button ContinueButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(600f, "Paused", out _);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickContinue));
        body.Add(PopupLook.Line("Take a breath, the clock is stopped.", Palette.CaptionSize + 2f, 80f, 60f, PopupLook.Subtle));
        ContinueButton = body.Add(PopupLook.PrimaryButton("Continue", OnClickContinue));
        ContinueButton.AnchoredPosition = new Vector2(0f, -300f);
        SettingsButton = body.Add(PopupLook.SecondaryButton("Settings", OnClickSettings));
        SettingsButton.AnchoredPosition = new Vector2(0f, -170f);
        QuitButton = body.Add(new Button
        {
            Name = "Quit",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -40f),
            SizeDelta = new Vector2(380f, PopupLook.ButtonHeight),
            Color = Palette.Close,
            EdgeColor = Color.Hex("#C23B38"),
            EdgeHeight = 10f,
            CornerRadius = 32f,
            OnClick = OnClickQuit,
        });
        QuitButton.Label.Content = "Quit level";
        QuitButton.Label.FontSize = 44f;
        QuitButton.Label.OnColour(3f);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _data = data as QuitLevelPopupData;
        Properties |= PopupProperties.PauseGame;
    }

    public void OnClickContinue()
    {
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
