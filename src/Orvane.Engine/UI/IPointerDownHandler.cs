namespace Orvane.Engine.UI;

/// <summary>A finger went down on this element (or on one below it that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
