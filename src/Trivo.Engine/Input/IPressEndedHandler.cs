namespace Trivo.Engine.Input;
/// <summary>
/// Told that its press is over, wherever the pointer is: released (on it or elsewhere) or taken over by a drag.
/// Widgets use it to drop their pressed look; the release itself goes to whatever lies under the pointer.
/// </summary>
public interface IPressEndedHandler { void OnPressEnded(PointerEventData e); }
