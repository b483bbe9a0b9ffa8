namespace Trivo.Game.Level.Items;

using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;

/// <summary>An item that is not matched by the player (booster pick-ups, daily-challenge items); it can dissolve in and out.</summary>
public class SpecialFruitObject : FruitObject
{
    public const float ShowDuration = 1f;

    private Tween? _dissolve;

    /// <summary>Fully dissolved: invisible.</summary>
    public virtual void Hide()
    {
        _dissolve?.Kill();
        if (MeshRenderer != null) MeshRenderer.DissolveAmount = 1f;
    }

    /// <summary>Solid again, at once or dissolving in over a second.</summary>
    public virtual void Show(bool animate)
    {
        _dissolve?.Kill();
        var r = MeshRenderer;
        if (r == null || r.IsDestroyed) return;
        if (!animate)
        {
            r.DissolveAmount = 0f;
            return;
        }
        r.DissolveAmount = 1f;
        // The renderer is the target, so the tween ends quietly if the item goes first.
        _dissolve = r.DissolveTo(0f, ShowDuration).SetEase(Ease.Linear);
    }
}
