namespace Orvane.Engine.UI;

/// <summary>A finger that went down on this element started to drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
