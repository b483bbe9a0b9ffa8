namespace Trivo.Game.Ui.Layout;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Carries interface components on a node: they are enabled while the node is active and this host is
/// enabled, and disabled (last added first) when it stops being so. While enabled it also applies them
/// again whenever the window changes size, since their effects are measured on the screen.
/// </summary>
public sealed class UiBehaviourHost : Behaviour
{
    private readonly List<UiBehaviour> _components = new();
    private readonly FrameCallback _watchScreen;
    private int _seenWidth, _seenHeight;

    public UiBehaviourHost() => _watchScreen = WatchScreen;

    public IReadOnlyList<UiBehaviour> Components => _components;

    /// <summary>Attaches <paramref name="component"/> to <paramref name="element"/> and keeps it in step with this node.</summary>
    public T Add<T>(T component, UiElement element) where T : UiBehaviour
    {
        component.Attach(element);
        if (!_components.Contains(component)) _components.Add(component);
        if (IsActiveAndEnabled) component.Enable();
        return component;
    }

    public bool Remove(UiBehaviour component)
    {
        if (!_components.Remove(component)) return false;
        component.Disable();
        return true;
    }

    /// <summary>Applies every enabled component again (after a change of window size).</summary>
    public void RefreshAll()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].Refresh();
    }

    protected override void OnEnable()
    {
        _seenWidth = App.Screen.Width;
        _seenHeight = App.Screen.Height;
        UpdateManager.Make().RegisterLateUpdate(_watchScreen);
        for (int i = 0; i < _components.Count; i++) _components[i].Enable();
    }

    protected override void OnDisable()
    {
        UpdateManager.Instance?.UnregisterLateUpdate(_watchScreen);
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].Disable();
    }

    private void WatchScreen()
    {
        var screen = App.Screen;
        if (screen.Width == _seenWidth && screen.Height == _seenHeight) return;
        _seenWidth = screen.Width;
        _seenHeight = screen.Height;
        RefreshAll();
    }

    protected override void OnDestroy() => OnDisable();
}
