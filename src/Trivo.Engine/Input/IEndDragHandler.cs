/*
 * Called by PointerRouter at release, only when a drag had begun.
 */
namespace Trivo.Engine.Input;
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
