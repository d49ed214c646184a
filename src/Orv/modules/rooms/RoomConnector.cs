using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// The scene component that takes a client from a room access to a connection with the room's
/// game server; the engine-specific connector derives from it.
/// </summary>
public abstract class RoomConnector : Behaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(RoomConnector));

    /// <summary>The outcome of a connection attempt.</summary>
    public delegate void RoomConnectHandler(bool isSuccessful);

    /// <summary>The connector present in the scene, if any.</summary>
    public static RoomConnector? Instance { get; private set; }

    /// <summary>The last access handed to a connector.</summary>
    public static RoomAccessPacket? AccessData { get; private set; }

    /// <summary>Hands <paramref name="access"/> to the scene's connector; without one nothing connects.</summary>
    public static void Connect(RoomAccessPacket access)
    {
        ArgumentNullException.ThrowIfNull(access);
        var instance = Instance;
        if (instance == null)
        {
            _logger.Error("Failed to connect to game server. No Game Connector was found in the scene");
            return;
        }

        AccessData = access;
        instance.ConnectToGame(access);
    }

    public abstract void ConnectToGame(RoomAccessPacket access);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
