/*
 * Shows chat lines and sends what the player types. Start subscribes to the auth and chat clients;
 * after a log-in the auto-join channels are joined, and OnMessageReceived turns each packet into a
 * coloured line through AddLine, which leaves creation and reuse of lines to MessageLines.
 * OnSendClick passes typed text to HandleCommand or to the default channel. Body and Background
 * have to be assigned before Awake, which applies the stored visibility and remembers the
 * background colour.
 */
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Chat;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The chat window over the chat client: channel and private messages, slash commands, and the
/// players joining and leaving the channels one is in.
/// </summary>
public partial class ChatUi : OrvUiBehaviour
{
    /// <summary>How long after sending Return cannot focus the field again, so one key press does not do both.</summary>
    public const float REFOCUS_BLOCK_SECONDS = 0.2f;

    private readonly List<Text> _lines = [];
    private Color _originalBackground;
    /// <summary>
    /// Compared with Time.UnscaledTime in Update, so the block runs in real time even if game time
    /// is slowed or paused.
    /// </summary>
    private float _refocusAllowedAt;
    /// <summary>
    /// Null until the first private message arrives; "/r" depends on it.
    /// </summary>
    private string? _lastWhisperer;
    private bool _subscribed;

    /// <summary>
    /// With 20, the 21st line takes over the text object of the first. A value of zero or less
    /// still keeps one line, since a line is reused only when one exists.
    /// </summary>
    public int MaxMessages { get; set; } = 20;

    public bool FocusOnEnterClick { get; set; } = true;

    public List<string> AutoJoinChannels { get; set; } = ["Global"];

    /// <summary>
    /// Used as a format string with the channel name as {0}, so a literal brace in it has to be
    /// doubled.
    /// </summary>
    public string ChannelJoinedMessage { get; set; } = "You have joined a channel '{0}'";

    public string VisibilityPrefKey { get; set; } = "vy.chat.isVisible";

    /// <summary>Heights the chat area can take, smallest first.</summary>
    public List<float> AvailableSizes { get; set; } = [150f, 200f, 250f, 300f];

    /// <summary>Channels whose name contains one of these are shown as local chat, without the channel name.</summary>
    public List<string> ChannelMasks { get; set; } = ["Game-"];

    public Color NormalColor { get; set; } = Color.White;

    public Color InfoColor { get; set; } = Color.Gray;

    public Color ErrorColor { get; set; } = Color.Red;

    public Color ChannelColor { get; set; } = Color.Green;

    public Color LocalColor { get; set; } = Color.White;

    public Color PrivateColor { get; set; } = Color.Magenta;

    /// <summary>The message field.</summary>
    public InputField? Input { get; set; }

    /// <summary>The list the lines are added to.</summary>
    public ScrollList? Messages { get; set; }

    /// <summary>Makes one line at the end of the list.</summary>
    public Func<ScrollList, Text>? LinePrefab { get; set; }

    /// <summary>What the visibility button shows and hides.</summary>
    public GameObject? Body { get; set; }

    /// <summary>The area whose height the size buttons change.</summary>
    public RectTransform? ChatArea { get; set; }

    /// <summary>The background behind the messages.</summary>
    public Image? Background { get; set; }

    /// <summary>The lines on screen, oldest first.</summary>
    public IReadOnlyList<Text> Lines => _lines;

    /// <summary>
    /// Without a Body there is nothing to hide, and the chat counts as visible.
    /// </summary>
    public bool IsChatVisible => Body == null || Body.ActiveSelf;

    public void OnSendClick()
    {
        if (Input == null)
            return;
        var text = Input.Text;
        if (text.Length == 0)
            return;

        // The slash must be the very first character; with a space before it the text goes out as
        // an ordinary message.
        if (text.StartsWith('/'))
            HandleCommand(text);
        else
            Client.Chat.SendToDefaultChannel(text, PrintFailure);
        Input.Text = string.Empty;
        Input.EndEdit();
        // The Return press that submitted the text may still be seen by Update after the field has
        // lost focus; without this delay it would focus the field again.
        _refocusAllowedAt = Time.UnscaledTime + REFOCUS_BLOCK_SECONDS;
    }

    public void OnToggleVisibilityClick() => SetChatVisible(!IsChatVisible);

    public void OnBiggerClick() => Resize(larger: true);

    public void OnSmallerClick() => Resize(larger: false);

    public void OnBackgroundClick()
    {
        if (Background == null)
            return;
        // Toggles between the original colour and an almost clear black. The alpha of 0.01 lies
        // below the 0.1 limit, so the next click is recognised as the way back.
        Background.Color = Background.Color.A < 0.1f ? _originalBackground : new Color(0f, 0f, 0f, 0.01f);
    }

