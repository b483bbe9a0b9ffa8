namespace Trivo.Engine.Input;
/// <summary>The pointer moved past the drag threshold while held; from now on it drags instead of clicking.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
