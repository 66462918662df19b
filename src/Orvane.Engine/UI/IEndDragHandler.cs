namespace Orvane.Engine.UI;

/// <summary>A dragging finger went up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
