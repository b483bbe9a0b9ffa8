namespace Trivo.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
