namespace Orvane.Engine.UI;

/// <summary>A dragging finger moved; the element under the finger when it went down gets the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
