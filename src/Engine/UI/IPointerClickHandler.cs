namespace HexKnockout.Engine.UI;

/// <summary>A component that reacts when a pointer goes down and up again on its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
