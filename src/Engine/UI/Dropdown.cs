using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// A choice of one text among <see cref="Options"/>. A click opens the list of options beneath the box
/// (drawn above everything else); a click on an option chooses it, a press anywhere else closes the list.
/// </summary>
public class Dropdown : Selectable
{
    private readonly List<string> _options = [];
    private int _value;
    private bool _expanded;

    public Dropdown()
    {
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = 14f;
        Color = new Color(1f, 1f, 1f, 0.95f);
    }

    /// <summary>The drop-down whose list is open, if any (at most one at a time).</summary>
    public static Dropdown? Open { get; private set; }

    public IReadOnlyList<string> Options => _options;

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value)
            {
                return;
            }

            _value = clamped;
            OnValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Text of the chosen option, empty when there are no options.</summary>
    public string CaptionText => _options.Count == 0 ? string.Empty : _options[_value];

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    public float FontSize { get; set; } = 26f;

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded
    {
        get => _expanded && Open == this;
        set
        {
            _expanded = value && IsVisible;
            if (_expanded)
            {
                Open = this;
            }
            else if (Open == this)
            {
                Open = null;
            }
        }
    }

    public event Action<int>? OnValueChanged;

    public void SetOptions(IEnumerable<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _options.Clear();
        _options.AddRange(items);
        _value = Clamp(_value);
    }

    public void AddOptions(IEnumerable<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _options.AddRange(items);
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
    }

    public void SetValueWithoutNotify(int index) => _value = Clamp(index);

    /// <summary>Screen rectangle of option <paramref name="index"/> in the open list, one box height each.</summary>
    public UiRect OptionRect(int index)
    {
        var box = ScreenRect;
        return new UiRect(box.X, box.Bottom + (index * box.Height), box.Width, box.Height);
    }

    public override bool ContainsScreenPoint(Vector2 point) => base.ContainsScreenPoint(point) || OptionAt(point) >= 0;

    protected override void Activate(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var option = OptionAt(eventData.Position);
        if (option >= 0)
        {
            Value = option;
            IsExpanded = false;
        }
        else
        {
            IsExpanded = !IsExpanded;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsExpanded = false;
    }

    private int OptionAt(Vector2 point)
    {
        if (!IsExpanded)
        {
            return -1;
        }

        for (var i = 0; i < _options.Count; i++)
        {
            if (OptionRect(i).Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    private int Clamp(int index) => _options.Count == 0 ? 0 : Math.Clamp(index, 0, _options.Count - 1);
}
