namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;

/// <summary>
/// A product sold only in a player's first three days: shown with the time left of that window,
/// which counts down once a second; when the window is over the product is gone.
/// </summary>
public sealed class IAPTimedProductComponent : UiElement
{
    public const string ProductId = "trvo_firstdays_2.99usd";
    public const long WindowSeconds = 259200;
    public const float Height = 270f;

    private readonly Text _timeText;
    private long _timeSinceFirstLogin;
    private long _remainingTime;

    public IAPTimedProductComponent(float width)
    {
        Name = "FirstDaysProduct";
        SizeDelta = new Vector2(width, Height);
        Product = Add(OfferBanner.Build(ProductId, ProductNames.Title(ProductId), new Vector2(width, Height - 10f), out _timeText, Palette.Secondary));
        Product.Color = Color.Hex("#EAF2FF");
    }

    public IAPProductComponent Product { get; }
    public string TimeText => _timeText.Content;
    public long RemainingTime => _remainingTime;
    /// <summary>Runs when the product appears or goes.</summary>
    public Action? AreaChanged { get; set; }

    /// <summary>When the shop opens: the time left since the first login, or the product hidden once it has run out.</summary>
    public void Activate()
    {
        Product.Activate();
        Refresh(force: true);
    }

    /// <summary>Per frame: the time text moves on once a second; at zero the product goes.</summary>
    public void Tick()
    {
        if (!Visible) return;
        Product.Tick();
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        var p = ActivePlayer.Profile;
        // A clock set back before the first login counts as the first second of the window.
        long since = p == null ? WindowSeconds : Math.Max(0L, (long)UnixTime.Now() - (long)p.FirstLoginTime);
        if (!force && since == _timeSinceFirstLogin) return;
        _timeSinceFirstLogin = since;
        _remainingTime = WindowSeconds - since;
        if (_remainingTime < 1)
        {
            _remainingTime = 0;
            SetShown(false);
            return;
        }
        _timeText.Content = FormatTime(_remainingTime);
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        if (Visible == shown) return;
        Visible = shown;
        AreaChanged?.Invoke();
    }

    /// <summary>"2d 5h" with whole days, "05h 07m" with whole hours, "04m 09s" with whole minutes, else "09s".</summary>
    public static string FormatTime(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var inv = CultureInfo.InvariantCulture;
        if (t.Days > 0) return string.Format(inv, "{0}d {1}h", t.Days, t.Hours);
        if (t.Hours > 0) return string.Format(inv, "{0:D2}h {1:D2}m", t.Hours, t.Minutes);
        if (t.Minutes > 0) return string.Format(inv, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
        return string.Format(inv, "{0:D2}s", t.Seconds);
    }
}
