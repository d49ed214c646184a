using System.Globalization;
using System.Text;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Lobbies;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The window of a joined lobby: its members by team with their ready flags, its properties and
/// state, its chat, and the controls for getting ready, switching team, starting (the game master)
/// and leaving.
/// </summary>
public partial class LobbyUi : OrvUiBehaviour, ILobbyListener
{
    private readonly List<Text> _chatLines = [];
    private readonly HashSet<string> _gone = new(StringComparer.Ordinal);

    public int MaxMessages { get; set; } = 20;

    public Color ChatColor { get; set; } = Color.White;

    public Color ErrorColor { get; set; } = Color.Red;

    public Color InfoColor { get; set; } = Color.Gray;

    public Text? TitleText { get; set; }

    /// <summary>The lobby's state and status text.</summary>
    public Text? StatusText { get; set; }

    /// <summary>The members, team by team.</summary>
    public Text? MembersText { get; set; }

    public Text? PropertiesText { get; set; }

    public ScrollList? ChatMessages { get; set; }

    public Func<ScrollList, Text>? ChatLinePrefab { get; set; }

    public InputField? ChatInput { get; set; }

    public Button? ReadyButton { get; set; }

    public Button? TeamButton { get; set; }

    public Button? StartButton { get; set; }

    /// <summary>Asks for the running game's room once the lobby's game is in progress.</summary>
    public Button? PlayButton { get; set; }

    /// <summary>Shown again when the player leaves the lobby.</summary>
    public GamesListUi? GamesListWindow { get; set; }

    /// <summary>The lobby shown.</summary>
    public JoinedLobby? Lobby { get; private set; }

    public IReadOnlyList<Text> ChatLines => _chatLines;

    /// <summary>This client's member record, once the lobby lists it.</summary>
    public LobbyMemberData? Me => Lobby?.Members.GetValueOrDefault(Lobby.Data.CurrentUserUsername);

    public bool IsGameMaster => Lobby != null && Lobby.Data.GameMaster == Lobby.Data.CurrentUserUsername;

    /// <summary>Shows <paramref name="lobby"/> and listens to it.</summary>
    public void Display(JoinedLobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        Show();
        BringToFront();
        lobby.SetListener(this);
    }

    public void Initialize(JoinedLobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        Lobby = lobby;
        _gone.Clear();
        _chatLines.ForEach(line => line.Content = string.Empty);
        Refresh();
    }

    public void OnMemberPropertyChanged(LobbyMemberData member, string property, string value) => RefreshMembers();

    public void OnMemberJoined(LobbyMemberData member)
    {
        ArgumentNullException.ThrowIfNull(member);
        _gone.Remove(member.Username);
        AddChatLine(string.Format(CultureInfo.InvariantCulture, "Player '{0}' joined the lobby", member.Username), InfoColor);
        RefreshMembers();
    }

    public void OnMemberLeft(LobbyMemberData member)
    {
        ArgumentNullException.ThrowIfNull(member);

        // The lobby's copy keeps a member who left; the window leaves it out of the list.
        _gone.Add(member.Username);
        AddChatLine(string.Format(CultureInfo.InvariantCulture, "Player '{0}' left the lobby", member.Username), InfoColor);
        RefreshMembers();
    }

    public void OnLobbyLeft()
    {
        Lobby?.SetListener(null);
        Lobby = null;
        Hide();
        GamesListWindow?.Show();
    }

    public void OnChatMessageReceived(LobbyChatPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (packet.IsError)
            AddChatLine(string.Format(CultureInfo.InvariantCulture, "[Error]: {0}", packet.Message), ErrorColor);
        else
            AddChatLine(string.Format(CultureInfo.InvariantCulture, "[{0}]: {1}", packet.Sender, packet.Message), ChatColor);
    }

    public void OnLobbyPropertyChanged(string property, string value) => RefreshProperties();

    public void OnMasterChanged(string masterUsername) => Refresh();

    public void OnMemberReadyStatusChanged(LobbyMemberData member, bool isReady) => Refresh();

    public void OnMemberTeamChanged(LobbyMemberData member, LobbyTeamData team) => RefreshMembers();

    public void OnLobbyStatusTextChanged(string statusText) => RefreshStatus();

    public void OnLobbyStateChange(LobbyState state) => Refresh();

    /// <summary>The members grouped by team (in the lobby's team order), one line each with its flags.</summary>
    public static string FormatMembers(JoinedLobby lobby, IReadOnlySet<string> gone)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(gone);
        var text = new StringBuilder();
        var present = lobby.Members.Values.Where(member => !gone.Contains(member.Username)).ToList();
        var teams = lobby.Teams.Values.Select(team => team.Name).ToList();
        var strays = present.Select(member => member.Team).Where(team => !teams.Contains(team)).Distinct();
        foreach (var team in teams.Concat(strays))
        {
            var members = present.Where(member => member.Team == team).OrderBy(member => member.Username, StringComparer.Ordinal).ToList();
            var limit = lobby.Teams.GetValueOrDefault(team)?.MaxPlayers ?? 0;
            text.Append(team.Length == 0 ? "Players" : team);
            text.Append(limit > 0 ? string.Format(CultureInfo.InvariantCulture, " ({0}/{1})", members.Count, limit) : string.Empty);
            text.Append('\n');
            foreach (var member in members)
                text.Append("- ").Append(FormatMember(lobby, member)).Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }

    private static string FormatMember(JoinedLobby lobby, LobbyMemberData member)
    {
        var line = new StringBuilder(member.Username);
        if (member.Username == lobby.Data.GameMaster)
            line.Append(" (game master)");
        if (lobby.Data.EnableReadySystem)
            line.Append(member.IsReady ? " - ready" : " - not ready");
        return line.ToString();
    }

    private void AddChatLine(string content, Color color) =>
        MessageLines.Add(_chatLines, ChatMessages, ChatLinePrefab, MaxMessages, content, color);
}
