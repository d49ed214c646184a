namespace HexKnockout.Engine.UI;

/// <summary>A component that reacts when a pointer that went down on its object is released, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
