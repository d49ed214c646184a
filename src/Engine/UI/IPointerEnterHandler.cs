namespace HexKnockout.Engine.UI;

/// <summary>A component that reacts when a pointer moves onto its object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
