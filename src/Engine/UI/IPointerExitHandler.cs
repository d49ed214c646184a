namespace HexKnockout.Engine.UI;

/// <summary>A component that reacts when a pointer leaves its object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
