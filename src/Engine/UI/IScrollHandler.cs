namespace HexKnockout.Engine.UI;

/// <summary>A component that reacts to the mouse wheel over its object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
