namespace HexKnockout.Engine.UI;

/// <summary>A component that follows a pointer moving while it is held after going down on its object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
