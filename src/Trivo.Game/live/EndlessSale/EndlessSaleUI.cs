/*
 * Moves the sale from theme to theme on the main menu. SetupUI refreshes the sale's state and
 * branches on it, and from then on a per-frame callback and the popup-closed event carry things
 * forward. OpenPopup and WaitForThemeEnd only set timers, which OnFrame counts down and acts on.
 * Release has to be called when the menu goes, to undo what Attach registered.
 */
namespace Trivo.Game.Live.EndlessSale;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The endless sale's main-menu icon: the theme's badge with the time left. It opens the sale once
/// per run by itself, shows the end screen of a theme that ran out, and starts the next theme; while
/// every pack of a theme is taken it hides until that theme's time is up.
/// </summary>
public sealed class EndlessSaleUI : UiElement
{
    /// <summary>The narrow column right of the level card, as wide as the daily challenge's on the left.</summary>
    public const float Width = 100f, Height = 150f;
    private readonly Button _icon;
    private readonly Text _art, _countdown;
    private readonly FrameCallback _frame;
    private Action<EventData>? _onPopupClosed;
    /// <summary>
    /// _uhOhShown records that the end screen of an expired theme has been seen; it is set when the
    /// popup closes and cleared by StartNewTheme.
    /// </summary>
    private bool _uhOhShown, _clickAllowed, _popupOpen;
    /// <summary>
    /// Seconds until the popup opens and until the theme's end is handled; a negative value means
    /// the timer is off.
    /// </summary>
    private float _openIn = -1f, _finishIn = -1f;

    public EndlessSaleUI()
    {
        Name = "EndlessSaleUI";
        SizeDelta = new Vector2(Width, Height);
        _frame = OnFrame;
        _icon = Add(PopupLook.PrimaryButton("", OnClickIcon, Width));
        _icon.Anchor = Anchors.Top; _icon.Pivot = Anchors.Top;
        _icon.SizeDelta = new Vector2(Width, 104f);
        _art = _icon.Add(PopupLook.Label("", Palette.CaptionSize - 4f, Palette.Panel));
        _art.SizeDelta = new Vector2(Width - 12f, 30f);
        _art.BestFit = true;
        _art.AnchoredPosition = new Vector2(0f, -16f);
        var sale = _icon.Add(PopupLook.Label("SALE", Palette.CaptionSize, Palette.Panel));
        sale.SizeDelta = new Vector2(Width - 12f, 34f);
        sale.AnchoredPosition = new Vector2(0f, 14f);
        _countdown = Add(UiLook.Label("", Palette.CaptionSize - 6f).OnColour(2f));
        _countdown.Anchor = Anchors.Bottom; _countdown.Pivot = Anchors.Bottom; _countdown.SizeDelta = new Vector2(Width + 20f, 36f);
        _countdown.BestFit = true;
    }

    private static EndlessSaleData Data => GameState.Instance.EndlessSale;
    public bool IconShown => Visible && _icon.Visible;
    public bool PopupOpen => _popupOpen;
    public string CountdownText => _countdown.Content;

    private bool _listening;

    private void Attach()
    {
        // SetupUI may run more than once, so a second registration is skipped.
        if (_listening) return;
        _listening = true;
        EventManager.Instance.Listen(Events.UIEvents.PopupClosed, _onPopupClosed ??= OnPopupClosed);
        UpdateManager.Make().RegisterUpdate(_frame);
    }

    /// <summary>The main menu is going: stop listening and ticking.</summary>
    public void Release()
    {
        if (!_listening) return;
        _listening = false;
        if (_onPopupClosed != null) EventManager.Instance.RemoveListener(Events.UIEvents.PopupClosed, _onPopupClosed);
        UpdateManager.Instance?.UnregisterUpdate(_frame);
    }

