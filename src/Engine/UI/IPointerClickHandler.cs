namespace Engine.UI;

/// <summary>Called when a pointer goes up over the same object it went down on, without a drag taking the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
