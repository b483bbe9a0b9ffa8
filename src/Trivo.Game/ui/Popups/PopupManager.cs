namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.Scenes;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// The one owner of popups. Popups are asked for by kind, created from their template on first use
/// and kept for reuse; open popups stack in opening order on the popup layer, and low-urgency
/// requests wait by priority until the screen is free. Every opening and closing is announced on the
/// bus, which the level session uses to pause and resume its timer.
/// </summary>
public sealed class PopupManager : Singleton<PopupManager>
{
    public const string PopupLayerName = "PopupLayer";
    public const int LayerSortOrder = 100;

    private readonly Dictionary<int, BasePopup> _activePopups = new(32);
    private readonly Dictionary<PopupType, BasePopup> _popupCache = new(32);
    private readonly SortedSet<ChainedPopup> _chainedPopups = new(ChainedPopupOrder.Instance);
    private readonly List<BasePopup> _snapshot = new(32);
    private Node? _popupsParent;
    private Canvas? _layer;
    private int _popupCounter;
    private PointerRouter? _pointer;
    private readonly Action _onBack;
    private readonly Action<Scene> _onSceneLoaded;

    public PopupManager()
    {
        _onBack = OnBackKey;
        _onSceneLoaded = OnSceneChanged;
    }

    /// <summary>A back key that no popup took (nothing open); the level opens its pause menu from it.</summary>
    public event Action? BackUnhandled;

    public int OpenCount => _activePopups.Count;
    public int WaitingCount => _chainedPopups.Count;
    public IReadOnlyCollection<ChainedPopup> Waiting => _chainedPopups;
    /// <summary>The canvas all popups draw on.</summary>
    public Canvas? Layer => _layer;

    protected override void OnSingletonAwake()
    {
        App.Scenes.SceneLoaded += _onSceneLoaded;
        _pointer = App.Pointer;
        _pointer.BackPressed += _onBack;
        CheckParent();
    }

    protected override void OnSingletonDestroy()
    {
        App.Scenes.SceneLoaded -= _onSceneLoaded;
        if (_pointer != null) _pointer.BackPressed -= _onBack;
        _pointer = null;
        _popupsParent?.Destroy();
        _popupsParent = null;
        _layer = null;
        _activePopups.Clear();
        _popupCache.Clear();
        _chainedPopups.Clear();
    }

    /// <summary>Finds the popup layer, or makes it: a canvas above every scene's interface that lives for the process.</summary>
    public void CheckParent()
    {
        if (_popupsParent is { IsDestroyed: false } && _layer != null) return;
        var found = App.Scenes.Survivors.Find(PopupLayerName) ?? App.Scenes.ActiveScene.Find(PopupLayerName);
        _popupsParent = found ?? new Node(PopupLayerName);
        _popupsParent.DontDestroyOnLoad = true;
        _layer = _popupsParent.GetBehaviour<Canvas>() ?? _popupsParent.AddBehaviour<Canvas>();
        _layer.SortOrder = LayerSortOrder;
    }

    public BasePopup? Open(PopupType type, PopupData? data = null, PopupPriority chainedPriority = PopupPriority.None)
    {
        if (GetOpenPopupObject(type) is { } open) return open;
        if (chainedPriority != PopupPriority.None && IsAnyPopupOpen())
        {
            // One waiting request per priority: the set keeps the first.
            _chainedPopups.Add(new ChainedPopup(type, data, chainedPriority));
            return null;
        }
        var popup = GetOrInstantiatePopup(type);
        if (popup == null) return null;
        _activePopups[_popupCounter++] = popup;
        popup.Node.SetParent(_popupsParent);
        popup.Initialize(data);
        popup.Show();
        popup.Root.BringToFront();
        EventManager.Instance.Dispatch(Events.UIEvents.PopupOpened, new EventDataPopup(popup));
        return popup;
    }

    public void Close(PopupType type)
    {
        int key = FindOpen(type);
        if (key >= 0)
        {
            var popup = _activePopups[key];
            if (popup.RefusesClose || !popup.Hide()) return;
            EventManager.Instance.Dispatch(Events.UIEvents.PopupClosed, new EventDataPopup(popup));
            _activePopups.Remove(key);
            if (_activePopups.Count == 0 && _chainedPopups.Count > 0)
            {
                var next = _chainedPopups.Min;
                _chainedPopups.Remove(next);
                Open(next.Type, next.Data);
            }
        }
        if (_activePopups.Count == 0) _popupCounter = 0;
    }

