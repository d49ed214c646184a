using System.Numerics;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A server and clients on one in-memory network, all in the one engine world, stepped by hand.</summary>
internal sealed class NetFixture
{
    public const string PlayerTemplate = "Player";
    public const string CharacterTemplate = "Character";
    public const float Frame = 1f / 60f;

    public NetFixture(float latency = 0f)
    {
        Network = new InMemoryNetwork { Latency = latency };
    }

    public InMemoryNetwork Network { get; }

    public NetworkManager? Server { get; private set; }

    public List<NetworkManager> Clients { get; } = new();

    /// <summary>
    /// The player template: a pawn with pose sync, and with <paramref name="withBody"/> a capsule
    /// and rigid body. All machines share one physics world here, so only the tests about
    /// physics give their players bodies.
    /// </summary>
    public static GameObject BuildPlayer(bool withBody)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.SetActive(false);
        player.AddComponent<NetworkIdentity>();
        var model = new GameObject("Model");
        model.Transform.SetParent(player.Transform, false);
        if (withBody)
        {
            var collider = player.AddComponent<CapsuleCollider>();
            collider.Radius = 0.3f;
            collider.Height = 1.6f;
            var body = player.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.UseGravity = false;
        }

        player.AddComponent<Pawn>();
        player.AddComponent<NetworkTransform>().Facing = model.Transform;
        return player;
    }

    /// <summary>The scene's networked object as every machine builds it: tagged "Server", matched by scene id 1.</summary>
    public static Referee BuildScene(string version = "")
    {
        var holder = new GameObject("Referee") { Tag = "Server" };
        holder.AddComponent<NetworkIdentity>().SceneId = 1;
        var referee = holder.AddComponent<Referee>();
        referee.version = version;
        return referee;
    }

    public static NetworkManager Manager(string name)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.RegisterTemplate(PlayerTemplate, () => BuildPlayer(withBody: false));
        manager.RegisterTemplate(CharacterTemplate, () => BuildPlayer(withBody: true));
        return manager;
    }

    public NetworkManager StartServer(int maxConnections = 10, bool withPlayers = true, string template = PlayerTemplate)
    {
        var server = Manager("Server manager");
        server.Network = Network;
        server.NetworkPort = 0;
        server.MaxConnections = maxConnections;
        server.PlayerTemplate = withPlayers ? template : null;
        Assert.True(server.StartServer());
        Server = server;
        return server;
    }

    public NetworkManager StartClient()
    {
        var client = Manager($"Client manager {Clients.Count + 1}");
        client.Network = Network;
        client.NetworkPort = Server!.NetworkPort;
        client.StartClient();
        Clients.Add(client);
        return client;
    }

    /// <summary>Notes every engine log line from now on, still passing each to the handler before.</summary>
    public static List<string> CaptureLog()
    {
        var lines = new List<string>();
        var inner = EngineLog.Handler;
        EngineLog.Handler = (level, message) =>
        {
            lines.Add($"{level}: {message}");
            inner(level, message);
        };
        return lines;
    }

    /// <summary>Starts a server with a scene and two clients with theirs, and steps until everybody sees both players.</summary>
    public (NetworkManager Server, NetworkManager A, NetworkManager B) StartMatch(string template = PlayerTemplate, params Vector3[] starts)
    {
        BuildScene();
        var server = StartServer(template: template);
        foreach (var start in starts)
            server.RegisterStartPosition(new GameObject("Start") { Transform = { Position = start } }.Transform);
        BuildScene();
        var a = StartClient();
        BuildScene();
        var b = StartClient();
        StepUntil(() => PawnsOf(a).Count == 2 && PawnsOf(b).Count == 2);
        Steps(1);
        return (server, a, b);
    }

    public static Pawn LocalPawn(NetworkManager client) => PawnsOf(client).Single(p => p.IsLocalPlayer);

    /// <summary>The server's copy of the player owned by <paramref name="client"/>.</summary>
    public Pawn ServerPawnOf(NetworkManager client) => PawnsOf(Server!).Single(p => p.NetId == LocalPawn(client).NetId);

    public static Referee RefereeOf(NetworkManager manager) =>
        GameObject.FindGameObjectsWithTag("Server").Select(o => o.GetComponent<Referee>()!).Single(r => r.Identity?.Manager == manager);

    public static void Steps(int frames) => EngineLoop.Step(Frame, frames);

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames.</summary>
    public static void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            EngineLoop.Step(Frame);
        Assert.True(condition(), "the condition did not come true in time");
    }

    /// <summary>Every active pawn that the given manager holds, by net id.</summary>
    public static List<Pawn> PawnsOf(NetworkManager manager) =>
        GameObject.FindGameObjectsWithTag("Player")
            .Select(o => o.GetComponent<Pawn>()!)
            .Where(p => p.Identity?.Manager == manager)
            .OrderBy(p => p.NetId)
            .ToList();
}
