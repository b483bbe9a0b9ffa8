namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The shop's ad-removal bundle for players who have met interstitials: the freedom pack of the
/// current period with the time it has left; when the period ends the other pack takes its place.
/// </summary>
public sealed class AdRemovalStore : UiElement
{
    public const float Height = 270f;

    private readonly UiElement _adRemovalBundle;
    private readonly IAPProductComponent[] _freedomPacks = new IAPProductComponent[GameRules.FreedomPackCount];
    private readonly Text[] _timeTexts = new Text[GameRules.FreedomPackCount];
    private readonly CountdownTimer[] _freedomPackTimers = new CountdownTimer[GameRules.FreedomPackCount];
    private readonly Action _onExpiry;
    private readonly Action<EventData> _onCheck;
    private bool _listening;

    /// <param name="owner">The shop's node, which carries the two countdowns.</param>
    public AdRemovalStore(float width, Node owner)
    {
        Name = "AdRemovalStore";
        SizeDelta = new Vector2(width, Height);
        _adRemovalBundle = this;
        _onExpiry = OnTimerExpiry;
        _onCheck = _ => Check();
        for (int i = 0; i < _freedomPacks.Length; i++)
        {
            string id = FreedomPackPopup.Packs[i];
            const float ribbon = 214f;
            var pack = Add(OfferBanner.Build(id, ProductNames.Title(id), new Vector2(width, Height - 10f), out _timeTexts[i], Palette.Close, ribbon));
            pack.Color = Color.Hex("#FFEEF0");
            // The discount between the ribbon and the timer.
            var tag = pack.Add(PopupLook.Badge(Discount(i), new Vector2(104f, 34f), out var label));
            tag.Anchor = Anchors.TopLeft;
            tag.AnchoredPosition = new Vector2(16f + ribbon + 62f, 30f);
            tag.Color = Palette.Close;
            tag.EdgeColor = Color.Hex("#B3213C");
            label.FontSize = Palette.CaptionSize - 4f;
            pack.Visible = false;
            _freedomPacks[i] = pack;
            var text = _timeTexts[i];
            var timer = new Node("FreedomPackTimer" + i, owner).AddBehaviour<CountdownTimer>();
            timer.TextTarget = t => text.Content = t;
            _freedomPackTimers[i] = timer;
        }
    }

    /// <summary>The first pack is half off, the second a little less.</summary>
    public static string Discount(int pack) => pack == 0 ? "50% OFF" : "30% OFF";

    public IReadOnlyList<IAPProductComponent> Packs => _freedomPacks;
    public IAPProductComponent? CurrentPack => _freedomPacks.FirstOrDefault(p => p.Visible);
    public string CurrentTimeText => CurrentPack is { } pack ? _timeTexts[Array.IndexOf(_freedomPacks, pack)].Content : "";
    /// <summary>Runs when the bundle appears or goes.</summary>
    public Action? AreaChanged { get; set; }

    public void Activate()
    {
        if (!_listening)
        {
            _listening = true;
            EventManager.Instance.Listen(Events.GameEvents.UserCategoryParamentersFetched, _onCheck);
        }
        foreach (var p in _freedomPacks) p.Activate();
        Check();
    }

    public void Deactivate()
    {
        if (!_listening) return;
        _listening = false;
        EventManager.Instance.RemoveListener(Events.GameEvents.UserCategoryParamentersFetched, _onCheck);
    }

    public void Tick()
    {
        foreach (var p in _freedomPacks) p.Tick();
    }

    /// <summary>Shown only to players whose interstitials ad removal would take away.</summary>
    public void Check()
    {
        var p = ActivePlayer.Profile;
        if (p == null || AdManager.Instance is not { } ads || !ads.HasInterstitialAdsShown(p))
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        p.UpdateFreedomPackTimer();
        ShowCurrentPack(p);
    }

    private void ShowCurrentPack(PlayerProfile p)
    {
        int current = p.CurrentFreedomPack % _freedomPacks.Length;
        for (int i = 0; i < _freedomPacks.Length; i++)
        {
            _freedomPacks[i].Visible = i == current;
            _freedomPackTimers[i].OnTimerExpiry -= _onExpiry;
        }
        ulong now = UnixTime.Now(), end = p.CurrentFreedomPackEndDate;
        // At least a second: a period that ends within this second rotates at the next expiry.
        int left = end > now ? (int)Math.Min(end - now, int.MaxValue) : 1;
        var timer = _freedomPackTimers[current];
        timer.OnTimerExpiry += _onExpiry;
        timer.Setup(Math.Max(1, left));
    }

    private void OnTimerExpiry()
    {
        if (ActivePlayer.Profile is not { } p) return;
        p.UpdateFreedomPackTimer();
        ShowCurrentPack(p);
    }

    private void SetShown(bool shown)
    {
        if (Visible == shown) return;
        Visible = shown;
        AreaChanged?.Invoke();
    }
}
