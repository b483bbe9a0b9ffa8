namespace Trivo.Engine.Input;
// Pointer events reach behaviours on 3D nodes (found by ray cast) and interface elements (found by
// hit-testing). A press remembers its target; the release goes to whatever is under the pointer then,
// and a click is raised when press and release land on the same target.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
