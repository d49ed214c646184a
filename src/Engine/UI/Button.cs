using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>A pressable rounded button with a centred label.</summary>
public class Button : Selectable
{
    public Button()
    {
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = 28f;
        Color = new Color(0.18f, 0.55f, 0.98f);
        Shadow = true;
    }

    public string Label { get; set; } = string.Empty;

    public Color LabelColor { get; set; } = Color.White;

    public float FontSize { get; set; } = 28f;

    public event Action? OnClick;

    /// <summary>Presses the button as a click would; does nothing while it is not interactable or hidden.</summary>
    public void Click()
    {
        if (Interactable && IsVisible)
        {
            OnClick?.Invoke();
        }
    }

    protected override void Activate(PointerEventData eventData) => Click();
}
