using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>A client's side of the room protocol: asks the master for accesses to rooms.</summary>
public class OrvRoomsClient : OrvBaseClient
{
    private const string UnknownError = "Unknown Error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvRoomsClient));

    public OrvRoomsClient(IClientSocket connection)
        : base(connection)
    {
    }

    public event RoomAccessReceivedHandler? AccessReceived;

    /// <summary>Read by the game-server starter so that an editor session stays a client.</summary>
    public bool ForceClientMode { get; set; }

    /// <summary>The last access received; kept until the next one.</summary>
    public RoomAccessPacket? LastReceivedAccess { get; private set; }

    public void GetAccess(int roomId, RoomAccessCallback callback) =>
        GetAccess(roomId, callback, string.Empty, new Dictionary<string, string>(), Connection);

    public void GetAccess(int roomId, string password, RoomAccessCallback callback) =>
        GetAccess(roomId, callback, password, new Dictionary<string, string>(), Connection);

    public void GetAccess(int roomId, RoomAccessCallback callback, string password) =>
        GetAccess(roomId, callback, password, new Dictionary<string, string>(), Connection);

    public void GetAccess(int roomId, RoomAccessCallback callback, Dictionary<string, string> properties) =>
        GetAccess(roomId, callback, string.Empty, properties, Connection);

    public void GetAccess(int roomId, RoomAccessCallback callback, string password, Dictionary<string, string> properties) =>
        GetAccess(roomId, callback, password, properties, Connection);

    /// <summary>
    /// Asks the master for an access to the room. A received access is remembered, announced and,
    /// when the scene has a room connector, handed to it to connect.
    /// </summary>
    public void GetAccess(
        int roomId, RoomAccessCallback callback, string password, Dictionary<string, string> properties, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, "Not connected");
            return;
        }

        var request = new RoomAccessRequestPacket { RoomId = roomId, Password = password, Properties = properties };
        connection.SendMessage(OrvOpCodes.GetRoomAccess, request, AnswerReader.Read(
            answer => answer.Deserialize(new RoomAccessPacket()),
            access =>
            {
                LastReceivedAccess = access;
                callback(access, null);
                AccessReceived?.Invoke(access);
                if (RoomConnector.Instance != null)
                    RoomConnector.Connect(access);
            },
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    /// <summary>Remembers and announces an access obtained by another route (a lobby, for example).</summary>
    public void TriggerAccessReceivedEvent(RoomAccessPacket access)
    {
        ArgumentNullException.ThrowIfNull(access);
        LastReceivedAccess = access;
        AccessReceived?.Invoke(access);
    }
}
