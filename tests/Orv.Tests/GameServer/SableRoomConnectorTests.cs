/*
 * Follows a client from a room access to a connected game server, through any scene load in
 * between. The constructor starts a server on an in-memory network that records the tokens it
 * receives, and registers four scenes: Menu and Game hold a connector, Game also holds the
 * client's network manager, and Failed and Lost are empty. Tests open a scene, call
 * RoomConnector.Connect, step frames and then look at the active scene, the client and the
 * recorded tokens.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.GameServer;

public sealed class SableRoomConnectorTests : FrameworkTest
{
    private const float Frame = 0.02f;

    private readonly Engine.Networking.InMemoryNetwork _network = new();
    private readonly NetworkManager _server;
    private readonly List<string> _tokens = [];

    public SableRoomConnectorTests()
    {
        var holder = new GameObject("Game server");
        // The tests change scenes, and the server has to outlive those loads.
        GameObject.DontDestroyOnLoad(holder);
        _server = holder.AddComponent<NetworkManager>();
        _server.Network = _network;
        // Access reads the port back from the server, so nothing else here depends on this zero.
        _server.NetworkPort = 0;
        _server.RegisterServerHandler(SableGameRoom.AccessMsgType, (_, token) => _tokens.Add(token));
        Assert.True(_server.StartServer());

        SceneManager.Register(0, "Menu", () => Connector());
        SceneManager.Register(1, "Game", () =>
        {
            // The manager is looked up under this object name, and it must share the server's
            // network to reach it.
            var manager = new GameObject(SableGameRoom.NETWORK_MANAGER_OBJECT).AddComponent<NetworkManager>();
            manager.Network = _network;
            Connector();
        });
        SceneManager.Register(2, "Failed", () => { });
        SceneManager.Register(3, "Lost", () => { });
    }

    /// <summary>
    /// Looked up afresh on each use, because loading a scene replaces the manager; null when there
    /// is none to find.
    /// </summary>
    private static NetworkManager? ClientManager => SableGameRoom.FindNetworkManager();

    [Fact]
    public void AnAccessForAnotherSceneLoadsItAndTheConnectorThereConnectsAndSendsTheTokenOnce()
    {
        Open("Menu");

        RoomConnector.Connect(Access("Game"));
        Steps(1);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Steps(100);

        Assert.True(ClientManager!.IsClientConnected);
        Assert.Equal(["token-1"], _tokens);
    }

    [Fact]
    public void AnAccessForTheActiveSceneConnectsAtOnceAndASecondCallReplacesTheFirst()
    {
        Open("Game");

        RoomConnector.Connect(Access("Game"));
        Assert.True(ClientManager!.IsClientActive);
        // Called while the first attempt is still under way. One token at the end shows that the
        // first attempt was dropped and did not run beside the second.
        RoomConnector.Connect(Access("Game"));
        Steps(100);

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(["token-1"], _tokens);
    }

    [Theory]
    [InlineData(4.8f, "Game")]
    [InlineData(5.2f, "Failed")]
    public void AGameServerThatDoesNotAnswerIsGivenUpAfterFiveSeconds(float seconds, string scene)
    {
        Open("Game");

        RoomConnector.Connect(Access("Game", port: _server.NetworkPort + 1));
        // At 0.02 seconds a frame, 4.8 seconds are 240 frames and 5.2 are 260, on either side of
        // the limit of 250. The port one above the server's has nobody listening.
        Steps((int)(seconds / Frame));

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Empty(_tokens);
    }

    [Fact]
    public void ADroppedConnectionOpensTheDisconnectedScene()
    {
        Open("Game");
        RoomConnector.Connect(Access("Game"));
        Steps(20);

        // Assert.Single also returns the connection it found, which is then closed from the
        // server's side. An established connection that breaks leads to Lost, not to Failed.
        Assert.Single(_server.Connections).Disconnect();
        Steps(5);

        Assert.Equal("Lost", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AnAccessForASceneThisClientLacksFailsWithoutLoadingAnything()
    {
        Open("Menu");

        // No scene of this name is registered, so the connector in Menu has to give up without a
        // load.
        RoomConnector.Connect(Access("Castle"));
        Steps(2);

        Assert.Equal("Failed", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Game")]
    public void TheAccessHandlerTakesEveryAccessIntoItsSceneAndConnects(string from)
    {
        Open(from);
        var handler = new GameObject("Access handler").AddComponent<SimpleAccessHandler>();
        // From Menu the access causes a scene load, which would otherwise destroy the handler
        // halfway through.
        GameObject.DontDestroyOnLoad(handler.GameObject);
        var access = Access("Game");
        access.Properties = new Dictionary<string, string> { [Framework.Server.OrvDictKeys.SceneName] = "Game" };

        Orv.Client.Rooms.TriggerAccessReceivedEvent(access);
        Steps(100);

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.True(ClientManager!.IsClientConnected);
        Assert.Equal(["token-1"], _tokens);
    }

    private static void Connector()
    {
        // The two scene names differ so that a test can tell a failed attempt from a connection
        // lost later.
        var connector = new GameObject("Connector").AddComponent<SableRoomConnector>();
        connector.ConnectionFailedScene = "Failed";
        connector.DisconnectedScene = "Lost";
    }

    private RoomAccessPacket Access(string scene, int? port = null) => new()
    {
        RoomIp = "127.0.0.1",
        RoomPort = port ?? _server.NetworkPort,
        SceneName = scene,
        Token = "token-1",
    };

    private static void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        Steps(1);
    }

    private static void Steps(int frames) => EngineLoop.Step(Frame, frames);
}
