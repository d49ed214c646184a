/*
 * Builds the chat window and fills in the controls ChatUi works with. Chat creates the window
 * inactive, adds the message field, the resizable area with its background and list, and the
 * button bar, and then restores the active state. The order matters because ChatUi.Awake reads
 * Body and Background.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

public static partial class OnlineScreens
{
    private const float ChatWidth = 500f;
    private const float ChatBarHeight = 44f;

    /// <summary>
    /// A chat window in the bottom-left corner of <paramref name="parent"/>, also for an online match.
    /// The bar with its buttons stays when the messages are hidden; the message area grows upwards.
    /// </summary>
    public static ChatUi Chat(GameObject parent, OrvClient client, EventsChannel events)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var window = UiBuilder.Area(parent, "ChatWindow", AnchorPreset.BottomLeft, new Vector2(ChatWidth, 420f), new Vector2(16f, 16f)).GameObject;
        var wasActive = window.ActiveSelf;
        // Holds back ChatUi.Awake until the controls are assigned. If it ran at AddComponent, the
        // background colour would not be remembered and the stored visibility would not reach
        // Body.
        window.SetActive(false);
        var chat = Wire(window.AddComponent<ChatUi>(), client, events);

        // Begins above the bar, at 44 + 8 = 52. The bar is a child of the window and not of Body,
        // so it stays clickable when Body is hidden.
        var body = UiBuilder.Area(window, "Body", AnchorPreset.BottomLeft, new Vector2(ChatWidth, 360f), new Vector2(0f, ChatBarHeight + 8f)).GameObject;
        chat.Body = body;
        chat.Input = UiBuilder.Input(body, "Message", "Say something, or /join, /w, /ch ...", AnchorPreset.BottomLeft, new Vector2(ChatWidth - 100f, 44f), Vector2.Zero);
        chat.Input.CharacterLimit = 200;
        chat.Input.OnSubmit += _ => chat.OnSendClick();
        UiBuilder.Button(body, "SendButton", "Send", UiTheme.Primary, AnchorPreset.BottomRight, new Vector2(92f, 44f), Vector2.Zero, chat.OnSendClick);
        // Starts with the second size, 200 by default, so AvailableSizes needs at least two
        // entries. The offset of 52 clears the message field; the largest default size ends at 52
        // + 300 = 352, inside the 360 of Body.
        chat.ChatArea = UiBuilder.Area(body, "ChatArea", AnchorPreset.BottomLeft, new Vector2(ChatWidth, chat.AvailableSizes[1]), new Vector2(0f, 52f));
        var background = UiBuilder.Panel(chat.ChatArea.GameObject, "Background", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        background.Shadow = false;
        background.CornerRadius = 14f;
        chat.Background = background;
        var messages = UiBuilder.List(chat.ChatArea.GameObject, "Messages", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        messages.RectTransform.Stretch(4f, 4f, 4f, 4f);
        messages.Color = Engine.Rendering.Color.Clear;
        messages.StickToBottom = true;
        messages.Spacing = 2f;
        chat.Messages = messages;
        // MessageLines calls this until MaxMessages is reached and then reuses the rows, setting
        // text and colour itself.
        chat.LinePrefab = list => UiBuilder.TextRow(list, "Line", string.Empty, UiTheme.SmallSize, UiTheme.TextColor, richText: true);

        var bar = UiBuilder.Area(window, "Bar", AnchorPreset.BottomLeft, new Vector2(ChatWidth, ChatBarHeight), Vector2.Zero).GameObject;
        // Each button starts 8 after the end of the one before: 0 + 120 + 8 = 128, then 192 and
        // 256. The last ends at 406, within the width of 500.
        BarButton(bar, "ToggleButton", "Chat", 0f, 120f, chat.OnToggleVisibilityClick);
        BarButton(bar, "BiggerButton", "+", 128f, 56f, chat.OnBiggerClick);
        BarButton(bar, "SmallerButton", "-", 192f, 56f, chat.OnSmallerClick);
        BarButton(bar, "BackgroundButton", "Background", 256f, 150f, chat.OnBackgroundClick);

        // Awake can run from here on, with everything in place. A window that was inactive to
        // begin with stays so.
        window.SetActive(wasActive);
        return chat;
    }

    private static void BarButton(GameObject bar, string name, string label, float left, float width, Action onClick)
    {
        var button = UiBuilder.Button(bar, name, label, UiTheme.Neutral, AnchorPreset.BottomLeft, new Vector2(width, ChatBarHeight), new Vector2(left, 0f), onClick);
        button.Shadow = false;
    }
}
