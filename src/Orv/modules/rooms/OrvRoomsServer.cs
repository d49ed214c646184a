using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// A game server's side of the room protocol: registers rooms with the master and keeps one
/// <see cref="RoomController"/> per room this process registered. Its settings come from the
/// "OrvRoomsServer" section of the deployment's configuration.
/// </summary>
public class OrvRoomsServer : OrvBaseClient
{
    private const string NotConnected = "Not connected";
    private const string UnknownError = "Unknown Error";

    // Shared by every instance: a provide-access check names a room id only, and whichever
    // controller's handler receives it must find the room's own controller.
    private static readonly Dictionary<int, RoomController> _localCreatedRooms = new();

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvRoomsServer));

    static OrvRoomsServer()
    {
        EngineLoop.Resetting += _localCreatedRooms.Clear;
    }

    public OrvRoomsServer(IClientSocket connection)
        : base(connection)
    {
        OrvSettings.Apply(this);
    }

    public event Action<RoomController>? RoomRegistered;

    public event Action<RoomController>? RoomDestroyed;

    /// <summary>Seconds a room controller waits for its access provider before answering the master with a time-out.</summary>
    public float AccessProviderTimeout { get; set; } = 3f;

    public void RegisterRoom(RoomCreationCallback callback) => RegisterRoom(new RoomOptions(), callback, Connection);

    public void RegisterRoom(RoomOptions options, RoomCreationCallback callback) => RegisterRoom(options, callback, Connection);

    /// <summary>
    /// Registers a room with the master over <paramref name="connection"/>, presenting this
    /// process's permission key first; its controller answers over the same connection.
    /// </summary>
    public void RegisterRoom(RoomOptions options, RoomCreationCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        ServerPermissionKey.PresentOn(connection);
        connection.SendMessage(OrvOpCodes.RegisterRoom, options, AnswerReader.Read(
            answer => answer.AsInt(),
            roomId =>
            {
                // The master sends its checks for this room to the peer that registered it, so the
                // controller has to listen on that same connection.
                var controller = new RoomController(roomId, connection, options);
                _localCreatedRooms[roomId] = controller;
                callback(controller, null);
                SafeEvents.Raise(RoomRegistered, controller, "A room-registered handler");
            },
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    public void DestroyRoom(int roomId, SuccessCallback callback) => DestroyRoom(roomId, callback, Connection);

    public void DestroyRoom(int roomId, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnected);
            return;
        }

        connection.SendMessage(OrvOpCodes.DestroyRoom, roomId, (status, answer) =>
        {
            if (status != ResponseStatus.Success)
            {
                callback(false, AnswerReader.ErrorOf(answer, UnknownError));
                return;
            }

            _localCreatedRooms.Remove(roomId, out var controller);
            callback(true, null);
            if (controller != null)
                SafeEvents.Raise(RoomDestroyed, controller, "A room-destroyed handler");
        });
    }

    public void ValidateAccess(int roomId, string token, RoomAccessValidateCallback callback) =>
        ValidateAccess(roomId, token, callback, Connection);

    /// <summary>Has the master confirm <paramref name="token"/> once; the answer names the master peer it was made for.</summary>
    public void ValidateAccess(int roomId, string token, RoomAccessValidateCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        var packet = new RoomAccessValidatePacket { RoomId = roomId, Token = token };
        connection.SendMessage(OrvOpCodes.ValidateRoomAccess, packet, AnswerReader.Read(
            answer => answer.Deserialize(new UsernameAndPeerIdPacket()),
            player => callback(player, null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    public void SaveOptions(int roomId, RoomOptions options, SuccessCallback callback) =>
        SaveOptions(roomId, options, callback, Connection);

    public void SaveOptions(int roomId, RoomOptions options, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnected);
            return;
        }

        var packet = new SaveRoomOptionsPacket { RoomId = roomId, Options = options };
        connection.SendMessage(OrvOpCodes.SaveRoomOptions, packet, Orv.Create.SuccessCallback(callback, UnknownError));
    }

    public void NotifyPlayerLeft(int roomId, int peerId, SuccessCallback callback) =>
        NotifyPlayerLeft(roomId, peerId, callback, Connection);

    /// <summary>Tells the master the player of <paramref name="peerId"/> left; a failure carries no text.</summary>
    public void NotifyPlayerLeft(int roomId, int peerId, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, null);
            return;
        }

        var packet = new PlayerLeftRoomPacket { RoomId = roomId, PeerId = peerId };
        connection.SendMessage(OrvOpCodes.PlayerLeftRoom, packet,
            (status, _) => callback(status == ResponseStatus.Success, null));
    }

    /// <summary>The controller of a room this process registered, or null.</summary>
    public RoomController? GetRoomController(int roomId) => FindLocalRoom(roomId);

    /// <summary>A live view of the controllers of every room this process registered.</summary>
    public IReadOnlyCollection<RoomController> GetLocallyCreatedRooms() => _localCreatedRooms.Values;

    internal static RoomController? FindLocalRoom(int roomId) => _localCreatedRooms.GetValueOrDefault(roomId);

}
