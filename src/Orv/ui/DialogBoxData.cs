namespace HexKnockout.Framework.Ui;

/// <summary>One dialog: a message, up to three buttons with their actions and an optional text input.</summary>
public class DialogBoxData
{
    public const string CloseText = "Close";

    public string Message { get; set; } = string.Empty;

    public string LeftButtonText { get; set; } = string.Empty;

    public string MiddleButtonText { get; set; } = string.Empty;

    public string RightButtonText { get; set; } = CloseText;

    public Action? LeftButtonAction { get; set; }

    public Action? MiddleButtonAction { get; set; }

    public Action? RightButtonAction { get; set; }

    public bool ShowInput { get; set; }

    public string DefaultInputText { get; set; } = string.Empty;

    /// <summary>Takes the entered text when the right button is clicked on an input dialog.</summary>
    public Action<string>? InputAction { get; set; }

    public static DialogBoxData CreateInfo(string message) => new() { Message = message ?? string.Empty };

    // An error looks like an info dialog; the message says what went wrong.
    public static DialogBoxData CreateError(string message) => CreateInfo(message);

    public static DialogBoxData CreateTextInput(string message, Action<string> onComplete, string rightButtonText) => new()
    {
        Message = message ?? string.Empty,
        ShowInput = true,
        LeftButtonText = CloseText,
        RightButtonText = rightButtonText ?? string.Empty,
        InputAction = onComplete,
    };
}