    public void ForceClose(PopupType type)
    {
        int key = FindOpen(type);
        if (key >= 0)
        {
            var popup = _activePopups[key];
            popup.ForceClose();
            _activePopups.Remove(key);
            EventManager.Instance.Dispatch(Events.UIEvents.PopupClosed, new EventDataPopup(popup));
        }
        if (_activePopups.Count == 0) _popupCounter = 0;
    }

    public void ForceCloseAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_activePopups.Values);
        foreach (var popup in _snapshot) ForceClose(popup.Type);
        _snapshot.Clear();
    }

    public BasePopup? ForceOpen(PopupType type, PopupData? data = null)
    {
        if (IsOpen(type)) ForceClose(type);
        return Open(type, data);
    }

    public bool IsOpen(PopupType type) => FindOpen(type) >= 0;

    public bool IsAnyPopupOpen() => _activePopups.Count > 0;

    /// <summary>The most recently opened popup still open (the one drawn on top), or null.</summary>
    public BasePopup? TopPopup
    {
        get
        {
            int newest = -1;
            foreach (int key in _activePopups.Keys) newest = Math.Max(newest, key);
            return newest >= 0 ? _activePopups[newest] : null;
        }
    }

    public BasePopup? GetOpenPopupObject(PopupType type)
    {
        int key = FindOpen(type);
        return key >= 0 ? _activePopups[key] : null;
    }

    /// <summary>The open popup of that kind as its class, or null.</summary>
    public T? GetOpen<T>(PopupType type) where T : BasePopup => GetOpenPopupObject(type) as T;

    public BasePopup? GetOrInstantiatePopup(PopupType type)
    {
        if (_popupCache.TryGetValue(type, out var cached) && !cached.IsDestroyed) return cached;
        var popup = PopupTemplates.Load(type);
        if (popup == null) return null;
        CheckParent();
        // Created inactive, like a copy of an inactive template.
        var node = new Node(type + "Popup", _popupsParent);
        node.SetActive(false);
        node.AddBehaviour(popup);
        popup.Type = type;
        popup.Create(_layer!.Root);
        _popupCache[type] = popup;
        return popup;
    }

    public void RemoveFromPopupManager(PopupType type) => _popupCache.Remove(type);

    public bool IsCached(PopupType type) => _popupCache.ContainsKey(type);

    /// <summary>The back operation on the newest open popup; true when a popup was there to take it.</summary>
    public bool OnBackButtonPressed(bool forceClose)
    {
        if (_popupCounter == 0 || _activePopups.Count == 0) return false;
        // The newest entry may already be closed while an older one is open: take the newest still open.
        var popup = TopPopup!;
        if (forceClose) ForceClose(popup.Type);
        else if ((popup.Properties & PopupProperties.BackButtonClosesPopup) != 0) Close(popup.Type);
        return true;
    }

    private void OnBackKey()
    {
        if (!OnBackButtonPressed(false)) BackUnhandled?.Invoke();
    }

    private int FindOpen(PopupType type)
    {
        foreach (var (key, popup) in _activePopups)
            if (popup.Type == type) return key;
        return -1;
    }

    /// <summary>A new scene: waiting popups are dropped, and so is every popup not made to survive.</summary>
    private void OnSceneChanged(Scene scene)
    {
        _chainedPopups.Clear();
        _snapshot.Clear();
        _snapshot.AddRange(_activePopups.Values);
        foreach (var popup in _snapshot)
        {
            if ((popup.Properties & PopupProperties.DoNotCloseOnSceneChange) != 0) continue;
            ForceClose(popup.Type);
        }
        _snapshot.Clear();
        _snapshot.AddRange(_popupCache.Values);
        foreach (var popup in _snapshot)
        {
            if ((popup.Properties & PopupProperties.DoNotCloseOnSceneChange) != 0) continue;
            popup.Node.Destroy();
            _popupCache.Remove(popup.Type);
        }
        _snapshot.Clear();
    }
}
