using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>Reports the pointer coming onto and leaving a control, for controls that act while held.</summary>
public sealed class PointerHold : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public event Action? Entered;

    public event Action? Exited;

    public void OnPointerEnter(PointerEventData eventData) => Entered?.Invoke();

    public void OnPointerExit(PointerEventData eventData) => Exited?.Invoke();
}
