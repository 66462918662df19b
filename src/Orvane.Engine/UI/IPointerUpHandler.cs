namespace Orvane.Engine.UI;

/// <summary>The finger that pressed this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