    /// <summary>The main menu's entry: what the icon shows follows from the sale's state.</summary>
    public void SetupUI()
    {
        Attach();
        _clickAllowed = false;
        Visible = true;
        _icon.Visible = true;
        var d = Data;
        d.UpdateCurrentState();
        switch (d.CurrState)
        {
            case SaleState.Finished: OnEventFinished(); break;
            case SaleState.AllPacksBought: WaitForThemeEnd(); break;
            case SaleState.NotStarted: StartNewTheme(); break;
            default:
                SetupIcon();
                if (!d.PopupShownInSession) OpenPopup(1f);
                _clickAllowed = true;
                break;
        }
    }

    private void WaitForThemeEnd()
    {
        _icon.Visible = false;
        _countdown.Content = "";
        // OnFrame ignores a negative timer, so a theme with no time left still gets 0.01 seconds
        // and is handled on a following frame.
        _finishIn = Math.Max(0.01f, Data.TimeLeftInEvent);
    }

    public void OnEventFinished()
    {
        if (_popupOpen) return;
        var d = Data;
        d.UpdateCurrentState();
        // An expired theme with packs left is shown once more for its end screen. The new theme
        // waits until that popup closes, when OnPopupClosed sets _uhOhShown and calls back here;
        // if all packs were taken, the new theme starts directly.
        if (!_uhOhShown && !d.AllPacksBought && d.CurrState == SaleState.Finished)
        {
            SetupIcon();
            OpenPopup(1f);
            return;
        }
        _icon.Visible = true;
        StartNewTheme();
    }

    public void StartNewTheme()
    {
        var d = Data;
        d.StartNewTheme();
        _uhOhShown = false;
        _clickAllowed = false;
        // Still not started after the call means that no theme began, so the whole element is
        // hidden.
        if (d.CurrState == SaleState.NotStarted)
        {
            Visible = false;
            return;
        }
        Visible = true;
        _icon.Visible = true;
        SetupIcon();
        OpenPopup(1f);
        _clickAllowed = true;
    }

    private void SetupIcon()
    {
        var theme = Data.CurrThemeSO;
        _art.Content = theme?.HomeScreenIcon switch { "crown" => "ROYAL", "balloon" => "FLYING", _ => "" };
        UpdateCountdown();
    }

    /// <summary>
    /// Only changes the text: a theme that expires here reads Finished until SetupUI runs again or
    /// its popup closes.
    /// </summary>
    private void UpdateCountdown()
    {
        var d = Data;
        if (!_icon.Visible || d.CurrThemeSO == null) return;
        long left = d.TimeLeftInEvent;
        _countdown.Content = left > 0 ? EndLessSalePopup.FormatLeft(left) : "Finished";
    }

    public void OnClickIcon()
    {
        if (_clickAllowed) OpenPopup(0.01f);
    }

    public void OpenPopup(float wait) => _openIn = wait;

    private void OnFrame()
    {
        float dt = App.Time.UnscaledDeltaTime;
        UpdateCountdown();
        // Fires once: a wait of 0.01 with a 0.016 second frame drops to -0.006 and opens the popup
        // in that frame. A new OpenPopup call restarts the wait instead of queuing a second one.
        if (_openIn >= 0f && (_openIn -= dt) < 0f)
        {
            _openIn = -1f;
            if (!_popupOpen && Data.CurrThemeSO != null)
            {
                PopupManager.Make().Open(PopupType.EndLessSale, null, PopupPriority.EndlessSale);
                _popupOpen = true;
            }
        }
        if (_finishIn >= 0f && (_finishIn -= dt) < 0f)
        {
            _finishIn = -1f;
            OnEventFinished();
        }
    }

    private void OnPopupClosed(EventData e)
    {
        if ((e as EventDataPopup)?.Popup.Type != PopupType.EndLessSale) return;
        _popupOpen = false;
        var d = Data;
        d.UpdateCurrentState();
        if (d.CurrState == SaleState.Finished)
        {
            // Must be set before the call below, which would otherwise open the end screen again
            // instead of starting the next theme.
            _uhOhShown = true;
            OnEventFinished();
        }
        else if (d.CurrState == SaleState.AllPacksBought) WaitForThemeEnd();
    }
}
