namespace Orvane.Engine.UI;

/// <summary>A finger went down and came up on this element, without turning into a drag of something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
