using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// A waiting room kept by the master: members in teams with properties and ready flags, a chat,
/// a game master, and a game server it starts and follows once the game begins. Split by
/// concern: members and teams, properties and data, the game, and messages.
/// </summary>
public partial class BaseLobby : ILobby
{
    public const string SystemSender = "System";

    private LobbyState _state = LobbyState.Preparations;
    private string _statusText = string.Empty;
    private LobbyMember? _gameMaster;

    public BaseLobby(int lobbyId, IEnumerable<LobbyTeam> teams, LobbiesModule module, LobbyConfig config)
    {
        ArgumentNullException.ThrowIfNull(teams);
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(config);
        Id = lobbyId;
        Module = module;
        Config = config;
        foreach (var team in teams)
        {
            if (!Teams.TryAdd(team.Name, team))
                throw new ArgumentException($"Two teams of a lobby are named \"{team.Name}\"", nameof(teams));
            MaxPlayers += team.MaxPlayers;
            MinPlayers += team.MinPlayers;
        }
    }

    public event Action<LobbyMember>? PlayerAdded;

    public event Action<LobbyMember>? PlayerRemoved;

    public event Action<ILobby>? Destroyed;

    /// <summary>The members by user name.</summary>
    public Dictionary<string, LobbyMember> Members { get; } = new();

    public Dictionary<int, LobbyMember> MembersByPeerId { get; } = new();

    public Dictionary<string, string> Properties { get; } = new();

    /// <summary>The teams by name, in the order the lobby was given them.</summary>
    public Dictionary<string, LobbyTeam> Teams { get; } = new();

    /// <summary>The peers that receive the lobby's broadcasts.</summary>
    public HashSet<IPeer> Subscribers { get; } = new();

    public List<LobbyPropertyData> Controls { get; } = new();

    /// <summary>The spawn task of the game being started or played, if any.</summary>
    public SpawnTask? GameSpawnTask { get; private set; }

    /// <summary>The room the game server registered, once found.</summary>
    public RegisteredRoom? Room { get; private set; }

    public string Name { get; set; } = string.Empty;

    public int Id { get; }

    public LobbiesModule Module { get; }

    public bool IsDestroyed { get; private set; }

    public LobbyConfig Config { get; }

    public int MaxPlayers { get; }

    public int MinPlayers { get; }

    public string Type { get; set; } = string.Empty;

    public string GameIp { get; private set; } = string.Empty;

    public int GamePort { get; private set; } = -1;

    public int PlayerCount => Members.Count;

    /// <summary>Setting a new state runs <see cref="OnLobbyStateChange"/>; the same state again does nothing.</summary>
    public LobbyState State
    {
        get => _state;
        set
        {
            if (_state == value)
                return;
            _state = value;
            OnLobbyStateChange(value);
        }
    }

    /// <summary>A new text is broadcast; the same text again sends nothing.</summary>
    public string StatusText
    {
        get => _statusText;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_statusText == value)
                return;
            _statusText = value;
            Broadcast(MessageHelper.Create(OrvOpCodes.LobbyStatusTextChange, value));
        }
    }

    /// <summary>Setting the master always tells the members, even when it is the same one.</summary>
    public LobbyMember? GameMaster
    {
        get => _gameMaster;
        set
        {
            _gameMaster = value;
            OnGameMasterChange();
        }
    }

    /// <summary>
    /// Removes every member, stops the game server it started and tells the module, which forgets
    /// the lobby. A second call does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;

        foreach (var member in Members.Values.ToList())
            RemovePlayer(member.Extension);

        if (Room != null)
            Room.Destroyed -= OnRoomDestroyed;
        if (GameSpawnTask != null)
        {
            GameSpawnTask.StatusChanged -= OnSpawnServerStatusChanged;
            EndGame(GameSpawnTask);
        }

        Module.Logger.Debug($"Lobby {Id} destroyed");
        SafeEvents.Raise(Destroyed, (ILobby)this, "A destroyed handler of lobby " + Id);
    }

    public virtual Dictionary<string, string> GetPublicProperties(IPeer peer) => Properties;
}
