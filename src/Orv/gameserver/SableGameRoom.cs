using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// Joins the game server's engine networking to the room protocol: once the engine server runs it
/// registers the room with the master, finalizes the spawn task, makes access tokens, and admits a
/// connection as a player only after the master confirmed the token it sent.
/// </summary>
public partial class SableGameRoom : Behaviour
{
    /// <summary>The engine message type on which a client sends its access token.</summary>
    public const short AccessMsgType = 3000;

    private IClientSocket? _masterConnection;

    static SableGameRoom()
    {
        EngineLoop.Resetting += () => SpawnTaskController = null;
    }

    public LogLevel LogLevel = LogLevel.Warn;

    /// <summary>Address registered for clients to connect to.</summary>
    public string PublicIp = "xxx.xxx.xxx.xxx";

    public string Name = "Room Name";

    public int MaxPlayers = 5;

    public bool IsPublic = true;

    public string Password = string.Empty;

    public bool AllowUsersRequestAccess = true;

    public string MapName = "Amazing Map";

    public bool QuitAppIfDisconnected = true;

    /// <summary>The spawn task this process registered against; set by the server starter, absent otherwise.</summary>
    public static SpawnTaskController? SpawnTaskController { get; set; }

    public event Action<SableOrvPlayer>? PlayerJoined;

