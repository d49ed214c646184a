using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// Turns a room access into a live game-server connection: opens the access's scene when another
/// one is active, connects the engine client within <see cref="ConnectionTimeout"/> seconds, sends
/// the token once as soon as it is connected, and opens the disconnected scene when the connection
/// drops.
/// </summary>
public class SableRoomConnector : RoomConnector
{
    private Coroutine? _watch;

    static SableRoomConnector()
    {
        EngineLoop.Resetting += () => RoomAccess = null;
    }

    public LogLevel LogLevel = LogLevel.Warn;

    /// <summary>The scene's network manager; looked up in the scene when not set.</summary>
    public NetworkManager? NetworkManager;

    /// <summary>Seconds allowed for the client to connect.</summary>
    public float ConnectionTimeout = 5f;

    public bool SwitchScenesIfWrongScene = true;

    /// <summary>Scene opened when connecting fails; none stays where it is.</summary>
    public string? ConnectionFailedScene;

    /// <summary>Scene opened when an established connection drops; none stays where it is.</summary>
    public string? DisconnectedScene;

    /// <summary>An access waiting for its scene to be loaded; null when none.</summary>
    public static RoomAccessPacket? RoomAccess { get; set; }

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SableRoomConnector));

    public override void ConnectToGame(RoomAccessPacket access)
    {
        ArgumentNullException.ThrowIfNull(access);
        if (SwitchScenesIfWrongScene && SceneManager.ActiveScene.Name != access.SceneName)
        {
            // The scene name comes from the game server: one this client does not have fails here.
            if (!SceneManager.IsRegistered(access.SceneName))
            {
                Logger.Error("The game server runs a scene this client does not have: " + access.SceneName);
                OnFailedToConnect();
                return;
            }

            RoomAccess = access;
            SceneManager.LoadScene(access.SceneName);
            return;
        }

        RoomAccess = null;
        var manager = NetworkManager ??= SableGameRoom.FindNetworkManager();
        if (manager == null)
        {
            Logger.Error("There is no network manager in the scene to connect with");
            return;
        }

        manager.MaxConnections = 999;
        Logger.Debug("Trying to connect to server at address: " + access.RoomIp + ":" + access.RoomPort);
        if (!manager.IsClientConnected)
        {
            manager.NetworkAddress = access.RoomIp;
            manager.NetworkPort = access.RoomPort;
            manager.StartClient();
        }

        if (_watch != null)
            StopCoroutine(_watch);
        _watch = StartCoroutine(WatchConnection(manager, access));
    }

    /// <summary>Opens the connection-failed scene, when one is set.</summary>
    protected virtual void OnFailedToConnect()
    {
        if (!string.IsNullOrEmpty(ConnectionFailedScene))
            SceneManager.LoadScene(ConnectionFailedScene);
    }

    protected override void Awake()
    {
        base.Awake();
        Logger.LogLevel = LogLevel;
        NetworkManager ??= SableGameRoom.FindNetworkManager();
    }

    protected override void Start()
    {
        if (RoomAccess is not { } access)
            return;
        if (SceneManager.ActiveScene.Name == access.SceneName)
            ConnectToGame(access);
        else if (SwitchScenesIfWrongScene)
            SceneManager.LoadScene(access.SceneName);
    }

    private IEnumerator WatchConnection(NetworkManager manager, RoomAccessPacket access)
    {
        Logger.Debug("Connecting to game server... " + access.RoomIp + ":" + access.RoomPort);
        var remaining = ConnectionTimeout;
        while (!manager.IsClientConnected)
        {
            yield return null;
            remaining -= Time.DeltaTime;
            if (remaining < 0f)
            {
                Logger.Warn("Client failed to connect to game server: " + access);
                _watch = null;
                OnFailedToConnect();
                yield break;
            }
        }

        Logger.Info("Connected to game server, about to send access");
        manager.ClientConnection!.Send(SableGameRoom.AccessMsgType, access.Token);
        while (manager.IsClientConnected)
            yield return null;

        _watch = null;
        if (!string.IsNullOrEmpty(DisconnectedScene))
            SceneManager.LoadScene(DisconnectedScene);
    }
}