    /// <summary>Adds a line, reusing the oldest one when the list is full.</summary>
    public void AddLine(string content, Color color)
    {
        ArgumentNullException.ThrowIfNull(content);
        // When no line can be reused and Messages or LinePrefab is null, the text is dropped
        // without an error.
        MessageLines.Add(_lines, Messages, LinePrefab, MaxMessages, content, color);
    }

    protected override void Awake()
    {
        // OnMessageReceived compares these with a lower-cased channel name by ordinal rules, so a
        // mask added after Awake must already be in lower case to match.
        ChannelMasks = ChannelMasks.Select(mask => mask.ToLowerInvariant()).ToList();
        if (Background != null)
            _originalBackground = Background.Color;
        // With nothing stored the default of 1 shows the chat. The value was just read, so it is
        // not written back.
        SetChatVisible(StoredSettings.GetInt(VisibilityPrefKey, 1) > 0, store: false);
    }

    protected override void Start()
    {
        _subscribed = true;
        Client.Auth.LoggedIn += OnLoggedIn;
        Client.Chat.MessageReceived += OnMessageReceived;
        Client.Chat.UserJoinedChannel += OnUserJoined;
        Client.Chat.UserLeftChannel += OnUserLeft;
        // Covers a log-in made before this subscription; otherwise the auto-join channels would
        // not be joined for it.
        if (Client.Auth.IsLoggedIn)
            OnLoggedIn();
    }

    protected override void Update()
    {
        // Return is left alone while another control is selected, so it does not pull the focus
        // away from, say, a field in an open window.
        if (Input == null || Input.IsFocused || !FocusOnEnterClick || EventSystem.Selected != null)
            return;
        // Input alone means the message field of this class, so the key state is read through the
        // engine's namespace.
        if (Time.UnscaledTime >= _refocusAllowedAt && Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Return))
            Input.Focus();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        Client.Auth.LoggedIn -= OnLoggedIn;
        Client.Chat.MessageReceived -= OnMessageReceived;
        Client.Chat.UserJoinedChannel -= OnUserJoined;
        Client.Chat.UserLeftChannel -= OnUserLeft;
    }

    /// <summary>
    /// Runs on each log-in, so the channels are joined again after a log-out and a new log-in.
    /// </summary>
    private void OnLoggedIn()
    {
        foreach (var channel in AutoJoinChannels)
            Join(channel);
    }

    private void OnMessageReceived(ChatMessagePacket message)
    {
        if (message.Type == ChatMessageType.PrivateMessage)
        {
            _lastWhisperer = message.Sender;
            AddLine(Format("[{0}] whispers: {1}", message.Sender, message.Message), PrivateColor);
            return;
        }

        var channel = message.Receiver;
        var lowered = channel.ToLowerInvariant();
        // An empty receiver or a mask found anywhere in the name makes the message local:
        // "Game-17" becomes "game-17", which contains "game-".
        if (channel.Length == 0 || ChannelMasks.Any(mask => lowered.Contains(mask, StringComparison.Ordinal)))
        {
            AddLine(Format("[{0}]: {1}", message.Sender, message.Message), LocalColor);
            return;
        }

        // The colour tags around the channel name take effect because MessageLines turns RichText
        // on for the line.
        AddLine(Format("[{0}] [{1}]: {2}", ColorTags.Wrap(channel, ChannelColor), message.Sender, message.Message), NormalColor);
    }

    private void OnUserJoined(string channel, string user) => Info(Format("Player '{0}' joined '{1}'", user, channel));

    private void OnUserLeft(string channel, string user) => Info(Format("Player '{0}' left '{1}'", user, channel));

    private void SetChatVisible(bool visible, bool store = true)
    {
        Body?.SetActive(visible);
        if (store)
            StoredSettings.SetInt(VisibilityPrefKey, visible ? 1 : 0);
    }

    private void Resize(bool larger)
    {
        if (ChatArea == null)
            return;
        // Steps to the nearest listed height, even from one not in the list. With 150, 200, 250
        // and 300, a height of 200 grows to 250 or shrinks to 150, and 220 goes to 250 or 200. At
        // 300 no larger size remains and the height stays.
        var height = ChatArea.SizeDelta.Y;
        var sizes = AvailableSizes.Where(size => larger ? size > height : size < height).ToList();
        if (sizes.Count == 0)
            return;
        ChatArea.SizeDelta = ChatArea.SizeDelta with { Y = larger ? sizes.Min() : sizes.Max() };
    }

    private void Info(string text) => AddLine(text, InfoColor);

    private void Error(string? text) => AddLine(Format("[Error]: {0}", text ?? "Unknown error"), ErrorColor);

    /// <summary>
    /// Serves as the callback for channel messages, where success needs no line of its own.
    /// </summary>
    private void PrintFailure(bool isSuccessful, string? error)
    {
        if (!isSuccessful)
            Error(error);
    }

    /// <summary>
    /// Player text is passed as a value and not as part of the format, so braces in a message are
    /// printed as typed and cannot break the formatting.
    /// </summary>
    private static string Format(string format, params object?[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
