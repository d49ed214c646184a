using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; a press elsewhere ends the edit and raises <see cref="OnEndEdit"/>;
/// Return submits it (<see cref="OnSubmit"/>, then the edit ends); Tab and Shift+Tab move to the next and
/// previous field of the screen. The desktop backend types into <see cref="Text"/> while it is focused.
/// </summary>
public class InputField : Selectable
{
    private string _text = string.Empty;
    private int _characterLimit;

    public InputField()
    {
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = 14f;
        Color = new Color(1f, 1f, 1f, 0.95f);
    }

    /// <summary>The entered text; a longer value is cut to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var limited = Limit(value);
            if (limited == _text)
            {
                return;
            }

            _text = limited;
            OnValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Most characters the field holds; 0 means no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            Text = _text;
        }
    }

    /// <summary>Grey hint shown while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Shows dots instead of the characters.</summary>
    public bool IsPassword { get; set; }

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    public float FontSize { get; set; } = 26f;

    public bool IsFocused => EventSystem.Selected == this;

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnEndEdit;

    /// <summary>Raised when the player presses Return in the field (a form sends itself from its last field).</summary>
    public event Action<string>? OnSubmit;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _text = Limit(value);
    }

    public void Focus()
    {
        if (Interactable && IsVisible)
        {
            EventSystem.Select(this);
        }
    }

    /// <summary>Ends editing: drops the focus and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (IsFocused)
        {
            EventSystem.Select(null);
        }
    }

    /// <summary>Submits the field as Return does: raises <see cref="OnSubmit"/> and ends the edit.</summary>
    public void Submit()
    {
        if (!Interactable || !IsVisible)
        {
            return;
        }

        EndEdit();
        OnSubmit?.Invoke(_text);
    }

    internal void RaiseEndEdit() => OnEndEdit?.Invoke(_text);

    protected override void Update()
    {
        if (IsFocused && !Interactable)
        {
            EndEdit();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected override void Activate(PointerEventData eventData) => Focus();

    private string Limit(string value) =>
        _characterLimit > 0 && value.Length > _characterLimit ? value[.._characterLimit] : value;
}
