namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Ui.Rewards;

/// <summary>Tells the player an action needs a connection; retry waits five seconds for it, and the popup closes once the server acknowledges.</summary>
public sealed class NoInternetPopup : MessagePopup
{
    public const float RetryWaitSeconds = 5f;
    private readonly Action<EventData> _onConnected;

    public NoInternetPopup()
    {
        Type = PopupType.NoInternet;
        _onConnected = _ => OnConnectionAcked();
    }

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<bool> IsConnected = static () => false;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Whether the server connection is up; the network layer sets it once it exists.</summary>
    public static Func<bool> IsConnected { get => Held.IsConnected; set => Held.IsConnected = value; }

    public bool IsWaiting { get; private set; }

    protected override string Title => "No connection";
    protected override string MessageText => "Check your internet connection and try again.";
    protected override TextureData Picture => PopupIcons.Bang.Tinted(Palette.Secondary);
    protected override string PrimaryText => "Retry";

    public override void Initialize(PopupData? data) => ShowRetryState();

    protected override void OnActivated() => EventManager.Instance.Listen(Events.NetworkEvents.ConnectionAcked, _onConnected);
    protected override void OnDeactivated()
    {
        EventManager.Instance.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnected);
        App.Routines.CancelInvoke(this);
    }

    private void ShowRetryState()
    {
        IsWaiting = false;
        _uiBlocked = false;
        PrimaryButton.Label.Content = "Retry";
        PrimaryButton.Interactable = true;
        _message.Content = MessageText;
    }

    private void OnConnectionAcked()
    {
        IsWaiting = false;
        _uiBlocked = false;
        ToastUI.ShowSuccess("Connected!");
        PopupManager.Instance?.Close(Type);
    }

    public override void OnClickPrimary()
    {
        if (IsWaiting) return;
        if (IsConnected())
        {
            PopupManager.Instance?.Close(Type);
            return;
        }
        IsWaiting = true;
        PrimaryButton.Label.Content = "Connecting...";
        PrimaryButton.Interactable = false;
        _message.Content = "Trying to reach the game server...";
        App.Routines.Invoke(this, "Retry", RetryWaitSeconds, ShowRetryState);
    }

    /// <summary>While it waits for the connection, no close request is taken (the back key's neither).</summary>
    public override bool RefusesClose => IsWaiting;

    public override void OnClickClose() => Close();
}
