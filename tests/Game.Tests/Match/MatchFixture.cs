using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;
using HexKnockout.Game.Match;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game.Tests.Match;

/// <summary>
/// A round controller on a server and clients with their players, on one in-memory network in the
/// one engine world, stepped by hand. Players stand on a floor over the dead zone; the clients share
/// the HUD. A frame is an eighth of a second, so a tick of the controller comes every nine frames.
/// </summary>
internal sealed class MatchFixture
{
    public const float Frame = 0.125f;
    public const int FramesPerTick = 9;

    private readonly InMemoryNetwork _network = new();
    private readonly Dictionary<NetworkManager, GameObject> _copies = [];
    private readonly Action<float> _keepCopiesOutOfTheWay;

    public MatchFixture()
    {
        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        Ui = holder.AddComponent<UIController>();
        Ui.gameTimeTxt = holder.AddComponent<Engine.UI.Text>();
        Ui.eliminatedTxt = new GameObject("Eliminated").AddComponent<Engine.UI.Text>();
        Ui.totalPlayerTxt = new GameObject("Total").AddComponent<Engine.UI.Text>();
        Ui.earnExpTxt = new GameObject("EarnExp").AddComponent<Engine.UI.Text>();
        Ui.earnExpTxtWinner = new GameObject("EarnExpWinner").AddComponent<Engine.UI.Text>();
        Ui.deadPanel = new GameObject("DeadPanel");
        Ui.deadPanel.SetActive(false);
        Ui.updateGamePanel = new GameObject("UpdateGamePanel");
        Ui.updateGamePanel.SetActive(false);
        new GameObject("JumpButton") { Tag = FixedButton.JumpButtonTag }.AddComponent<FixedButton>();

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        DeadZoneBuilder.Build();

        Server = Manager("Server manager");
        Server.NetworkPort = 0;
        Server.MaxConnections = 10;
        Server.PlayerTemplate = OnlineGameScene.PLAYER_TEMPLATE;
        for (var i = 0; i < 4; i++)
        {
            var start = new GameObject("Start " + i);
            start.Transform.Position = new Vector3((i * 3f) - 4.5f, 0.12f, 0f);
            Server.RegisterStartPosition(start.Transform);
        }

        Controller = ControllerObject("Server").GetComponent<GameServerController>()!;
        Assert.True(Server.StartServer());

        // Every machine's copy of a player shares this one physics world: only the owners' bodies
        // (and the server's own bots) may touch anything, or the copies of one player would push
        // each other off the floor.
        _keepCopiesOutOfTheWay = _ => KeepCopiesOutOfTheWay();
        EngineLoop.AddFrameHook(_keepCopiesOutOfTheWay, FrameStage.BeforeUpdate);
    }

    public NetworkManager Server { get; }

    /// <summary>The server's round controller.</summary>
    public GameServerController Controller { get; }

    /// <summary>The HUD every client's players write to.</summary>
    public UIController Ui { get; }

    public List<NetworkManager> Clients { get; } = [];

    /// <summary>A client connected to the server, once its own player has arrived.</summary>
    public NetworkManager Join()
    {
        var client = Manager($"Client manager {Clients.Count + 1}");
        client.NetworkPort = Server.NetworkPort;
        _copies[client] = ControllerObject("Server copy " + (Clients.Count + 1));
        client.StartClient();
        Clients.Add(client);
        StepUntil(() => LocalPlayer(client) != null);
        return client;
    }

    /// <summary>The client leaves the game server; its copy of the scene goes with it.</summary>
    public void Leave(NetworkManager client)
    {
        client.StopClient();
        GameObject.Destroy(_copies[client]);
        Clients.Remove(client);
    }

    /// <summary>The client's own player, as that client holds it.</summary>
    public static Player? LocalPlayer(NetworkManager client) =>
        GameObject.FindGameObjectsWithTag("Player")
            .Select(o => o.GetComponent<Player>()!)
            .FirstOrDefault(p => p.IsLocalPlayer && p.Identity?.Manager == client);

    /// <summary>The server's copy of the client's player.</summary>
    public Player ServerPlayer(NetworkManager client)
    {
        var netId = LocalPlayer(client)!.NetId;
        return GameObject.FindGameObjectsWithTag("Player")
            .Select(o => o.GetComponent<Player>()!)
            .Single(p => p.Identity?.Manager == Server && p.NetId == netId);
    }

    /// <summary>Steps frames until the server's controller has recorded <paramref name="count"/> players at a tick.</summary>
    public void UntilCounted(int count) => StepUntil(() => Controller.userCount == count);

    /// <summary>Steps to the controller's next tick, and one frame more that carries it to the clients.</summary>
    public void Tick()
    {
        var frames = 0;
        do
        {
            EngineLoop.Step(Frame);
            frames++;
        }
        while (Controller.timer != 0f && frames <= FramesPerTick);
        Assert.Equal(0f, Controller.timer);
        EngineLoop.Step(Frame);
    }

    public void Ticks(int count)
    {
        for (var i = 0; i < count; i++)
            Tick();
    }

    /// <summary>Moves the client's own player into the dead zone, as a fall would.</summary>
    public void Fall(NetworkManager client)
    {
        var player = LocalPlayer(client)!;
        player.Transform.Position = new Vector3(player.Transform.Position.X, DeadZoneBuilder.DEAD_ZONE_HEIGHT, 0f);
        var body = player.rigidbody!;
        body.Velocity = Vector3.Zero;
        Steps(2);
    }

    private void KeepCopiesOutOfTheWay()
    {
        // The engine's reset at the end of a test destroys the server; the hook goes with it.
        if (Server.IsDestroyed)
        {
            EngineLoop.RemoveFrameHook(_keepCopiesOutOfTheWay);
            return;
        }

        foreach (var player in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (player.GetComponent<CapsuleCollider>() is { } capsule && player.GetComponent<Player>() is { } networked)
                capsule.Enabled = networked.IsLocalPlayer || networked.Bot != null;
        }
    }

    public static void Steps(int frames) => EngineLoop.Step(Frame, frames);

    public static void StepUntil(Func<bool> condition, int maxFrames = 400)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            EngineLoop.Step(Frame);
        Assert.True(condition(), "the condition did not come true in time");
    }

    private NetworkManager Manager(string name)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.Network = _network;
        manager.RegisterTemplate(OnlineGameScene.PLAYER_TEMPLATE, () => OnlineGameScene.BuildPlayer([], withGraphics: false));
        return manager;
    }

    private GameObject ControllerObject(string name)
    {
        var holder = new GameObject(name) { Tag = "Server" };
        holder.SetActive(false);
        holder.AddComponent<NetworkIdentity>().SceneId = OnlineGameScene.SERVER_SCENE_ID;
        holder.AddComponent<GameServerController>().uIController = Ui;
        holder.SetActive(true);
        return holder;
    }
}
