using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Rooms;

namespace HexKnockout.Framework.GameServer;

public partial class SableGameRoom
{
    // Connections that finished the layer's handshake but are not players yet, with the game time
    // they have to be admitted by; and every token presented on this server, so one admits once.
    private readonly Dictionary<NetworkConnection, double> _awaitingAccess = [];
    private readonly HashSet<string> _presentedTokens = new(StringComparer.Ordinal);
    private NetworkManager? _attached;

    /// <summary>The name of the scene object that holds the network manager.</summary>
    public const string NETWORK_MANAGER_OBJECT = "NetworkManager";

    /// <summary>The scene's network manager; looked up in the scene when not set.</summary>
    public NetworkManager? NetworkManager;

    /// <summary>
    /// Seconds a connection has to present a token the master confirms; later, or without one, it
    /// is dropped, so peers that never authenticate cannot hold the server's connection slots.
    /// </summary>
    public float AccessTimeoutSecs = 5f;

    /// <summary>The template an admitted connection gets as its player object; none when null.</summary>
    public string? PlayerTemplate;

    private bool HasNetworkManager => NetworkManager != null;

    private int ListeningPort => NetworkManager?.NetworkPort ?? -1;

    /// <summary>
    /// To be called after the network manager's own handling whenever a client connection to the
    /// game server drops; a player on it leaves.
    /// </summary>
    public void ClientDisconnected(NetworkConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _awaitingAccess.Remove(connection);
        if (PlayersByConnectionId.TryGetValue(connection.ConnectionId, out var player))
            OnPlayerLeft(player);
    }

    /// <summary>Reads the token a client sent and admits its connection once the master confirms it.</summary>
    protected virtual void HandleReceivedAccess(NetworkConnection connection, string token)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(token);
        if (!_presentedTokens.Add(token))
        {
            Logger.Error("Failed to confirm access token:" + "the token was already used");
            connection.Disconnect();
            return;
        }

        if (Controller == null)
        {
            Logger.Error("Failed to confirm access token:" + "the room is not registered");
            connection.Disconnect();
            return;
        }

        Controller.ValidateAccess(token, (confirmed, error) =>
        {
            if (!connection.IsConnected)
                return;
            if (confirmed == null)
            {
                Logger.Error("Failed to confirm access token:" + error);
                connection.Disconnect();
                return;
            }

            Logger.Debug("Confirmed token access for peer: " + confirmed);
            AuthServer.GetPeerAccountInfo(confirmed.PeerId, (info, infoError) =>
            {
                if (info == null)
                {
                    Logger.Error("Failed to get account info of peer " + confirmed.PeerId + ". Error: " + infoError);
                    return;
                }

                if (!connection.IsConnected)
                    return;
                Logger.Debug("Got peer account info: " + info);
                Admit(connection, info);
            });
        });
    }

    protected override void Update()
    {
        if (_awaitingAccess.Count == 0)
            return;
        var now = Time.TimeSinceStart;
        List<NetworkConnection>? late = null;
        foreach (var (connection, deadline) in _awaitingAccess)
        {
            if (deadline < now)
                (late ??= []).Add(connection);
        }

        if (late == null)
            return;
        foreach (var connection in late)
        {
            _awaitingAccess.Remove(connection);
            Logger.Warn($"Dropping {connection}: no confirmed access token within {AccessTimeoutSecs} seconds");
            connection.Disconnect();
        }
    }

    private void Admit(NetworkConnection connection, PeerAccountInfoPacket info)
    {
        _awaitingAccess.Remove(connection);
        NetworkManager?.ShowObjects(connection);
        if (PlayerTemplate != null && NetworkManager != null)
        {
            var start = NetworkManager.GetStartPosition();
            var player = NetworkManager.Instantiate(PlayerTemplate, start?.Position ?? default, start?.Rotation ?? System.Numerics.Quaternion.Identity);
            NetworkManager.ReplacePlayerForConnection(connection, player);
        }

        OnPlayerJoined(new SableOrvPlayer(connection, info));
    }

    private void AttachToNetwork()
    {
        NetworkManager ??= FindNetworkManager();
        var manager = NetworkManager;
        if (manager == null)
            return;
        _attached = manager;

        // What a connection may see waits for its admission, as its player does.
        manager.ObjectsAfterAdmission = true;
        manager.RegisterServerHandler(AccessMsgType, HandleReceivedAccess);
        manager.ServerStarted += OnNetworkServerStarted;
        manager.ServerConnected += OnConnectionReady;
        manager.ServerConnectionDropped += ClientDisconnected;
    }

    private void DetachFromNetwork()
    {
        if (_attached == null)
            return;
        _attached.UnregisterServerHandler(AccessMsgType);
        _attached.ServerStarted -= OnNetworkServerStarted;
        _attached.ServerConnected -= OnConnectionReady;
        _attached.ServerConnectionDropped -= ClientDisconnected;
        _attached = null;
    }

    private void OnNetworkServerStarted()
    {
        NetworkManager ??= FindNetworkManager();
        OnServerStarted();
    }

    private void OnConnectionReady(NetworkConnection connection) =>
        _awaitingAccess[connection] = Time.TimeSinceStart + AccessTimeoutSecs;

    /// <summary>The scene's network manager, by the name scenes give its object.</summary>
    public static NetworkManager? FindNetworkManager() =>
        GameObject.Find(NETWORK_MANAGER_OBJECT)?.GetComponent<NetworkManager>();
}
