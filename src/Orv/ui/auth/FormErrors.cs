using System.Text;

namespace HexKnockout.Framework.Ui;

/// <summary>Collects an account form's complaints, one per line, and shows them without the last line break.</summary>
internal sealed class FormErrors
{
    private readonly StringBuilder _text = new();

    public bool Any => _text.Length > 0;

    public void AddWhen(bool condition, string complaint)
    {
        if (condition)
            _text.Append(complaint);
    }

    public override string ToString() => _text.Length == 0 ? string.Empty : _text.ToString(0, _text.Length - 1);
}
