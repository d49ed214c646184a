using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Chat;

/// <summary>
/// The master server's text chat: named channels, a default ("local") channel per user, channel
/// messages to all members and private messages between users. With the auth module every
/// logged-in user is a chat user under its account name; a connection may also pick a chat name.
/// </summary>
public partial class ChatModule : ServerModuleBehaviour
{
    public const string NameTakenMessage = "There's already a user who has the same username";

    public const string ForbiddenChannelMessage = "This channel is forbidden";

    public const string TooManyChannelsMessage = "You're in too many channels";

    /// <summary>Make every logged-in user a chat user and drop it at log-out.</summary>
    public bool UseAuthModule = true;

    /// <summary>Words that may not occur in a new channel's name, whatever their letter case.</summary>
    public List<string> ForbiddenWordsInChNames = [];

    /// <summary>A user's first joined channel becomes its default channel.</summary>
    public bool SetFirstChannelAsLocal = true;

    /// <summary>When a user leaves channels until one remains, that one becomes its default channel.</summary>
    public bool SetLastChannelAsLocal = true;

    public bool AllowUsernamePicking = true;

    public int MinChannelNameLength = 2;

    public int MaxChannelNameLength = 25;

    /// <summary>Longest chat message text, in characters; a longer one is refused rather than broadcast.</summary>
    public int MaxMessageLength = 500;

    public LogLevel LogLevel = LogLevel.Warn;

    /// <summary>All chat users by lower-cased name.</summary>
    public Dictionary<string, ChatUserExtension> ChatUsers { get; private set; } = [];

    /// <summary>Channels one chat user may be in at once; a join past this is refused.</summary>
    public int MaxChannelsPerUser = 50;

    /// <summary>All channels by lower-cased name; a channel goes when its last member leaves.</summary>
    public Dictionary<string, ChatChannel> Channels { get; private set; } = [];

    private AuthModule? _auth;

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(ChatModule));

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        server.SetHandler(OrvOpCodes.PickUsername, HandlePickUsername);
        server.SetHandler(OrvOpCodes.JoinChannel, HandleJoinChannel);
        server.SetHandler(OrvOpCodes.LeaveChannel, HandleLeaveChannel);
        server.SetHandler(OrvOpCodes.GetCurrentChannels, HandeGetCurrentChannels);
        server.SetHandler(OrvOpCodes.ChatMessage, HandleSendChatMessage);
        server.SetHandler(OrvOpCodes.GetUsersInChannel, HandleGetUsersInChannel);
        server.SetHandler(OrvOpCodes.SetDefaultChannel, HandleSetDefaultChannel);

        // Picked names are checked against the accounts' names whether or not log-ins make chat users.
        var auth = server.GetModule<AuthModule>();
        _auth = auth;
        if (!UseAuthModule)
            return;
        if (auth == null)
        {
            Logger.Error("Chat module was set to use Auth module, but Auth module was not found");
            return;
        }

        auth.LoggedIn += OnUserLoggedIn;
        auth.LoggedOut += OnUserLoggedOut;
    }

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
        ChatUsers = [];
        Channels = [];
        AddOptionalDependency<AuthModule>();
    }
}
