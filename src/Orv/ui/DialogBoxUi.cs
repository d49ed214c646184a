using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// Answers the dialog event: shows one <see cref="DialogBoxData"/> at a time and queues the ones
/// fired meanwhile, so dialogs are answered in the order they were fired.
/// </summary>
public class DialogBoxUi : OrvUiBehaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(DialogBoxUi));

    private readonly Queue<DialogBoxData> _queue = new();
    private DialogBoxData? _data;
    private bool _wasDialogShown;

    /// <summary>The message field.</summary>
    public Text? Text { get; set; }

    /// <summary>The left button.</summary>
    public Button? Button1 { get; set; }

    /// <summary>The middle button.</summary>
    public Button? Button2 { get; set; }

    /// <summary>The right button.</summary>
    public Button? Button3 { get; set; }

    public InputField? Input { get; set; }

    /// <summary>Hint shown in the empty input field.</summary>
    public string PlaceholderText { get; set; } = "Enter text...";

    public bool HasSubscribedToEvents { get; private set; }

    /// <summary>The dialog on screen, if any.</summary>
    public DialogBoxData? Current => IsShown ? _data : null;

    /// <summary>Dialogs waiting behind the one shown.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Shows <paramref name="error"/> through the facade's event channel, in whatever dialog box answers it.</summary>
    public static void ShowError(string error) => Orv.Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateError(error));

    public void SubscribeToEvents()
    {
        if (HasSubscribedToEvents)
            return;
        HasSubscribedToEvents = true;
        Events.SubscribeManual(Orv.EventNames.ShowDialogBox, OnDialogEvent);
    }

    public virtual void ShowDialog(DialogBoxData? data)
    {
        _wasDialogShown = true;
        SetShown(Button1, false);
        SetShown(Button2, false);
        SetShown(Button3, false);
        SetShown(Input, false);
        _data = data;

        // A box without a message has nothing to answer; leaving it up would trap the player.
        if (data == null || string.IsNullOrEmpty(data.Message))
        {
            Hide();
            return;
        }

        Show();
        BringToFront();
        if (Text != null)
            Text.Content = data.Message;
        var anyButton = ShowButton(Button1, data.LeftButtonText);
        anyButton |= ShowButton(Button2, data.MiddleButtonText);
        anyButton |= ShowButton(Button3, data.RightButtonText);
        if (!anyButton)
            ShowButton(Button3, DialogBoxData.CloseText);

        if (data.ShowInput && Input != null)
        {
            SetShown(Input, true);
            Input.Placeholder = PlaceholderText;
            Input.Text = data.DefaultInputText;
            Input.Focus();
        }
    }

    /// <summary>Drops the dialog on screen and moves on to the next one.</summary>
    public void CloseDialog() => GoOn();

    public virtual void OnLeftClick()
    {
        _data?.LeftButtonAction?.Invoke();
        GoOn();
    }

    public virtual void OnMiddleClick()
    {
        _data?.MiddleButtonAction?.Invoke();
        GoOn();
    }

    public virtual void OnRightClick()
    {
        var data = _data;
        data?.RightButtonAction?.Invoke();
        if (data is { ShowInput: true })
            data.InputAction?.Invoke(Input?.Text ?? string.Empty);
        GoOn();
    }

    protected override void Awake()
    {
        if (!_wasDialogShown)
            Hide();
    }

    protected override void OnDestroy()
    {
        if (HasSubscribedToEvents)
            Events.Unsubscribe(Orv.EventNames.ShowDialogBox, OnDialogEvent);
    }

    private void OnDialogEvent(object? arg1, object? arg2)
    {
        if (arg1 is not DialogBoxData { Message.Length: > 0 } data)
        {
            // Queued, an empty dialog would later stand on screen without a button to answer it.
            _logger.Warn("A dialog event without a message was ignored");
            return;
        }

        if (IsShown)
            _queue.Enqueue(data);
        else
            ShowDialog(data);
    }

    private void GoOn()
    {
        if (_queue.Count > 0)
            ShowDialog(_queue.Dequeue());
        else
            Hide();
    }

    private static bool ShowButton(Button? button, string text)
    {
        if (string.IsNullOrEmpty(text) || button == null)
            return false;
        button.Label = text;
        SetShown(button, true);
        return true;
    }

    private static void SetShown(UiElement? element, bool shown) => element?.GameObject.SetActive(shown);
}
