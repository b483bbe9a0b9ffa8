namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>The game as it runs after its splash, in a window of a chosen size, with a way to open any popup.</summary>
internal sealed class LayoutAuditFixture : IDisposable
{
    private readonly PopupFlowFixture _flow = new(1);

    public LayoutAuditFixture(Vector2 windowSize)
    {
        WindowSize = windowSize;
        LayoutScreens.Resize(windowSize);
    }

    public Vector2 WindowSize { get; }
    public PlayerProfile Profile => _flow.Profile;
    public PopupManager Popups => _flow.Popups;

    public void Step(int frames = 1) => _flow.Step(frames);

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => _flow.StepUntil(condition, maxSeconds, what);

    public GameManager StartLevel(int level) => _flow.StartLevel(level);

    /// <summary>Opens a popup at once (no queue) and lets its show finish.</summary>
    public BasePopup Open(PopupType type, PopupData? data = null)
    {
        var popup = Popups.ForceOpen(type, data) ?? throw new Xunit.Sdk.XunitException($"{type} did not open");
        StepUntil(() => !popup.Animating, 3f, type + " shown");
        Step(30); // let entry tweens inside the panel settle
        return popup;
    }

    public void Dispose() => _flow.Dispose();
}
