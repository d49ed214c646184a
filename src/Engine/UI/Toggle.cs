using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>An on/off switch with a label.</summary>
public class Toggle : Selectable
{
    private bool _isOn;

    public Toggle()
    {
        Shape = ImageShape.RoundedRectangle;
        Color = new Color(1f, 1f, 1f, 0.12f);
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public string Label { get; set; } = string.Empty;

    public Color LabelColor { get; set; } = Color.White;

    public float FontSize { get; set; } = 24f;

    /// <summary>Colour of the switch while on.</summary>
    public Color OnColor { get; set; } = new(0.25f, 0.8f, 0.4f);

    public Color OffColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    public event Action<bool>? OnValueChanged;

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (filling a screen from stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected override void Activate(PointerEventData eventData) => IsOn = !IsOn;
}
