using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.Modules.Rooms;

namespace HexKnockout.Framework.Tests.GameServer;

/// <summary>
/// A game room on a game server with its engine server, the master it registers with (rooms, auth)
/// and players that log in, get an access and connect with the engine client, all in this process
/// on in-memory networks, stepped by hand.
/// </summary>
internal sealed class GameRoomNetwork : IDisposable
{
    public const string PlayerTemplate = "Player";

    private readonly Engine.Networking.InMemoryNetwork _engineNetwork = new();
    private int _players;

    public GameRoomNetwork()
    {
        Master = new RoomsNetwork(new GameObject("Auth").AddComponent<AuthModule>());
        Server = Manager(SableGameRoom.NETWORK_MANAGER_OBJECT);
        Server.NetworkPort = 0;
        Server.MaxConnections = 10;
    }

    public RoomsNetwork Master { get; }

    public NetworkManager Server { get; }

    public SableGameRoom? Room { get; private set; }

    /// <summary>The game room on the game server, made as the scene would make it.</summary>
    public SableGameRoom MakeRoom(Action<SableGameRoom>? configure = null) => MakeRoom<SableGameRoom>(configure);

    public TRoom MakeRoom<TRoom>(Action<SableGameRoom>? configure = null)
        where TRoom : SableGameRoom, new()
    {
        var holder = new GameObject("Room");
        holder.SetActive(false);
        var room = holder.AddComponent<TRoom>();
        room.RoomsServer = Master.RoomsServer;
        room.AuthServer = new OrvAuthServer(Master.GameServer);
        room.PlayerTemplate = PlayerTemplate;
        room.PublicIp = "127.0.0.1";
        configure?.Invoke(room);
        holder.SetActive(true);
        Room = room;
        return room;
    }

    /// <summary>Starts the engine server, which sets off the room's registration.</summary>
    public void StartServer()
    {
        Assert.True(Server.StartServer());
        Master.Frames(3);
    }

    /// <summary>A player logged in on the master under <paramref name="name"/> with an access to the room.</summary>
    public RoomAccessPacket Access(string name)
    {
        var socket = Master.Connect();
        Master.LogIn(socket, name);
        var (access, error) = Master.RequestAccess(socket, Room!.Controller!.RoomId);
        Assert.True(access != null, error);
        return access;
    }

    /// <summary>An engine client connected to the game server (handshake done), not yet having sent anything.</summary>
    public NetworkManager Connect()
    {
        var client = Manager("Client " + ++_players);
        client.NetworkPort = Server.NetworkPort;
        client.StartClient();
        StepUntil(() => client.IsClientConnected);
        return client;
    }

    /// <summary>A player that logged in, got an access and presented its token.</summary>
    public NetworkManager Join(string name)
    {
        var access = Access(name);
        var client = Connect();
        client.ClientConnection!.Send(SableGameRoom.AccessMsgType, access.Token);
        StepUntil(() => Room!.GetPlayer(name) != null);
        return client;
    }

    /// <summary>How many networked objects <paramref name="client"/> has received.</summary>
    public int ObjectsHeldBy(NetworkManager client) =>
        GameObject.FindGameObjectsWithTag(PlayerTemplate).Count(o => o.GetComponent<NetworkIdentity>()?.Manager == client);

    public void Frames(int count) => Master.Frames(count);

    public void StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            Master.Frames(1);
        Assert.True(condition(), "the condition did not come true in time");
    }

    public void Dispose() => Master.Dispose();

    private NetworkManager Manager(string name)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.Network = _engineNetwork;
        manager.RegisterTemplate(PlayerTemplate, () =>
        {
            var player = new GameObject(PlayerTemplate) { Tag = PlayerTemplate };
            player.SetActive(false);
            player.AddComponent<NetworkIdentity>();
            return player;
        });
        return manager;
    }
}