    public event Action<SableOrvPlayer>? PlayerLeft;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SableGameRoom));

    /// <summary>The rooms API the room registers over; the facade's by default.</summary>
    public OrvRoomsServer RoomsServer { get; set; } = Orv.Server.Rooms;

    /// <summary>The auth API that names the account behind a confirmed token; the facade's by default.</summary>
    public OrvAuthServer AuthServer { get; set; } = Orv.Server.Auth;

    public Dictionary<int, SableOrvPlayer> PlayersByPeerId { get; private set; } = [];

    public Dictionary<string, SableOrvPlayer> PlayersByUsername { get; private set; } = [];

    public Dictionary<int, SableOrvPlayer> PlayersByConnectionId { get; private set; } = [];

    public RoomController? Controller { get; private set; }

    public bool IsRoomRegistered { get; private set; }

    /// <summary>The master connection the room lives by.</summary>
    public IClientSocket GetConnection() => RoomsServer.Connection;

    public SableOrvPlayer? GetPlayer(string username) => PlayersByUsername.GetValueOrDefault(username);

    public Dictionary<string, SableOrvPlayer> GetPlayers() => PlayersByUsername;

    protected override void Awake()
    {
        // A deployment can change the scene's values, the access time-out among them.
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
        PlayersByPeerId = [];
        PlayersByUsername = [];
        PlayersByConnectionId = [];
        AttachToNetwork();
        _masterConnection = GetConnection();
        _masterConnection.Disconnected += OnMasterDisconnected;
    }

    protected override void OnDestroy()
    {
        DetachFromNetwork();
        if (_masterConnection != null)
            _masterConnection.Disconnected -= OnMasterDisconnected;
        _masterConnection = null;
    }

    /// <summary>Runs when the engine server has started in this process.</summary>
    protected virtual void OnServerStarted()
    {
        BeforeRegisteringRoom();
        RegisterRoom();
    }

    /// <summary>Lets the spawn task and the machine address override the scene's room values.</summary>
    protected virtual void BeforeRegisteringRoom()
    {
        if (SpawnTaskController is { } task)
        {
            Logger.Debug("Reading spawn task properties to override some of the room options");
            var properties = task.Properties;
            if (properties.TryGetValue(OrvDictKeys.RoomName, out var name))
                Name = name;
            if (properties.TryGetValue(OrvDictKeys.MaxPlayers, out var max)
                && int.TryParse(max, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var maxPlayers))
                MaxPlayers = maxPlayers;
            if (properties.TryGetValue(OrvDictKeys.RoomPassword, out var password))
                Password = password;
            if (properties.TryGetValue(OrvDictKeys.MapName, out var map))
                MapName = map;
        }

        var args = Orv.Args;
        if (args.IsProvided(args.Names.MachineIp) && args.MachineIp != null && HasNetworkManager)
        {
            PublicIp = args.MachineIp;
            Logger.Debug("Overriding rooms public IP address to: " + PublicIp);
        }
    }

    protected virtual void RegisterRoom()
    {
        var isLobby = Orv.Args.IsProvided(Orv.Args.Names.LobbyId);
        var sceneName = SceneManager.ActiveScene.Name;
        var spawnProperties = SpawnTaskController?.Properties ?? [];
        spawnProperties.TryAdd(OrvDictKeys.MapName, MapName);
        spawnProperties[OrvDictKeys.SceneName] = sceneName;

        var options = new RoomOptions
        {
            RoomIp = PublicIp,
            RoomPort = ListeningPort,
            Name = Name,
            MaxPlayers = MaxPlayers,
            IsPublic = !isLobby && IsPublic,
            AllowUsersRequestAccess = !isLobby && AllowUsersRequestAccess,
            Password = Password,
            Properties = new Dictionary<string, string>
            {
                [OrvDictKeys.MapName] = MapName,
                [OrvDictKeys.SceneName] = sceneName,
            },
        };
        BeforeSendingRegistrationOptions(options, spawnProperties);

        RoomsServer.RegisterRoom(options, (controller, error) =>
        {
            if (controller == null)
            {
                Logger.Error("Failed to create a room: " + error);
                return;
            }

            Controller = controller;
            Logger.Debug("Room Created successfully. Room ID: " + controller.RoomId);
            IsRoomRegistered = true;
            controller.SetAccessProvider(CreateAccess);
            SpawnTaskController?.FinalizeTask(CreateSpawnFinalizationData());
        });
    }

    /// <summary>Carries the spawn request's "magicProperty" into the registered room's properties.</summary>
    protected virtual void BeforeSendingRegistrationOptions(RoomOptions options, Dictionary<string, string> spawnProperties)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(spawnProperties);
        if (spawnProperties.TryGetValue("magicProperty", out var magic))
            (options.Properties ??= [])["magicProperty"] = magic;
    }

    /// <summary>An access to this room with a fresh token, given at once.</summary>
    protected virtual void CreateAccess(UsernameAndPeerIdPacket requester, RoomAccessProviderCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var options = Controller!.Options;
        callback(new RoomAccessPacket
        {
            RoomIp = options.RoomIp,
            RoomPort = options.RoomPort,
            Properties = options.Properties,
            RoomId = Controller.RoomId,
            SceneName = SceneManager.ActiveScene.Name,
            Token = Guid.NewGuid().ToString(),
        }, null);
    }

    protected virtual Dictionary<string, string> CreateSpawnFinalizationData() => new()
    {
        [OrvDictKeys.RoomId] = Controller!.RoomId.ToString(CultureInfo.InvariantCulture),
        [OrvDictKeys.RoomPassword] = Controller.Options.Password,
    };

    /// <summary>Puts the player into the three maps (replacing an entry under the same key) and announces it.</summary>
    protected virtual void OnPlayerJoined(SableOrvPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayersByPeerId[player.PeerId] = player;
        PlayersByUsername[player.Username] = player;
        PlayersByConnectionId[player.Connection.ConnectionId] = player;
        PlayerJoined?.Invoke(player);
    }

    /// <summary>Takes the player out of the three maps, announces it and reports it to the master.</summary>
    protected virtual void OnPlayerLeft(SableOrvPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // An entry taken over by a newer player under the same key stays: only this player's go.
        RemoveIfHeld(PlayersByPeerId, player.PeerId, player);
        RemoveIfHeld(PlayersByUsername, player.Username, player);
        RemoveIfHeld(PlayersByConnectionId, player.Connection.ConnectionId, player);
        PlayerLeft?.Invoke(player);
        Controller?.PlayerLeft(player.PeerId);
    }

    private static void RemoveIfHeld<TKey>(Dictionary<TKey, SableOrvPlayer> players, TKey key, SableOrvPlayer player)
        where TKey : notnull
    {
        if (players.TryGetValue(key, out var held) && held == player)
            players.Remove(key);
    }

    private void OnMasterDisconnected()
    {
        if (QuitAppIfDisconnected && !Application.IsQuitting)
            Application.Quit();
    }
}
