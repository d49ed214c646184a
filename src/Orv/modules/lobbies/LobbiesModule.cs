using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// The master's lobbies: made by factories that clients name, joined and left by players, and
/// listed among the public games. Starting a game needs the spawners module; finding the game's
/// room needs the rooms module. Its settings come from the "LobbiesModule" section of the
/// deployment's configuration.
/// </summary>
public partial class LobbiesModule : ServerModuleBehaviour, IGamesProvider
{
    /// <summary>Minimum permission level a peer needs to create lobbies.</summary>
    public int CreateLobbiesPermissionLevel = 0;

    /// <summary>A peer already in a lobby may not create another.</summary>
    public bool DontAllowCreatingIfJoined = true;

    public LogLevel LogLevel = LogLevel.Warn;

    /// <summary>The longest chat line, in characters, that a lobby passes on to its members.</summary>
    public int MaxChatMessageLength = 500;

    /// <summary>The longest lobby name, in characters, that a creation request may ask for.</summary>
    public int MaxLobbyNameLength = 64;

    /// <summary>Lobbies one connection may have created that still exist; 0 or less is no limit.</summary>
    public int MaxLobbiesPerPeer = 3;

    /// <summary>Seconds a new lobby waits for its first member before it is destroyed; 0 or less waits for ever.</summary>
    public float UnjoinedLobbyLifetimeSeconds = 60f;

    /// <summary>Registers the framework's sample lobby kinds at initialisation, for trying lobbies out.</summary>
    public bool RegisterDemoFactories = false;

    private readonly Dictionary<int, LobbyUserExtension> _creators = new();
    private int _nextLobbyId;

    public Dictionary<string, ILobbyFactory> Factories { get; private set; } = new();

    /// <summary>Every lobby by its id.</summary>
    public Dictionary<int, ILobby> Lobbies { get; private set; } = new();

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(LobbiesModule));

    /// <summary>The spawners module, when the master has one: games cannot start without it.</summary>
    public SpawnersModule? SpawnersModule { get; private set; }

    /// <summary>The rooms module, when the master has one: a started game's room is found there.</summary>
    public RoomsModule? RoomsModule { get; private set; }

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        Logger.LogLevel = LogLevel;
        SpawnersModule = server.GetModule<SpawnersModule>();
        RoomsModule = server.GetModule<RoomsModule>();
        if (SpawnersModule == null)
            Logger.Warn("No spawners module: lobbies will not be able to start games");

        server.SetHandler(OrvOpCodes.CreateLobby, HandleCreateLobby);
        server.SetHandler(OrvOpCodes.JoinLobby, HandleJoinLobby);
        server.SetHandler(OrvOpCodes.LeaveLobby, HandleLeaveLobby);
        server.SetHandler(OrvOpCodes.SetLobbyProperties, HandleSetLobbyProperties);
        server.SetHandler(OrvOpCodes.SetMyLobbyProperties, HandleSetMyProperties);
        server.SetHandler(OrvOpCodes.JoinLobbyTeam, HandleJoinTeam);
        server.SetHandler(OrvOpCodes.LobbySendChatMessage, HandleSendChatMessage);
        server.SetHandler(OrvOpCodes.LobbySetReady, HandleSetReadyStatus);
        server.SetHandler(OrvOpCodes.LobbyStartGame, HandleStartGame);
        server.SetHandler(OrvOpCodes.GetLobbyRoomAccess, HandleGetLobbyRoomAccess);
        server.SetHandler(OrvOpCodes.GetLobbyMemberData, HandleGetLobbyMemberData);
        server.SetHandler(OrvOpCodes.GetLobbyInfo, HandleGetLobbyInfo);

        if (RegisterDemoFactories)
            DemoLobbyFactories.RegisterAll(this);
    }

    /// <summary>Registers a factory under its id, replacing one with the same id.</summary>
    public void AddFactory(ILobbyFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (Factories.ContainsKey(factory.Id))
            Logger.Warn("You are overriding a factory with same id");
        Factories[factory.Id] = factory;
    }

    /// <summary>Keeps the lobby until it is destroyed; false when its id is taken.</summary>
    public bool AddLobby(ILobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        if (Lobbies.ContainsKey(lobby.Id))
        {
            Logger.Error("Failed to add a lobby - lobby with same id already exists");
            return false;
        }

        Lobbies[lobby.Id] = lobby;
        lobby.Destroyed += OnLobbyDestroyed;
        return true;
    }

    /// <summary>The next lobby id; the first is 0.</summary>
    public int GenerateLobbyId() => _nextLobbyId++;

    /// <summary>One entry per lobby; the filters do not leave lobbies out. No host part while no game runs.</summary>
    public IEnumerable<GameInfoPacket> GetPublicGames(IPeer peer, Dictionary<string, string> filters) =>
        Lobbies.Values.Select(lobby => new GameInfoPacket
        {
            Type = GameInfoType.Lobby,
            Id = lobby.Id,
            Name = lobby.Name,
            MaxPlayers = lobby.MaxPlayers,
            OnlinePlayers = lobby.PlayerCount,
            IsPasswordProtected = false,
            Address = lobby.GameIp + ":" + lobby.GamePort,
            Properties = GetPublicLobbyProperties(peer, lobby, filters),
        });

    /// <summary>
    /// Destroys <paramref name="lobby"/> when nobody has joined it by the end of
    /// <see cref="UnjoinedLobbyLifetimeSeconds"/>: a lobby is otherwise only destroyed when its
    /// last member leaves, so one nobody joins would stay for ever.
    /// </summary>
    private void DestroyIfNobodyJoins(ILobby lobby)
    {
        if (UnjoinedLobbyLifetimeSeconds <= 0)
            return;
        var lifetime = UnjoinedLobbyLifetimeSeconds;
        Logger.Debug($"Lobby {lobby.Id} is destroyed unless somebody joins it within {lifetime} s");
        BTimer.AfterSeconds(lifetime, () =>
        {
            if (lobby.PlayerCount > 0 || !Lobbies.TryGetValue(lobby.Id, out var kept) || !ReferenceEquals(kept, lobby))
                return;
            Logger.Info($"Destroying lobby {lobby.Id}: nobody joined it within {lifetime} s");
            if (lobby is BaseLobby baseLobby)
                baseLobby.Destroy();
            else
                OnLobbyDestroyed(lobby);
        });
    }

    protected virtual bool CheckIfHasPermissionToCreate(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var level = peer.GetExtension<PeerSecurityExtension>()?.PermissionLevel ?? 0;
        return level >= CreateLobbiesPermissionLevel;
    }

    protected virtual void OnLobbyDestroyed(ILobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Destroyed -= OnLobbyDestroyed;
        Lobbies.Remove(lobby.Id);
        if (_creators.Remove(lobby.Id, out var creator))
            creator.CreatedLobbies.Remove(lobby.Id);
    }

    /// <summary>The peer's lobby identity, attached the first time the peer is handled.</summary>
    protected virtual LobbyUserExtension GetOrCreateLobbiesExtension(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        return peer.GetExtension<LobbyUserExtension>() ?? peer.AddExtension(new LobbyUserExtension(peer));
    }

    protected virtual Dictionary<string, string> GetPublicLobbyProperties(
        IPeer peer, ILobby lobby, Dictionary<string, string> playerFilters)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        return lobby.GetPublicProperties(peer);
    }

    protected override void Awake()
    {
        base.Awake();
        AddOptionalDependency<SpawnersModule>();
        AddOptionalDependency<RoomsModule>();
        OrvSettings.Apply(this);
    }
}
