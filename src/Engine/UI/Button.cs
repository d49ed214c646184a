using HexKnockout.Engine.Input;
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

    /// <summary>
    /// A key that clicks the button while it is shown and nothing covers it (Escape for an exit
    /// control); <see cref="KeyCode.None"/> for none.
    /// </summary>
    public KeyCode Shortcut { get; set; } = KeyCode.None;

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

    protected override void Update()
    {
        // A key presses only what a finger could: a control hidden, or covered by a panel or an
        // advert, stays quiet even if it is still active underneath.
        if (Shortcut == KeyCode.None || !Input.Input.GetKeyDown(Shortcut) || !EventSystem.IsUncovered(this))
            return;

        // A text field being typed into keeps its keys, as it does for the jump button's key.
        if (Shortcut != KeyCode.None && EventSystem.Selected is null && Input.Input.GetKeyDown(Shortcut))
            Click();
    }
}
