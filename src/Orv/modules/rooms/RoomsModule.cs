using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// The master's register of game rooms. Game servers register their rooms here; clients get
/// accesses to them, which the master asks the room's own game server for and then holds as
/// unconfirmed until the game server validates the token. Its settings come from the
/// "RoomsModule" section of the deployment's configuration.
/// </summary>
public partial class RoomsModule : ServerModuleBehaviour, IGamesProvider
{
    private static readonly WaitForSeconds _sweepInterval = new(1f);

    /// <summary>
    /// Minimum permission level a peer needs to register rooms. Rooms are listed to every player
    /// and name the address players connect to, so only holders of a permission key may.
    /// </summary>
    public int RegisterRoomPermissionLevel = 1;

    /// <summary>Rooms one connection may have registered at once; 0 or less is no limit.</summary>
    public int MaxRoomsPerPeer = 16;

    /// <summary>
    /// The most characters a room's options may hold in their texts (name, address, password,
    /// property keys and values together): every games list carries them to every player.
    /// </summary>
    public int MaxRoomOptionsLength = 4096;

    /// <summary>Wrong room passwords a connection may send before it is closed; 0 or less never closes it.</summary>
    public int MaxWrongRoomPasswords = 5;

    // Ids are never reused while the process runs, so a stale id can never name a newer room.
    private int _roomIdGenerator;

    public event Action<RegisteredRoom>? RoomRegistered;

    public event Action<RegisteredRoom>? RoomDestroyed;

    /// <summary>Every registered room by its id.</summary>
    public Dictionary<int, RegisteredRoom> Rooms { get; private set; } = new();

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(RoomsModule));

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        server.SetHandler(OrvOpCodes.RegisterRoom, HandleRegisterRoom);
        server.SetHandler(OrvOpCodes.DestroyRoom, HandleDestroyRoom);
        server.SetHandler(OrvOpCodes.SaveRoomOptions, HandleSaveRoomOptions);
        server.SetHandler(OrvOpCodes.GetRoomAccess, HandleGetRoomAccess);
        server.SetHandler(OrvOpCodes.ValidateRoomAccess, HandleValidateRoomAccess);
        server.SetHandler(OrvOpCodes.PlayerLeftRoom, HandlePlayerLeftRoom);
        StartCoroutine(CleanUnconfirmedAccesses());
    }

    public virtual bool HasRoomRegistrationPermissions(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var level = peer.GetExtension<PeerSecurityExtension>()?.PermissionLevel ?? 0;
        return level >= RegisterRoomPermissionLevel;
    }

    /// <summary>Registers a room for <paramref name="peer"/> under the next id; the room goes when the peer disconnects.</summary>
    public virtual RegisteredRoom RegisterRoom(IPeer peer, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(options);
        var room = new RegisteredRoom(_roomIdGenerator++, peer, options);

        if (peer.GetProperty(OrvPropCodes.RegisteredRooms) is not Dictionary<int, RegisteredRoom> peerRooms)
        {
            peerRooms = new Dictionary<int, RegisteredRoom>();
            peer.SetProperty(OrvPropCodes.RegisteredRooms, peerRooms);
            peer.Disconnected += OnRegisteredPeerDisconnect;
        }

        peerRooms[room.RoomId] = room;
        Rooms[room.RoomId] = room;
        Logger.Debug($"Room {room.RoomId} registered by peer {peer.Id}");
        SafeEvents.Raise(RoomRegistered, room, "A room-registered handler");
        return room;
    }

    public virtual void DestroyRoom(RegisteredRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (room.Peer.GetProperty(OrvPropCodes.RegisteredRooms) is Dictionary<int, RegisteredRoom> peerRooms)
            peerRooms.Remove(room.RoomId);
        Rooms.Remove(room.RoomId);
        room.Destroy();
        Logger.Debug($"Room {room.RoomId} destroyed");
        SafeEvents.Raise(RoomDestroyed, room, "A room-destroyed handler");
    }

    /// <summary>Replaces the room's options whole.</summary>
    public virtual void ChangeRoomOptions(RegisteredRoom room, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(room);
        room.ChangeOptions(options);
    }

    /// <summary>The properties a games list shows <paramref name="player"/> for <paramref name="room"/>: by default the room's own.</summary>
    public virtual Dictionary<string, string>? GetPublicRoomProperties(
        IPeer player, RegisteredRoom room, Dictionary<string, string> playerFilters)
    {
        ArgumentNullException.ThrowIfNull(room);
        return room.Options.Properties;
    }

    /// <summary>The characters of the options' texts, as <see cref="MaxRoomOptionsLength"/> counts them.</summary>
    public static int MeasureOptions(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var length = (options.Name?.Length ?? 0) + (options.RoomIp?.Length ?? 0) + (options.Password?.Length ?? 0);
        if (options.Properties != null)
        {
            foreach (var (key, value) in options.Properties)
                length += key.Length + (value?.Length ?? 0);
        }

        return length;
    }

    /// <summary>The room with that id, or null.</summary>
    public RegisteredRoom? GetRoom(int roomId) => Rooms.GetValueOrDefault(roomId);

    /// <summary>A live view of every registered room.</summary>
    public IEnumerable<RegisteredRoom> GetAllRooms() => Rooms.Values;

    /// <summary>One entry per public room, made as the sequence is read; the filters do not leave rooms out.</summary>
    public IEnumerable<GameInfoPacket> GetPublicGames(IPeer peer, Dictionary<string, string> filters) =>
        Rooms.Values.Where(room => room.Options.IsPublic).Select(room => new GameInfoPacket
        {
            Id = room.RoomId,
            Address = room.Options.RoomIp + ":" + room.Options.RoomPort,
            MaxPlayers = room.Options.MaxPlayers,
            Name = room.Options.Name,
            OnlinePlayers = room.OnlineCount,
            Properties = GetPublicRoomProperties(peer, room, filters),
            IsPasswordProtected = !string.IsNullOrEmpty(room.Options.Password),
            Type = GameInfoType.Room,
        });

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
    }

    private void OnRegisteredPeerDisconnect(IPeer peer)
    {
        peer.Disconnected -= OnRegisteredPeerDisconnect;
        if (peer.GetProperty(OrvPropCodes.RegisteredRooms) is not Dictionary<int, RegisteredRoom> peerRooms)
            return;
        foreach (var room in peerRooms.Values.ToList())
            DestroyRoom(room);
    }

    private IEnumerator CleanUnconfirmedAccesses()
    {
        Logger.Debug("Dropping room accesses that were not presented in time, every second");
        while (true)
        {
            yield return _sweepInterval;
            foreach (var room in Rooms.Values)
                room.ClearTimedOutAccesses();
        }
    }
}
