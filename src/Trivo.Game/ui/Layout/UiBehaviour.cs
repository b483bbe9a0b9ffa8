namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.UI;

/// <summary>
/// A small piece of logic attached to one interface element. Interface elements are not nodes, so they carry
/// no behaviours of their own: whoever owns the element (a popup, a screen, a <see cref="UiBehaviourHost"/>
/// on the owner's node) attaches these and drives <see cref="Enable"/> and <see cref="Disable"/> with its own
/// lifecycle. A component changes its element while enabled and puts it back when disabled.
/// </summary>
public abstract class UiBehaviour
{
    /// <summary>Below this squared length a stored default counts as not captured yet.</summary>
    public const float UnsetEpsilon = 1e-10f;

    public UiElement? Element { get; private set; }
    public bool Enabled { get; private set; }

    /// <summary>Binds this component to an element (an enabled one lets go of its old element first).</summary>
    public void Attach(UiElement element)
    {
        if (Element == element) return;
        bool wasEnabled = Enabled;
        Disable();
        Element = element;
        if (wasEnabled) Enable();
    }

    public void Enable()
    {
        if (Enabled || Element == null) return;
        Enabled = true;
        OnEnable(Element);
    }

    public void Disable()
    {
        if (!Enabled || Element == null) return;
        Enabled = false;
        OnDisable(Element);
    }

    /// <summary>Undoes and applies again, e.g. after the window changed size.</summary>
    public void Refresh()
    {
        if (!Enabled) return;
        Disable();
        Enable();
    }

    protected abstract void OnEnable(UiElement element);
    protected abstract void OnDisable(UiElement element);

    /// <summary>A default of (almost) zero has not been set in the layout: the element's own value is taken instead.</summary>
    protected static bool IsUnset(Vector2 value) => value.LengthSquared() < UnsetEpsilon;
}
