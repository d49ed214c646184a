using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// A horizontal bar filled to <see cref="Value"/> (0..1): a progress bar, or, when
/// <see cref="Interactable"/>, a slider the pointer sets and drags.
/// </summary>
public class Slider : Image, IPointerDownHandler, IDragHandler
{
    private float _value;

    public Slider()
    {
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = 12f;
        Color = new Color(0f, 0f, 0f, 0.45f);
    }

    public float Value
    {
        get => _value;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == _value)
            {
                return;
            }

            _value = clamped;
            OnValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Whether the pointer sets the value; a progress bar is not.</summary>
    public bool Interactable { get; set; }

    public Color FillColor { get; set; } = new(0.35f, 0.85f, 0.35f);

    public event Action<float>? OnValueChanged;

    public void SetValueWithoutNotify(float newValue) => _value = Math.Clamp(newValue, 0f, 1f);

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private void FollowPointer(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var rect = ScreenRect;
        if (Interactable && rect.Width > 0f)
        {
            Value = (eventData.Position.X - rect.X) / rect.Width;
        }
    }
}
