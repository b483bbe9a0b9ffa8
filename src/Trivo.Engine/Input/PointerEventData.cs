namespace Trivo.Engine.Input;

using System.Numerics;

public sealed class PointerEventData
{
    /// <summary>Window pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Pixels moved since the previous event.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press started, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The 3D node or interface element that received the press.</summary>
    public object? PressTarget { get; internal set; }
    /// <summary>The 3D hit point for world targets.</summary>
    public Vector3 WorldPoint { get; internal set; }
    /// <summary>Set by a handler to stop the event going further up the tree.</summary>
    public bool Used { get; set; }

    /// <summary>What lies under the pointer for this event: the interface element or the 3D node hit, or null.</summary>
    public object? CurrentTarget { get; internal set; }
    /// <summary>The pointer moved past the drag threshold during this press (a drag cancels the click).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Hands the press to another target, e.g. when a finger slides onto an item that takes it over.</summary>
    public void SetPressTarget(object? target) => PressTarget = target;
}
